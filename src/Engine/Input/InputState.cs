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
/// Keyboard and pointer state of the current frame. The window backend (or a test) writes the raw state before the
/// frame; <see cref="BeginFrame"/> turns it into pressed / released edges. Every change of the pointer's button
/// written since the last frame is kept in order and routed on its own, so a press and its release written in one
/// frame reach the interface as a press and then a release. A pointer written during a fixed step (the bot) is
/// routed before the next step instead. The mouse is one finger; a pad's buttons are keys, its left stick
/// <see cref="Stick"/>.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _down = new(), _prevDown = new(), _rawDown = new();
    // Presses the backend's key queue saw since the last frame, in order; each makes its key down for a frame.
    readonly List<Key> _keyPresses = new();
    // Pointer states written and not yet taken: a write that only moves the pointer replaces the last one. A press
    // carries what was under it when it was written.
    readonly List<(Vector2 Position, bool Down, Component? Target)> _pointerWrites = new();

    /// <summary>Pointer position in window pixels, origin at the bottom left (y up), as interface code expects.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>The move since the pointer state taken before this one (zero at a press).</summary>
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down in this frame (also when it came up again in the same frame).</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>The pointer came up in this frame (also when it went down in the same frame).</summary>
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

    /// <summary>The pointer state being routed went down, or came up: one written state's edge, for the interface.</summary>
    internal bool PressedNow { get; private set; }
    internal bool ReleasedNow { get; private set; }

    /// <summary>Finds the interface element under a point; the world's interface sets it.</summary>
    internal Func<Vector2, Component?>? PressProbe { get; set; }

    /// <summary>What was under the press being routed when it was written (see <see cref="PressProbed"/>).</summary>
    internal Component? PressTarget { get; private set; }

    /// <summary>Whether <see cref="PressTarget"/> was looked up when the press being routed was written.</summary>
    internal bool PressProbed { get; private set; }

    public bool GetKey(Key key) => _down.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key) && !_prevDown.Contains(key);
    public bool GetKeyUp(Key key) => !_down.Contains(key) && _prevDown.Contains(key);

    // ---- raw state, written by the backend or by tests -------------------

    /// <summary>The pointer is at <paramref name="position"/>, its button down or not; a change of the button is kept until routed.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        if (_pointerWrites.Count > 0 && _pointerWrites[^1].Down == down)
        {
            _pointerWrites[^1] = _pointerWrites[^1] with { Position = position };
            return;
        }
        // What a press lands on is fixed when it is made: by the time it is routed (the next frame or step), what
        // lay there may have closed and uncovered something else.
        bool press = down && (_pointerWrites.Count > 0 ? !_pointerWrites[^1].Down : !PointerHeld);
        _pointerWrites.Add((position, down, press ? PressProbe?.Invoke(position) : null));
    }

    public void SetKey(Key key, bool down)
    {
        if (down) _rawDown.Add(key);
        else _rawDown.Remove(key);
    }

    /// <summary>
    /// A press of <paramref name="key"/> since the last frame, even one already let go: the key is down in the next
    /// frame and up in the one after, so a tap shorter than a frame is still a press.
    /// </summary>
    public void QueueKeyPress(Key key) => _keyPresses.Add(key);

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
        TakeKeyPresses();
        AnyKeyPressed = false;
        foreach (var k in _down) if (!_prevDown.Contains(k)) { AnyKeyPressed = true; break; }
        Stick = _rawStick;
        PadConnected = _rawPadConnected;

        PointerPressed = PointerReleased = false;
        // Routed once per frame even when nothing was written: a held pointer goes on with its gesture.
        if (!TakePointer()) Take(PointerPosition, PointerHeld);
    }

    void TakeKeyPresses()
    {
        for (int i = 0; i < _keyPresses.Count;)
        {
            var k = _keyPresses[i];
            // Held now: its down state already says so. Down in the last frame or already in this one (a second tap
            // within a frame): it waits for a frame up, so that the press is an edge again.
            bool waits = !_rawDown.Contains(k) && (_prevDown.Contains(k) || _down.Contains(k));
            if (waits) { i++; continue; }
            _down.Add(k);
            _keyPresses.RemoveAt(i);
        }
    }

    /// <summary>
    /// Takes the oldest pointer state written and not yet routed (by the backend before the frame, or by fixed-step
    /// code such as the bot) as the pointer's new state; false when there is none.
    /// </summary>
    internal bool TakePointer()
    {
        if (_pointerWrites.Count == 0) return false;
        var (position, down, target) = _pointerWrites[0];
        _pointerWrites.RemoveAt(0);
        Take(position, down);
        PressProbed = PressedNow && PressProbe != null;
        PressTarget = PressProbed ? target : null;
        return true;
    }

    void Take(Vector2 position, bool down)
    {
        PressProbed = false;
        PressTarget = null;
        bool wasHeld = PointerHeld;
        PointerDelta = (position - PointerPosition) * PointerDeltaScale;
        PointerPosition = position;
        PointerHeld = down;
        PressedNow = down && !wasHeld;
        ReleasedNow = !down && wasHeld;
        if (PressedNow) PointerDelta = Vector2.Zero;
        PointerPressed |= PressedNow;
        PointerReleased |= ReleasedNow;
    }
}
