using System.Globalization;
using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;

namespace Inkstep.Game.Puzzle;

/// What the level editor is set to from configuration: "editor.size" (a name of <see cref="LevelSize"/>,
/// such as size_4x4), "editor.folder" ("Easy" or "Medium") and "editor.start" (the pen's first point, "x,y").
/// A value the editor cannot use falls back to the default with a warning, so a typo never stops the tool,
/// and nothing typed ever becomes part of a file path.
public sealed record LevelEditorSettings(LevelSize Size, LevelType Folder, Vector2 Start)
{
    public const string SizeKey = "editor.size";
    public const string FolderKey = "editor.folder";
    public const string StartKey = "editor.start";

    public static LevelEditorSettings From(GameConfig config)
    {
        var size = SizeFrom(config.GetString(SizeKey, nameof(LevelSize.size_3x3)));
        return new LevelEditorSettings(size, FolderFrom(config.GetString(FolderKey, nameof(LevelType.Easy))), StartFrom(config.GetString(StartKey, "0,0"), size));
    }

    public static LevelSize SizeFrom(string text)
    {
        // Only the names count: Enum.TryParse would also take "3" or "1, 2".
        foreach (var size in Enum.GetValues<LevelSize>())
            if (string.Equals(size.ToString(), text.Trim(), StringComparison.Ordinal)) return size;
        Log.Warning($"{SizeKey} '{text}' is not a grid size ({string.Join(", ", Enum.GetNames<LevelSize>())}); drawing on 3 × 3.");
        return LevelSize.size_3x3;
    }

    public static LevelType FolderFrom(string text)
    {
        var t = text.Trim();
        if (t == nameof(LevelType.Easy)) return LevelType.Easy;
        if (t == nameof(LevelType.Medium)) return LevelType.Medium;
        Log.Warning($"{FolderKey} '{text}' is not Easy or Medium; saving into Easy.");
        return LevelType.Easy;
    }

    public static Vector2 StartFrom(string text, LevelSize size)
    {
        var grid = GridSizes.ToVector(size);
        var parts = text.Split(',');
        if (parts.Length == 2
            && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
            && x >= 0 && y >= 0 && x < grid.X && y < grid.Y)
            return new Vector2(x, y);
        Log.Warning($"{StartKey} '{text}' is not a point x,y of the {grid.X} × {grid.Y} grid; the pen starts at 0,0.");
        return Vector2.Zero;
    }

    /// The folder's name under assets/levels.
    public static string FolderName(LevelType type) => type == LevelType.Medium ? "Medium" : "Easy";
}
