using System.Globalization;
using System.Text.Json;

namespace Inkstep.Engine.Assets;

/// Settings that are not code: every assets/config/NAME.json is a section NAME whose values are read as
/// "NAME.key" (nested objects give dotted keys). Overrides (the command line's --set) win over the files.
public sealed class GameConfig
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> sections = new(StringComparer.Ordinal);
    private readonly List<AssetException> badFiles = new();

    /// Reads every config file. With <paramref name="skipBadFiles"/> a file that cannot be read is left out
    /// (its section stays empty, so every reader falls back to its default) and listed in <see cref="BadFiles"/>;
    /// without it the first bad file throws.
    public static GameConfig Load(AssetStore assets, IReadOnlyDictionary<string, string>? overrides = null, bool skipBadFiles = false)
    {
        var config = new GameConfig();
        foreach (var path in assets.List("config", ".json"))
        {
            var section = Path.GetFileNameWithoutExtension(path);
            try
            {
                using var doc = ParseOrThrow(assets, path);
                // Read into a scratch table first, so a file refused half-way leaves nothing of it behind.
                var read = new Dictionary<string, string>(StringComparer.Ordinal);
                try
                {
                    Flatten(read, section, doc.RootElement);
                }
                catch (InvalidOperationException)
                {
                    // A text that is not valid UTF-16 (a lone surrogate such as \ud800) cannot be read as a string.
                    throw new AssetException(path, "a text in it is not valid Unicode");
                }
                foreach (var (k, v) in read) config.values[k] = v;
                config.sections.Add(section);
            }
            catch (AssetException e) when (skipBadFiles)
            {
                config.badFiles.Add(e);
            }
        }
        if (overrides is not null)
            foreach (var (k, v) in overrides) config.values[k] = v;
        return config;
    }

    public static GameConfig FromValues(IReadOnlyDictionary<string, string> values)
    {
        var config = new GameConfig();
        foreach (var (k, v) in values) config.values[k] = v;
        return config;
    }

    private static JsonDocument ParseOrThrow(AssetStore assets, string path)
    {
        try
        {
            return JsonDocument.Parse(assets.ReadText(path, FileLimits.Config), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetException(path, $"bad JSON: {e.Message}");
        }
    }

    private static void Flatten(Dictionary<string, string> values, string prefix, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject()) Flatten(values, $"{prefix}.{p.Name}", p.Value);
                break;
            case JsonValueKind.String:
                values[prefix] = element.GetString()!;
                break;
            case JsonValueKind.Array:
                values[prefix] = element.GetRawText();
                break;
            default:
                values[prefix] = element.GetRawText();
                break;
        }
    }

    public bool Has(string key) => values.ContainsKey(key);

    /// True when assets/config/NAME.json was read (overrides alone do not make a section).
    public bool HasSection(string section) => sections.Contains(section);

    /// Config files that were skipped because they could not be read (only with skipBadFiles).
    public IReadOnlyList<AssetException> BadFiles => badFiles;

    public IEnumerable<string> Keys => values.Keys;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public float GetFloat(string key, float fallback) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public bool GetBool(string key, bool fallback) =>
        values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    public void Set(string key, string value) => values[key] = value;
}
