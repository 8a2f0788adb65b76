using System.Numerics;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Bench.Game;

/// The puzzle scene: allocations while idle and while the pen moves (for every pen style), and what one paint
/// move and one wipe move cost in all (the pieces are instantiated then). The level load is in SceneLoadBench.
public static class PuzzleBench
{
    /// A move, from the press of its swipe to the pen standing still again, stays under this.
    public const long MoveGoalBytes = 4 * 1024;

    private static readonly string[] Styles = ["sprite", "gel", "chain"];

    /// Level 2 has no pickups, so the pen only paints and wipes.
    private const int Level = 2;

    public static void Run(bool quick, Report report)
    {
        Idle(quick, report);
        var art = GameArt.For(GameRig.Assets);
        foreach (var style in Styles)
        {
            var pen = art.Catalog.Pens.First(p => p.Style == style).Index;
            Moves(style, pen, quick, report);
        }
    }

    private static void Idle(bool quick, Report report)
    {
        using var engine = GameRig.Launch(SceneNames.GamePlay, s => s.SetInt("CurLevel", Level));
        var frames = new SteadyFrames(engine) { Counting = false };
        for (var round = -GameRig.WarmRounds; round < 0; round++)
        {
            frames.Run(600);
            GameRig.AfterRound(round);
        }
        frames.Counting = true;
        // Two minutes of game time take in the banner's refreshes (every 30 s) too.
        frames.RunSeconds(quick ? 60f : 120f);
        report.Alloc("puzzle.idle", frames);
    }

    private static void Moves(string style, int pen, bool quick, Report report)
    {
        using var engine = GameRig.Launch(SceneNames.GamePlay, s =>
        {
            s.SetInt("CurLevel", Level);
            s.SetInt("CurrentPen", pen);
        });
        var frames = new SteadyFrames(engine) { Counting = false };
        frames.Run(10);
        var player = GameRig.Pen(engine);
        var (there, back) = BackAndForth(player);

        long paintBytes = 0, wipeBytes = 0;
        var pairs = 0;
        void Pair(bool count)
        {
            var a = Move(frames, player, there);
            var b = Move(frames, player, back);
            if (!count) return;
            paintBytes += a;
            wipeBytes += b;
            pairs++;
        }

        // Warm: the first swipe also starts the level (the HUD slides away).
        for (var round = -GameRig.WarmRounds; round < 0; round++)
        {
            for (var i = 0; i < 10; i++) Pair(false);
            GameRig.AfterRound(round);
        }
        frames.Counting = true;
        for (var i = 0; i < (quick ? 12 : 40); i++) Pair(true);

        report.Alloc($"puzzle.move.{style}", frames);
        var paint = (double)paintBytes / pairs;
        var wipe = (double)wipeBytes / pairs;
        report.Line($"puzzle.paint_move_bytes.{style}", paint, "B/move", $"< {MoveGoalBytes}", paint < MoveGoalBytes);
        report.Line($"puzzle.wipe_move_bytes.{style}", wipe, "B/move", $"< {MoveGoalBytes}", wipe < MoveGoalBytes);
        if (UiManager.gameCondition != GameCondition.InGame)
            throw new InvalidOperationException("bench: the back-and-forth moves left the level.");
    }

    /// One swipe through the pointer, as a player drags, and the frames until the pen stands still. Returns
    /// every byte allocated from the press to then.
    private static long Move(SteadyFrames frames, Player player, SWIPE_DIRECTION direction)
    {
        var moves = player.MovesMade;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Swipe(frames, direction);
        frames.RunUntil(() => player.MovesMade > moves && Player.CanDraw, 240, "a move of the pen");
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// The drag the tests use: 140 pixels in the swipe's direction, three frames of movement, then release.
    public static void Swipe(SteadyFrames frames, SWIPE_DIRECTION direction)
    {
        Steps.TryGetStep(direction, out var step);
        var from = new Vector2(540f, 800f);
        frames.Drag(from, from + Vector2.Normalize(step) * 140f, moveFrames: 3);
    }

    /// From the start point: a step that stays on the grid, and the way back.
    private static (SWIPE_DIRECTION There, SWIPE_DIRECTION Back) BackAndForth(Player player)
    {
        for (var d = SWIPE_DIRECTION.SD_UP; d <= SWIPE_DIRECTION.SD_UP_LEFT; d++)
        {
            Steps.TryGetStep(d, out var s);
            var t = player.CurPoint + s;
            if (t.X >= 0 && t.Y >= 0 && t.X < player.LevelSize.X && t.Y < player.LevelSize.Y)
                return (d, Steps.DirectionOf(-s));
        }
        throw new InvalidOperationException("bench: the pen has no step on the grid.");
    }
}
