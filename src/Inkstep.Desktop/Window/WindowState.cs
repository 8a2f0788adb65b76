using System.Text.Json;
using System.Text.Json.Serialization;
using Inkstep.Desktop.Cli;
using Inkstep.Desktop.Hosting;

namespace Inkstep.Desktop.Window;

/// The window's placement as the player left it: position and size of the normal (not full-screen) window, and
/// whether it was full screen. Kept between runs in window.json in the configuration folder, owner-only:
/// {"x": 120, "y": 80, "width": 540, "height": 960, "fullscreen": false}
public sealed partial record WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// Largest size and farthest position taken from the file; anything beyond is not a real window.
    public const int MaxSize = 16384;
    public const int MaxOffset = 65536;

    private sealed record Stored(
        [property: JsonPropertyName("x")] int? X,
        [property: JsonPropertyName("y")] int? Y,
        [property: JsonPropertyName("width")] int? Width,
        [property: JsonPropertyName("height")] int? Height,
        [property: JsonPropertyName("fullscreen")] bool? Fullscreen);

    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(Stored))]
    private sealed partial class StoredJson : JsonSerializerContext;

    public static string PathIn(string configFolder) => System.IO.Path.Combine(configFolder, FileName);

    /// The state in the file, or null when there is none or it is not one (a broken file is ignored, not
    /// repaired: the next save writes a good one). A size below the window's minimum is raised to it.
    public static WindowState? Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = Engine.Assets.FileLimits.ReadText(path, Engine.Assets.FileLimits.WindowState);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Parse(text);
    }

    public static WindowState? Parse(string text)
    {
        Stored? s;
        try
        {
            s = JsonSerializer.Deserialize(text, StoredJson.Default.Stored);
        }
        catch (JsonException)
        {
            return null;
        }
        if (s is not { X: { } x, Y: { } y, Width: { } w, Height: { } h }) return null;
        if (w <= 0 || h <= 0 || w > MaxSize || h > MaxSize || Math.Abs(x) > MaxOffset || Math.Abs(y) > MaxOffset) return null;
        return new WindowState(x, y, Math.Max(w, CommandLine.MinWidth), Math.Max(h, CommandLine.MinHeight), s.Fullscreen ?? false);
    }

    /// Writes the state (through a temporary file, so a crash never leaves half a file), owner-only.
    public void Save(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path)!;
        AppFolders.Ensure(folder);
        var text = JsonSerializer.Serialize(new Stored(X, Y, Width, Height, Fullscreen), StoredJson.Default.Stored) + "\n";
        Inkstep.Engine.Storage.PrivateFiles.WriteAtomically(path, stream => stream.Write(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    /// True when enough of a window at this place (its title bar's left part) lies on one of the monitors
    /// (x, y, width, height each) for the player to grab it; a window remembered on a monitor that has gone is
    /// placed afresh instead.
    public bool IsReachableOn(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        const int grab = 64;
        foreach (var m in monitors)
        {
            var left = Math.Max(X, m.X);
            var right = Math.Min(X + Math.Min(Width, grab * 2), m.X + m.Width);
            var top = Math.Max(Y, m.Y);
            var bottom = Math.Min(Y + grab, m.Y + m.Height);
            if (right - left >= grab && bottom - top >= grab / 2) return true;
        }
        return false;
    }
}
