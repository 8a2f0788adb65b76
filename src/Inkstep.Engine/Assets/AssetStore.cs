using System.Text.Json;
using Inkstep.Engine.Rendering;

namespace Inkstep.Engine.Assets;

/// The game's read-only assets under one root folder (assets/). Paths are relative, with '/' separators;
/// a path that would leave the root is refused.
public sealed class AssetStore
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> jsonCache = new(StringComparer.Ordinal);

    public AssetStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// Finds the assets folder: the environment's INKSTEP_ASSETS, else the first "assets" folder beside the
    /// program or in a parent folder of it (so a build run from the source tree finds the tree's assets).
    public static string Locate(string? explicitRoot = null)
    {
        if (!string.IsNullOrEmpty(explicitRoot)) return explicitRoot;
        var env = Environment.GetEnvironmentVariable("INKSTEP_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "levels")) || File.Exists(Path.Combine(candidate, ".inkstep-assets")))
                return candidate;
        }
        throw new DirectoryNotFoundException("The game's assets folder was not found; set INKSTEP_ASSETS.");
    }

    /// The file behind an asset path; throws for a path that leaves the root.
    public string FullPath(string path)
    {
        var full = Path.GetFullPath(Path.Combine(Root, path));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && full != Root)
            throw new AssetException(path, "the path leaves the assets folder");
        return full;
    }

    public bool Exists(string path)
    {
        try { return File.Exists(FullPath(path)); }
        catch (AssetException) { return false; }
    }

    /// The asset's text, at most <paramref name="maxBytes"/> long (<see cref="FileLimits"/>; any text by default).
    public string ReadText(string path, long maxBytes = FileLimits.Text)
    {
        var full = FullPath(path);
        try
        {
            return FileLimits.ReadText(full, maxBytes);
        }
        catch (FileTooLargeException)
        {
            throw new AssetException(path, $"the file is larger than {maxBytes} bytes, the most the game reads for a file of its kind");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(path, e.Message);
        }
    }

    public byte[] ReadBytes(string path, long maxBytes = FileLimits.Binary)
    {
        var full = FullPath(path);
        try
        {
            return FileLimits.ReadBytes(full, maxBytes);
        }
        catch (FileTooLargeException)
        {
            throw new AssetException(path, $"the file is larger than {maxBytes} bytes, the most the game reads for a file of its kind");
        }
    }

    /// Reads a JSON asset into a record with a reader made when the program is built (a
    /// <see cref="System.Text.Json.Serialization.JsonSerializerContext"/>'s); the result is cached and shared, so
    /// callers must not change it.
    public T LoadJson<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        if (jsonCache.TryGetValue(path, out var cached) && cached is T hit) return hit;
        var text = ReadText(path);
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(text, type);
        }
        catch (JsonException e)
        {
            throw new AssetException(path, $"bad JSON: {e.Message}");
        }
        if (value is null) throw new AssetException(path, "the file holds no value");
        jsonCache[path] = value;
        return value;
    }

    /// Asset paths of the files directly in a folder with the extension, sorted by name.
    public IReadOnlyList<string> List(string folder, string extension)
    {
        var full = FullPath(folder);
        if (!Directory.Exists(full)) return Array.Empty<string>();
        var files = Directory.GetFiles(full, "*" + extension, SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        var result = new string[files.Length];
        for (var i = 0; i < files.Length; i++)
            result[i] = Path.GetRelativePath(Root, files[i]).Replace(Path.DirectorySeparatorChar, '/');
        return result;
    }

    /// A sprite for an image asset (SVG or PNG), its size read from the file; cached by path and pivot.
    public Sprite LoadSprite(string path, System.Numerics.Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        var key = pivot is { } p ? $"{path}@{p.X},{p.Y},{pixelsPerUnit}" : $"{path}@{pixelsPerUnit}";
        if (sprites.TryGetValue(key, out var sprite)) return sprite;
        var (w, h) = ImageSize.Read(FullPath(path), path);
        sprite = new Sprite(path, w, h, pivot, pixelsPerUnit);
        sprites[key] = sprite;
        return sprite;
    }
}
