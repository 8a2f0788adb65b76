/*
 * Checks LevelValidator on single levels built in memory and on whole level folders written to a
 * temporary directory. Sound and Broken feed the single-level tests through Validate, while
 * LevelTree supplies the files that ValidateAll reads. Most tests compare the exact number of
 * faults as well as their text, so a rule that reports too much fails just like one that stays
 * silent. KingGraph builds the large figures needed around the pen's limit of 50 segments.
 */
using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

public class ValidatorTests
{
    /// <summary>
    /// A closed figure with the minimum of three segments. Broken cases append to it, so the added
    /// segment is number 4 and the only thing to fault.
    /// </summary>
    private static readonly (float, float, float, float)[] Triangle = [(0, 0, 1, 0), (1, 0, 1, 1), (1, 1, 0, 0)];

    /// <summary>
    /// The flag marks the first level, which may have a single segment where others need three. The
    /// largest figure sits exactly on the limit: 72 - 8 - (4 + 4 + 3 + 3) = 50.
    /// </summary>
    public static TheoryData<string, LevelSetup, bool> Sound => new()
    {
        { "closed triangle", Figure.Of(3, 3, Triangle), false },
        { "open path from an odd end", Figure.Of(3, 3, (0, 0, 0, 1), (0, 1, 0, 2), (0, 2, 1, 2)), false },
        { "2x2, the size without an editor name", Figure.Of(2, 2, (1, 1, 0, 1), (0, 0, 1, 1), (0, 1, 0, 0)), false },
        { "first level with one segment", Figure.Of(3, 3, (0, 0, 1, 1)), true },
        { "fifty segments, as many as the pen keeps", KingGraph(Square11, Square22, Triangle12, Triangle21), false },
    };

    [Theory]
    [MemberData(nameof(Sound))]
    public void A_sound_level_has_no_faults(string name, LevelSetup setup, bool isFirstLevel)
    {
        var faults = LevelValidator.Validate(setup, name, isFirstLevel);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// One broken level per rule, with the faults it must give (each by a telling part of its text).
    public static TheoryData<string, LevelSetup, bool, string[]> Broken => new()
    {
        { "unsupported size", Figure.Of(6, 6, Triangle), false, ["grid size (6,6) is not one of the 11 supported"] },
        { "two segments", Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 1, 1)), false, ["has 2 segments; it needs at least 3"] },
        { "first level without segments", Figure.Of(3, 3), true, ["no segments"] },
        { "one more than the pen keeps", KingGraph(Square11, Triangle12, Triangle21, Triangle23), false, ["has 51 segments; the pen keeps only 50"] },
        { "end beyond the grid", Figure.Of(2, 2, (0, 0, 1, 0), (1, 0, 1, 1), (1, 1, 2, 1)), false, ["segment 3 (1,1)-(2,1) has an end outside the 2×2 grid"] },
        { "end below the grid", Figure.Of(3, 3, (1, 0, 1, 1), (1, 1, 0, 1), (0, 1, -1, 0)), false, ["segment 3 (0,1)-(-1,0) has an end outside"] },
        { "end between points", Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 1, 1), (1, 1, 1.5f, 2)), false, ["segment 3 (1,1)-(1.5,2) has an end that is not a whole grid point", "segment 3 (1,1)-(1.5,2) is not one step"] },
        { "point joined to itself", Figure.Of(3, 3, [.. Triangle, (1, 1, 1, 1)]), false, ["segment 4 (1,1)-(1,1) joins a point to itself"] },
        { "two steps long", Figure.Of(3, 3, (0, 0, 0, 1), (0, 1, 0, 2), (0, 2, 2, 2)), false, ["segment 3 (0,2)-(2,2) is not one step"] },
        { "knight's move", Figure.Of(3, 3, (0, 0, 0, 1), (0, 1, 0, 2), (0, 2, 1, 0)), false, ["segment 3 (0,2)-(1,0) is not one step"] },
        { "listed twice, turned round", Figure.Of(3, 3, [.. Triangle, (1, 0, 0, 0)]), false, ["segment 4 (1,0)-(0,0) repeats segment 1"] },
        { "listed twice, same way", Figure.Of(3, 3, [.. Triangle, (1, 0, 1, 1)]), false, ["segment 4 (1,0)-(1,1) repeats segment 2"] },
        { "two pieces", Figure.Of(3, 3, [.. Triangle, (2, 1, 2, 2), (2, 2, 1, 2), (1, 2, 2, 1)]), false, ["falls apart into 2 separate pieces"] },
        { "four odd ends", Figure.Of(3, 3, (1, 1, 0, 1), (1, 1, 2, 1), (1, 1, 1, 0), (1, 1, 1, 2)), false, ["4 points ((0,1), (2,1), (1,0), (1,2)) end an odd number of segments"] },
        { "pen not on an odd end", Figure.Of(3, 3, (1, 0, 2, 0), (2, 0, 2, 1), (0, 0, 1, 0)), false, ["must begin at (2,1) or (0,0), but the pen starts at (1,0)"] },
    };

    /// <summary>
    /// Each case must give only the faults it lists, with no knock-on ones. Counting the repeated
    /// (1,0)-(1,1) twice, for example, would make both its ends odd while the pen starts at (0,0),
    /// yet only the repeat may be reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_reports_each_of_its_faults(string name, LevelSetup setup, bool isFirstLevel, string[] expected)
    {
        var faults = LevelValidator.Validate(setup, "levels/Easy/Level_9.json", isFirstLevel);

        var text = string.Join("\n", faults);
        Assert.True(faults.Count == expected.Length, $"{name}: expected {expected.Length} faults, got:\n{text}");
        foreach (var part in expected)
            Assert.True(faults.Any(f => f.Message.Contains(part, StringComparison.Ordinal)), $"{name}: no fault with \"{part}\" in:\n{text}");
        Assert.All(faults, f => Assert.Equal("levels/Easy/Level_9.json", f.File));
    }

    [Fact]
    public void All_problems_of_one_level_are_reported_together()
    {
        // Unsupported size, too few segments, two segments too long, the second repeating the first.
        var setup = Figure.Of(6, 6, (0, 0, 2, 0), (2, 0, 0, 0));
        var faults = LevelValidator.Validate(setup, "x.json", isFirstLevel: false);
        // The exact count shows that an early fault does not stop the later checks, and that no
        // fault about the stroke is added on top.
        Assert.Equal(5, faults.Count);
    }

    [Fact]
    public void A_fault_reads_file_then_message()
    {
        Assert.Equal("levels/Level_0.json: the first level is missing", new LevelFault("levels/Level_0.json", "the first level is missing").ToString());
    }

    [Fact]
    public void A_sound_level_tree_has_no_faults()
    {
        using var tree = new LevelTree();
        tree.Write("Level_0.json", Json(Figure.Of(3, 3, (0, 0, 1, 1))));
        // Running to 11 covers two-digit numbers, which sort as text before Level_2.
        for (var n = 1; n <= 11; n++) tree.Write($"Easy/Level_{n}.json", Json(Figure.Of(3, 3, Triangle)));
        tree.Write("Medium/Level_1.json", Json(Figure.Of(3, 3, Triangle)));

        var faults = LevelValidator.ValidateAll(tree.Assets);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Folder_rules_and_unreadable_files_are_each_a_fault()
    {
        using var tree = new LevelTree();
        // No Level_0, no Medium folder. Easy: four .json files, so Level_1 … Level_4 are due; 2 and 4 are not
        // there (level_4 and Level_05 are misnamed, notes.txt is no level at all); Level_1 is broken JSON
        // and Level_3 has two segments.
        tree.Write("Easy/Level_1.json", "{ \"LevelSize\": { \"x\": 3, ");
        tree.Write("Easy/Level_3.json", Json(Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 1, 1))));
        // The misnamed files hold a sound triangle, so only their names can be at fault. They
        // still count toward the four level files, which is why Level_4 is expected and reported
        // missing.
        tree.Write("Easy/level_4.json", Json(Figure.Of(3, 3, Triangle)));
        tree.Write("Easy/Level_05.json", Json(Figure.Of(3, 3, Triangle)));
        tree.Write("Easy/notes.txt", "draft ideas");

        var faults = LevelValidator.ValidateAll(tree.Assets);

        var expected = new (string File, string Part)[]
        {
            ("levels/Level_0.json", "the first level is missing"),
            ("levels/Easy/level_4.json", "does not follow Level_<n>.json"),
            ("levels/Easy/Level_05.json", "does not follow Level_<n>.json"),
            ("levels/Easy/notes.txt", "does not follow Level_<n>.json"),
            ("levels/Easy/Level_2.json", "is missing: the folder holds 4 level files"),
            ("levels/Easy/Level_4.json", "is missing"),
            ("levels/Easy/Level_1.json", "bad level JSON"),
            ("levels/Easy/Level_3.json", "has 2 segments"),
            ("levels/Medium", "holds no levels"),
        };
        var text = string.Join("\n", faults);
        // Together with the search below, the count rules out extra faults, such as one for each
        // misnamed file's content.
        Assert.True(faults.Count == expected.Length, $"expected {expected.Length} faults, got:\n{text}");
        foreach (var (file, part) in expected)
            Assert.True(faults.Any(f => f.File == file && f.Message.Contains(part, StringComparison.Ordinal)), $"no fault \"{file}: …{part}…\" in:\n{text}");
    }

    // Closed rings to take out of the full 5 × 5 figure; taking out a ring keeps every point even.
    private static readonly (int, int)[] Square11 = [(1, 1), (2, 1), (2, 2), (1, 2)];
    /// <summary>
    /// Touches Square11 only at the point (2,2) and shares no segment with it, so taking out both
    /// removes eight segments.
    /// </summary>
    private static readonly (int, int)[] Square22 = [(2, 2), (3, 2), (3, 3), (2, 3)];
    private static readonly (int, int)[] Triangle12 = [(1, 2), (1, 3), (2, 3)];
    private static readonly (int, int)[] Triangle21 = [(2, 1), (3, 1), (3, 2)];
    /// <summary>
    /// Shares the segment (2,3)-(3,3) with Square22, so the two must not be passed together: the
    /// segment can only go once, which would leave its two ends odd and the count one higher than
    /// expected.
    /// </summary>
    private static readonly (int, int)[] Triangle23 = [(2, 3), (3, 4), (3, 3)];

    /// Every one-step segment of the 5 × 5 grid (72), less every second rim segment (8), which evens out the
    /// 16 odd rim points, and less the given rings: a one-piece figure with every point even.
    private static LevelSetup KingGraph(params (int X, int Y)[][] rings)
    {
        // Walks once round the rim from (0,0). Each side stops short of its far corner, where the
        // next side begins, so the 16 points are listed without repeats.
        var rim = new List<(int X, int Y)>();
        for (var x = 0; x < 4; x++) rim.Add((x, 0));
        for (var y = 0; y < 4; y++) rim.Add((4, y));
        for (var x = 4; x > 0; x--) rim.Add((x, 4));
        for (var y = 4; y > 0; y--) rim.Add((0, y));
        var left = new List<((int X, int Y), (int X, int Y))>();
        // Steps of two pair up all 16 points, so each loses exactly one segment: corners go from 3
        // to 2, other rim points from 5 to 4.
        for (var i = 0; i < rim.Count; i += 2) left.Add((rim[i], rim[i + 1]));
        foreach (var ring in rings)
            for (var i = 0; i < ring.Length; i++) left.Add((ring[i], ring[(i + 1) % ring.Length]));

        var setup = new LevelSetup { LevelSize = new Vector2(5, 5) };
        // Four of the eight directions are enough, since the other four would produce the same
        // segments from their far ends. That gives 20 + 20 + 16 + 16 = 72 before removals.
        for (var y = 0; y < 5; y++)
        for (var x = 0; x < 5; x++)
        foreach (var (dx, dy) in new[] { (1, 0), (0, 1), (1, 1), (-1, 1) })
        {
            var (bx, by) = (x + dx, y + dy);
            // There is no check for by below 0, because no direction in the list goes down.
            if (bx < 0 || bx > 4 || by > 4) continue;
            // Compared both ways round because the rim and rings are walked in their own order:
            // Square11 lists (2,2)-(1,2), which is generated here as (1,2)-(2,2).
            if (left.Exists(s => (s.Item1 == (x, y) && s.Item2 == (bx, by)) || (s.Item1 == (bx, by) && s.Item2 == (x, y)))) continue;
            setup.pointsConnections.Add(new PointsConnections(new Vector2(x, y), new Vector2(bx, by)));
        }
        return setup;
    }

    /// <summary>
    /// Uses the game's own serializer, so the written files have the form that LevelAssets reads.
    /// </summary>
    private static string Json(LevelSetup setup) => LevelAssets.Serialize(setup);

    /// A throw-away assets folder with a levels tree.
    private sealed class LevelTree : IDisposable
    {
        /// <summary>
        /// The random name keeps trees apart when tests run at the same time or an earlier folder
        /// was left behind.
        /// </summary>
        private readonly string root = Path.Combine(Path.GetTempPath(), "inkstep-levels-" + Guid.NewGuid().ToString("N"));

        public LevelTree()
        {
            Directory.CreateDirectory(Path.Combine(root, "levels"));
            Assets = new AssetStore(root);
        }

        public AssetStore Assets { get; }

        public void Write(string path, string text)
        {
            var full = Path.Combine(root, "levels", path);
            // Group folders appear only when a file is written into them; the test without a
            // Medium folder relies on this.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        /// <summary>
        /// The folder is never empty, and without the recursive flag Delete would throw.
        /// </summary>
        public void Dispose() => Directory.Delete(root, recursive: true);
    }
}
