namespace Inkstep.Services.EventLog;

/// Keeps the events a stand-in received, in order, for tests and for the event log file.
public sealed class EventRecorder
{
    private readonly List<ServiceEvent> events = new();

    public IReadOnlyList<ServiceEvent> Events => events;

    /// Raised after each event is recorded (the event-log file listens here).
    public event Action<ServiceEvent>? Recorded;

    public void Record(string service, string name, params (string Key, object? Value)[] fields)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in fields) map[k] = v;
        var e = new ServiceEvent(service, name, map);
        events.Add(e);
        Recorded?.Invoke(e);
    }

    public IEnumerable<ServiceEvent> Named(string name) => events.Where(e => e.Name == name);

    public void Clear() => events.Clear();
}
