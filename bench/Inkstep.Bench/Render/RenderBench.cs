using System.Diagnostics;
using Inkstep.Bench.Game;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Render.Text;
using Inkstep.Desktop.Showcase;
using Inkstep.Desktop.Window;
using Inkstep.Engine;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Bot;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;
using Raylib_cs;

namespace Inkstep.Bench.Render;

/// The renderer's cost, in a real window at the game's default size with the frame-rate cap off: for every
/// screen a frame as the program runs it (tick and draw) against a bare Raylib frame that only clears the same
/// window, timed in alternating blocks, as a ratio of medians, with the screen's p50, p99 and longest frame,
/// and the bytes the renderer allocates per frame in frames that load nothing new (a new glyph or picture
/// costs memory by nature).
/// Needs a display: xvfb-run -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench/Inkstep.Bench -- --render
public static class RenderBench
{
    public const double RatioGoal = 1.5;
    public const double FrameMs = 1000.0 / 60.0;

    /// A screen to draw: the scene, the store it starts from, and whether the bot plays it (at a player's pace,
    /// so moves, the end of a level and the next level's load are in the frames).
    private sealed record Screen(string Name, string? Scene, Action<ProgressStore>? Seed, bool Bot = false, bool Answered = true);

    private static readonly Screen[] Screens =
    [
        new("consent", null, null, Answered: false),
        new("level_map", SceneNames.LevelMap, s => s.SetInt("CurLevel", 40)),
        new("puzzle", SceneNames.GamePlay, s => s.SetInt("CurLevel", 7)),
        new("puzzle_play", SceneNames.GamePlay, s => s.SetInt("CurLevel", 7), Bot: true),
        new("pen_shop", SceneNames.PenShop, s => s.SetInt("Gems", 300)),
        new("boards_shop", SceneNames.BoardsShop, null),
        new("board_picker", SceneNames.BoardPicker, null),
        new("level_editor", SceneNames.LevelEditor, null),
        new("showcase", ShowcaseScene.Name, null),
    ];

    /// screen: only the screen of that name (for looking at one closely), or every screen when null.
    public static void Run(bool quick, Report report, string? screen = null)
    {
        if (screen is not null && Array.FindIndex(Screens, s => s.Name == screen) < 0)
            throw new ArgumentException($"bench: no screen named {screen}; the screens are {string.Join(", ", Screens.Select(s => s.Name))}.");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: skipped, no display (run it under xvfb-run -s \"-screen 0 1200x2000x24\")");
            return;
        }
        var warmup = quick ? 40 : 180;
        var frames = quick ? 200 : 1200;

        // The window the game opens, without vsync: the frames run as fast as they can.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(GameWindow.DefaultWidth, GameWindow.DefaultHeight, "Inkstep render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("render: skipped, no window could be opened");
            return;
        }
        try
        {
            Raylib.SetTargetFPS(0);
            var fonts = FontLibrary.Load(GameRig.Assets);
            foreach (var s in Screens)
                if (screen is null || screen == s.Name) Measure(s, fonts, warmup, frames, report);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Measure(Screen screen, FontLibrary fonts, int warmup, int frames, Report report)
    {
        var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var store = ProgressStore.InMemory();
        if (screen.Answered)
        {
            store.SetInt("ClearData4", 1);
            store.SetInt(UserConsentManager.ConsentKey, 1);
        }
        screen.Seed?.Invoke(store);
        using var engine = InkstepGame.Create(new GameStartOptions { Store = store, Assets = GameRig.Assets, Seed = 7 });
        engine.Scenes.AddExtra(ShowcaseScene.Name, scene => ShowcaseScene.Build(scene));
        engine.Services.Register<ITextMeasurer>(new FontTextMeasurer(fonts));
        engine.Screen.Resize(view.Width, view.Height);
        InkstepGame.Launch(engine, screen.Scene);
        var bot = screen.Bot ? new PlayerBot(engine, humanPace: true, watchRewarded: false) : null;
        // Half a minute of play first, as for a player who has been in the game for a moment: the services
        // have started and the banner shows.
        for (var i = 0; i < (int)(GameRig.PlayInSeconds * 60); i++) Step(engine, bot);
        using var renderer = new Renderer(engine, GameRig.Assets, fonts);

        // Alternating blocks of bare and game frames, so a busy machine slows both alike.
        var bare = new List<double>(frames);
        var game = new List<double>(frames);
        var cpu = new List<double>(frames);
        long allocated = 0;
        var steady = 0;
        long drawCalls = 0, picturesDrawn = 0, picturesPainted = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < warmup; i++) { BareFrame(); GameFrame(engine, bot, renderer, view, clock, out _); }
        GameRig.Settle();
        // The processor time of the whole process (the rasteriser's threads with the program's own), per block:
        // it moves far less than wall time when other work shares the machine.
        TimeSpan bareProcessor = TimeSpan.Zero, gameProcessor = TimeSpan.Zero;
        for (var done = 0; done < frames; done += Block)
        {
            var before = Environment.CpuUsage.TotalTime;
            for (var i = 0; i < Block; i++)
            {
                var t = clock.Elapsed.TotalMilliseconds;
                BareFrame();
                bare.Add(clock.Elapsed.TotalMilliseconds - t);
            }
            var between = Environment.CpuUsage.TotalTime;
            bareProcessor += between - before;
            for (var i = 0; i < Block; i++)
            {
                var t = clock.Elapsed.TotalMilliseconds;
                var loads = Renderer.Loads;
                var calls = Renderer.DrawCallCount;
                var pictures = UiLayers.PicturesDrawn;
                var paints = UiLayers.PicturesPainted;
                var objects = engine.ObjectsCreated;
                var bytes = GameFrame(engine, bot, renderer, view, clock, out var submitted);
                cpu.Add(submitted - t);
                drawCalls += Renderer.DrawCallCount - calls;
                picturesDrawn += UiLayers.PicturesDrawn - pictures;
                picturesPainted += UiLayers.PicturesPainted - paints;
                // A frame that loads a picture, a glyph, a mesh or a new text allocates by nature, and so does one
                // whose tick made objects (a level reload); the others must not.
                if (Renderer.Loads == loads && engine.ObjectsCreated == objects) { allocated += bytes; steady++; }
                game.Add(clock.Elapsed.TotalMilliseconds - t);
            }
            gameProcessor += Environment.CpuUsage.TotalTime - between;
        }
        if (bot?.Failure is { } failure) throw new InvalidOperationException($"bench: the bot gave up in {screen.Name}: {failure}.");

        var name = $"render.{screen.Name}";
        var ratio = Percentile(game, 0.5) / Percentile(bare, 0.5);
        var p99 = Percentile(game, 0.99);
        report.Line($"{name}_vs_bare_p50", ratio, "x", $"<= {RatioGoal:0.0}", ratio <= RatioGoal);
        report.Info($"{name}_p50", Percentile(game, 0.5), "ms");
        report.Line($"{name}_p99", p99, "ms", $"< {FrameMs:0.0}", p99 < FrameMs);
        report.Info($"{name}_longest", game.Max(), "ms");
        report.Info($"{name}_bare_p50", Percentile(bare, 0.5), "ms");
        // The tick and the draw calls, up to the frame's end: what the program's own thread spends before the
        // rasteriser finishes the picture.
        report.Info($"{name}_tick_and_submit_p50", Percentile(cpu, 0.5), "ms");
        report.Info($"{name}_processor_vs_bare", gameProcessor / bareProcessor, "x");
        report.Info($"{name}_draw_calls", drawCalls / (double)game.Count, "/frame");
        report.Info($"{name}_panel_pictures", picturesDrawn / (double)game.Count, "/frame");
        report.Info($"{name}_panel_paints", picturesPainted / (double)game.Count, "/frame");
        var bytesPerFrame = steady == 0 ? 0 : allocated / (double)steady;
        report.Line($"{name}_renderer_alloc", bytesPerFrame, "B/frame", "0", allocated == 0);
    }

    private const int Block = 50;

    private static readonly Color Clear = new(0xDD, 0xD7, 0xCE, 0xFF);

    private static void Step(GameEngine engine, PlayerBot? bot)
    {
        bot?.BeforeFrame();
        engine.Tick(1f / 60f);
        engine.Audio.Taken();
    }

    /// A frame that only clears the window: the floor every frame pays (clear, multisample resolve, swap).
    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Clear);
        Raylib.EndDrawing();
    }

    /// A frame of the game: its tick and the renderer's draw. Returns the bytes the draw allocated; submitted is the
    /// clock's reading when every draw call has been made (before the frame ends).
    private static long GameFrame(GameEngine engine, PlayerBot? bot, Renderer renderer, ViewRect view, Stopwatch clock, out double submitted)
    {
        Step(engine, bot);
        Raylib.BeginDrawing();
        var before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(view);
        var after = GC.GetAllocatedBytesForCurrentThread();
        submitted = clock.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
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
