using System.Numerics;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

public class SolverTests
{
    /// Figures to solve, each listed in the order a designer might have drawn them.
    public static TheoryData<string, LevelSetup> Figures => new()
    {
        // Closed: every point even, the pen comes back to its start.
        { "triangle", Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 1, 1), (1, 1, 0, 0)) },
        // A walk that always takes the first free segment closes the left loop at (0,0) and strands the right
        // one; the stroke has to splice it in.
        { "bow tie", Figure.Of(3, 3, (0, 0, 1, 1), (1, 1, 0, 1), (0, 1, 0, 0), (1, 1, 2, 0), (2, 0, 2, 1), (2, 1, 1, 1)) },
        // Open, the pen on one of the two odd ends; listed out of drawing order.
        { "square and diagonal", Figure.Of(3, 3, (0, 0, 1, 0), (0, 1, 1, 1), (1, 1, 0, 0), (0, 0, 0, 1), (1, 0, 1, 1)) },
        { "path on 2x2", Figure.Of(2, 2, (1, 1, 0, 1), (0, 0, 1, 1), (0, 1, 0, 0)) },
        // Odd start with branches: a fork on a 5x5 grid that must leave its odd arm for last.
        { "fork", Figure.Of(5, 5, (2, 0, 2, 1), (2, 1, 2, 2), (2, 2, 1, 3), (1, 3, 2, 4), (2, 4, 3, 3), (3, 3, 2, 2), (2, 2, 3, 2), (3, 2, 4, 2), (2, 1, 1, 1), (1, 1, 1, 2), (1, 2, 2, 1)) },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void Solve_paints_exactly_the_figure_from_the_pen_start(string name, LevelSetup setup)
    {
        var swipes = Solver.Solve(setup);
        var points = Solver.SolvePoints(setup);

        Assert.Equal(setup.pointsConnections.Count, swipes.Count);
        Assert.True(GridPoint.Same(setup.pointsConnections[0].a, points[0]), name);
        var play = PenReplay.Start(setup).Play(swipes);
        Assert.Equal(0, play.Wipes);
        Assert.Equal(0, play.Dropped);
        Assert.True(play.PaintsExactly(setup), $"{name}: painted {play}");
        Assert.True(GridPoint.Same(points[^1], play.Pen));
        Assert.Equal(swipes, Solver.Solve(setup));
    }

    public static TheoryData<string, LevelSetup, string> Undrawable => new()
    {
        { "two pieces", Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 0, 1), (0, 1, 0, 0), (2, 2, 2, 1)), "2 separate pieces" },
        { "start not on an odd end", Figure.Of(3, 3, (1, 0, 2, 0), (2, 0, 2, 1), (0, 0, 1, 0)), "must begin at (2,1) or (0,0), but the pen starts at (1,0)" },
        { "four odd ends", Figure.Of(3, 3, (1, 1, 0, 1), (1, 1, 2, 1), (1, 1, 1, 0), (1, 1, 1, 2)), "4 points" },
        { "long segment", Figure.Of(3, 3, (0, 0, 2, 0), (2, 0, 2, 1)), "not a single straight or diagonal step" },
        { "listed twice", Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 1, 1), (1, 0, 0, 0)), "listed twice" },
        { "empty", Figure.Of(3, 3), "no segments" },
    };

    [Theory]
    [MemberData(nameof(Undrawable))]
    public void Solve_refuses_a_figure_that_no_stroke_draws(string name, LevelSetup setup, string reason)
    {
        var e = Assert.Throws<InvalidOperationException>(() => Solver.Solve(setup));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    [Fact]
    public void NextStep_from_the_start_is_the_solution_s_first_swipe_and_nothing_once_finished()
    {
        var setup = FigureAt("square and diagonal");
        var step = Solver.NextStep(setup, setup.pointsConnections[0].a, []);
        Assert.NotNull(step);
        Assert.Equal(Solver.Solve(setup)[0], Steps.DirectionOf(step.Value));

        var done = PenReplay.Start(setup).Play(Solver.Solve(setup));
        Assert.Null(Solver.NextStep(setup, done.Pen, done.Painted));
    }

    [Fact]
    public void NextStep_wipes_a_stray_segment_the_pen_stands_on_before_going_on()
    {
        // Triangle from (0,0); the pen painted (0,0)→(1,0), then strayed to (2,0).
        var setup = FigureAt("triangle");
        var play = PenReplay.Start(setup).Play(SWIPE_DIRECTION.SD_RIGHT, SWIPE_DIRECTION.SD_RIGHT);

        var step = Solver.NextStep(setup, play.Pen, play.Painted);

        Assert.Equal(SWIPE_DIRECTION.SD_LEFT, Steps.DirectionOf(step!.Value));
    }

    [Fact]
    public void NextStep_heads_for_a_stray_segment_left_behind()
    {
        // Path (0,0)-(1,0)-(2,0)-(2,1)-(2,2) on 3x3. The pen strayed (0,0)→(0,1)→(1,0), then went on along
        // the figure to (2,0), leaving two stray segments behind it.
        var setup = Figure.Of(3, 3, (0, 0, 1, 0), (1, 0, 2, 0), (2, 0, 2, 1), (2, 1, 2, 2));
        var play = PenReplay.Start(setup).Play(SWIPE_DIRECTION.SD_UP, SWIPE_DIRECTION.SD_DOWN_RIGHT, SWIPE_DIRECTION.SD_RIGHT);

        var step = Solver.NextStep(setup, play.Pen, play.Painted);

        // Back toward the strays (left to (1,0)), not on up the figure.
        Assert.Equal(SWIPE_DIRECTION.SD_LEFT, Steps.DirectionOf(step!.Value));
        Assert.True(play.FollowNextSteps(setup, 20).PaintsExactly(setup));
    }

    [Fact]
    public void NextStep_out_of_a_dead_end_wipes_the_way_back()
    {
        // Bow tie from (0,0): painting (0,0)→(1,1)→(0,1)→(0,0) closes the left loop and leaves the pen
        // stuck at (0,0) with the right loop unpainted and nothing unpainted at hand.
        var setup = FigureAt("bow tie");
        var play = PenReplay.Start(setup).Play(SWIPE_DIRECTION.SD_UP_RIGHT, SWIPE_DIRECTION.SD_LEFT, SWIPE_DIRECTION.SD_DOWN);

        var step = Solver.NextStep(setup, play.Pen, play.Painted);

        Assert.NotNull(step);
        Assert.True(play.IsPainted(play.Pen, play.Pen + step.Value), $"step {step} should run back along a painted segment");
        var end = play.FollowNextSteps(setup, 20);
        Assert.True(end.PaintsExactly(setup), end.ToString());
    }

    [Fact]
    public void NextStep_mid_way_keeps_the_rest_drawable()
    {
        var setup = FigureAt("fork");
        var swipes = Solver.Solve(setup);
        for (var k = 1; k < swipes.Count; k++)
        {
            var play = PenReplay.Start(setup).Play(swipes.Take(k));
            var end = play.FollowNextSteps(setup, swipes.Count - k);
            Assert.True(end.PaintsExactly(setup), $"after {k} swipes: {end}");
            Assert.Equal(0, end.Wipes);
        }
    }

    /// Wherever play has led, following the hints finishes the figure: random games on every figure, each
    /// broken off at a random point, then finished by NextStep alone.
    [Theory]
    [MemberData(nameof(Figures))]
    public void Following_NextStep_finishes_from_any_reachable_state(string name, LevelSetup setup)
    {
        var random = new Random(7);
        for (var game = 0; game < 200; game++)
        {
            var play = PenReplay.Start(setup);
            var moves = random.Next(0, 25);
            for (var m = 0; m < moves; m++) play.Play((SWIPE_DIRECTION)random.Next(0, 8));
            // Generous: every move of the finish toggles one of the few segments of a small grid.
            var end = play.FollowNextSteps(setup, 200);
            Assert.True(end.PaintsExactly(setup), $"{name}, game {game}: {end}");
        }
    }

    [Fact]
    public void NextStep_refuses_a_state_no_moves_can_finish()
    {
        // The triangle at its start with a stray segment far away that play could not have left: its two odd
        // ends are away from the pen, so no walk from the pen covers it.
        var setup = FigureAt("triangle");
        var e = Assert.Throws<InvalidOperationException>(() => Solver.NextStep(setup, new Vector2(0, 0), [(new Vector2(2, 2), new Vector2(2, 1))]));
        Assert.Contains("No sequence of moves", e.Message);
    }

    private static LevelSetup FigureAt(string name)
    {
        foreach (var row in Figures)
            if ((string)row[0] == name) return (LevelSetup)row[1];
        throw new ArgumentException(name);
    }
}

/// Level fixtures written as (x1, y1, x2, y2) segments.
internal static class Figure
{
    public static LevelSetup Of(int columns, int rows, params (float X1, float Y1, float X2, float Y2)[] segments)
    {
        var setup = new LevelSetup { LevelSize = new Vector2(columns, rows) };
        foreach (var (x1, y1, x2, y2) in segments) setup.pointsConnections.Add(new PointsConnections(new Vector2(x1, y1), new Vector2(x2, y2)));
        return setup;
    }
}

/// Plays swipes the way the pen does: a move off the grid is dropped, a move along a painted segment wipes
/// it, any other move paints it.
internal sealed class PenReplay
{
    private readonly Vector2 size;
    private readonly List<(Vector2 A, Vector2 B)> painted = new();

    private PenReplay(Vector2 size, Vector2 pen)
    {
        this.size = size;
        Pen = pen;
    }

    public static PenReplay Start(LevelSetup setup) => new(setup.LevelSize, setup.pointsConnections[0].a);

    public Vector2 Pen { get; private set; }
    public IReadOnlyCollection<(Vector2 A, Vector2 B)> Painted => painted;
    public int Wipes { get; private set; }
    public int Dropped { get; private set; }
    public int Moves { get; private set; }

    public PenReplay Play(params SWIPE_DIRECTION[] swipes) => Play((IEnumerable<SWIPE_DIRECTION>)swipes);

    public PenReplay Play(IEnumerable<SWIPE_DIRECTION> swipes)
    {
        foreach (var swipe in swipes)
        {
            Assert.True(Steps.TryGetStep(swipe, out var step));
            var t = Pen + step;
            if (t.X < 0 || t.Y < 0 || t.X >= size.X || t.Y >= size.Y)
            {
                Dropped++;
                continue;
            }
            var i = painted.FindIndex(s => SameSegment(s, (Pen, t)));
            if (i >= 0)
            {
                painted.RemoveAt(i);
                Wipes++;
            }
            else
            {
                painted.Add((Pen, t));
            }
            Pen = t;
            Moves++;
        }
        return this;
    }

    /// Takes NextStep until it says the figure is done, at most <paramref name="limit"/> moves.
    public PenReplay FollowNextSteps(LevelSetup setup, int limit)
    {
        for (var n = 0; n <= limit; n++)
        {
            var step = Solver.NextStep(setup, Pen, Painted);
            if (step is null) return this;
            var direction = Steps.DirectionOf(step.Value);
            Assert.NotEqual(SWIPE_DIRECTION.SD_TOUCH, direction);
            var dropped = Dropped;
            Play(direction);
            Assert.Equal(dropped, Dropped);
        }
        Assert.Fail($"NextStep did not finish within {limit} moves: {this}");
        return this;
    }

    public bool IsPainted(Vector2 a, Vector2 b) => painted.Exists(s => SameSegment(s, (a, b)));

    /// The painted segments are the figure's, no more and no fewer; orientation does not matter.
    public bool PaintsExactly(LevelSetup setup) =>
        painted.Count == setup.pointsConnections.Count && setup.pointsConnections.TrueForAll(c => IsPainted(c.a, c.b));

    public override string ToString() =>
        $"pen ({Pen.X},{Pen.Y}), painted [{string.Join(" ", painted.Select(s => $"({s.A.X},{s.A.Y})-({s.B.X},{s.B.Y})"))}]";

    private static bool SameSegment((Vector2 A, Vector2 B) p, (Vector2 A, Vector2 B) q) =>
        (GridPoint.Same(p.A, q.A) && GridPoint.Same(p.B, q.B)) || (GridPoint.Same(p.A, q.B) && GridPoint.Same(p.B, q.A));
}
