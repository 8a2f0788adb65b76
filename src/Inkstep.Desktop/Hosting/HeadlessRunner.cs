using Inkstep.Desktop.Cli;
using Inkstep.Engine;
using Inkstep.Engine.Hosting;

namespace Inkstep.Desktop.Hosting;

/// --headless: the game without a window, fixed 1/60 s frames as fast as they go, until --frames are done or
/// the process is asked to stop (SIGTERM, SIGINT, SIGHUP; see <see cref="StopSignals"/>), which ends it cleanly
/// with the store closed.
internal static class HeadlessRunner
{
    /// The window a headless run stands for when --size does not say: the one a window would open with, so the
    /// same command reports the same screen with and without a window.
    public const int DefaultWidth = Window.GameWindow.DefaultWidth;
    public const int DefaultHeight = Window.GameWindow.DefaultHeight;

    public static int Run(GameEngine engine, SceneChoice scene, DesktopOptions options, TextWriter stderr, Autoplay? autoplay = null)
    {
        using var host = new HeadlessHost(engine);
        var (windowWidth, windowHeight) = options.Width is { } w && options.Height is { } h ? (w, h) : (DefaultWidth, DefaultHeight);
        var view = Window.Letterbox.Fit(windowWidth, windowHeight);
        engine.Screen.Resize(view.Width, view.Height);
        var code = RunFrames(host, scene, options, autoplay, ScriptedTaps.For(engine, options), view);
        // The screen as the last frame left it (the host still holds the engine).
        if (options.PrintUi is { } report && !UiPrint.Write(report, engine, windowWidth, windowHeight, view, out var error))
        {
            stderr.WriteLine($"inkstep: {error}");
            return ExitCodes.Failure;
        }
        return code;
    }

    private static int RunFrames(HeadlessHost host, SceneChoice scene, DesktopOptions options, Autoplay? autoplay, ScriptedTaps? taps, Window.ViewRect view)
    {
        using var stop = new StopSignals();
        scene.Load(host.Engine);
        var frames = options.Frames;
        for (long frame = 0; !stop.Requested && (frames is null || frame < frames); frame++)
        {
            autoplay?.BeforeFrame();
            taps?.BeforeFrame(view);
            host.Step();
            if (autoplay?.Outcome() is { } outcome) return outcome;
        }
        return ExitCodes.Ok;
    }
}
