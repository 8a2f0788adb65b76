using System.Globalization;
using Inkstep.Engine.Assets;

namespace Inkstep.Game.Puzzle;

/// The difficulty of the collection as a player meets it, and the rules its order follows.
///
/// Level numbers cycle each folder (see <see cref="LevelPaths"/>), so a folder's files are not met in number
/// order: Easy starts on Level_3 and meets Level_1 and Level_2 last; Medium meets Level_2, 3, 4, then 9 on the
/// gem level, then 6, 7, 8, 13 … A folder's curve lists its files in the order their first level comes up.
/// Along that curve:
///
/// - no level is much harder than the hardest of the ten before it (at most <see cref="StepAllowance"/>
///   above it, plus <see cref="StepShare"/> of it);
/// - every run of <see cref="Window"/> levels holds a rest: a level easier than the one before it;
/// - the Easy files the first 20 levels play are the easiest of the folder.
public static class DifficultyCurve
{
    public const int Window = 10;
    public const double StepAllowance = 1.0;
    public const double StepShare = 0.2;
    public const int OpeningLevels = 20;

    /// One level of a folder's curve: the file, the level number that first plays it, and its difficulty.
    public sealed record Point(string Path, int Level, LevelDifficulty Difficulty);

    /// A folder's files in the order the level numbers first reach them, with the level that does.
    public static IReadOnlyList<(string Path, int Level)> PlayOrder(string group, int easyCount, int mediumCount)
    {
        var count = group == "Easy" ? easyCount : mediumCount;
        var order = new List<(string, int)>();
        var met = new HashSet<string>(StringComparer.Ordinal);
        for (var level = 2; met.Count < count && level < 100 * (count + 10); level++)
        {
            var path = LevelPaths.For(level, easyCount, mediumCount);
            if (path.StartsWith(group + "/", StringComparison.Ordinal) && met.Add(path)) order.Add((path, level));
        }
        return order;
    }

    /// The curve of each folder of the collection, measured.
    public static IReadOnlyDictionary<string, IReadOnlyList<Point>> Measure(AssetStore assets)
    {
        var easy = LevelAssets.NumberOfFiles(assets, "Easy");
        var medium = LevelAssets.NumberOfFiles(assets, "Medium");
        var curves = new Dictionary<string, IReadOnlyList<Point>>(StringComparer.Ordinal);
        foreach (var group in LevelValidator.Groups)
        {
            var points = new List<Point>();
            foreach (var (path, level) in PlayOrder(group, easy, medium))
            {
                var setup = LevelAssets.Parse(assets.ReadText($"{LevelAssets.Folder}/{path}.json", FileLimits.Level), path);
                points.Add(new Point(path, level, LevelDifficulty.Of(setup)));
            }
            curves[group] = points;
        }
        return curves;
    }

    /// The places where a folder's curve breaks the rules above, one line each.
    public static IReadOnlyList<string> Faults(string group, IReadOnlyList<Point> curve)
    {
        var faults = new List<string>();
        string F(double d) => d.ToString("0.0", CultureInfo.InvariantCulture);
        for (var k = 1; k < curve.Count; k++)
        {
            var before = curve.Skip(Math.Max(0, k - Window)).Take(Math.Min(k, Window)).ToList();
            var hardest = before.Max(p => p.Difficulty.Score);
            var limit = hardest + StepAllowance + StepShare * hardest;
            if (curve[k].Difficulty.Score > limit + 1e-9)
                faults.Add($"{curve[k].Path} (level {curve[k].Level}) scores {F(curve[k].Difficulty.Score)}, much harder than the {before.Count} before it (at most {F(hardest)}; the limit is {F(limit)})");
        }
        for (var k = 0; k + Window <= curve.Count; k++)
        {
            var rest = false;
            for (var i = Math.Max(1, k); i < k + Window; i++)
                rest |= curve[i].Difficulty.Score < curve[i - 1].Difficulty.Score;
            if (!rest) faults.Add($"{curve[k].Path} to {curve[k + Window - 1].Path} (levels {curve[k].Level} to {curve[k + Window - 1].Level}) only get harder: no rest level among them");
        }
        if (group == "Easy")
        {
            var opening = curve.Where(p => p.Level <= OpeningLevels).ToList();
            var others = curve.Where(p => p.Level > OpeningLevels).ToList();
            if (opening.Count > 0 && others.Count > 0)
            {
                var easiestOther = others.MinBy(p => p.Difficulty.Score)!;
                foreach (var p in opening.Where(p => p.Difficulty.Score > easiestOther.Difficulty.Score))
                    faults.Add($"{p.Path} plays at level {p.Level} but scores {F(p.Difficulty.Score)}, harder than {easiestOther.Path} ({F(easiestOther.Difficulty.Score)}), which comes later");
            }
        }
        return faults;
    }
}
