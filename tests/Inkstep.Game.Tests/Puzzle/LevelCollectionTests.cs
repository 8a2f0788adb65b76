/*
 * Checks the level files under assets/levels as one body of data. All levels are loaded once into
 * a static list, which the tests only read, filtered by folder or compared with the table in the
 * docs. Most tests gather their faults in a list and assert at the end that it is empty, so one
 * run names every offending level instead of stopping at the first. The helpers at the bottom
 * measure mean length and crossing diagonals for the Medium checks.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Inkstep.Engine.Assets;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

/// The shipped collection as a whole: every figure its own, a difficulty that rises through each folder, and
/// the table in docs/levels.md telling the truth about the files.
public partial class LevelCollectionTests
{
    // A store of its own: the shared one's level cache is not made for tests running beside the game tests.
    private static readonly AssetStore Shipped = new(Path.Combine(TestHost.RepoRoot, "assets"));

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Shipped, which it reads. A
    /// level that fails to load breaks the type's initialisation, and with it every test here.
    /// </summary>
    private static readonly IReadOnlyList<(string Path, LevelSetup Setup)> Levels =
        LevelEditorFigures.CollectionPaths(Shipped)
            .Select(p => (p, LevelAssets.Load(Shipped, p).Setup))
            .ToList();

    /// <summary>
    /// The slash in the prefix keeps a folder whose name merely begins with the group's out. The
    /// list keeps the order of CollectionPaths, and the tests that report Level_{i + 1} rely on
    /// that order being the numeric one.
    /// </summary>
    private static IReadOnlyList<LevelSetup> Folder(string group) =>
        Levels.Where(l => l.Path.StartsWith(group + "/", StringComparison.Ordinal)).Select(l => l.Setup).ToList();

    [Fact]
    public void No_two_shipped_levels_are_the_same_figure_turned_mirrored_or_moved()
    {
        // Without this floor an empty or misplaced assets folder would pass, since no levels means
        // no copies.
        Assert.True(Levels.Count > 100, $"only {Levels.Count} levels found under {Shipped.Root}");
        var copies = Levels
            .GroupBy(l => LevelEditorFigures.Key(l.Setup))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(l => l.Path)))
            .ToList();
        Assert.True(copies.Count == 0, "the same figure in more than one file:\n" + string.Join("\n", copies));
    }

    [Theory]
    [InlineData("Easy")]
    [InlineData("Medium")]
    public void Each_folder_offers_at_least_150_figures(string group)
    {
        var count = Folder(group).Count;
        Assert.True(count >= 150, $"{group} holds only {count} figures");
    }

    [Fact]
    public void The_collection_holds_every_figure_once_and_each_folder_follows_its_difficulty_curve()
    {
        Assert.Empty(LevelValidator.ValidateAll(Shipped));
        var faults = LevelValidator.ValidateCollection(Shipped);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Easy_levels_are_short_figures_on_small_grids()
    {
        var easy = Folder("Easy");
        var faults = new List<string>();
        for (var i = 0; i < easy.Count; i++)
        {
            var (n, size) = (easy[i].pointsConnections.Count, easy[i].LevelSize);
            if (n is < 3 or > 10) faults.Add($"Easy/Level_{i + 1} has {n} segments (3 to 10)");
            if (Math.Max(size.X, size.Y) > 4) faults.Add($"Easy/Level_{i + 1} is on a {size.X} × {size.Y} grid (at most 4 points a side)");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Medium_levels_are_longer_and_end_on_dense_lattices_with_crossing_diagonals()
    {
        var medium = Folder("Medium");
        var easy = Folder("Easy");
        var faults = new List<string>();
        for (var i = 0; i < medium.Count; i++)
        {
            var n = medium[i].pointsConnections.Count;
            if (n is < 8 or > LevelValidator.MaxSegments) faults.Add($"Medium/Level_{i + 1} has {n} segments (8 to {LevelValidator.MaxSegments})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(Mean(medium) > Mean(easy) + 4, $"Medium averages {Mean(medium):0.0} segments, Easy {Mean(easy):0.0}");
        Assert.True(Mean(medium.Take(10)) < Mean(medium.TakeLast(10)), "the Medium folder does not grow toward its end");

        // The last three levels carry the folder's peak: five columns, at least 24 segments and
        // one cell crossed by both diagonals.
        for (var i = medium.Count - 3; i < medium.Count; i++)
        {
            var level = medium[i];
            var name = $"Medium/Level_{i + 1}";
            Assert.True(level.LevelSize.X == 5, $"{name} is {level.LevelSize.X} × {level.LevelSize.Y}, not 5 columns wide");
            Assert.True(level.pointsConnections.Count >= 24, $"{name} has only {level.pointsConnections.Count} segments");
            Assert.True(CrossedCells(level) > 0, $"{name} has no cell with both diagonals");
        }
    }

    /// <summary>
    /// Matches a whole table row such as | `Easy/Level_1.json` | 3 × 3 | 7 | 2.5 | Name |, with the
    /// file captured without its extension so that it equals a collection path. A row in any other
    /// shape is skipped, and its level is then reported as missing from the table.
    /// </summary>
    [GeneratedRegex(@"^\| `(?<file>[^`]+)\.json` \| (?<cols>\d) × (?<rows>\d) \| (?<n>\d+) \| (?<difficulty>[0-9.]+) \| (?<name>[^|]+) \|$", RegexOptions.Multiline)]
    private static partial Regex TableRow();

    [Fact]
    public void The_figures_table_in_the_docs_lists_every_file_with_its_grid_length_and_difficulty()
    {
        // In multiline mode $ matches only before \n, so a leftover \r would stop each row from
        // matching.
        var text = File.ReadAllText(Path.Combine(TestHost.RepoRoot, "docs", "levels.md")).Replace("\r\n", "\n");
        // ToDictionary throws when two rows name the same file, so a duplicate row fails the test
        // here.
        var rows = TableRow().Matches(text).ToDictionary(m => m.Groups["file"].Value);
        var faults = new List<string>();
        foreach (var (path, setup) in Levels)
        {
            // Taking each matched row out leaves, after the loop, just the rows that have no level
            // file.
            if (!rows.Remove(path, out var row))
            {
                faults.Add($"{path} is not in the table");
                continue;
            }
            var told = (int.Parse(row.Groups["cols"].Value, CultureInfo.InvariantCulture), int.Parse(row.Groups["rows"].Value, CultureInfo.InvariantCulture), int.Parse(row.Groups["n"].Value, CultureInfo.InvariantCulture));
            var real = ((int)setup.LevelSize.X, (int)setup.LevelSize.Y, setup.pointsConnections.Count);
            if (told != real) faults.Add($"{path}: the table says {told.Item1} × {told.Item2}, {told.Item3} segments; the file is {real.Item1} × {real.Item2}, {real.Item3}");
            // Compared as text with one decimal, so a score of 7 must be written 7.0 in the table.
            var difficulty = LevelDifficulty.Of(setup).Score.ToString("0.0", CultureInfo.InvariantCulture);
            if (row.Groups["difficulty"].Value != difficulty) faults.Add($"{path}: the table says difficulty {row.Groups["difficulty"].Value}; it measures {difficulty}");
        }
        faults.AddRange(rows.Keys.Select(k => $"the table lists {k}, which is not a level file"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Average throws on an empty sequence, so an empty folder fails the test rather than giving a
    /// mean of 0.
    /// </summary>
    private static double Mean(IEnumerable<LevelSetup> levels) => levels.Average(l => l.pointsConnections.Count);

    /// Cells whose two diagonals are both in the figure, crossing in the cell's middle.
    private static int CrossedCells(LevelSetup level)
    {
        // Each one-cell diagonal is reduced to its cell's lower corner and whether it rises.
        // (0,0)-(1,1) gives (0, 0, true) and (1,0)-(0,1) gives (0, 0, false). Drawing a segment
        // backwards flips the sign of both differences, so their product, and the result, stay the
        // same.
        var diagonals = level.pointsConnections
            .Where(c => MathF.Abs(c.a.X - c.b.X) == 1 && MathF.Abs(c.a.Y - c.b.Y) == 1)
            .Select(c => (MathF.Min(c.a.X, c.b.X), MathF.Min(c.a.Y, c.b.Y), Rising: (c.b.X - c.a.X) * (c.b.Y - c.a.Y) > 0))
            .ToHashSet();
        // Counting from the rising diagonal alone counts a crossed cell once, not twice.
        return diagonals.Count(d => d.Rising && diagonals.Contains((d.Item1, d.Item2, false)));
    }
}
