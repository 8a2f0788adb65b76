using System.Diagnostics;
using Inkstep.Engine;
using Inkstep.Engine.Storage;

namespace Inkstep.Bench.Game;

/// A game's frame against an empty engine's, timed in alternating blocks so that both see the same state of the
/// machine; the figures are medians of the blocks.
public static class FrameTiming
{
    public const int BlockFrames = 500;

    /// An engine with an empty scene (a camera only): the baseline frame.
    public static GameEngine EmptyEngine()
    {
        var empty = new GameEngine(new EngineOptions { Store = ProgressStore.InMemory(), Assets = GameRig.Assets, Seed = 1 });
        empty.Scenes.AddToBuild("Empty", static scene => scene.Create("Main Camera", tag: Inkstep.Engine.Rendering.Camera.MainCameraTag)
            .AddComponent<Inkstep.Engine.Rendering.Camera>());
        empty.LoadFirstScene(0);
        return empty;
    }

    /// Microseconds per frame of the game and of the empty engine: warmBlocks pairs first (with a pause after
    /// every settleEvery of them), then blocks pairs that count. The engine ticked last is current afterwards.
    public static (double Game, double Empty) Alternate(GameEngine game, GameEngine empty, int blocks, int warmBlocks, int settleEvery)
    {
        var watch = new Stopwatch();
        var gameTimes = new List<double>(blocks);
        var emptyTimes = new List<double>(blocks);
        for (var block = -warmBlocks; block < blocks; block++)
        {
            var e = Block(empty, watch);
            var g = Block(game, watch);
            if (block < 0)
            {
                if ((block + warmBlocks) % settleEvery == settleEvery - 1) GameRig.Settle();
                continue;
            }
            emptyTimes.Add(e);
            gameTimes.Add(g);
        }
        return (SceneLoadBench.Median(gameTimes), SceneLoadBench.Median(emptyTimes));
    }

    /// Microseconds per frame over one block.
    private static double Block(GameEngine engine, Stopwatch watch)
    {
        engine.MakeCurrent();
        watch.Restart();
        for (var i = 0; i < BlockFrames; i++)
        {
            engine.Tick(SteadyFrames.Dt);
            engine.Audio.Taken();
        }
        watch.Stop();
        return watch.Elapsed.TotalMicroseconds / BlockFrames;
    }
}
