/*
 * Carries one setting from command-line text to the store in two steps: TryParse splits and checks
 * it, then ApplyTo calls the store's setter for its kind. The value stays text in between, and
 * both steps parse it with the same number styles and invariant culture, so a number accepted by
 * the first is accepted by the second. A record built directly skips that check, and ApplyTo then
 * throws on a malformed number.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Hosting;

/// A value written into the store from the command line: KEY=KIND:VALUE.
public sealed record StoreSetting(string Key, StoreKind Kind, string Value)
{
    public static bool TryParse(string text, out StoreSetting? setting, out string error)
    {
        setting = null;
        var eq = text.IndexOf('=');
        // Zero is refused as well as -1, because it means an empty key. Only the first '=' splits:
        // a=text:b=c gives key a and value b=c.
        if (eq <= 0)
        {
            error = $"'{text}' is not KEY=KIND:VALUE.";
            return false;
        }
        var key = text[..eq];
        var rest = text[(eq + 1)..];
        var colon = rest.IndexOf(':');
        if (colon <= 0)
        {
            error = $"'{text}' has no kind: write KEY=int:3, KEY=float:0.5 or KEY=text:hello.";
            return false;
        }
        var kindText = rest[..colon].ToLowerInvariant();
        // Later colons stay in the value, so text:10:30 keeps 10:30.
        var value = rest[(colon + 1)..];
        switch (kindText)
        {
            case "int" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _):
                setting = new StoreSetting(key, StoreKind.Int, value);
                break;
            case "float" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _):
                setting = new StoreSetting(key, StoreKind.Float, value);
                break;
            case "text":
                setting = new StoreSetting(key, StoreKind.Text, value);
                break;
            // Reached when a guard above refused the number: int:abc, or int:3000000000, which
            // overflows an int.
            case "int" or "float":
                error = $"'{value}' in '{text}' is not a valid {kindText}.";
                return false;
            default:
                error = $"'{kindText}' in '{text}' is not a kind: use int, float or text.";
                return false;
        }
        error = string.Empty;
        return true;
    }

    public void ApplyTo(ProgressStore store)
    {
        switch (Kind)
        {
            case StoreKind.Int: store.SetInt(Key, int.Parse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture)); break;
            case StoreKind.Float: store.SetFloat(Key, float.Parse(Value, NumberStyles.Float, CultureInfo.InvariantCulture)); break;
            default: store.SetString(Key, Value); break;
        }
    }
}
