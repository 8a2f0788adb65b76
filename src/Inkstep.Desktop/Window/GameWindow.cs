using Inkstep.Desktop.Audio;
using Inkstep.Desktop.Cli;
using Inkstep.Desktop.Hosting;
using Inkstep.Desktop.Input;
using Inkstep.Desktop.Input.X11;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Render.Text;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Raylib_cs;

namespace Inkstep.Desktop.Window;

/// The game in a real window: portrait 9:16, resizable, the canvas letterboxed into whatever shape the window
/// has; F11 goes full screen and back; the placement is remembered between runs (<see cref="WindowState"/>).
/// Each frame: read input, tick, draw, play the frame's sounds.
internal static class GameWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Inkstep";

    public const string NoWindowMessage = "inkstep: no window could be opened (is there a display? Without one, use xvfb-run or --headless).";

    /// A window that is open and not yet played in: what <see cref="Run(Opened, GameEngine, AssetStore, FontLibrary, SceneChoice, DesktopOptions, TextWriter, TextWriter, Autoplay?, WindowIcon?)"/>
    /// needs of its opening. Disposing it closes the window.
    internal sealed class Opened(string? statePath, WindowState? remembered, WindowScratch? scratch) : IDisposable
    {
        private bool closed;

        public string? StatePath { get; } = statePath;

        public WindowState? Remembered { get; } = remembered;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            Raylib.CloseWindow();
            scratch?.Dispose();
        }
    }

    public static int Run(GameEngine engine, AssetStore assets, FontLibrary fonts, SceneChoice scene, DesktopOptions options, TextWriter stdout, TextWriter stderr, Autoplay? autoplay = null, WindowIcon? icon = null)
    {
        var window = Open(options, stderr);
        if (window is null)
        {
            stderr.WriteLine(NoWindowMessage);
            return ExitCodes.NoWindow;
        }
        return Run(window, engine, assets, fonts, scene, options, stdout, stderr, autoplay, icon);
    }

    /// Opens the window (the slowest step of a start: the display's and the driver's set-up); null when there
    /// is none to be had. It needs nothing of the game, which can be made on another thread meanwhile.
    public static Opened? Open(DesktopOptions options, TextWriter stderr)
    {
        if (!DisplayProbe.DisplayOpens()) return null;
        // Raylib's messages go to the game's log, from its first one on.
        RaylibLog.Install();
        // Flags must be set before the window exists. High DPI: on Linux the window follows the desktop's scale
        // and its framebuffer is the window's size, so the letterbox (which works in render pixels) and the
        // pointer agree; elsewhere Raylib scales drawing and the pointer its own way, so the flag stays off.
        var flags = ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (OperatingSystem.IsLinux()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);

        // The placement the player left the window in, for runs that are not counted (tests and screenshots
        // always start from the command line's size, and leave the remembered one alone).
        var remember = options.EffectiveFrames is null;
        var statePath = remember ? TryStatePath(stderr) : null;
        var remembered = statePath is null ? null : WindowState.Load(statePath);
        // NOTE: the bundled Raylib has its own capture keys compiled in (F12 saves a PNG, Ctrl+F12 records a
        // GIF) with no switch to turn them off. It writes them into the folder that is current when the window
        // opens, so the window opens from a scratch folder of its own, removed again at the end: the keys still
        // reach the game, and no stray files land in the player's folder (see WindowScratch).
        var scratch = WindowScratch.Create();
        var folder = Environment.CurrentDirectory;
        if (scratch is not null) Environment.CurrentDirectory = scratch.Path;
        try
        {
            Raylib.InitWindow(options.Width ?? remembered?.Width ?? DefaultWidth, options.Height ?? remembered?.Height ?? DefaultHeight, Title);
        }
        finally
        {
            Environment.CurrentDirectory = folder;
        }
        if (!Raylib.IsWindowReady())
        {
            scratch?.Dispose();
            return null;
        }
        return new Opened(statePath, remembered, scratch);
    }

    /// Plays in an opened window until the game ends; the window is closed at the end.
    public static int Run(Opened window, GameEngine engine, AssetStore assets, FontLibrary fonts, SceneChoice scene, DesktopOptions options, TextWriter stdout, TextWriter stderr, Autoplay? autoplay = null, WindowIcon? icon = null)
    {
        var statePath = window.StatePath;
        var remembered = window.Remembered;
        try
        {
            Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
            // The game owns every key: no quit on Escape, no screenshot on F12.
            Raylib.SetExitKey(KeyboardKey.Null);
            // Drawn in the background since the program started (see WindowIcon); set as soon as it is ready.
            using var ownIcon = icon is null ? WindowIcon.Start(assets) : null;
            icon ??= ownIcon!;
            icon.TryApply();
            var mode = new WindowMode();
            if (remembered is not null) mode.Restore(remembered, sizeGiven: options.Width is not null);
            if (options.Fullscreen || remembered is { Fullscreen: true }) mode.Toggle();
            try
            {
                return Loop(engine, assets, fonts, scene, options, stdout, stderr, autoplay, mode, icon);
            }
            finally
            {
                if (statePath is not null) SaveState(mode.State, statePath, stderr);
            }
        }
        finally
        {
            window.Dispose();
        }
    }

    private static string? TryStatePath(TextWriter stderr)
    {
        try
        {
            return WindowState.PathIn(AppFolders.Config());
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"inkstep: the window's placement is not remembered: {e.Message}");
            return null;
        }
    }

    private static void SaveState(WindowState state, string path, TextWriter stderr)
    {
        try
        {
            state.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"inkstep: the window's placement could not be saved to {path}: {e.Message}");
        }
    }

    private static int Loop(GameEngine engine, AssetStore assets, FontLibrary fonts, SceneChoice scene, DesktopOptions options, TextWriter stdout, TextWriter stderr, Autoplay? autoplay, WindowMode mode, WindowIcon icon)
    {
        using var renderer = new Renderer(engine, assets, fonts);
        using var audio = SoundPlayer.Start(assets);
        // Mouse buttons from the X server's raw events, so a click shorter than a frame still counts; without
        // X (a Wayland session without XWayland) or XInput 2, Raylib's polled buttons.
        // (Not while the bot plays: it owns the pointer, and nobody would read the events.)
        var rawWhy = autoplay is not null ? "the bot plays" : "not a Linux desktop";
        using var rawButtons = OperatingSystem.IsLinux() && autoplay is null ? RawButtons.TryOpen(out rawWhy) : null;
        Engine.Logging.Log.Info(rawButtons is not null ? $"Mouse buttons: {rawWhy}." : $"Mouse buttons: polled once a frame ({rawWhy}).");
        var input = new InputReader(rawButtons);
        var taps = ScriptedTaps.For(engine, options);
        var frames = options.EffectiveFrames;
        // Counted runs (tests, screenshots) step a fixed 1/60 s so the same command gives the same picture.
        var fixedStep = frames is not null;
        var targetFps = int.MinValue;
        var focusedOnce = false;
        var saved = false;
        var iconSet = false;
        int? result = null;

        var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        engine.Screen.Resize(view.Width, view.Height);
        // Asked to stop (SIGTERM, as a session's end sends it; Ctrl+C; SIGHUP): the window closes as if its close
        // button were pressed, so the store, the window's placement and any report are written as usual.
        using var stop = new StopSignals();
        scene.Load(engine);

        for (var frame = 0; frames is null || frame < frames; frame++)
        {
            if (Raylib.WindowShouldClose() || stop.Requested) break;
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
            var minimised = Raylib.IsWindowMinimized();
            engine.SetBackground(minimised || (focusedOnce && !focused));

            // While the bot plays, or taps are left to make, they own the pointer: the real mouse would press and
            // release under them.
            if (autoplay is not null) autoplay.BeforeFrame();
            else if (taps is { Pending: true }) taps.BeforeFrame(view);
            else input.Read(engine.Input, view);

            // F11 belongs to the window, not to the game (the reader keeps even a tap between two frames).
            if (autoplay is null ? engine.Input.GetKeyDown(Engine.Input.Key.F11) : Raylib.IsKeyPressed(KeyboardKey.F11)) mode.Toggle();
            // Minimised, the game's clock stands still (and the loop idles instead of spinning).
            engine.Tick(FrameClock.Step(minimised, fixedStep, Raylib.GetFrameTime()));
            if (minimised && !fixedStep) Raylib.WaitTime(0.05);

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
            // The first frame is on the screen: the start-up benchmark's moment.
            if (frame == 0 && options.ReportStartup)
            {
                stdout.WriteLine(StartupReport.Line());
                stdout.Flush();
            }

            if (!iconSet) iconSet = icon.TryApply();

            audio.Play(engine.Audio);
            engine.Audio.Taken();
            if (autoplay?.Outcome() is { } outcome)
            {
                result = outcome;
                break;
            }
        }
        // The screen as the last frame showed it (nothing has changed since it was drawn).
        if (options.PrintUi is { } report && !UiPrint.Write(report, engine, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), view, out var reportError))
        {
            stderr.WriteLine($"inkstep: {reportError}");
            return ExitCodes.Failure;
        }
        if (result is { } played) return played;
        if (options.Screenshot is not null && !saved)
        {
            stderr.WriteLine("inkstep: the window was closed before the screenshot was taken.");
            return ExitCodes.Failure;
        }
        return ExitCodes.Ok;
    }
}
