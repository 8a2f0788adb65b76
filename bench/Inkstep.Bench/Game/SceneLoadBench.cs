using System.Diagnostics;
using Inkstep.Engine;
using Inkstep.Game.Core;

namespace Inkstep.Bench.Game;

/// Scene loads as the player meets them: "GamePlay" reloaded for the next level, and each collection screen
/// opened from the puzzle. Timed is the frame in which the load happens (at its end) together with the first
/// frame of the new scene, which starts its components. The scenes take turns, round after round, so a noisy
/// moment of the machine spreads over all of them; each figure is the median of its rounds.
public static class SceneLoadBench
{
    public const double FrameMs = 1000.0 / 60.0;

    private static readonly string[] Targets = [SceneNames.GamePlay, SceneNames.PenShop, SceneNames.BoardsShop, SceneNames.BoardPicker];

    public static void Run(bool quick, Report report)
    {
        using var engine = GameRig.Launch(SceneNames.GamePlay, s => s.SetInt("CurLevel", 12));
        var frames = new SteadyFrames(engine) { Counting = false };
        frames.Run(60);
        var rounds = quick ? 20 : 100;
        var times = Targets.ToDictionary(t => t, _ => new List<double>());
        var bytes = Targets.ToDictionary(t => t, _ => new List<long>());
        var watch = new Stopwatch();
        for (var round = -GameRig.WarmRounds; round < rounds; round++)
        {
            foreach (var target in Targets)
            {
                var (ms, b) = Load(engine, target, watch);
                if (round >= 0) { times[target].Add(ms); bytes[target].Add(b); }
                frames.Run(3);
                if (target != SceneNames.GamePlay) GameRig.Reload(frames, SceneNames.GamePlay, 3);
                // Stay on the same level: the reload "for the next level" loads the same kind of scene each time.
                engine.Store.SetInt("CurLevel", 12);
            }
            GameRig.AfterRound(round);
        }
        foreach (var target in Targets)
        {
            var ms = Median(times[target]);
            report.Line($"scene_load.{target}", ms, "ms", $"< {FrameMs:0.0}", ms < FrameMs);
            report.Info($"scene_load.{target}_bytes", bytes[target].Average() / 1024.0, "KB/load");
        }
    }

    private static (double Ms, long Bytes) Load(GameEngine engine, string scene, Stopwatch watch)
    {
        engine.Scenes.LoadScene(scene);
        watch.Restart();
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Tick(SteadyFrames.Dt);
        engine.Tick(SteadyFrames.Dt);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        engine.Audio.Taken();
        if (engine.Scenes.ActiveScene.Name != scene) throw new InvalidOperationException($"bench: {scene} did not load.");
        return (watch.Elapsed.TotalMilliseconds, bytes);
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var n = sorted.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
