using System.Numerics;

namespace Sumway.Engine.Input;

/// <summary>Keys the game and its debug tools read.</summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    // A game pad's buttons: South is A / Cross, East is B / Circle; the d-pad's four directions.
    PadSouth, PadEast, PadStart, PadLeft, PadRight, PadUp, PadDown,
}

/// <summary>
/// Keyboard, pad and pointer state of the current frame. The window backend (or a test) sets the raw state
/// before the frame; <see cref="BeginFrame"/> turns it into pressed / released edges. A pointer written during a
/// fixed step (the bot) becomes the pointer's state before the next step instead. The mouse is one finger; a pad's
/// buttons are keys, its left stick <see cref="Stick"/>.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _down = new(), _prevDown = new(), _rawDown = new(), _rawTapped = new();
    bool _rawPointerDown;
    Vector2 _rawPointer;
    bool _pointerPending;

    /// <summary>Pointer position in window pixels, origin at the bottom left (y up), as interface code expects.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool AnyKeyPressed { get; private set; }
    /// <summary>The left stick of the pad, each axis -1 to 1 (x right, y up); zero without a pad.</summary>
    public Vector2 Stick { get; private set; }
    public bool PadConnected { get; private set; }

    /// <summary>
    /// Scales the pointer's movement between two states (not its position): the mouse's sensitivity, set by the
    /// window's input layer for the mouse only, so that written pointers (the bot's, a test's) keep their own.
    /// </summary>
    public float PointerDeltaScale { get; set; } = 1f;

    public bool GetKey(Key key) => _down.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key) && !_prevDown.Contains(key);
    public bool GetKeyUp(Key key) => !_down.Contains(key) && _prevDown.Contains(key);

    // ---- raw state, written by the backend or by tests -------------------

    public void SetPointer(Vector2 position, bool down)
    {
        _rawPointer = position;
        _rawPointerDown = down;
        _pointerPending = true;
    }

    public void SetKey(Key key, bool down)
    {
        if (down) _rawDown.Add(key);
        else _rawDown.Remove(key);
    }

    /// <summary>A key pressed and let go since the last frame: it counts as held for the next frame, so the tap is seen.</summary>
    public void TapKey(Key key) => _rawTapped.Add(key);

    Vector2 _rawStick;
    bool _rawPadConnected;

    /// <summary>The pad's left stick; <paramref name="connected"/> false for no pad (the stick then reads zero).</summary>
    public void SetPad(bool connected, Vector2 stick)
    {
        _rawPadConnected = connected;
        _rawStick = connected ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;
    }

    internal void BeginFrame()
    {
        _prevDown.Clear();
        foreach (var k in _down) _prevDown.Add(k);
        _down.Clear();
        foreach (var k in _rawDown) _down.Add(k);
        foreach (var k in _rawTapped) _down.Add(k);
        _rawTapped.Clear();
        Stick = _rawStick;
        PadConnected = _rawPadConnected;
        AnyKeyPressed = false;
        foreach (var k in _down) if (!_prevDown.Contains(k)) { AnyKeyPressed = true; break; }

        TakePointer();
    }

    /// <summary>
    /// Takes a pointer written since the last frame start or step (by fixed-step code such as the bot) as the pointer's
    /// new state, so that it reaches the interface before the next fixed step; false when nothing was written.
    /// </summary>
    internal bool BeginFixedStep()
    {
        if (!_pointerPending) return false;
        TakePointer();
        return true;
    }

    void TakePointer()
    {
        _pointerPending = false;
        bool wasHeld = PointerHeld;
        PointerDelta = (_rawPointer - PointerPosition) * PointerDeltaScale;
        PointerPosition = _rawPointer;
        PointerHeld = _rawPointerDown;
        PointerPressed = PointerHeld && !wasHeld;
        PointerReleased = !PointerHeld && wasHeld;
        if (PointerPressed) PointerDelta = Vector2.Zero;
    }
}
