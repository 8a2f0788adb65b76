using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

/// The difficulty measure and the rules the collection's order follows with it.
public class DifficultyTests
{
    [Fact]
    public void A_plain_line_offers_no_wrong_turn_and_a_loop_entered_at_its_tail_junction_does()
    {
        var line = LevelDifficulty.Of(Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 2, 0), (2, 0, 2, 1)));
        Assert.Equal((0, 0, 0.0), (line.Forks, line.DeadEndStarts, line.WrongTurns));

        // The pen starts where a tail leaves a square: going down the tail first strands the square.
        var trap = LevelDifficulty.Of(Figure.Of(3, 3, (1, 1, 1, 0), (1, 1, 2, 1), (2, 1, 2, 2), (2, 2, 1, 2), (1, 2, 1, 1)));
        Assert.Equal((3, 1), (trap.StartMoves, trap.DeadEndStarts));
        Assert.True(trap.WrongTurns >= 1.0, trap.Describe());
        Assert.True(trap.Score > line.Score + 1.0, $"{trap.Describe()} vs {line.Describe()}");
    }

    [Fact]
    public void A_lattice_of_forks_scores_well_above_a_loop_of_as_many_segments()
    {
        var loop = LevelDifficulty.Of(Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 2, 0), (2, 0, 2, 1), (2, 1, 2, 2), (2, 2, 1, 2), (1, 2, 0, 2), (0, 2, 0, 1), (0, 1, 0, 0)));
        // Rails top and bottom and both diagonals of both cells: every inner point a fork.
        var lattice = LevelDifficulty.Of(Figure.Of(3, 2, (0, 0, 1, 0), (1, 0, 2, 0), (2, 0, 1, 1), (1, 1, 0, 0), (0, 1, 1, 0), (1, 0, 2, 1), (2, 1, 1, 1), (1, 1, 0, 1)));
        Assert.Equal(loop.Segments, lattice.Segments);
        Assert.True(lattice.Score > loop.Score + 1.0, $"{lattice.Describe()} vs {loop.Describe()}");
        Assert.Equal(lattice, LevelDifficulty.Of(Figure.Of(3, 2, (0, 0, 1, 0), (1, 0, 2, 0), (2, 0, 1, 1), (1, 1, 0, 0), (0, 1, 1, 0), (1, 0, 2, 1), (2, 1, 1, 1), (1, 1, 0, 1))));
    }

    [Fact]
    public void A_figure_that_cannot_be_drawn_from_its_start_is_refused()
    {
        // Two odd ends, and the pen starts on neither.
        var figure = Figure.Of(3, 3, (1, 0, 0, 0), (1, 0, 2, 0));
        Assert.Throws<InvalidOperationException>(() => LevelDifficulty.Of(figure));
    }

    public static TheoryData<string, string, double[], string?> Curves => new()
    {
        { "rising with rests", "Medium", [2, 2.5, 3, 2.5, 3, 3.5, 3, 3.5, 4, 3.5, 4, 4.5], null },
        { "one level far harder than the ten before it", "Medium", [2, 2.5, 3, 2.5, 8, 3], "much harder than the 4 before it" },
        { "a harder stretch after a peak is fine once it falls back", "Medium", [5, 6, 7, 3, 4, 5, 3], null },
        { "ten levels that only get harder", "Medium", [1, 1.25, 1.5, 1.75, 2, 2.25, 2.5, 2.75, 3, 3.25, 2], "no rest level among them" },
        { "equal levels are no rest", "Medium", [2, 2, 2, 2, 2, 2, 2, 2, 2, 2], "no rest level among them" },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_curve_rules_catch_a_jump_and_a_stretch_without_rest(string name, string group, double[] scores, string? fault)
    {
        var curve = scores.Select((s, i) => Point($"{group}/Level_{i + 1}", 30 + i, s)).ToList();
        var faults = DifficultyCurve.Faults(group, curve);
        if (fault is null) Assert.True(faults.Count == 0, name + ":\n" + string.Join("\n", faults));
        else Assert.True(faults.Count == 1 && faults[0].Contains(fault, StringComparison.Ordinal), name + ":\n" + string.Join("\n", faults));
    }

    [Fact]
    public void An_easy_figure_of_the_first_twenty_levels_must_not_be_harder_than_a_later_one()
    {
        IReadOnlyList<DifficultyCurve.Point> curve = [Point("Easy/Level_3", 2, 1.0), Point("Easy/Level_4", 3, 2.0), Point("Easy/Level_14", 21, 2.0), Point("Easy/Level_15", 22, 1.5)];
        var fault = Assert.Single(DifficultyCurve.Faults("Easy", curve));
        Assert.Contains("Easy/Level_4 plays at level 3", fault, StringComparison.Ordinal);
        Assert.Contains("Easy/Level_15", fault, StringComparison.Ordinal);
    }

    [Fact]
    public void The_curve_follows_the_files_in_the_order_the_level_numbers_first_play_them()
    {
        // With 60 Easy and 44 Medium files: level 2 plays Easy/Level_3, levels 96 and 101 meet Level_1 and
        // Level_2 last; the gem level 10 plays Medium/Level_9 and level 100 meets Medium/Level_1.
        var easy = DifficultyCurve.PlayOrder("Easy", 60, 44);
        var medium = DifficultyCurve.PlayOrder("Medium", 60, 44);
        Assert.Equal(60, easy.Count);
        Assert.Equal(44, medium.Count);
        Assert.Equal([("Easy/Level_3", 2), ("Easy/Level_4", 3)], easy.Take(2));
        Assert.Equal([("Easy/Level_1", 96), ("Easy/Level_2", 101)], easy.TakeLast(2));
        Assert.Equal([("Medium/Level_2", 7), ("Medium/Level_3", 8), ("Medium/Level_4", 9), ("Medium/Level_9", 10)], medium.Take(4));
        Assert.Contains(("Medium/Level_1", 100), medium);
    }

    /// A point of a curve whose score is <paramref name="score"/> (a multiple of a quarter).
    private static DifficultyCurve.Point Point(string path, int level, double score) =>
        new(path, level, new LevelDifficulty((int)Math.Round(score * 4), 0, 0, 1, 0, 0));
}
