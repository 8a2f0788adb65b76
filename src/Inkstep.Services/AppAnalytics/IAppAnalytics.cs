namespace Inkstep.Services.AppAnalytics;

/// The app-analytics SDK with its remote configuration. Every task it hands out completes on the main thread.
public interface IAppAnalytics
{
    /// Checks that the SDK can run on this device.
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetUserProperty(string name, string value);

    void SetSessionTimeoutDuration(TimeSpan timeout);

    /// An event with named parameters (texts or numbers), in the given order.
    void LogEvent(string name, params AppParameter[] parameters);

    IRemoteConfig RemoteConfig { get; }
}

/// Values set on a server, fetched, cached and activated.
public interface IRemoteConfig
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// Fetches the values, unless a fetch younger than the cache expiration is cached (also from an earlier run).
    Task FetchAsync(TimeSpan cacheExpiration);

    LastFetchStatus LastFetchStatus { get; }

    /// Makes the fetched values the active ones; true when that changed anything.
    Task<bool> ActivateAsync();

    /// The active value of a key, else its default, else an empty static value.
    RemoteValue GetValue(string key);
}

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableUpdateRequired,
    UnavailableOther,
}

public enum LastFetchStatus
{
    /// No fetch has been made yet (the remote configuration's own initial state).
    None,
    Success,
    Failure,
    Pending,
}

public enum ValueSource
{
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// One named parameter of an app-analytics event.
public readonly record struct AppParameter(string Name, object Value)
{
    public AppParameter(string name, string value) : this(name, (object)value) { }
    public AppParameter(string name, double value) : this(name, (object)value) { }
    public AppParameter(string name, long value) : this(name, (object)value) { }
}
