namespace Sumway.Window;

/// <summary>
/// A connection of our own to the X display, held while raylib opens its window. An X server that resets once its
/// last client has left (Xvfb does, between two windows of one test run) refuses connections for a moment, and
/// raylib then crashes inside InitWindow. Connecting first, and waiting while refused, closes that gap; while we are
/// connected the server cannot start a reset.
/// </summary>
internal static class DisplayConnection
{
    /// <summary>Waits until the display accepts a connection and returns it (0 when X11 is not in use or not loadable).</summary>
    public static nint Hold(TimeSpan patience)
    {
        if (!XLib.OnX11) return 0;
        var deadline = DateTime.UtcNow + patience;
        try
        {
            while (true)
            {
                nint display = XLib.XOpenDisplay(0);
                if (display != 0) return display;
                if (DateTime.UtcNow >= deadline)
                    throw new InvalidOperationException($"The display '{Environment.GetEnvironmentVariable("DISPLAY")}' refuses connections; the window can't open.");
                Thread.Sleep(25);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0; // no Xlib here: leave it to raylib
        }
    }

    public static void Release(nint display)
    {
        if (display != 0) XLib.XCloseDisplay(display);
    }

    /// <summary>The X screen's size in pixels before any window is open (to size the first one); null without X.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!XLib.OnX11) return null;
        try
        {
            nint display = XLib.XOpenDisplay(0);
            if (display == 0) return null;
            try
            {
                int screen = XLib.XDefaultScreen(display);
                int w = XLib.XDisplayWidth(display, screen), h = XLib.XDisplayHeight(display, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
            finally { XLib.XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
