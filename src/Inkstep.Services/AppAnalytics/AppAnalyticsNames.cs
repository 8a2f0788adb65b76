namespace Inkstep.Services.AppAnalytics;

/// The app-analytics SDK's predefined event and parameter names, and the store keys it reads as its
/// debug-mode properties.
public static class AppAnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";
    public const string ParameterSuccess = "success";

    public const string DebugModeProperty = "appanalytics.debug_mode";
    public const string DebugLoggingProperty = "appanalytics.debug_logging";
}
