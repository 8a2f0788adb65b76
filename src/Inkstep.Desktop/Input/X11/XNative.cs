/*
 * Declares the native calls and struct layouts for receiving raw mouse button events from X11 and
 * for querying windows, the pointer and properties. Setup runs from XOpenDisplay through
 * XQueryExtension and XIQueryVersion to XISelectEvents. Events then arrive through XNextEvent as
 * cookies, whose payload can be read only between XGetEventData and XFreeEventData.
 */
using System.Runtime.InteropServices;

namespace Inkstep.Desktop.Input.X11;

/// The few Xlib and XInput 2 calls the raw button reader needs (libX11.so.6, libXi.so.6), for 64-bit Linux.
/// Window, Atom and Time are C longs there (8 bytes).
internal static unsafe partial class XNative
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const nuint XA_CARDINAL = 6;

    /// XEvent is a union of 24 longs.
    public const int XEventSize = 24 * 8;

    [LibraryImport(X11)]
    public static partial nint XOpenDisplay(byte* name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    public static partial int XQueryExtension(nint display, byte* name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>
    /// Returns the number of queued events; XNextEvent blocks when there are none, so a polling
    /// loop asks here first.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, void* ev);

    /// <summary>
    /// Fills the cookie's Data and returns nonzero on success; XFreeEventData must then release it.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    [LibraryImport(X11)]
    public static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    /// <summary>
    /// Xlib allocates the children array, so the caller releases it with XFree unless it is null.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    public static partial int XFree(void* data);

    [LibraryImport(X11)]
    public static partial nuint XInternAtom(nint display, byte* name, int onlyIfExists);

    /// <summary>
    /// Returns 0 on success. Offset and length count 32-bit units, yet items of format 32 come back
    /// as 8-byte longs here. The data is released with XFree.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requiredType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        /// <summary>
        /// Event n is bit n % 8 of byte n / 8 in Mask: a press (15) is 0x80 in byte 1, a release
        /// (16) is 0x01 in byte 2, so selecting both takes a MaskLength of at least 3.
        /// </summary>
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// The head of XIRawEvent, up to the button number (detail).
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        /// <summary>
        /// Padding after Type and SendEvent puts this at byte 56; changing an earlier field would
        /// make it read something else.
        /// </summary>
        public int Detail;
        public int Flags;
    }
}
