using System.Diagnostics;
using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Storage;
using Inkstep.Game.Art;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Bench.Game;

/// Does a frame of the puzzle cost more as the level grows? The puzzle scene headless, the pen standing, over
/// levels of 2 × 2, 3 × 3, 4 × 4 and 5 × 5 (a level file of each size, played by swipes up to its last segment)
/// and over a full ring of painted segments: the pen keeps the last 50 it drew, so a figure of 51 segments on the
/// 5 × 5 grid (a closed path of 50, and one more) painted up to the 50th, once with the first pen and once with
/// a chain pen (a chain segment is made of the most objects). Each level's frame is timed in blocks that
/// alternate with an empty engine's, as in SpeedBench; the level's cost is its median over the empty engine's,
/// and each is compared with the 2 × 2 level's.
public static class GrowthBench
{
    public const double FlatGoal = 1.5;
    private const string Warm = "warm";

    private static readonly Vector2[] Sizes = [new(2, 2), new(3, 3), new(4, 4), new(5, 5)];

    public static void Run(bool quick, Report report)
    {
        using var empty = FrameTiming.EmptyEngine();
        var art = GameArt.For(GameRig.Assets);
        var chainPen = art.Catalog.Pens.First(p => p.Style == "chain").Index;

        var cases = new List<(string Name, LevelSetup Level, int Painted, int? Pen)>();
        // A first round of the smallest level, not reported: the runtime compiles the frame's code for good
        // while it runs, so the baseline is not the one case timed before that.
        var smallest = LevelOfSize(Sizes[0]);
        cases.Add((Warm, smallest, smallest.pointsConnections.Count - 1, null));
        foreach (var size in Sizes)
        {
            var level = LevelOfSize(size);
            cases.Add(($"{size.X}x{size.Y}", level, level.pointsConnections.Count - 1, null));
        }
        var ring = Ring();
        cases.Add(("ring50", ring, Player.RingSize, null));
        cases.Add(("ring50_chain", ring, Player.RingSize, chainPen));

        double? baseline = null;
        var worst = 0.0;
        foreach (var c in cases)
        {
            using var engine = Launch(c.Level, c.Pen);
            var frames = new SteadyFrames(engine) { Counting = false };
            var player = GameRig.Pen(engine);
            Paint(frames, player, c.Level, c.Painted);
            frames.Run(60);

            var (gameUs, emptyUs) = FrameCost(engine, empty, quick);
            var relative = gameUs / emptyUs;
            if (c.Name == Warm) continue;
            baseline ??= relative;
            var vs = relative / baseline.Value;
            worst = Math.Max(worst, vs);
            report.Info($"growth.frame_{c.Name}", gameUs, "us/frame");
            report.Info($"growth.frame_{c.Name}_vs_2x2", vs, "x");

            if (c.Name.StartsWith("ring50", StringComparison.Ordinal))
            {
                if (player.DrawnLines.Count(l => l.LineParentGO is { IsAlive: true }) != Player.RingSize)
                    throw new InvalidOperationException($"bench: {c.Name} does not hold {Player.RingSize} painted segments.");
                frames.Counting = true;
                frames.RunSeconds(quick ? 30f : 60f);
                report.Alloc($"growth.{c.Name}", frames);
            }
            if (UiManager.gameCondition != GameCondition.InGame)
                throw new InvalidOperationException($"bench: {c.Name} left the level.");
        }
        report.Line("growth.frame_cost_max_vs_2x2", worst, "x", $"<= {FlatGoal}", worst <= FlatGoal);
    }

    /// The empty engine of SpeedBench: a camera and nothing else, the floor of a frame.

    /// The game as GameRig starts it (level 2's number, which has no pickups), with this level in place of the
    /// numbered one's file.
    private static GameEngine Launch(LevelSetup level, int? pen)
    {
        var store = ProgressStore.InMemory();
        store.SetInt("ClearData4", 1);
        store.SetInt(UserConsentManager.ConsentKey, 1);
        store.SetInt("CurLevel", 2);
        if (pen is { } p) store.SetInt("CurrentPen", p);
        var engine = InkstepGame.Create(new GameStartOptions { Store = store, Assets = GameRig.Assets, Seed = 7 });
        InkstepGame.Launch(engine, SceneNames.GamePlay);
        var levels = engine.Scenes.FindObjectOfType<LevelsManager>() ?? throw new InvalidOperationException("bench: no level manager in the puzzle scene.");
        if (levels.CurLevelData is not null) throw new InvalidOperationException("bench: the level was chosen before the bench could set it.");
        levels.LevelToLoad = new LevelData("Bench/Growth", level);
        new SteadyFrames(engine) { Counting = false }.RunSeconds(GameRig.PlayInSeconds);
        return engine;
    }

    /// Swipes along the level's segments in their drawn order, up to the given count.
    private static void Paint(SteadyFrames frames, Player player, LevelSetup level, int count)
    {
        var at = level.pointsConnections[0].a;
        if (!GridPoint.Same(player.CurPoint, at)) throw new InvalidOperationException("bench: the pen does not start on the level's first point.");
        for (var i = 0; i < count; i++)
        {
            var s = level.pointsConnections[i];
            var next = GridPoint.Same(s.a, at) ? s.b : GridPoint.Same(s.b, at) ? s.a : throw new InvalidOperationException($"bench: segment {i} does not go on from {at}.");
            var moves = player.MovesMade;
            PuzzleBench.Swipe(frames, Steps.DirectionOf(next - at));
            frames.RunUntil(() => player.MovesMade > moves && Player.CanDraw, 240, $"the move along segment {i}");
            at = next;
        }
        if (!GridPoint.Same(player.CurPoint, at)) throw new InvalidOperationException("bench: the pen is not where the swipes should have taken it.");
    }

    /// Microseconds per frame of the game and of the empty engine, medians of alternating blocks.
    private static (double Game, double Empty) FrameCost(GameEngine game, GameEngine empty, bool quick)
    {
        var costs = FrameTiming.Alternate(game, empty, quick ? 10 : 40, 2 * GameRig.WarmRounds, 2);
        game.MakeCurrent();
        return costs;
    }

    /// The first level file (Easy, then Medium, by name) of a grid size.
    private static LevelSetup LevelOfSize(Vector2 size)
    {
        foreach (var folder in new[] { "Easy", "Medium" })
            foreach (var path in LevelAssets.PathsIn(GameRig.Assets, folder))
            {
                var level = LevelAssets.Load(GameRig.Assets, path).Setup;
                if (GridPoint.Same(level.LevelSize, size) && level.pointsConnections.Count >= 2) return level;
            }
        throw new InvalidOperationException($"bench: no level of {size.X}x{size.Y}.");
    }

    /// A closed path of 50 segments on the 5 × 5 grid (steps to all eight neighbours, no segment twice), found by
    /// a depth-first search from a corner, and one more segment so painting the 50 does not finish the level.
    public static LevelSetup Ring()
    {
        const int side = 5, length = Player.RingSize;
        var used = new HashSet<(int, int, int, int)>();
        var path = new List<(int X, int Y)> { (0, 0) };
        (int, int, int, int) Key((int X, int Y) p, (int X, int Y) q) =>
            p.X < q.X || (p.X == q.X && p.Y < q.Y) ? (p.X, p.Y, q.X, q.Y) : (q.X, q.Y, p.X, p.Y);
        (int, int)[] steps = [(1, 0), (0, 1), (1, 1), (-1, 1), (-1, 0), (0, -1), (-1, -1), (1, -1)];

        bool Search()
        {
            var at = path[^1];
            var left = length - (path.Count - 1);
            if (left == 0) return at == path[0];
            // The way home must still fit into the steps left.
            if (Math.Max(Math.Abs(at.X - path[0].X), Math.Abs(at.Y - path[0].Y)) > left) return false;
            foreach (var (dx, dy) in steps)
            {
                var next = (X: at.X + dx, Y: at.Y + dy);
                if (next.X < 0 || next.Y < 0 || next.X >= side || next.Y >= side || !used.Add(Key(at, next))) continue;
                path.Add(next);
                if (Search()) return true;
                path.RemoveAt(path.Count - 1);
                used.Remove(Key(at, next));
            }
            return false;
        }

        if (!Search()) throw new InvalidOperationException("bench: no closed path of 50 segments on the 5x5 grid.");
        var setup = new LevelSetup { LevelSize = new Vector2(side, side) };
        for (var i = 0; i < length; i++)
            setup.pointsConnections.Add(new PointsConnections(new Vector2(path[i].X, path[i].Y), new Vector2(path[i + 1].X, path[i + 1].Y)));
        // The extra segment: any step from the start that the path does not use.
        foreach (var (dx, dy) in steps)
        {
            var next = (X: dx, Y: dy);
            if (next.X < 0 || next.Y < 0 || used.Contains(Key((0, 0), next))) continue;
            setup.pointsConnections.Add(new PointsConnections(Vector2.Zero, new Vector2(next.X, next.Y)));
            return setup;
        }
        // Every step from the corner is on the path: take one from the centre instead.
        foreach (var (dx, dy) in steps)
            if (!used.Contains(Key((2, 2), (2 + dx, 2 + dy))))
            {
                setup.pointsConnections.Add(new PointsConnections(new Vector2(2, 2), new Vector2(2 + dx, 2 + dy)));
                return setup;
            }
        throw new InvalidOperationException("bench: the 5x5 grid has no segment left for the extra one.");
    }
}
