using Inkstep.Engine.Assets;
using Inkstep.Game.Puzzle;

namespace Inkstep.Desktop.Hosting;

/// --validate-levels: every level file under assets/levels checked, then the collection as a whole (every
/// figure its own, each folder's difficulty curve); one line per fault. With --verbose it first lists every
/// level's difficulty in the order the level numbers play them.
internal static class LevelCheck
{
    public static int Run(TextWriter stdout, TextWriter stderr, bool verbose = false)
    {
        AssetStore assets;
        try
        {
            assets = new AssetStore(AssetStore.Locate());
        }
        catch (DirectoryNotFoundException e)
        {
            stderr.WriteLine($"inkstep: {e.Message}");
            return ExitCodes.Failure;
        }
        var faults = LevelValidator.ValidateAll(assets).ToList();
        if (faults.Count == 0)
        {
            if (verbose) ListDifficulties(assets, stdout);
            faults.AddRange(LevelValidator.ValidateCollection(assets));
        }
        foreach (var fault in faults) stdout.WriteLine(fault);
        var files = assets.List("levels", ".json").Count + LevelAssets.NumberOfFiles(assets, "Easy") + LevelAssets.NumberOfFiles(assets, "Medium");
        stdout.WriteLine(faults.Count == 0 ? $"{files} level files, all sound." : $"{faults.Count} fault(s) in {files} level files.");
        return faults.Count == 0 ? ExitCodes.Ok : ExitCodes.LevelFaults;
    }

    private static void ListDifficulties(AssetStore assets, TextWriter stdout)
    {
        var first = LevelAssets.Parse(assets.ReadText(LevelValidator.FirstLevelFile, FileLimits.Level), LevelValidator.FirstLevelFile);
        stdout.WriteLine($"level    1  {"Level_0",-18} difficulty {LevelDifficulty.Of(first).Describe()}");
        foreach (var (group, curve) in DifficultyCurve.Measure(assets))
        {
            stdout.WriteLine($"{group}, in the order the levels first play them:");
            foreach (var p in curve)
                stdout.WriteLine($"level {p.Level,4}  {p.Path,-18} difficulty {p.Difficulty.Describe()}");
        }
    }
}
