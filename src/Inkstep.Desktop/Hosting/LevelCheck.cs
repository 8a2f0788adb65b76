using Inkstep.Engine.Assets;
using Inkstep.Game.Puzzle;

namespace Inkstep.Desktop.Hosting;

/// --validate-levels: every level file under assets/levels checked; one line per fault.
internal static class LevelCheck
{
    public static int Run(TextWriter stdout, TextWriter stderr)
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
        var faults = LevelValidator.ValidateAll(assets);
        foreach (var fault in faults) stdout.WriteLine(fault);
        var files = assets.List("levels", ".json").Count + LevelAssets.NumberOfFiles(assets, "Easy") + LevelAssets.NumberOfFiles(assets, "Medium");
        stdout.WriteLine(faults.Count == 0 ? $"{files} level files, all sound." : $"{faults.Count} fault(s) in {files} level files.");
        return faults.Count == 0 ? ExitCodes.Ok : ExitCodes.LevelFaults;
    }
}
