using System.Numerics;
using System.Text.Json;
using Inkstep.Engine.Assets;

namespace Inkstep.Game.Puzzle;

/// Loads level assets from assets/levels/: "Level_0", "Easy/Level_n", "Medium/Level_n" (JSON files).
public static class LevelAssets
{
    public const string Folder = "levels";

    /// Loads the level at a path such as "Easy/Level_3"; throws an <see cref="AssetException"/> naming the
    /// file when it is missing or malformed, or when its figure could never be finished (see
    /// <see cref="CheckPlayable"/>).
    public static LevelData Load(AssetStore assets, string path)
    {
        var file = $"{Folder}/{path}.json";
        var cache = Cache(assets);
        if (cache.TryGetValue(file, out var cached)) return cached;
        var setup = Parse(assets.ReadText(file, FileLimits.Level), file);
        CheckPlayable(setup, file);
        var data = new LevelData(path, setup);
        cache[file] = data;
        return data;
    }

    public static LevelSetup Parse(string json, string fileForErrors)
    {
        LevelSetup? setup;
        try
        {
            setup = JsonSerializer.Deserialize(json, Core.LevelJson.Default.LevelSetup);
        }
        catch (JsonException e)
        {
            throw new AssetException(fileForErrors, $"bad level JSON: {e.Message}");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or NotSupportedException or ArgumentException)
        {
            throw new AssetException(fileForErrors, $"cannot be read as a level: {e.Message}");
        }
        if (setup is null) throw new AssetException(fileForErrors, "the file holds no level");
        setup.pointsConnections ??= new List<PointsConnections>();
        return setup;
    }

    /// Throws an <see cref="AssetException"/> naming the file and every fault when the figure could never be
    /// finished in play: an unsupported size, no segments, an end off the grid or between points, a segment
    /// longer than one step or listed twice, a figure in pieces or one that cannot be drawn from its start.
    /// NOTE: a level shorter than the three segments a key needs still plays (it simply gets no key), so the
    /// level check's rule for the count is not applied here.
    public static void CheckPlayable(LevelSetup setup, string file)
    {
        var faults = LevelValidator.Validate(setup, file, isFirstLevel: true);
        if (faults.Count > 0) throw new AssetException(file, "the level cannot be played: " + string.Join("; ", faults.Select(f => f.Message)));
    }

    public static string Serialize(LevelSetup setup)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WritePropertyName("LevelSize");
            WritePoint(w, setup.LevelSize);
            w.WriteNumber("StarDisapearTime", setup.StarDisapearTime);
            w.WriteStartArray("pointsConnections");
            foreach (var c in setup.pointsConnections)
            {
                w.WriteStartObject();
                w.WritePropertyName("a");
                WritePoint(w, c.a);
                w.WritePropertyName("b");
                WritePoint(w, c.b);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WritePoint(Utf8JsonWriter w, Vector2 p)
    {
        w.WriteStartObject();
        w.WriteNumber("x", p.X);
        w.WriteNumber("y", p.Y);
        w.WriteEndObject();
    }

    /// The number of level assets in a folder ("Easy" or "Medium").
    public static int NumberOfFiles(AssetStore assets, string folder) => assets.List($"{Folder}/{folder}", ".json").Count;

    /// Every level path in the folder, e.g. "Easy/Level_1" (sorted by file name, not by number).
    public static IReadOnlyList<string> PathsIn(AssetStore assets, string folder) =>
        assets.List($"{Folder}/{folder}", ".json").Select(p => p[(Folder.Length + 1)..^5]).ToList();

    // Loaded levels are shared per asset store.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetStore, Dictionary<string, LevelData>> Caches = new();

    private static Dictionary<string, LevelData> Cache(AssetStore assets) => Caches.GetOrCreateValue(assets);

    /// Forgets loaded levels (the level editor writes new files).
    public static void ClearCache(AssetStore assets) => Cache(assets).Clear();

    internal sealed class Vector2JsonConverter : System.Text.Json.Serialization.JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a point must be an object {\"x\":…,\"y\":…}");
            float x = 0, y = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                if (name == "x") x = Coordinate(ref reader, name);
                else if (name == "y") y = Coordinate(ref reader, name);
                else reader.Skip();
            }
            return new Vector2(x, y);
        }

        // NOTE: a number too large for a float reads as infinity, which is no point on any grid.
        private static float Coordinate(ref Utf8JsonReader reader, string name)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"the point's {name} must be a number");
            var value = reader.GetSingle();
            return float.IsFinite(value) ? value : throw new JsonException($"the point's {name} is too large");
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }
}
