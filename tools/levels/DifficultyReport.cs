/*
 * Prints one line per level file, grouped by folder, with its first level number, path, figure
 * name and measured difficulty. The rule breaks that DifficultyCurve reports follow each folder's
 * list and are counted over the folders, so the exit code is 1 as soon as one is found and a
 * script can stop on it.
 */
using System.Globalization;
using Inkstep.Game.Puzzle;

namespace Inkstep.LevelTools;

/// Prints every level's difficulty in the order the level numbers play the folders, and where the curve
/// breaks its rules.
public static class DifficultyReport
{
    public static int Run(string[] args)
    {
        var names = FigureNames.Load();
        var curves = DifficultyCurve.Measure(Repo.Assets);
        var faults = 0;
        // The first level has a file of its own and is printed as level 1 ahead of the folders;
        // without that file the section is left out.
        if (Repo.Assets.Exists(LevelValidator.FirstLevelFile))
        {
            var first = LevelAssets.Parse(Repo.Assets.ReadText(LevelValidator.FirstLevelFile), LevelValidator.FirstLevelFile);
            Console.WriteLine($"The first level\n  level    1  {"Level_0",-18} {names.GetValueOrDefault("Level_0", "?"),-22} {LevelDifficulty.Of(first).Describe()}");
        }
        foreach (var (group, curve) in curves)
        {
            Console.WriteLine($"{group}: {curve.Count} files in the order they are first played");
            foreach (var p in curve)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {p.Level,4}  {p.Path,-18} {names.GetValueOrDefault(p.Path, "?"),-22} {p.Difficulty.Describe()}"));
            foreach (var f in DifficultyCurve.Faults(group, curve))
            {
                Console.WriteLine("  curve: " + f);
                faults++;
            }
        }
        return faults == 0 ? 0 : 1;
    }
}
