using System.Numerics;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

/// When two figures count as the same one: turned, mirrored or moved on the grid, in any order and direction.
public class LevelEditorFiguresTests
{
    /// A flag on a pole with one diagonal: no turn or mirror of it is itself, so a wrong turn shows.
    private static readonly (int, int, int, int)[] Flag =
        [(0, 0, 0, 1), (0, 1, 0, 2), (0, 2, 0, 3), (0, 3, 1, 3), (1, 3, 2, 2), (2, 2, 1, 2), (1, 2, 0, 2)];

    public static TheoryData<string, Func<Vector2, Vector2>> Copies => new()
    {
        { "a quarter turn", p => new(-p.Y, p.X) },
        { "a half turn", p => new(-p.X, -p.Y) },
        { "three quarter turns", p => new(p.Y, -p.X) },
        { "mirrored left to right", p => new(3 - p.X, p.Y) },
        { "mirrored top to bottom", p => new(p.X, 3 - p.Y) },
        { "mirrored in the diagonal", p => new(p.Y, p.X) },
        { "moved up and right", p => new(p.X + 2, p.Y + 1) },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_turned_mirrored_or_moved_copy_is_the_same_figure(string how, Func<Vector2, Vector2> move)
    {
        var copy = Flag.Select(s => new PointsConnections(move(new(s.Item1, s.Item2)), move(new(s.Item3, s.Item4))));
        Assert.True(LevelEditorFigures.Key(Figure(Flag)) == LevelEditorFigures.Key(copy), how);
    }

    [Fact]
    public void Order_and_direction_of_the_segments_do_not_matter()
    {
        var reversed = Flag.Reverse().Select(s => (s.Item3, s.Item4, s.Item1, s.Item2)).ToArray();
        Assert.Equal(LevelEditorFigures.Key(Figure(Flag)), LevelEditorFigures.Key(Figure(reversed)));
    }

    [Fact]
    public void Moving_one_segment_or_leaving_one_out_makes_another_figure()
    {
        var key = LevelEditorFigures.Key(Figure(Flag));
        var moved = Flag.Select(s => s == (1, 3, 2, 2) ? (1, 3, 2, 3) : s).ToArray();
        Assert.NotEqual(key, LevelEditorFigures.Key(Figure(moved)));
        Assert.NotEqual(key, LevelEditorFigures.Key(Figure(Flag[..^1])));
        // The diagonal drawn the other way across its cell is not a mirror of the whole figure.
        var crossed = Flag.Select(s => s == (1, 3, 2, 2) ? (1, 2, 2, 3) : s).ToArray();
        Assert.NotEqual(key, LevelEditorFigures.Key(Figure(crossed)));
    }

    private static List<PointsConnections> Figure(IEnumerable<(int, int, int, int)> segments) =>
        segments.Select(s => new PointsConnections(new(s.Item1, s.Item2), new(s.Item3, s.Item4))).ToList();
}
