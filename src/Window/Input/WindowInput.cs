using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Input;

namespace Sumway.Window.Input;

/// <summary>
/// The window's input pump: once a frame, before the world's frame, it writes into the world's input what the
/// player did since the last one. The mouse's left button comes from the X server's own events, every press and
/// release in order (<see cref="XPointerButtons"/>); where those can't be had (no X display, as on Wayland alone,
/// or no input extension) it says so once and falls back on raylib's once-a-frame look at the button. The mouse's
/// movement is scaled by its sensitivity (<see cref="MouseSensitivity"/>). Keys: the taps from raylib's key queue,
/// then the keys held; then the game pad (<see cref="GamePad"/>).
/// </summary>
internal sealed class WindowInput : IDisposable
{
    readonly bool _readsPointer;
    readonly XPointerButtons? _buttons;
    readonly List<bool> _edges = new();
    bool _held;
    bool _sensitivityReported;

    /// <summary>The part of the window that is the game's screen (full screen's portrait picture); null for the whole window.</summary>
    public PortraitViewport? Viewport { get; set; }

    WindowInput(bool readsPointer, XPointerButtons? buttons)
    {
        _readsPointer = readsPointer;
        _buttons = buttons;
    }

    /// <summary>The pump for the window just opened; <paramref name="readPointer"/> false when something else (the bot) drives the pointer.</summary>
    public static WindowInput Open(string title, bool readPointer, Log log)
    {
        if (!readPointer) return new WindowInput(false, null);
        var buttons = XPointerButtons.TryOpen(title, out string whyNot);
        if (buttons == null)
            log.Warning($"Mouse: {whyNot}; the button is looked at once a frame, so a click shorter than a frame can be missed.");
        return new WindowInput(true, buttons);
    }

    public void Read(World world)
    {
        var input = world.Input;
        if (_readsPointer)
        {
            input.PointerDeltaScale = MouseSensitivity.Read(world, ref _sensitivityReported);
            if (_buttons != null) ReadPointerEvents(input);
            else ReadPointerState(input);
        }
        ReadKeyTaps(input);
        ReadHeldKeys(input);
        GamePad.Read(input);
    }

    /// <summary>Each press and release since the last frame, in order, where the pointer is now.</summary>
    void ReadPointerEvents(InputState input)
    {
        _edges.Clear();
        _buttons!.ReadLeftButton(_edges);
        var at = input.PointerPosition;
        if (_buttons.TryPosition(out var windowPixels)) at = FromTop(windowPixels);
        bool? over = null;
        foreach (bool down in _edges)
        {
            if (down == _held) continue;
            // A press counts on our window only; a release always ends the press it belongs to, wherever it is.
            if (down && !(over ??= _buttons.PointerOverWindow())) continue;
            _held = down;
            input.SetPointer(at, down);
        }
        input.SetPointer(at, _held);
    }

    void ReadPointerState(InputState input) =>
        input.SetPointer(FromTop(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));

    /// <summary>The world's pointer is in the game's screen (the viewport), its origin at the bottom left, y up.</summary>
    Vector2 FromTop(Vector2 windowPixels) => Viewport is { } v
        ? new(windowPixels.X - v.X, v.Height - (windowPixels.Y - v.Y))
        : new(windowPixels.X, Raylib.GetScreenHeight() - windowPixels.Y);

    /// <summary>
    /// Key taps: raylib's key queue holds every press since the last frame, in order, even one already let go, where
    /// its "is the key down" shows only what is held at the frame's start.
    /// </summary>
    static void ReadKeyTaps(InputState input)
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyMap.TryGetGameKey((KeyboardKey)k, out var key)) input.QueueKeyPress(key);
    }

    static void ReadHeldKeys(InputState input)
    {
        foreach (var (key, rl) in KeyMap.All) input.SetKey(key, Raylib.IsKeyDown(rl));
    }

    public void Dispose() => _buttons?.Dispose();
}
