using Inkstep.Desktop.Input.X11;

namespace Inkstep.Desktop.Window;

/// Whether a window can be had at all, asked before the window library is: the bundled Raylib carries on after
/// its display connection fails and crashes in its next call, so a start without a display would end in a
/// segmentation fault instead of the program's own message. On Linux the window library speaks X11 only, so
/// the question is whether the X display (DISPLAY) opens; elsewhere the library's own check is enough.
internal static unsafe class DisplayProbe
{
    public static bool DisplayOpens()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XNative.XOpenDisplay(null);
            if (display == 0) return false;
            _ = XNative.XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            // Without Xlib the window library cannot open an X window either.
            return false;
        }
    }
}
