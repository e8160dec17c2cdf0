using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sumway.Window;

/// <summary>The few calls of Xlib and its input extension (libXi) that the window backend makes itself: the display
/// held while the window opens, the mouse's own event source and the error handlers.</summary>
internal static unsafe partial class XLib
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    /// <summary>Whether the window would open on an X display (Linux with DISPLAY set), where these calls apply.</summary>
    public static bool OnX11 => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    public const int XIAllMasterDevices = 1, XIRawButtonPress = 15, XIRawButtonRelease = 16;
    public const nint XACardinal = 6;

    /// <summary>An event as Xlib hands it over: 24 longs, read at the offsets of the kinds used here.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XEvent
    {
        public int Type;
    }

    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)] public static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] public static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] public static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] public static partial int XFlush(nint display);
    [LibraryImport(X11)] public static partial int XPending(nint display);
    [LibraryImport(X11)] public static partial int XNextEvent(nint display, XEvent* e);
    [LibraryImport(X11)] public static partial int XGetEventData(nint display, XEvent* e);
    [LibraryImport(X11)] public static partial void XFreeEventData(nint display, XEvent* e);
    [LibraryImport(X11)] public static partial int XFree(void* data);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)]
    public static partial int XQueryPointer(nint display, nint window, out nint root, out nint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [LibraryImport(X11)]
    public static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint type, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [LibraryImport(X11)] public static partial int XFetchName(nint display, nint window, out byte* name);
    [LibraryImport(X11)] public static partial int XGetPointerMapping(nint display, byte* map, int count);
    [LibraryImport(X11)] public static partial nint XSetErrorHandler(nint handler);
    [LibraryImport(X11)] public static partial nint XSetIOErrorHandler(nint handler);
    [LibraryImport(X11)] public static partial int XDefaultScreen(nint display);
    [LibraryImport(X11)] public static partial int XDisplayWidth(nint display, int screen);
    [LibraryImport(X11)] public static partial int XDisplayHeight(nint display, int screen);
    [LibraryImport(Xi)] public static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] public static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    static int _trappedErrors;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int CountError(nint display, nint error)
    {
        _trappedErrors++;
        return 0;
    }

    /// <summary>
    /// Runs <paramref name="calls"/> on <paramref name="display"/> with X errors counted instead of ending the
    /// process (Xlib's own handler exits): a window of another client may go away while it is looked at. False when
    /// any call failed. The handler is the process's, so it is set only for the calls and then put back.
    /// </summary>
    public static bool Trapped(nint display, Action calls)
    {
        XSync(display, 0);
        _trappedErrors = 0;
        nint previous = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&CountError);
        try
        {
            calls();
            XSync(display, 0);
        }
        finally { XSetErrorHandler(previous); }
        return _trappedErrors == 0;
    }
}
