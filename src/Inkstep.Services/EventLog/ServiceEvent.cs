namespace Inkstep.Services.EventLog;

/// One call a game made to an outside service, as the stand-in recorded it; <see cref="T"/> is the run's
/// clock in seconds when it was recorded.
public sealed record ServiceEvent(string Service, string Name, IReadOnlyDictionary<string, object?> Fields)
{
    public double T { get; init; }

    public object? this[string field] => Fields.TryGetValue(field, out var v) ? v : null;

    public override string ToString() =>
        $"{T:0.000} {Service}:{Name} {string.Join(", ", Fields.Select(f => $"{f.Key}={f.Value}"))}";
}
