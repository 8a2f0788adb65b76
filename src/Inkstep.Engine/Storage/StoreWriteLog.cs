using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Inkstep.Engine.Storage;

/// One line per committed store write, for tools that watch a running game (the kill test):
///
///     store-write CurLevel int 12
///     store-write PenSliderVal float 0.625
///     store-write RewardForTheVideo text "Gems3x"
///     store-delete lastReportedLevel
///     store-delete-all
///
/// A line is written, and the writer flushed, only after the write has been committed, so a game killed at any
/// moment has stored at least every write it printed (and at most one more, the write it was printing).
/// Texts are JSON strings; a key is written as it is, or as a JSON string when it holds a space, a quote or a
/// control character. Floats are written so they read back bit for bit ("NaN", "Infinity", "-Infinity").
public static class StoreWriteLog
{
    public const string WritePrefix = "store-write";
    public const string DeletePrefix = "store-delete";
    public const string DeleteAllLine = "store-delete-all";

    /// Prints every committed write of the store to the writer until disposed. If the writer fails (the
    /// reader went away), printing stops and the game goes on.
    public static IDisposable Attach(ProgressStore store, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(output);
        return new Subscription(store, output);
    }

    public static string FormatWrite(string key, StoreKind kind, object value) =>
        $"{WritePrefix} {Key(key)} {KindName(kind)} {Value(kind, value)}";

    public static string FormatDelete(string key) => $"{DeletePrefix} {Key(key)}";

    public static string KindName(StoreKind kind) => kind switch
    {
        StoreKind.Int => "int",
        StoreKind.Float => "float",
        _ => "text",
    };

    /// Reads a line of this log; false for any other line (the game's own output).
    public static bool TryParse(string line, out StoreWriteLine parsed)
    {
        parsed = default;
        if (line == DeleteAllLine)
        {
            parsed = new StoreWriteLine(StoreWriteOp.DeleteAll, "", StoreKind.Int, null);
            return true;
        }
        var rest = line.AsSpan();
        if (rest.StartsWith(WritePrefix + " ", StringComparison.Ordinal))
        {
            rest = rest[(WritePrefix.Length + 1)..];
            if (!TryReadKey(ref rest, out var key) || rest.Length == 0 || rest[0] != ' ') return false;
            rest = rest[1..];
            var space = rest.IndexOf(' ');
            if (space <= 0) return false;
            var kindName = rest[..space];
            var valueText = rest[(space + 1)..];
            object? value;
            StoreKind kind;
            switch (kindName)
            {
                case "int" when int.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                    kind = StoreKind.Int;
                    value = i;
                    break;
                case "float" when float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    kind = StoreKind.Float;
                    value = f;
                    break;
                case "text" when TryReadJsonString(valueText, out var text):
                    kind = StoreKind.Text;
                    value = text;
                    break;
                default:
                    return false;
            }
            parsed = new StoreWriteLine(StoreWriteOp.Write, key, kind, value);
            return true;
        }
        if (rest.StartsWith(DeletePrefix + " ", StringComparison.Ordinal))
        {
            rest = rest[(DeletePrefix.Length + 1)..];
            if (!TryReadKey(ref rest, out var key) || rest.Length != 0) return false;
            parsed = new StoreWriteLine(StoreWriteOp.Delete, key, StoreKind.Int, null);
            return true;
        }
        return false;
    }

    private static string Key(string key)
    {
        foreach (var c in key)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c == '"') return JsonSerializer.Serialize(key, TextJson.Default.String);
        return key.Length == 0 ? "\"\"" : key;
    }

    private static string Value(StoreKind kind, object value) => kind switch
    {
        StoreKind.Int => ((int)value).ToString(CultureInfo.InvariantCulture),
        StoreKind.Float => ((float)value).ToString("R", CultureInfo.InvariantCulture),
        _ => JsonSerializer.Serialize((string)value, TextJson.Default.String),
    };

    private static bool TryReadKey(ref ReadOnlySpan<char> rest, out string key)
    {
        key = "";
        if (rest.Length == 0) return false;
        if (rest[0] != '"')
        {
            var end = rest.IndexOf(' ');
            if (end < 0) end = rest.Length;
            if (end == 0) return false;
            key = rest[..end].ToString();
            rest = rest[end..];
            return true;
        }
        // A quoted key ends at the first unescaped quote.
        for (var i = 1; i < rest.Length; i++)
        {
            if (rest[i] == '\\') { i++; continue; }
            if (rest[i] != '"') continue;
            if (!TryReadJsonString(rest[..(i + 1)], out key)) return false;
            rest = rest[(i + 1)..];
            return true;
        }
        return false;
    }

    private static bool TryReadJsonString(ReadOnlySpan<char> text, out string value)
    {
        value = "";
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text.ToString()));
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) return false;
            value = reader.GetString()!;
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private sealed class Subscription : IDisposable
    {
        private readonly ProgressStore store;
        private readonly TextWriter output;
        private bool attached = true;

        public Subscription(ProgressStore store, TextWriter output)
        {
            this.store = store;
            this.output = output;
            store.Written += OnWritten;
            store.AllDeleted += OnAllDeleted;
        }

        public void Dispose()
        {
            if (!attached) return;
            attached = false;
            store.Written -= OnWritten;
            store.AllDeleted -= OnAllDeleted;
        }

        private void OnWritten(string key, StoreKind kind, object? value) =>
            Print(value is null ? FormatDelete(key) : FormatWrite(key, kind, value));

        private void OnAllDeleted() => Print(DeleteAllLine);

        private void Print(string line)
        {
            try
            {
                output.WriteLine(line);
                output.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // NOTE: whoever read the lines is gone; the game must not fail its writes because of that.
                Dispose();
            }
        }
    }
}

/// The writer of a quoted text, made when the program is built (no reflection when it runs).
[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class TextJson : System.Text.Json.Serialization.JsonSerializerContext;
