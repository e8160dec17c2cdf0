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
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>
/// Keyboard and pointer state of the current frame. The window backend (or a test) sets the raw state
/// before the frame; <see cref="BeginFrame"/> turns it into pressed / released edges. A pointer written during a
/// fixed step (the bot) becomes the pointer's state before the next step instead. The mouse is one finger.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _down = new(), _prevDown = new(), _rawDown = new();
    bool _rawPointerDown;
    Vector2 _rawPointer;
    bool _pointerPending;
    Component? _rawPressTarget;
    bool _rawPressProbed;

    /// <summary>Pointer position in window pixels, origin at the bottom left (y up), as interface code expects.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool AnyKeyPressed { get; private set; }

    /// <summary>Finds the interface element under a point; the world's interface sets it.</summary>
    internal Func<Vector2, Component?>? PressProbe { get; set; }

    /// <summary>What was under this frame's press when it was made (see <see cref="PressProbed"/>).</summary>
    internal Component? PressTarget { get; private set; }

    /// <summary>Whether <see cref="PressTarget"/> was looked up when the press was made.</summary>
    internal bool PressProbed { get; private set; }

    public bool GetKey(Key key) => _down.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key) && !_prevDown.Contains(key);
    public bool GetKeyUp(Key key) => !_down.Contains(key) && _prevDown.Contains(key);

    // ---- raw state, written by the backend or by tests -------------------

    public void SetPointer(Vector2 position, bool down)
    {
        // What a press lands on is fixed when it is made: by the time it is handled (the next frame or step), what
        // lay there may have closed and uncovered something else.
        if (down && !_rawPointerDown && PressProbe != null)
        {
            _rawPressTarget = PressProbe(position);
            _rawPressProbed = true;
        }
        _rawPointer = position;
        _rawPointerDown = down;
        _pointerPending = true;
    }

    public void SetKey(Key key, bool down)
    {
        if (down) _rawDown.Add(key);
        else _rawDown.Remove(key);
    }

    internal void BeginFrame()
    {
        _prevDown.Clear();
        foreach (var k in _down) _prevDown.Add(k);
        _down.Clear();
        foreach (var k in _rawDown) _down.Add(k);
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
        PointerDelta = _rawPointer - PointerPosition;
        PointerPosition = _rawPointer;
        PointerHeld = _rawPointerDown;
        PointerPressed = PointerHeld && !wasHeld;
        PointerReleased = !PointerHeld && wasHeld;
        PressProbed = PointerPressed && _rawPressProbed;
        PressTarget = PressProbed ? _rawPressTarget : null;
        if (!_rawPointerDown) (_rawPressTarget, _rawPressProbed) = (null, false);
        if (PointerPressed) PointerDelta = Vector2.Zero;
    }
}
