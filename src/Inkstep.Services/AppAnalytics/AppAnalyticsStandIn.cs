using System.Text;
using Inkstep.Services.EventLog;
using Inkstep.Services.Hosting;

namespace Inkstep.Services.AppAnalytics;

/// Local stand-in for the app-analytics SDK. Its dependency check answers after a moment with the configured
/// status; user properties, session settings and events are recorded once the check has answered "available"
/// and while collection is switched on (it starts off); otherwise they are dropped, as the SDK drops them. Event names are logged in kebab case and parameter names in camel case:
/// "level_start" with "level_name" is logged as "level-start" with "levelName".
public sealed class AppAnalyticsStandIn : IAppAnalytics
{
    public const string Service = "app-analytics";

    private readonly AppAnalyticsSettings settings;
    private readonly ServiceClock clock;
    private readonly EventRecorder recorder;
    private readonly Func<string, string>? readStore;

    /// <param name="readStore">Reads a text of the saved-progress store (for the debug-mode properties).</param>
    public AppAnalyticsStandIn(AppAnalyticsSettings settings, ServiceClock clock, EventRecorder recorder, RemoteConfigStandIn remoteConfig, Func<string, string>? readStore = null)
    {
        this.settings = settings;
        this.clock = clock;
        this.recorder = recorder;
        this.readStore = readStore;
        RemoteConfigStandIn = remoteConfig;
    }

    public RemoteConfigStandIn RemoteConfigStandIn { get; }

    public IRemoteConfig RemoteConfig => RemoteConfigStandIn;

    /// Null until the dependency check has answered.
    public DependencyStatus? Dependencies { get; private set; }

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    public Dictionary<string, string> UserProperties { get; } = new(StringComparer.Ordinal);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        recorder.Record(Service, "dependency-check");
        var done = new TaskCompletionSource<DependencyStatus>();
        clock.After(settings.DependencySeconds, () =>
        {
            Dependencies = settings.Dependencies;
            var debug = readStore is not null && readStore(AppAnalyticsNames.DebugModeProperty) == "true";
            recorder.Record(Service, "dependencies", ("status", settings.Dependencies.ToString()), ("debugMode", debug ? true : null));
            done.SetResult(settings.Dependencies);
        });
        return done.Task;
    }

    /// Collection about the player; off until <see cref="SetAnalyticsCollectionEnabled"/> switches it on.
    public bool CollectionEnabled { get; private set; }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        recorder.Record(Service, "collection", ("enabled", enabled));
    }

    private bool Running => Dependencies == DependencyStatus.Available && CollectionEnabled;

    public void SetUserProperty(string name, string value)
    {
        if (!Running) return;
        UserProperties[name] = value;
        recorder.Record(Service, "user-property", ("name", name), ("value", value));
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        if (!Running) return;
        SessionTimeout = timeout;
        recorder.Record(Service, "session-timeout", ("seconds", timeout.TotalSeconds));
    }

    public void LogEvent(string name, params ReadOnlySpan<AppParameter> parameters)
    {
        if (!Running) return;
        if (fieldBuffer.Length < parameters.Length) fieldBuffer = new EventField[Math.Max(parameters.Length, 2 * fieldBuffer.Length)];
        var fields = fieldBuffer.AsSpan(0, parameters.Length);
        for (var i = 0; i < parameters.Length; i++) fields[i] = parameters[i].As(CamelCase(parameters[i].Name));
        recorder.Record(Service, KebabCase(name), fields);
        fields.Clear();
    }

    // The fields of the event being logged, kept from one event to the next.
    private EventField[] fieldBuffer = new EventField[8];

    /// "level_start" → "level-start"; names without underscores stay as they are (the same text, not a copy).
    private static string KebabCase(string snake) => snake.Contains('_') ? snake.Replace('_', '-') : snake;

    /// "level_name" → "levelName"; names without underscores stay as they are.
    public static string CamelCase(string snake)
    {
        if (!snake.Contains('_')) return snake;
        var sb = new StringBuilder(snake.Length);
        var upper = false;
        foreach (var ch in snake)
        {
            if (ch == '_') { upper = sb.Length > 0; continue; }
            sb.Append(upper ? char.ToUpperInvariant(ch) : ch);
            upper = false;
        }
        return sb.ToString();
    }
}
