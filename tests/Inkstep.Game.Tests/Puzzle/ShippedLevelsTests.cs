/*
 * Checks the real level files in two ways: against the validator's rules, and by solving each
 * level and replaying the solution with PenReplay. Both tests get their files from ShippedAssets,
 * which finds the repository root and insists that levels exist. Faults are collected and asserted
 * once at the end, so one run lists them all.
 */
using Inkstep.Engine.Assets;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

/// The level files the game ships with, under the repository's assets/levels.
public class ShippedLevelsTests
{
    [Fact]
    public void Every_shipped_level_passes_the_validator()
    {
        var faults = LevelValidator.ValidateAll(ShippedAssets());
        Assert.True(faults.Count == 0, $"{faults.Count} fault(s) in the shipped levels:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_shipped_level_is_painted_exactly_by_its_solution()
    {
        var assets = ShippedAssets();
        // Level_0 lies outside the group folders, so it is added by hand.
        var paths = new List<string> { "Level_0" };
        foreach (var group in LevelValidator.Groups) paths.AddRange(LevelAssets.PathsIn(assets, group));

        var failures = new List<string>();
        foreach (var path in paths)
        {
            // The try sits inside the loop so that a level that cannot be loaded or solved becomes
            // one more failure and the remaining levels are still checked.
            try
            {
                var setup = LevelAssets.Load(assets, path).Setup;
                var swipes = Solver.Solve(setup);
                var play = PenReplay.Start(setup).Play(swipes);
                if (play.Dropped > 0 || play.Wipes > 0 || !play.PaintsExactly(setup))
                    failures.Add($"{path}: the solution ({play.Dropped} moves off the grid, {play.Wipes} wipes) leaves {play}");
            }
            catch (Exception e) when (e is AssetException or InvalidOperationException)
            {
                failures.Add($"{path}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// The repository's assets; fails, rather than passing with nothing checked, while no levels are there.
    private static AssetStore ShippedAssets()
    {
        // Climbs from the test binaries' folder until one holds the solution file, which makes the
        // result independent of the build output's depth; past the drive root, dir becomes null.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Inkstep.slnx"))) dir = dir.Parent;
        Assert.True(dir is not null, $"no folder holding Inkstep.slnx above {AppContext.BaseDirectory}");
        var assets = new AssetStore(Path.Combine(dir!.FullName, "assets"));

        var missing = new List<string>();
        if (!assets.Exists(LevelValidator.FirstLevelFile)) missing.Add(LevelValidator.FirstLevelFile);
        foreach (var group in LevelValidator.Groups)
            if (LevelAssets.NumberOfFiles(assets, group) == 0) missing.Add($"{LevelAssets.Folder}/{group}/*.json");
        Assert.True(missing.Count == 0, $"the shipped levels are not in {assets.Root}: missing {string.Join(", ", missing)}");
        return assets;
    }
}
