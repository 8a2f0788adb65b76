using Inkstep.Services.Hosting;

namespace Inkstep.Services.AppAnalytics;

/// The knobs of the app-analytics stand-in (assets/config/appanalytics.json, section "appanalytics").
public sealed record AppAnalyticsSettings
{
    public const string Section = "appanalytics";

    public bool Enabled { get; init; } = true;
    /// What the dependency check answers: "available", or "unavailable" (also "disabled", "missing",
    /// "update-required").
    public DependencyStatus Dependencies { get; init; } = DependencyStatus.Available;
    public double DependencySeconds { get; init; } = 0.2;
    /// Where the remote values come from: a JSON file (relative paths are inside assets/) or an http(s) address.
    public string RemoteConfig { get; init; } = "config/remote/remote-config.json";
    /// Seconds a fetch from a file (or the cache) takes; an http fetch takes what the server takes.
    public double FetchSeconds { get; init; } = 0.5;
    public double FetchTimeoutSeconds { get; init; } = 10;
    /// Forces the outcome of every fetch: "" (none), "failure" or "pending".
    public string ForceFetchStatus { get; init; } = "";

    public static AppAnalyticsSettings From(ConfigSection c)
    {
        var d = new AppAnalyticsSettings();
        var deps = c.GetString("dependencies", "available").Trim().ToLowerInvariant();
        var status = deps switch
        {
            "available" => DependencyStatus.Available,
            "disabled" => DependencyStatus.UnavailableDisabled,
            "missing" => DependencyStatus.UnavailableMissing,
            "update-required" => DependencyStatus.UnavailableUpdateRequired,
            "unavailable" => DependencyStatus.UnavailableOther,
            _ => Warn(c, deps),
        };
        var force = c.GetString("forceFetchStatus").Trim().ToLowerInvariant();
        if (force is not ("" or "failure" or "pending"))
        {
            Inkstep.Engine.Logging.Log.Warning($"{c.File}: forceFetchStatus \"{force}\" is not \"\", \"failure\" or \"pending\"; ignored.");
            force = "";
        }
        return new AppAnalyticsSettings
        {
            Enabled = c.GetBool("enabled", d.Enabled),
            Dependencies = status,
            DependencySeconds = c.GetDouble("dependencySeconds", d.DependencySeconds, 0, 3600),
            RemoteConfig = c.GetString("remoteConfig", d.RemoteConfig).Trim(),
            FetchSeconds = c.GetDouble("fetchSeconds", d.FetchSeconds, 0, 3600),
            FetchTimeoutSeconds = c.GetDouble("fetchTimeoutSeconds", d.FetchTimeoutSeconds, 0.1, 600),
            ForceFetchStatus = force,
        };
    }

    private static DependencyStatus Warn(ConfigSection c, string value)
    {
        Inkstep.Engine.Logging.Log.Warning($"{c.File}: dependencies \"{value}\" is not known; the SDK counts as unavailable.");
        return DependencyStatus.UnavailableOther;
    }
}
