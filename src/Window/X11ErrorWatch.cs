using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sumway.Window;

/// <summary>
/// Xlib's own handler of X errors prints the error and ends the process with status 1, and the first frame after the
/// window was destroyed from outside (a window manager's kill, xdotool windowclose) raises one. With this handler
/// the error is noted instead, and the window's loop ends as after a close, so the game settles and saves. A
/// connection lost with the display itself (the X server gone) can't be played on at all: Xlib ends the process
/// once its handler returns, so the game is settled from inside it.
/// The handlers are the process's, as Xlib's are.
/// </summary>
internal static unsafe class X11ErrorWatch
{
    static volatile int _errorCode;
    static Action? _onLost;

    /// <summary>An X error came since <see cref="Install"/>: the window is to be treated as closed.</summary>
    public static bool WindowLost => _errorCode != 0;

    public static int ErrorCode => _errorCode;

    /// <summary>
    /// Takes over X errors once the window is open (the window library sets and restores its own around its calls);
    /// <paramref name="onLost"/> runs once, at the first error, before the graphics library goes on.
    /// </summary>
    public static void Install(Action? onLost)
    {
        _errorCode = 0;
        _onLost = onLost;
        if (!XLib.OnX11) return;
        try
        {
            XLib.XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
            XLib.XSetIOErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnConnectionLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not on X11: nothing to take over
    }

    /// <summary>The window is closed: nothing is to run at a later error.</summary>
    public static void Release() => _onLost = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(nint display, nint errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resource, unsigned long serial, then the error code's byte.
        int code = ((byte*)errorEvent)[4 * sizeof(nint)];
        bool first = _errorCode == 0;
        _errorCode = code == 0 ? -1 : code;
        if (first) RunOnLost();
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnConnectionLost(nint display)
    {
        _errorCode = -1;
        RunOnLost();
        return 0; // Xlib ends the process now
    }

    static void RunOnLost()
    {
        if (Interlocked.Exchange(ref _onLost, null) is not { } onLost) return;
        try { onLost(); }
        catch (Exception) { } // an exception may not cross back into the C library; the caller logs its own
    }
}
