using Inkstep.Services.EventLog;

namespace Inkstep.Services.AppAnalytics;

/// The app-analytics SDK with its remote configuration. Every task it hands out completes on the main thread.
public interface IAppAnalytics
{
    /// Checks that the SDK can run on this device.
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// Whether the SDK collects anything about the player (user properties, session settings, events). Off until
    /// the game switches it on, which it does only with the player's consent; the remote configuration works
    /// either way, as it reports nothing about the player.
    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    void SetSessionTimeoutDuration(TimeSpan timeout);

    /// An event with named parameters (texts or numbers), in the given order.
    void LogEvent(string name, params ReadOnlySpan<AppParameter> parameters);

    IRemoteConfig RemoteConfig { get; }
}

/// Values set on a server, fetched, cached and activated.
public interface IRemoteConfig
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> values);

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

/// One named parameter of an app-analytics event. A number is kept as it is (not boxed), so an event
/// logged with texts and numbers allocates nothing.
public readonly record struct AppParameter
{
    private readonly EventField stored;

    public AppParameter(string name, object value) => stored = (name, value);
    public AppParameter(string name, string value) => stored = (name, (object)value);
    public AppParameter(string name, double value) => stored = (name, value);
    public AppParameter(string name, long value) => stored = (name, value);

    public string Name
    {
        get => stored.Key;
        init => stored = new EventField(value, stored.kind, stored.bits, stored.obj);
    }

    public object Value
    {
        get => stored.Value!;
        init => stored = (Name, value);
    }

    /// The parameter as an event field under another name.
    internal EventField As(string name) => new(name, stored.kind, stored.bits, stored.obj);

    public void Deconstruct(out string Name, out object Value)
    {
        Name = this.Name;
        Value = this.Value;
    }

    public bool Equals(AppParameter other) => Name == other.Name && Equals(Value, other.Value);

    public override int GetHashCode() => HashCode.Combine(Name, Value);
}
