namespace Inkstep.Engine.Storage;

/// A value with a slot for each kind, so the game's reads never box.
internal readonly struct StoreValue
{
    private StoreValue(StoreKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public StoreKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? Text { get; }

    public static StoreValue FromInt(int value) => new(StoreKind.Int, value, 0f, null);

    public static StoreValue FromFloat(float value) => new(StoreKind.Float, 0, value, null);

    public static StoreValue FromText(string value) => new(StoreKind.Text, 0, 0f, value);

    public object Boxed => Kind switch
    {
        StoreKind.Int => Int,
        StoreKind.Float => Float,
        _ => Text!,
    };

    /// Floats compare by their bits: 0 and -0 are different values to keep, two NaNs the same.
    public bool SameAs(in StoreValue other) => Kind == other.Kind && Kind switch
    {
        StoreKind.Int => Int == other.Int,
        StoreKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
