using System.Numerics;
using System.Text.RegularExpressions;
using Inkstep.Engine.Assets;

namespace Inkstep.Game.Puzzle;

/// Checks level files for everything play relies on, reporting every problem found, one line each.
public static partial class LevelValidator
{
    /// The pen keeps this many painted segments; a longer figure could never be finished.
    public const int MaxSegments = 50;

    /// A key lies on the a end of a segment drawn at random from the third on, so a level that can be a key
    /// level needs three segments. Every Easy and Medium file can come up on a key level as the folders
    /// cycle; only the first level never does.
    public const int MinSegments = 3;

    public const string FirstLevelFile = LevelAssets.Folder + "/Level_0.json";
    public static readonly string[] Groups = ["Easy", "Medium"];

    [GeneratedRegex(@"^Level_([1-9][0-9]{0,8})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();

    /// The problems of one level description; <paramref name="file"/> names it in the faults.
    public static IReadOnlyList<LevelFault> Validate(LevelSetup setup, string file, bool isFirstLevel)
    {
        var faults = new List<LevelFault>();
        void Fault(string message) => faults.Add(new LevelFault(file, message));

        var size = setup.LevelSize;
        var sizeKnown = GridSizes.IndexOf(size) >= 0;
        if (!sizeKnown) Fault($"the grid size {SolverGraph.Format(size)} is not one of the {GridSizes.Supported.Length} supported sizes");

        var list = setup.pointsConnections ?? new List<PointsConnections>();
        var least = isFirstLevel ? 1 : MinSegments;
        if (list.Count < least)
        {
            Fault(isFirstLevel
                ? "the level has no segments; the pen starts on the first one"
                : $"the level has {list.Count} segment{(list.Count == 1 ? "" : "s")}; it needs at least {MinSegments}, since it may come up as a key level and the key lies on the third segment or later");
        }
        if (list.Count > MaxSegments)
        {
            // Checked no further: comparing every segment with every other would take ever longer on a file
            // that is refused anyway.
            Fault($"the level has {list.Count} segments; the pen keeps only {MaxSegments} painted segments, so it could never be finished");
            return faults;
        }
        if (list.Count == 0) return faults;

        var graph = new SolverGraph();
        var start = graph.AddPoint(list[0].a);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var name = $"segment {i + 1} {SolverGraph.Format(c.a, c.b)}";
            if (!IsWhole(c.a) || !IsWhole(c.b)) Fault($"{name} has an end that is not a whole grid point");
            else if (sizeKnown && (!Inside(c.a, size) || !Inside(c.b, size))) Fault($"{name} has an end outside the {size.X}×{size.Y} grid");

            if (GridPoint.Same(c.a, c.b))
            {
                Fault($"{name} joins a point to itself");
                continue;
            }
            if (Steps.DirectionOf(c.b - c.a) == SWIPE_DIRECTION.SD_TOUCH)
                Fault($"{name} is not one step straight or diagonal; the pen moves one step at a time, so it could never be painted");

            var earlier = list.FindIndex(0, i, p => SameSegment(p, c));
            if (earlier >= 0)
            {
                Fault($"{name} repeats segment {earlier + 1}; the level would finish only with one more, stray segment painted");
                continue;
            }
            graph.AddEdge(c.a, c.b);
        }

        foreach (var message in graph.StrokeFaults(start)) Fault(message);
        return faults;
    }

    /// Every level file under assets/levels: the first level, then the Easy and Medium folders, with the rules
    /// for their names (Level_1 … Level_N without gaps, N the number of level files in the folder).
    public static IReadOnlyList<LevelFault> ValidateAll(AssetStore assets)
    {
        var faults = new List<LevelFault>();
        if (!assets.Exists(FirstLevelFile)) faults.Add(new LevelFault(FirstLevelFile, "the first level is missing"));
        else faults.AddRange(ValidateFile(assets, FirstLevelFile, isFirstLevel: true));

        foreach (var group in Groups)
        {
            var folder = $"{LevelAssets.Folder}/{group}";
            // The game numbers a folder's levels by how many .json files it holds.
            var count = LevelAssets.NumberOfFiles(assets, group);
            if (count == 0)
            {
                faults.Add(new LevelFault(folder, "the folder holds no levels; it needs at least Level_1.json"));
                continue;
            }

            var numbered = new SortedDictionary<int, string>();
            var others = new List<string>();
            foreach (var path in assets.List(folder, ""))
            {
                var match = LevelFileName().Match(Path.GetFileName(path));
                if (match.Success) numbered[int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)] = path;
                else others.Add(path);
            }
            foreach (var path in others)
                faults.Add(new LevelFault(path, "the name does not follow Level_<n>.json (n counted from 1, no leading zeros)"));
            for (var n = 1; n <= count; n++)
            {
                if (!numbered.ContainsKey(n))
                    faults.Add(new LevelFault($"{folder}/Level_{n}.json", $"is missing: the folder holds {count} level files, so they must be Level_1 … Level_{count}"));
            }
            foreach (var path in numbered.Values.Concat(others.Where(p => p.EndsWith(".json", StringComparison.Ordinal))))
                faults.AddRange(ValidateFile(assets, path, isFirstLevel: false));
        }
        return faults;
    }

    /// The rules for the collection as a whole, once every file is sound (see <see cref="ValidateAll"/>): no
    /// two files hold the same figure turned, mirrored or moved, and each folder's difficulty follows the curve
    /// of <see cref="DifficultyCurve"/> in the order the level numbers play it.
    public static IReadOnlyList<LevelFault> ValidateCollection(AssetStore assets)
    {
        var faults = new List<LevelFault>();
        var first = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in LevelEditorFigures.CollectionPaths(assets))
        {
            var file = $"{LevelAssets.Folder}/{path}.json";
            var key = LevelEditorFigures.Key(LevelAssets.Parse(assets.ReadText(file, FileLimits.Level), file));
            if (first.TryGetValue(key, out var earlier)) faults.Add(new LevelFault(file, $"holds the same figure as {earlier}, turned, mirrored or moved"));
            else first[key] = path;
        }
        foreach (var (group, curve) in DifficultyCurve.Measure(assets))
            foreach (var fault in DifficultyCurve.Faults(group, curve))
                faults.Add(new LevelFault($"{LevelAssets.Folder}/{group}", "difficulty curve: " + fault));
        return faults;
    }

    private static IReadOnlyList<LevelFault> ValidateFile(AssetStore assets, string path, bool isFirstLevel)
    {
        LevelSetup setup;
        try
        {
            setup = LevelAssets.Parse(assets.ReadText(path, FileLimits.Level), path);
        }
        catch (AssetException e)
        {
            return [new LevelFault(path, WithoutPathPrefix(e.Message, path))];
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or NotSupportedException or ArgumentException)
        {
            return [new LevelFault(path, $"cannot be read as a level: {e.Message}")];
        }
        return Validate(setup, path, isFirstLevel);
    }

    private static string WithoutPathPrefix(string message, string path)
    {
        var prefix = $"Asset '{path}': ";
        return message.StartsWith(prefix, StringComparison.Ordinal) ? message[prefix.Length..].TrimEnd('.') : message;
    }

    private static bool IsWhole(Vector2 p) => GridPoint.Same(p, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)));

    private static bool Inside(Vector2 p, Vector2 size)
    {
        float x = MathF.Round(p.X), y = MathF.Round(p.Y);
        return x >= 0 && y >= 0 && x < size.X && y < size.Y;
    }

    private static bool SameSegment(PointsConnections p, PointsConnections q) =>
        (GridPoint.Same(p.a, q.a) && GridPoint.Same(p.b, q.b)) || (GridPoint.Same(p.a, q.b) && GridPoint.Same(p.b, q.a));
}
