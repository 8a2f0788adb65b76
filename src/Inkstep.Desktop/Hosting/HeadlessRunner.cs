using System.Runtime.InteropServices;
using Inkstep.Desktop.Cli;
using Inkstep.Engine;
using Inkstep.Engine.Hosting;

namespace Inkstep.Desktop.Hosting;

/// --headless: the game without a window, fixed 1/60 s frames as fast as they go, until --frames are done or
/// the process is asked to stop (Ctrl+C, SIGTERM), which ends it cleanly with the store closed.
internal static class HeadlessRunner
{
    public static int Run(GameEngine engine, SceneChoice scene, DesktopOptions options, Autoplay? autoplay = null)
    {
        using var host = new HeadlessHost(engine);
        var view = options.Width is { } w && options.Height is { } h ? Window.Letterbox.Fit(w, h) : new Window.ViewRect(0, 0, 1080, 1920);
        engine.Screen.Resize(view.Width, view.Height);
        var stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        try
        {
            scene.Load(engine);
            var frames = options.Frames;
            for (long frame = 0; !stop && (frames is null || frame < frames); frame++)
            {
                autoplay?.BeforeFrame();
                host.Step();
                if (autoplay?.Outcome() is { } outcome) return outcome;
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        return ExitCodes.Ok;
    }
}
