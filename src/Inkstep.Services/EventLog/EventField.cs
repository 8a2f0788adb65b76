namespace Inkstep.Services.EventLog;

/// One named field of an event as a stand-in hands it to <see cref="EventRecorder.Record"/>. Written as a
/// tuple, ("unit", adUnitId): texts and other objects are kept as they are, while bool, int, long, float and
/// double values are kept in place, so recording a number allocates nothing. A null value leaves the field
/// out. <see cref="Map"/> makes a field of texts by name, copied when the event is recorded.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "key is the field the writers read on the hot path; Key is its public face.")]
public readonly struct EventField
{
    internal readonly string key;
    internal readonly object? obj;
    internal readonly long bits;
    internal readonly EventValueKind kind;

    internal EventField(string key, EventValueKind kind, long bits, object? obj)
    {
        this.key = key;
        this.kind = kind;
        this.bits = bits;
        this.obj = obj;
    }

    public string Key => key;

    /// The value as an object (numbers boxed); a map field gives the dictionary it was made from.
    public object? Value => kind == EventValueKind.Map ? obj : Box(kind, bits, obj);

    private static readonly object True = true;
    private static readonly object False = false;

    internal static object? Box(EventValueKind kind, long bits, object? obj) => kind switch
    {
        EventValueKind.Bool => bits != 0 ? True : False,
        EventValueKind.Int => (int)bits,
        EventValueKind.Long => bits,
        EventValueKind.Float => BitConverter.Int32BitsToSingle((int)bits),
        EventValueKind.Double => BitConverter.Int64BitsToDouble(bits),
        EventValueKind.Object => obj,
        _ => null,
    };

    /// A field whose value is a table of texts. The recorder copies the entries when it records the event, so
    /// the caller may reuse the table afterwards; the event log writes it as a nested object, in the table's
    /// order. A null table leaves the field out.
    public static EventField Map(string key, IReadOnlyDictionary<string, string>? map) =>
        new(key, map is null ? EventValueKind.Null : EventValueKind.Map, 0, map);

    public static implicit operator EventField((string Key, object? Value) f) => f.Value switch
    {
        null => new EventField(f.Key, EventValueKind.Null, 0, null),
        _ => new EventField(f.Key, EventValueKind.Object, 0, f.Value),
    };

    public static implicit operator EventField((string Key, bool Value) f) => new(f.Key, EventValueKind.Bool, f.Value ? 1 : 0, null);

    public static implicit operator EventField((string Key, int Value) f) => new(f.Key, EventValueKind.Int, f.Value, null);

    public static implicit operator EventField((string Key, long Value) f) => new(f.Key, EventValueKind.Long, f.Value, null);

    public static implicit operator EventField((string Key, float Value) f) =>
        new(f.Key, EventValueKind.Float, BitConverter.SingleToInt32Bits(f.Value), null);

    public static implicit operator EventField((string Key, double Value) f) =>
        new(f.Key, EventValueKind.Double, BitConverter.DoubleToInt64Bits(f.Value), null);
}

/// How a recorded field keeps its value. A map's entries follow its own slot, one slot each.
internal enum EventValueKind : byte
{
    Null,
    Object,
    Bool,
    Int,
    Long,
    Float,
    Double,
    Map,
}
