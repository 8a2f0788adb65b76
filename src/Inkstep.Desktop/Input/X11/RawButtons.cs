using System.Numerics;
using static Inkstep.Desktop.Input.X11.XNative;

namespace Inkstep.Desktop.Input.X11;

/// A press or release of a mouse button as the X server reported it. Button: 0 left, 1 right, 2 middle.
/// Window: where the pointer was when the event was read, in window pixels from the top-left corner; Over: the
/// pointer was over our window then (not over another window on top of it, not outside it).
internal readonly record struct RawPress(int Button, bool Pressed, Vector2 Window, bool Over);

/// Every mouse button press and release of the X server, however short, from XInput 2's raw events on a display
/// connection of its own. Raylib only asks once a frame whether a button is held, so a click whose press and
/// release both land between two frames never reaches it; raw events are queued by the server and read here
/// without waiting. Raw events carry no position: the pointer is asked for where it is when they are read, so
/// each press and release of one frame shares that frame's pointer position.
internal sealed unsafe class RawButtons : IDisposable
{
    private readonly nint display;
    private readonly nuint root;
    private readonly int opcode;
    private readonly nuint ownWindow;
    private readonly void* eventBuffer;
    private bool disposed;

    private RawButtons(nint display, nuint root, int opcode, nuint ownWindow)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        this.ownWindow = ownWindow;
        eventBuffer = System.Runtime.InteropServices.NativeMemory.AllocZeroed(XEventSize);
    }

    /// Our window was found among the X server's windows, so "over our window" is the server's own answer;
    /// without it the caller decides with what Raylib knows.
    public bool KnowsWindow => ownWindow != 0;

    /// Opens the reader, or returns null (saying why) when there is no X server, no XInput 2.0 or no libXi:
    /// a Wayland session without XWayland, a machine without the libraries.
    public static RawButtons? TryOpen(out string why)
    {
        try
        {
            return Open(out why);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = $"the X libraries cannot be loaded ({e.Message})";
            return null;
        }
    }

    private static RawButtons? Open(out string why)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            why = "no X display could be opened";
            return null;
        }
        int opcode;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (XQueryExtension(display, name, out opcode, out _, out _) == 0)
            {
                _ = XCloseDisplay(display);
                why = "the X server has no XInput extension";
                return null;
            }
        }
        // 2.1 at least: from 2.1 on the server sends raw events also while a button's press holds the pointer
        // grabbed (every press does, for the window under it), so the releases come too.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            _ = XCloseDisplay(display);
            why = "the X server has no XInput 2.1";
            return null;
        }
        var root = XDefaultRootWindow(display);
        // Raw events go to the root window only; any client may ask for them.
        var bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        _ = XISelectEvents(display, root, &mask, 1);
        _ = XFlush(display);
        var own = FindOwnWindow(display, root, Environment.ProcessId);
        why = own == 0 ? "XInput 2 raw buttons (our window not found: Raylib says where the pointer is)" : "XInput 2 raw buttons";
        return new RawButtons(display, root, opcode, own);
    }

    /// Reads every button event the server has sent since the last call into events, without waiting, in order.
    /// Returns how many were written (more than fit are dropped). width, height: our window's size.
    public int Drain(Span<RawPress> events, int width, int height)
    {
        if (disposed) return 0;
        var count = 0;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
                var raw = (XIRawEventHead*)cookie->Data;
                // X numbers the buttons 1 left, 2 middle, 3 right; 4 to 7 are the wheel's steps.
                var button = raw->Detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button < 0 || count >= events.Length) continue;
                events[count++] = new RawPress(button, cookie->EvType == XI_RawButtonPress, Vector2.Zero, false);
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
        if (count > 0 && ownWindow != 0)
        {
            var (at, over) = Pointer(width, height);
            for (var i = 0; i < count; i++) events[i] = events[i] with { Window = at, Over = over };
        }
        return count;
    }

    /// Where the pointer is in our window, and whether it is over our window: inside it, and the top-level
    /// window under the pointer is ours (a window in front of ours takes its own clicks).
    private (Vector2 At, bool Over) Pointer(int width, int height)
    {
        if (XQueryPointer(display, ownWindow, out _, out _, out _, out _, out var x, out var y, out _) == 0)
            return (Vector2.Zero, false);
        _ = XQueryPointer(display, root, out _, out var topUnderPointer, out _, out _, out _, out _, out _);
        var inside = x >= 0 && y >= 0 && x < width && y < height;
        return (new Vector2(x, y), inside && topUnderPointer != 0 && topUnderPointer == TopLevel(ownWindow));
    }

    /// The child of the root that holds the window (a window manager's frame, or the window itself).
    private nuint TopLevel(nuint window)
    {
        for (var depth = 0; depth < 16; depth++)
        {
            if (XQueryTree(display, window, out _, out var parent, out var children, out _) == 0) return 0;
            if (children != null) _ = XFree(children);
            if (parent == root || parent == 0) return window;
            window = parent;
        }
        return 0;
    }

    /// Our window among the server's: the one whose _NET_WM_PID is this process, a top-level window or one a
    /// window manager has put in a frame.
    private static nuint FindOwnWindow(nint display, nuint root, int pid)
    {
        nuint atom;
        fixed (byte* name = "_NET_WM_PID\0"u8) atom = XInternAtom(display, name, 1);
        if (atom == 0) return 0;
        return Search(display, root, atom, pid, 3);
    }

    private static nuint Search(nint display, nuint window, nuint atom, int pid, int depth)
    {
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (PidOf(display, children[i], atom) == pid) return children[i];
            if (depth > 1)
                for (var i = 0; i < count; i++)
                    if (Search(display, children[i], atom, pid, depth - 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children != null) _ = XFree(children);
        }
    }

    private static long PidOf(nint display, nuint window, nuint atom)
    {
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, XA_CARDINAL, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            // Format 32 is handed over as C longs.
            return format == 32 && items >= 1 && data != null ? *(long*)data : -1;
        }
        finally
        {
            if (data != null) _ = XFree(data);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        _ = XCloseDisplay(display);
        System.Runtime.InteropServices.NativeMemory.Free(eventBuffer);
    }
}
