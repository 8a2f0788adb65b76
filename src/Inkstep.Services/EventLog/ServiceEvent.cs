namespace Inkstep.Services.EventLog;

/// One call a game made to an outside service, as the stand-in recorded it.
public sealed record ServiceEvent(string Service, string Name, IReadOnlyDictionary<string, object?> Fields)
{
    public object? this[string field] => Fields.TryGetValue(field, out var v) ? v : null;

    public override string ToString() =>
        $"{Service}:{Name} {string.Join(", ", Fields.Select(f => $"{f.Key}={f.Value}"))}";
}
