using Inkstep.Engine.Assets;

namespace Inkstep.LevelTools;

/// The repository the tool runs in: found from the working folder or the tool's own folder.
public static class Repo
{
    public static string Root { get; } = Find();

    public static AssetStore Assets { get; } = new(Path.Combine(Root, "assets"));

    public static string DocsLevels => Path.Combine(Root, "docs", "levels.md");

    private static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Inkstep.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run the tool inside the Inkstep repository (no Inkstep.slnx found above here).");
    }

    /// The value after an option such as --out, or the fallback.
    public static string Option(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
