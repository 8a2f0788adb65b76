/*
 * Times GameEngine.Tick on a synthetic scene and reports microseconds and allocated bytes per
 * frame. Run builds an engine on an in-memory store, registers and loads the scene, ticks it
 * through warm-up rounds, then measures one uninterrupted loop on the same thread. Spinner
 * supplies the per-object work, while Waiter keeps routines and delayed calls outstanding
 * throughout.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Storage;
using Inkstep.Engine.Timing;

namespace Inkstep.Bench.Engine;

/// The engine's own cost: a scene of 500 objects whose behaviours work every frame, with routines waiting
/// on frames, seconds and fixed steps and delayed calls pending, ticked at 1/60 s.
public static class EngineBench
{
    private sealed class Spinner : Behaviour
    {
        public float Speed = 1f;

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + Speed * Time.DeltaTime, p.Y, MathF.Sin(Time.Time + p.X));
        }

        /// <summary>
        /// The sign flips at each fixed step, so objects jitter about their place instead of
        /// drifting off: 1 becomes -0.999, then about 0.998.
        /// </summary>
        protected override void FixedUpdate() => Speed = -Speed * 0.999f;
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Longer than the whole run: the full one ticks 6000 + 10000 frames of 1/60 s, about 267
        /// s, so the sleepers and the delayed calls stay pending.
        /// </summary>
        private static readonly WaitForSeconds Long = new(3600f);
        public int Ticks;

        protected override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryFixedStep());
            StartRoutine(Sleeper());
            Invoke(nameof(Later), 3600f);
        }

        private IEnumerator EveryFrame()
        {
            while (true) { Ticks++; yield return null; }
        }

        private IEnumerator EveryFixedStep()
        {
            while (true) { Ticks++; yield return Wait.FixedStep; }
        }

        private IEnumerator Sleeper()
        {
            yield return Long;
        }

        private void Later() => Ticks = 0;
    }

    public static void Run(bool quick, Report report)
    {
        using var engine = new GameEngine(new EngineOptions
        {
            Store = ProgressStore.InMemory(),
            Assets = new AssetStore(Path.GetTempPath()),
            Seed = 1,
        });
        engine.Scenes.AddToBuild("Bench", scene =>
        {
            for (var i = 0; i < 500; i++)
            {
                var go = scene.Create($"Object {i}");
                go.Transform.LocalPosition = new Vector3(i * 0.01f, 0f, 0f);
                go.AddComponent<Spinner>().Speed = 1f + i * 0.001f;
                if (i % 5 == 0) go.AddComponent<Waiter>();
            }
        });
        engine.LoadFirstScene(0);
        const float dt = 1f / 60f;
        // Warm up past tiered compilation (the runtime recompiles hot methods in the background at first).
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 2000; i++) engine.Tick(dt);
            Thread.Sleep(150);
        }

        var frames = quick ? 3000 : 10000;
        var watch = new Stopwatch();
        // Read after the stopwatch is created, so that object is not counted; the counter covers
        // only this thread, the one that ticks.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++) engine.Tick(dt);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var perFrameUs = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
        report.Line("engine.frame_cost_500_objects", perFrameUs, "us/frame", "< 1000", perFrameUs < 1000);
        // The goal tests the total, not the average: a single byte over 10000 frames is 0.0001
        // B/frame and still misses it.
        report.Line("engine.steady_state_alloc", (double)bytes / frames, "B/frame", "0", bytes == 0);
    }
}
