using Inkstep.Services.Hosting;

namespace Inkstep.Services.GameAnalytics;

/// The knobs of the game-analytics stand-in (assets/config/analytics.json, section "analytics").
public sealed record GameAnalyticsSettings
{
    public const string Section = "analytics";

    public bool Enabled { get; init; } = true;
    /// Seconds from initialise until the SDK's remote configuration is ready.
    public double RemoteConfigsSeconds { get; init; } = 2.0;
    /// The values the third custom dimension accepts.
    public IReadOnlyList<string> CustomDimensions03 { get; init; } = ["SoftlaunchA", "SoftlaunchB"];

    public static GameAnalyticsSettings From(ConfigSection c)
    {
        var d = new GameAnalyticsSettings();
        return new GameAnalyticsSettings
        {
            Enabled = c.GetBool("enabled", d.Enabled),
            RemoteConfigsSeconds = c.GetDouble("remoteConfigsSeconds", d.RemoteConfigsSeconds, 0, 3600),
            CustomDimensions03 = c.GetTextList("customDimensions03", d.CustomDimensions03),
        };
    }
}
