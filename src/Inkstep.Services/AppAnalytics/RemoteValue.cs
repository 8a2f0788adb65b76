using System.Globalization;

namespace Inkstep.Services.AppAnalytics;

/// A remote-configuration value: its text and where it came from.
public readonly record struct RemoteValue(string StringValue, ValueSource Source)
{
    /// The value as a 64-bit integer. A text that is not a whole number (the empty text of a key that has no
    /// value, "40.5", "forty") throws <see cref="FormatException"/>, as the SDK's reader does.
    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"The remote value \"{StringValue}\" is not a whole number.");

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"The remote value \"{StringValue}\" is not a number.");

    public bool BooleanValue => StringValue is "true" or "1";
}
