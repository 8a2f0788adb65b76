using System.Globalization;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;

namespace Inkstep.Services.Hosting;

/// One section of the game's configuration (assets/config/NAME.json, with --set overrides), read with
/// defaults. A value of the wrong kind is named in a warning and replaced by its default.
public sealed class ConfigSection(GameConfig config, string name)
{
    public string Name { get; } = name;

    /// The file the section comes from, for messages.
    public string File => $"assets/config/{Name}.json";

    public bool Exists => config.HasSection(Name);

    public bool Has(string key) => config.Has(Key(key));

    public string Key(string key) => $"{Name}.{key}";

    public string GetString(string key, string fallback = "") => config.GetString(Key(key), fallback);

    public double GetDouble(string key, double fallback, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        if (!config.Has(Key(key))) return fallback;
        var text = config.GetString(Key(key));
        // NOTE: a number too large for a double parses as infinity; like NaN it is no setting anyone meant.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v))
        {
            if (v >= min && v <= max) return v;
            Log.Warning($"{File}: {key} = {text} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
            return fallback;
        }
        Log.Warning($"{File}: {key} is not a number; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    public int GetInt(string key, int fallback)
    {
        if (!config.Has(Key(key))) return fallback;
        var text = config.GetString(Key(key));
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Warning($"{File}: {key} is not a whole number; using {fallback}.");
        return fallback;
    }

    public int? GetOptionalInt(string key)
    {
        if (!config.Has(Key(key))) return null;
        var text = config.GetString(Key(key));
        if (text is "" or "null") return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Warning($"{File}: {key} is not a whole number; ignored.");
        return null;
    }

    public bool GetBool(string key, bool fallback)
    {
        if (!config.Has(Key(key))) return fallback;
        if (bool.TryParse(config.GetString(Key(key)), out var b)) return b;
        Log.Warning($"{File}: {key} is not true or false; using {(fallback ? "true" : "false")}.");
        return fallback;
    }

    /// The names directly under a nested object ("failureCodes" → "204", "-1", …), in key order.
    public IReadOnlyList<string> Children(string key)
    {
        var prefix = Key(key) + ".";
        return config.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal))
            .Select(k => k[prefix.Length..])
            .Where(k => !k.Contains('.'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// A JSON array of texts ("[\"a\", \"b\"]"), or the fallback.
    public IReadOnlyList<string> GetTextList(string key, IReadOnlyList<string> fallback)
    {
        if (!config.Has(Key(key))) return fallback;
        try
        {
            var list = System.Text.Json.JsonSerializer.Deserialize(config.GetString(Key(key)), TextListJson.Default.ListString);
            if (list is not null) return list;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        Log.Warning($"{File}: {key} is not a list of texts; using the default list.");
        return fallback;
    }
}

/// The reader of a list of texts, made when the program is built (no reflection when it runs).
[System.Text.Json.Serialization.JsonSerializable(typeof(List<string>))]
internal sealed partial class TextListJson : System.Text.Json.Serialization.JsonSerializerContext;
