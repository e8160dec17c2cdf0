using System.Runtime.InteropServices;

namespace Sumway.Window.Tests.Input;

/// <summary>
/// Real input through the display, as xdotool sends it: the X server's test extension makes the pointer and keyboard
/// events, which then reach the window like a person's. Each call is sent and processed by the server before it returns.
/// </summary>
internal sealed partial class XTestDevice : IDisposable
{
    readonly nint _display;

    XTestDevice(nint display) => _display = display;

    /// <summary>A connection of its own to the display; fails, saying what to install, where the test extension is missing.</summary>
    public static XTestDevice Open()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("The display refused a connection.");
        try
        {
            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
                throw new InvalidOperationException("The display has no XTEST extension.");
        }
        catch (DllNotFoundException)
        {
            XCloseDisplay(display);
            throw new InvalidOperationException("libXtst.so.6 is missing (apt-get install libxtst6).");
        }
        return new XTestDevice(display);
    }

    /// <summary>Moves the pointer to (x, y) pixels of the screen, from its top left.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases a mouse button at once: both reach the window between two of its frames.</summary>
    public void Click(uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        XTestFakeButtonEvent(_display, button, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses a mouse button and keeps it down.</summary>
    public void Press(uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        XSync(_display, 0);
    }

    public void Release(uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases the key of an X key symbol (0x6e is "n") at once.</summary>
    public void Tap(ulong keysym)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Puts a plain window of another client over (x, y, width, height) of the screen; it goes with this connection.</summary>
    public void Cover(int x, int y, int width, int height)
    {
        nint window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), x, y, (uint)width, (uint)height, 0, 0, 0);
        XMapRaised(_display, window);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libX11.so.6")] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderPixel, nuint background);
    [LibraryImport("libX11.so.6")] private static partial int XMapRaised(nint display, nint window);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(nint display, ulong keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}

/// <summary>A test that sends real events through the X display: skipped, saying why, where there is none.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display (DISPLAY unset); CI runs window tests under xvfb-run";
    }
}
