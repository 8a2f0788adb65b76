using System.Numerics;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Puzzle.SWIPE_DIRECTION;

namespace Inkstep.Game.Tests.Puzzle;

[Collection("Game")]
public class PlayTests
{
    private static LevelSetup Figure(int cols, int rows, params (int ax, int ay, int bx, int by)[] segments)
    {
        var setup = new LevelSetup { LevelSize = new Vector2(cols, rows) };
        foreach (var (ax, ay, bx, by) in segments) setup.pointsConnections.Add(new PointsConnections(new(ax, ay), new(bx, by)));
        return setup;
    }

    // A unit square on a 3 × 3 grid, started at (0, 0).
    private static readonly LevelSetup Square = Figure(3, 3, (0, 0, 1, 0), (1, 0, 1, 1), (1, 1, 0, 1), (0, 1, 0, 0));

    // A triangle (0,0)–(1,0)–(1,1).
    private static readonly LevelSetup Triangle = Figure(3, 3, (0, 0, 1, 0), (1, 0, 1, 1), (1, 1, 0, 0));

    /// The puzzle scene at a level without pickups, playing the given figure.
    private static TestHost Play(LevelSetup figure, int level = 2)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", level));
        game.Levels.LevelToLoad = new LevelData("fixture", figure);
        game.Step(2);
        return game;
    }

    [Fact]
    public void A_shipped_level_solved_by_its_solver_finishes_exactly_on_the_last_move()
    {
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", 2));
        game.Step(2);
        var solution = Solver.Solve(game.CurrentLevel);
        foreach (var move in solution)
        {
            Assert.Equal(0, game.Flow.EndGameCalls);
            game.Swipe(move);
            game.RunUntilIdle();
        }
        Assert.Equal(1, game.Flow.EndGameCalls);
        Assert.Equal(solution.Count, game.Player.MovesMade);
    }

    [Fact]
    public void An_extra_segment_keeps_the_level_open_and_the_wipe_that_removes_it_finishes_the_level()
    {
        using var game = Play(Square);
        // The diagonal first (not part of the square), then the four sides: all painted, one too many.
        game.Swipe([SD_UP_RIGHT, SD_DOWN, SD_LEFT, SD_UP, SD_RIGHT]);
        Assert.Equal(0, game.Flow.EndGameCalls);
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);
        // Back along the diagonal wipes it and leaves exactly the square.
        game.Swipe([SD_DOWN_LEFT]);
        Assert.Equal(1, game.Flow.EndGameCalls);
    }

    [Fact]
    public void Painting_in_any_order_and_direction_finishes_on_the_move_that_paints_the_last_segment()
    {
        using var game = Play(Triangle);
        // Start (0,0): along the diagonal first, then down and back left — the list's order reversed.
        game.Swipe([SD_UP_RIGHT, SD_DOWN]);
        Assert.Equal(0, game.Flow.EndGameCalls);
        game.Swipe([SD_LEFT]);
        Assert.Equal(1, game.Flow.EndGameCalls);
    }

    [Theory]
    [InlineData(SD_LEFT, false)]
    [InlineData(SD_DOWN, false)]
    [InlineData(SD_DOWN_LEFT, false)]
    [InlineData(SD_UP_LEFT, false)]
    [InlineData(SD_DOWN_RIGHT, false)]
    [InlineData(SD_UP, true)]
    [InlineData(SD_RIGHT, true)]
    [InlineData(SD_UP_RIGHT, true)]
    public void From_the_corner_only_moves_that_stay_on_the_grid_are_made(SWIPE_DIRECTION direction, bool moves)
    {
        using var game = Play(Square);
        game.Swipe([SD_UP]);                 // start the level; the pen is at (0, 1)
        game.Swipe([SD_DOWN]);               // and back to the corner (0, 0), wiping
        var before = game.Player.MovesMade;
        game.Swipe([direction]);
        Assert.Equal(moves ? before + 1 : before, game.Player.MovesMade);
    }

    [Fact]
    public void Swipes_while_the_pen_moves_are_dropped()
    {
        using var game = Play(Square);
        game.Swipe(SD_RIGHT);
        Assert.False(Player.CanDraw);
        game.Swipe(SD_UP);                   // arrives while the first move is still animating
        game.RunUntilIdle();
        Assert.Equal(1, game.Player.MovesMade);
        Assert.Equal(new Vector2(1, 0), game.Player.CurPoint);
    }

    [Fact]
    public void The_first_swipe_starts_the_level_only_after_the_drag_arrow_was_shown()
    {
        using var game = Play(Square);
        // Pressed and released in consecutive frames, far apart: no frame showed the arrow.
        game.PointerDown(new Vector2(540, 800));
        game.PointerUp(new Vector2(700, 800));
        game.Step(15);
        Assert.Equal(GameCondition.NotStarted, UiManager.gameCondition);
        Assert.Equal(0, game.Player.MovesMade);
        // Held past the threshold, then released: the level starts and the same swipe moves the pen.
        game.Swipe(SD_RIGHT);
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);
        game.RunUntilIdle();
        Assert.Equal(1, game.Player.MovesMade);
    }

    [Fact]
    public void A_keyboard_swipe_starts_the_level_as_a_shown_arrow_does()
    {
        using var game = Play(Square);
        game.PressKey(Engine.Input.Key.Right);
        Assert.Equal(GameCondition.InGame, UiManager.gameCondition);
        game.RunUntilIdle();
        Assert.Equal(new Vector2(1, 0), game.Player.CurPoint);
    }

    [Fact]
    public void A_move_takes_ten_fixed_steps_and_ends_exactly_on_the_target()
    {
        using var game = Play(Square);
        var steps0 = game.Engine.Time.FixedStepCount;
        game.Swipe(SD_RIGHT);
        var started = game.Engine.Time.FixedStepCount;
        game.RunUntilIdle();
        Assert.InRange(game.Engine.Time.FixedStepCount - started, 9, 10);
        Assert.True(steps0 <= started);
        Assert.Equal(BoardMapping.ToBoard(new Vector2(3, 3), new Vector2(1, 0)), game.Player.Transform.Position);
    }

    [Fact]
    public void Wiping_from_the_far_end_retracts_the_stroke_toward_its_anchor()
    {
        using var game = Play(Square);
        game.Swipe([SD_RIGHT]);
        var line = game.Player.DrawnLines[0].LineParentGO!;
        var dot = line.Transform.GetChild(0).GameObject;
        var stroke = line.Transform.GetChild(1);
        var anchor = stroke.Position;
        game.Swipe(SD_LEFT);
        game.Step(6);
        Assert.True(dot.IsAlive);
        Assert.Equal(anchor, stroke.Position);
        var size = stroke.GameObject.GetComponent<SpriteRenderer>()!.Size;
        Assert.InRange(size.X, 0.01f, 1.99f);
        game.RunUntilIdle();
        game.Step();
        Assert.False(line.IsAlive);
        Assert.Null(game.Player.DrawnLines[0].LineParentGO);
    }

    [Fact]
    public void Wiping_from_the_anchored_end_drops_the_dot_at_once_and_the_stroke_follows_the_pen()
    {
        using var third = Play(Figure(3, 3, (0, 0, 1, 0), (1, 0, 1, 1), (1, 1, 0, 1), (0, 1, 1, 2)));
        // (0,0)→(1,0)→(1,1)→(0,1), then down-right back onto (1,0), the anchored end of (1,0)→(1,1).
        third.Swipe([SD_RIGHT, SD_UP, SD_LEFT, SD_DOWN_RIGHT]);
        var first = third.Player.DrawnLines[1].LineParentGO!;   // (1,0)→(1,1), anchored at (1,0)
        var dot = first.Transform.GetChild(0).GameObject;
        var stroke = first.Transform.GetChild(1);
        var anchorBefore = stroke.Position;
        third.Swipe(SD_UP);                                     // from its anchor: the dot goes now
        third.Step();
        Assert.False(dot.IsAlive);
        third.Step(4);
        Assert.NotEqual(anchorBefore, stroke.Position);
        third.RunUntilIdle();
    }

    [Fact]
    public void The_51st_paint_reuses_slot_0_and_no_drawing_effect_outlives_its_animation()
    {
        using var game = Play(Square);
        for (var i = 0; i < 50; i++)
        {
            game.Swipe([SD_UP]);      // paints (0,0)–(0,1)
            game.Swipe([SD_DOWN]);    // wipes it
        }
        Assert.Equal(50, game.Player.CurDrawnLine);
        game.Swipe([SD_RIGHT]);
        Assert.Equal(51, game.Player.CurDrawnLine);
        var slot0 = game.Player.DrawnLines[0];
        Assert.Equal(new Vector2(0, 0), slot0.a);
        Assert.Equal(new Vector2(1, 0), slot0.b);
        game.Step(60);
        Assert.Empty(game.Engine.Scenes.FindObjectsOfType<DrawingEffect>());
    }

    /// A step from the pen to a grid point along a segment that is not part of the figure.
    private static SWIPE_DIRECTION StepOffTheFigure(Vector2 pen, LevelSetup level)
    {
        for (var d = SD_UP; d <= SD_UP_LEFT; d++)
        {
            Steps.TryGetStep(d, out var step);
            var to = pen + step;
            if (to.X < 0 || to.Y < 0 || to.X >= level.LevelSize.X || to.Y >= level.LevelSize.Y) continue;
            if (!level.pointsConnections.Any(r => r.EqualToLine(new DrawnLine(pen, to, null)))) return d;
        }
        throw new InvalidOperationException($"No step off the figure from {pen}.");
    }

    private static SWIPE_DIRECTION Back(SWIPE_DIRECTION d)
    {
        Steps.TryGetStep(d, out var step);
        return Steps.DirectionOf(-step);
    }

    [Fact]
    public void Slips_put_right_at_once_never_keep_a_finished_figure_from_winning()
    {
        // The first level that plays a 40-segment figure: one, eleven slips each wiped at once, the other 39
        // make 51 paints in all.
        using var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", FirstLevelOfLength(40)));
        game.Step(2);
        var level = game.CurrentLevel;
        Assert.Equal(40, level.pointsConnections.Count);
        var solution = Solver.Solve(level);
        game.Swipe(solution.Take(1));
        for (var i = 0; i < 11; i++)
        {
            var slip = StepOffTheFigure(game.Player.CurPoint, level);
            game.Swipe([slip, Back(slip)]);
        }
        game.Swipe(solution.Skip(1));
        game.Step();

        // What the board shows painted is what the pen counts, and that is the figure.
        var shown = game.Engine.Scenes.ActiveScene.Roots.Count(o => o.Name == "Line" && o.IsAlive);
        var counted = game.Player.DrawnLines.Count(l => l.LineParentGO is { IsAlive: true });
        Assert.Equal(40, shown);
        Assert.Equal(40, counted);
        Assert.Equal(1, game.Flow.EndGameCalls);
        Assert.Equal(GameCondition.GameFinished, UiManager.gameCondition);
    }

    /// The lowest level number whose file holds a figure of <paramref name="segments"/> segments.
    private static int FirstLevelOfLength(int segments)
    {
        var assets = new Inkstep.Engine.Assets.AssetStore(Path.Combine(TestHost.RepoRoot, "assets"));
        var (easy, medium) = (LevelAssets.NumberOfFiles(assets, "Easy"), LevelAssets.NumberOfFiles(assets, "Medium"));
        for (var n = 1; n < 10 * (easy + medium + 10); n++)
        {
            var file = $"{LevelAssets.Folder}/{LevelPaths.For(n, easy, medium)}.json";
            if (LevelAssets.Parse(assets.ReadText(file), file).pointsConnections.Count == segments) return n;
        }
        throw new InvalidOperationException($"No shipped level has {segments} segments.");
    }
}
