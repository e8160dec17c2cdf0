using System.Numerics;
using static Sumway.Window.XLib;

namespace Sumway.Window.Input;

/// <summary>
/// Every press and release of the mouse's left button, in order, straight from the X server. Raylib looks at the
/// button once a frame, so a press and its release inside one frame (a quick click, a touchpad's tap) never show
/// there. A display connection of our own selects the input extension's raw button events on the root window (any
/// number of clients may; only one, raylib's, may take the window's own button presses); they come for every
/// device, XTest's too, so a press counts when our window is the one under the pointer. The pointer's position is
/// asked of the server when read, so it is never older than the presses read with it.
/// </summary>
internal sealed unsafe class XPointerButtons : IDisposable
{
    readonly nint _display, _root, _window;
    readonly int _inputOpcode;
    readonly byte[] _buttonMap = new byte[256];
    int _buttons;

    XPointerButtons(nint display, nint root, nint window, int inputOpcode)
    {
        _display = display;
        _root = root;
        _window = window;
        _inputOpcode = inputOpcode;
        ReadButtonMap();
    }

    /// <summary>The source for raylib's window titled <paramref name="title"/>, or null with the reason it can't be had.</summary>
    public static XPointerButtons? TryOpen(string title, out string whyNot)
    {
        whyNot = "";
        if (!OnX11)
        {
            whyNot = "no X display";
            return null;
        }
        nint display;
        try { display = XOpenDisplay(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            whyNot = "libX11 is missing";
            return null;
        }
        if (display == 0)
        {
            whyNot = "the X display refused a connection";
            return null;
        }
        var source = TryOpenOn(display, title, out whyNot);
        if (source == null) XCloseDisplay(display);
        return source;
    }

    static XPointerButtons? TryOpenOn(nint display, string title, out string whyNot)
    {
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
        {
            whyNot = "the X server has no input extension";
            return null;
        }
        // Raw events reach the root window during another client's grab (raylib's, while the button is held) from 2.1 on.
        int major = 2, minor = 2;
        try
        {
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                whyNot = $"the X server's input extension is {major}.{minor}, older than 2.1";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            whyNot = "libXi is missing (libxi6)";
            return null;
        }
        nint root = XDefaultRootWindow(display);
        nint window = FindWindow(display, root, title);
        if (window == 0)
        {
            whyNot = "the window was not found on the X display";
            return null;
        }
        byte* mask = stackalloc byte[3];
        mask[0] = mask[1] = mask[2] = 0;
        mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var select = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = mask };
        if (XISelectEvents(display, root, &select, 1) != 0)
        {
            whyNot = "the X server refused the raw button events";
            return null;
        }
        XFlush(display);
        whyNot = "";
        return new XPointerButtons(display, root, window, opcode);
    }

    /// <summary>
    /// The X window of this process titled <paramref name="title"/> (raylib does not hand it out): a top-level
    /// window, or one a window manager has put in its frame, that carries our process id.
    /// </summary>
    static nint FindWindow(nint display, nint root, string title)
    {
        nint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        int pid = Environment.ProcessId;
        var ours = new List<nint>();
        Trapped(display, () => Collect(display, root, pidAtom, pid, depth: 0, ours));
        if (ours.Count <= 1) return ours.Count == 1 ? ours[0] : 0;
        foreach (var w in ours)
            if (NameOf(display, w) == title) return w;
        return 0;
    }

    static void Collect(nint display, nint parent, nint pidAtom, int pid, int depth, List<nint> ours)
    {
        if (XQueryTree(display, parent, out _, out _, out nint* children, out uint count) == 0) return;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nint w = children[i];
                if (PidOf(display, w, pidAtom) == pid) ours.Add(w);
                else if (depth < 2) Collect(display, w, pidAtom, pid, depth + 1, ours);
            }
        }
        finally { if (children != null) XFree(children); }
    }

    static long PidOf(nint display, nint window, nint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XACardinal, out _, out int format, out nuint items, out _, out byte* data) != 0)
            return -1;
        try { return format == 32 && items == 1 && data != null ? *(long*)data : -1; }
        finally { if (data != null) XFree(data); }
    }

    static string? NameOf(nint display, nint window)
    {
        string? name = null;
        Trapped(display, () =>
        {
            if (XFetchName(display, window, out byte* text) == 0 || text == null) return;
            name = new string((sbyte*)text);
            XFree(text);
        });
        return name;
    }

    /// <summary>Appends the left button's presses (true) and releases (false) since the last read, in order.</summary>
    public void ReadLeftButton(List<bool> edges)
    {
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            byte* raw = (byte*)&e;
            if (e.Type == MappingNotify && *(int*)(raw + 40) == MappingPointer) ReadButtonMap();
            if (e.Type != GenericEvent || *(int*)(raw + 32) != _inputOpcode || XGetEventData(_display, &e) == 0) continue;
            try
            {
                int kind = *(int*)(raw + 36);
                byte* data = *(byte**)(raw + 48);
                if (kind is XIRawButtonPress or XIRawButtonRelease && Logical(*(int*)(data + 56)) == 1)
                    edges.Add(kind == XIRawButtonPress);
            }
            finally { XFreeEventData(_display, &e); }
        }
    }

    /// <summary>Raw events name the device's button; the server's button map says which one it is (left-handed mice swap them).</summary>
    int Logical(int button) => button >= 1 && button <= _buttons ? _buttonMap[button - 1] : button;

    void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap) _buttons = XGetPointerMapping(_display, map, _buttonMap.Length);
    }

    /// <summary>The pointer in window pixels from the window's top left (outside it too); false when it is on another screen.</summary>
    public bool TryPosition(out Vector2 position)
    {
        bool same = XQueryPointer(_display, _window, out _, out _, out _, out _, out int x, out int y, out _) != 0;
        position = new Vector2(x, y);
        return same;
    }

    /// <summary>Whether our window is the one under the pointer: inside it and not covered by another.</summary>
    public bool PointerOverWindow()
    {
        if (XQueryPointer(_display, _root, out _, out nint top, out _, out _, out _, out _, out _) == 0 || top == 0) return false;
        return top == _window || top == TopLevelOfWindow();
    }

    /// <summary>The child of the root window that holds ours: ours, or the frame a window manager put it in.</summary>
    nint TopLevelOfWindow()
    {
        nint top = _window;
        Trapped(_display, () =>
        {
            for (int depth = 0; depth < 8; depth++)
            {
                if (XQueryTree(_display, top, out _, out nint parent, out nint* children, out _) == 0) return;
                if (children != null) XFree(children);
                if (parent == _root || parent == 0) return;
                top = parent;
            }
        });
        return top;
    }

    public void Dispose() => XCloseDisplay(_display);
}
