using Inkstep.Desktop.Audio;
using Inkstep.Desktop.Cli;
using Inkstep.Desktop.Hosting;
using Inkstep.Desktop.Input;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Render.Text;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Raylib_cs;

namespace Inkstep.Desktop.Window;

/// The game in a real window: portrait 9:16, resizable, the canvas letterboxed into whatever shape the window
/// has. Each frame: read input, tick, draw, play the frame's sounds.
internal static class GameWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Inkstep";

    /// Longest step a slow frame may take, so a stall (a debugger, a dragged window) does not jump the game.
    private const float MaxFrameSeconds = 1f / 3f;

    public static int Run(GameEngine engine, AssetStore assets, FontLibrary fonts, SceneChoice scene, DesktopOptions options, TextWriter stderr, Autoplay? autoplay = null)
    {
        // Flags must be set before the window exists.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // NOTE: the bundled Raylib has its own capture keys compiled in (F12 saves a PNG, Ctrl+F12 records a
        // GIF) with no switch to turn them off. It writes them into the folder that is current when the window
        // opens, so the window opens from a scratch folder of its own, removed again at the end: the keys still
        // reach the game, and no stray files land in the player's folder.
        var scratch = Directory.CreateTempSubdirectory("inkstep-window-");
        var folder = Environment.CurrentDirectory;
        Environment.CurrentDirectory = scratch.FullName;
        try
        {
            Raylib.InitWindow(options.Width ?? DefaultWidth, options.Height ?? DefaultHeight, Title);
        }
        finally
        {
            Environment.CurrentDirectory = folder;
        }
        if (!Raylib.IsWindowReady())
        {
            RemoveScratch(scratch);
            stderr.WriteLine("inkstep: no window could be opened (is there a display? Without one, use xvfb-run or --headless).");
            return ExitCodes.NoWindow;
        }
        try
        {
            Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
            // The game owns every key: no quit on Escape, no screenshot on F12.
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply(assets);
            if (options.Fullscreen) GoFullscreen();
            return Loop(engine, assets, fonts, scene, options, stderr, autoplay);
        }
        finally
        {
            Raylib.CloseWindow();
            RemoveScratch(scratch);
        }
    }

    private static void RemoveScratch(DirectoryInfo scratch)
    {
        try
        {
            scratch.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static int Loop(GameEngine engine, AssetStore assets, FontLibrary fonts, SceneChoice scene, DesktopOptions options, TextWriter stderr, Autoplay? autoplay)
    {
        using var renderer = new Renderer(engine, assets, fonts);
        using var audio = SoundPlayer.Start(assets);
        var input = new InputReader();
        var frames = options.EffectiveFrames;
        // Counted runs (tests, screenshots) step a fixed 1/60 s so the same command gives the same picture.
        var fixedStep = frames is not null;
        var targetFps = int.MinValue;
        var focusedOnce = false;
        var saved = false;

        var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        engine.Screen.Resize(view.Width, view.Height);
        scene.Load(engine);

        for (var frame = 0; frames is null || frame < frames; frame++)
        {
            if (Raylib.WindowShouldClose()) break;
            var fps = engine.Platform.TargetFrameRate;
            if (fps != targetFps)
            {
                Raylib.SetTargetFPS(Math.Max(0, fps));
                targetFps = fps;
            }

            view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            engine.Screen.Resize(view.Width, view.Height);

            // NOTE: without a window manager (Xvfb) a window is never focused; only losing a focus it had
            // counts as going to the background, so counted runs there are never paused.
            var focused = Raylib.IsWindowFocused();
            focusedOnce |= focused;
            engine.SetBackground(Raylib.IsWindowMinimized() || (focusedOnce && !focused));

            // While the bot plays it owns the pointer: the real mouse would press and release under it.
            if (autoplay is null) input.Read(engine.Input, view);
            else autoplay.BeforeFrame();
            engine.Tick(fixedStep ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds));

            Raylib.BeginDrawing();
            renderer.Draw(view);
            var last = frames is { } n && frame == n - 1;
            if (last && options.Screenshot is { } path)
            {
                if (!Screenshot.Save(path, out var error))
                {
                    Raylib.EndDrawing();
                    stderr.WriteLine($"inkstep: {error}");
                    return ExitCodes.Failure;
                }
                saved = true;
            }
            Raylib.EndDrawing();

            audio.Play(engine.Audio);
            engine.Audio.Taken();
            if (autoplay?.Outcome() is { } outcome) return outcome;
        }
        if (options.Screenshot is not null && !saved)
        {
            stderr.WriteLine("inkstep: the window was closed before the screenshot was taken.");
            return ExitCodes.Failure;
        }
        return ExitCodes.Ok;
    }

    private static void GoFullscreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        // Take the monitor's own size first, so going full screen does not change the display's mode.
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }
}
