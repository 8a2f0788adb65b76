namespace Inkstep.Services.EventLog;

/// Keeps the events the stand-ins received, in order, for tests and for the event-log file. Each event is
/// stamped with the run's clock (seconds since start; the unscaled clock, which keeps running while a
/// full-screen ad has paused the game).
public sealed class EventRecorder(Func<double>? clock = null)
{
    private readonly List<ServiceEvent> events = new();

    public IReadOnlyList<ServiceEvent> Events => events;

    /// How many events are kept in memory at most (the oldest go first); unlimited when 0. A long run that
    /// writes the event log keeps only the recent ones in memory.
    public int MaxKept { get; set; }

    /// Raised after each event is recorded (the event-log file listens here).
    public event Action<ServiceEvent>? Recorded;

    /// Records one call. Fields whose value is null are left out (an optional value that was not given).
    public void Record(string service, string name, params (string Key, object? Value)[] fields)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in fields)
            if (v is not null) map[k] = v;
        var e = new ServiceEvent(service, name, map) { T = clock?.Invoke() ?? 0 };
        events.Add(e);
        if (MaxKept > 0 && events.Count >= 2 * MaxKept) events.RemoveRange(0, events.Count - MaxKept);
        Recorded?.Invoke(e);
    }

    public IEnumerable<ServiceEvent> Named(string name) => events.Where(e => e.Name == name);

    public IEnumerable<ServiceEvent> Of(string service) => events.Where(e => e.Service == service);

    public IEnumerable<ServiceEvent> Of(string service, string name) => events.Where(e => e.Service == service && e.Name == name);

    public void Clear() => events.Clear();
}
