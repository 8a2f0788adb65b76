using System.Diagnostics;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Render.Text;
using Inkstep.Desktop.Showcase;
using Inkstep.Desktop.Window;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Raylib_cs;

namespace Inkstep.Bench.Render;

/// The renderer's cost, in a real window with the frame-rate cap off: a showcase frame (tick and draw) against
/// a bare Raylib frame that only clears the same window, and the bytes the renderer allocates per frame.
/// Needs a display: xvfb-run -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench/Inkstep.Bench -- --render
public static class RenderBench
{
    public const double RatioGoal = 2.0;

    public static void Run(bool quick, Report report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: skipped, no display (run it under xvfb-run -s \"-screen 0 1200x2000x24\")");
            return;
        }
        var warmup = quick ? 60 : 180;
        var frames = quick ? 300 : 1200;

        // The window the game opens, without vsync: the frames run as fast as they can.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "Inkstep render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("render: skipped, no window could be opened");
            return;
        }
        try
        {
            Raylib.SetTargetFPS(0);
            var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var assets = new AssetStore(AssetStore.Locate());
            using var engine = InkstepGame.Create(new GameStartOptions
            {
                Store = ProgressStore.InMemory(),
                Assets = assets,
                Seed = 7,
            });
            engine.Scenes.AddExtra(ShowcaseScene.Name, scene => ShowcaseScene.Build(scene));
            engine.Screen.Resize(view.Width, view.Height);
            engine.LoadFirstScene(ShowcaseScene.Name);
            using var renderer = new Renderer(engine, assets, FontLibrary.Load(assets));

            // Alternating blocks of bare and showcase frames, so a busy machine slows both alike.
            var bare = new List<double>(frames);
            var showcase = new List<double>(frames);
            long allocated = 0;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < warmup; i++) { BareFrame(); ShowcaseFrame(engine, renderer, view); }
            for (var done = 0; done < frames; done += Block)
            {
                for (var i = 0; i < Block; i++)
                {
                    var t = clock.Elapsed.TotalMilliseconds;
                    BareFrame();
                    bare.Add(clock.Elapsed.TotalMilliseconds - t);
                }
                for (var i = 0; i < Block; i++)
                {
                    var t = clock.Elapsed.TotalMilliseconds;
                    allocated += ShowcaseFrame(engine, renderer, view);
                    showcase.Add(clock.Elapsed.TotalMilliseconds - t);
                }
            }
            var bytesPerFrame = allocated / (double)showcase.Count;

            var ratio = Percentile(showcase, 0.5) / Percentile(bare, 0.5);
            report.Line("render.showcase_vs_bare_frame_p50", ratio, "x", $"<= {RatioGoal:0.0}", ratio <= RatioGoal);
            report.Info("render.showcase_frame_p50", Percentile(showcase, 0.5), "ms");
            report.Info("render.showcase_frame_p99", Percentile(showcase, 0.99), "ms");
            report.Info("render.bare_frame_p50", Percentile(bare, 0.5), "ms");
            report.Info("render.bare_frame_p99", Percentile(bare, 0.99), "ms");
            report.Line("render.renderer_alloc_per_frame", bytesPerFrame, "B/frame", "0", bytesPerFrame == 0);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private const int Block = 50;

    private static readonly Color Clear = new(0xDD, 0xD7, 0xCE, 0xFF);

    /// A frame that only clears the window: the floor every frame pays (clear, multisample resolve, swap).
    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Clear);
        Raylib.EndDrawing();
    }

    /// A showcase frame: the game's tick and the renderer's draw. Returns the bytes the draw allocated.
    private static long ShowcaseFrame(GameEngine engine, Renderer renderer, ViewRect view)
    {
        engine.Tick(1f / 60f);
        Raylib.BeginDrawing();
        var before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(view);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Raylib.EndDrawing();
        engine.Audio.Taken();
        return after - before;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
