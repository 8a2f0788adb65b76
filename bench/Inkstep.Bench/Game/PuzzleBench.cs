using System.Diagnostics;
using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Storage;
using Inkstep.Game.Bot;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;

namespace Inkstep.Bench.Game;

/// The puzzle scene: allocations while idle and while a move animates (for every pen style), the cost of a
/// paint and a wipe move, of a level load, and how fast the bot plays headless.
public static class PuzzleBench
{
    private const float Dt = 1f / 60f;

    private static AssetStore Assets => new(AssetStore.Locate());

    private static GameEngine Start(int level, int pen, AssetStore assets)
    {
        var store = ProgressStore.InMemory();
        store.SetInt("CurLevel", level);
        store.SetInt("CurrentPen", pen);
        var engine = InkstepGame.Create(new GameStartOptions { Store = store, Assets = assets, Seed = 7, Headless = true });
        engine.LoadFirstScene(SceneNames.GamePlay);
        return engine;
    }

    public static void Run(bool quick, Report report)
    {
        var assets = Assets;
        var art = Inkstep.Game.Art.GameArt.For(assets);
        // Warm everything once.
        using (var warm = Start(2, 0, assets)) for (var i = 0; i < 300; i++) warm.Tick(Dt);

        using (var engine = Start(2, 0, assets))
        {
            for (var i = 0; i < 120; i++) engine.Tick(Dt);
            var idle = new SteadyFrames(engine);
            for (var i = 0; i < (quick ? 600 : 3000); i++) idle.Tick(Dt);
            report.Line("puzzle.idle_alloc", idle.PerFrame, "B/frame", "0", idle.Bytes == 0);
        }

        foreach (var style in new[] { "sprite", "gel", "chain" })
        {
            var pen = art.Catalog.Pens.First(p => p.Style == style).Index;
            using var engine = Start(2, pen, assets);
            for (var i = 0; i < 60; i++) engine.Tick(Dt);
            var player = engine.Scenes.FindObjectOfType<Player>()!;
            Inkstep.Game.Flow.UiManager.gameCondition = Inkstep.Game.Flow.GameCondition.InGame;
            var steady = new SteadyFrames(engine);
            long moveBytes = 0;
            var moves = 0;
            var dirs = BackAndForth(player);
            for (var m = 0; m < (quick ? 20 : 60); m++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                player.SwipeCallback(dirs[m % 2]);
                moveBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                moves++;
                while (!Player.CanDraw) steady.Tick(Dt);
                for (var i = 0; i < 25; i++) steady.Tick(Dt);
            }
            report.Line($"puzzle.move_anim_alloc.{style}", steady.PerFrame, "B/frame", "0", steady.Bytes == 0);
            report.Line($"puzzle.move_start_bytes.{style}", (double)moveBytes / moves, "B/move", "< 8192", moveBytes / moves < 8192);
        }

        using (var engine = Start(2, 0, assets))
        {
            engine.Tick(Dt);
            var watch = new Stopwatch();
            var loads = quick ? 20 : 100;
            long bytes = 0;
            for (var i = 0; i < loads; i++)
            {
                engine.Scenes.LoadScene(SceneNames.GamePlay);
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                engine.Tick(Dt);
                engine.Tick(Dt);
                watch.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var ms = watch.Elapsed.TotalMilliseconds / loads;
            report.Line("scene_load.GamePlay", ms, "ms", "< 16.7", ms < 16.7);
            report.Line("scene_load.GamePlay_bytes", bytes / (double)loads / 1024.0, "KB/load", "report", true);
        }

        using (var engine = Start(1, 0, assets))
        {
            var bot = new PlayerBot(engine, humanPace: false, watchRewarded: false);
            var watch = Stopwatch.StartNew();
            var target = quick ? 10 : 40;
            long frames = 0;
            while (bot.LevelsFinished < target && bot.Failure is null && frames < 2_000_000)
            {
                bot.BeforeFrame();
                engine.Tick(Dt);
                engine.Audio.Taken();
                frames++;
            }
            watch.Stop();
            var ratio = frames * Dt / watch.Elapsed.TotalSeconds;
            report.Line("headless.bot_game_seconds_per_second", ratio, "x", ">= 200", ratio >= 200);
        }
    }

    private static SWIPE_DIRECTION[] BackAndForth(Player player)
    {
        // From the start point, a step that stays on the grid and its way back.
        for (var d = SWIPE_DIRECTION.SD_UP; d <= SWIPE_DIRECTION.SD_UP_LEFT; d++)
        {
            Steps.TryGetStep(d, out var s);
            var t = player.CurPoint + s;
            if (t.X >= 0 && t.Y >= 0 && t.X < player.LevelSize.X && t.Y < player.LevelSize.Y)
                return [d, Steps.DirectionOf(-s)];
        }
        return [SWIPE_DIRECTION.SD_UP, SWIPE_DIRECTION.SD_DOWN];
    }

}
