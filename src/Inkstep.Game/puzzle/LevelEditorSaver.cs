using Inkstep.Engine.Assets;

namespace Inkstep.Game.Puzzle;

/// Stores a level drawn in the editor as the next level file of its folder, once the level check accepts it.
public static class LevelEditorSaver
{
    /// Checks the level and, when nothing is wrong, writes it as levels/{Easy|Medium}/Level_{n}.json with n
    /// one more than the files already in the folder. Nothing is written when there is any fault.
    public static LevelEditorSave Save(AssetStore assets, LevelSetup setup, LevelType folder)
    {
        var group = LevelEditorSettings.FolderName(folder);
        // The folder is one of two fixed names and the number an integer: nothing typed reaches the path.
        var number = LevelAssets.NumberOfFiles(assets, group) + 1;
        var assetPath = LevelAssets.Folder + "/" + group + "/Level_" + number + ".json";

        var faults = LevelValidator.Validate(setup, assetPath, isFirstLevel: false).Select(f => f.Message).ToList();
        if (faults.Count == 0 && LevelEditorFigures.FindCopy(assets, setup) is { } copy)
            faults.Add($"the figure is the same as {copy}, turned, mirrored or moved; every level needs a figure of its own");
        if (faults.Count > 0) return new LevelEditorSave(false, assetPath, null, faults);

        var full = assets.FullPath(assetPath);
        if (File.Exists(full))
        {
            // NOTE: the game numbers a folder by counting its files, so a gap in the numbering makes the next
            // number one that is taken. Overwriting it would silently lose a level.
            return new LevelEditorSave(false, assetPath, null,
                [$"Level_{number}.json is already there although the folder holds only {number - 1} level files: the numbering has a gap; run the level check"]);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var stream = new FileStream(full, FileMode.CreateNew, FileAccess.Write);
            var bytes = System.Text.Encoding.UTF8.GetBytes(LevelAssets.Serialize(setup));
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LevelEditorSave(false, assetPath, null, [$"the file could not be written: {e.Message}"]);
        }
        LevelAssets.ClearCache(assets);
        return new LevelEditorSave(true, assetPath, full, []);
    }
}
