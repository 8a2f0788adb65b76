using System.Numerics;
using Raylib_cs;

namespace Inkstep.Desktop.Window;

/// Full screen on the desktop is a borderless window the size of its monitor (the display's mode is never
/// changed); leaving it puts the window back where it was, at the size it had. F11 and --fullscreen use it, and
/// it keeps the normal window's placement for remembering it between runs.
internal sealed class WindowMode
{
    private WindowState normal;

    public WindowMode() => normal = Current(false);

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// The normal window's placement, and whether the window is full screen now.
    public WindowState State => IsFullscreen ? normal with { Fullscreen = true } : Current(false);

    public void Toggle()
    {
        if (!IsFullscreen) normal = Current(false);
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullscreen)
        {
            // Raylib puts size and place back itself; this makes sure of it where a window manager moved it.
            Raylib.SetWindowSize(normal.Width, normal.Height);
            Raylib.SetWindowPosition(normal.X, normal.Y);
        }
    }

    /// Places the window as remembered (where that is still on a monitor), then goes full screen if it was.
    public void Restore(WindowState state, bool sizeGiven)
    {
        if (!sizeGiven) Raylib.SetWindowSize(state.Width, state.Height);
        if (state.IsReachableOn(Monitors())) Raylib.SetWindowPosition(state.X, state.Y);
        normal = Current(false);
    }

    private static WindowState Current(bool fullscreen)
    {
        Vector2 p = Raylib.GetWindowPosition();
        return new WindowState((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
