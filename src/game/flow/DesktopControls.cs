using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Input;
using Sumway.Engine.Ui;

/// <summary>
/// The keyboard's and the pad's controls beside the mouse: steering (<see cref="KeySteering"/>, fed to the touch
/// surface's drag handling once per fixed step); the buttons by arrows, Tab and Enter / Space / the pad's south
/// button (<see cref="ButtonFocus"/>), or else that tap starts a waiting run; Escape / the pad's east button for a
/// window's close or skip button; Escape or Start for the pause. Every device reaches the game through the same handlers.
/// </summary>
public sealed class DesktopControls : Component
{
    public required Manager Manager { get; init; }

    readonly KeySteering _steering = new();

    static readonly Key[] PressKeys = [Key.Space, Key.Enter, Key.PadSouth];
    static readonly (Key key, Vector2 direction)[] Arrows =
    [
        (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX),
        (Key.PadUp, Vector2.UnitY), (Key.PadDown, -Vector2.UnitY), (Key.PadLeft, -Vector2.UnitX), (Key.PadRight, Vector2.UnitX),
    ];

    public KeySteering Steering => _steering;

    ButtonFocus Focus => Manager.Interface.Focus;

    /// <summary>A run in progress with nothing over it: the arrows steer; otherwise they move the focus.</summary>
    bool Steers => Manager.CurrentState == Manager.State.Game && Manager.GameTimeHolds == 0;

    protected override void Update()
    {
        var input = World.Input;
        _steering.ReadTaps(input);
        // The mouse took over: the ring goes until a key brings it back.
        if (input.PointerPressed) Focus.Hide();
        if (Steers && Focus.IsShown) Focus.Hide();

        if (input.GetKeyDown(Key.Escape)) { if (!Focus.PressCancel()) TogglePause(); }
        else if (input.GetKeyDown(Key.PadEast)) Focus.PressCancel();
        else if (input.GetKeyDown(Key.PadStart)) TogglePause();
        // Alt+Enter is the window's full screen switch, not a press.
        else if (AnyDown(input, PressKeys) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt)) { if (!Focus.PressFocused()) TapSurface(); }
        else if (input.GetKeyDown(Key.Tab)) Focus.Next(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        else if (!Steers)
            foreach (var (key, direction) in Arrows)
                if (input.GetKeyDown(key)) { Focus.Move(direction); break; }
    }

    protected override void FixedUpdate()
    {
        float px = _steering.Step(World.Input, (float)Clock.FixedDeltaTime, World.Screen.Width, Player._moveX);
        if (px == 0f || Manager.CurrentState != Manager.State.Game) return;
        Manager.Interface.Input.OnMainButtonDrag(PointerEventData.Synthetic(ScreenCenter, new Vector2(px, 0f)));
    }

    void TogglePause()
    {
        if (Manager.IsPaused) Manager.ResumeFromPause();
        else Manager.OpenPause();
    }

    /// <summary>A tap on the touch surface, as a finger's in the middle of the screen: only when nothing else would take it there.</summary>
    void TapSurface()
    {
        var hit = World.Ui.Raycast(ScreenCenter);
        if (hit == null || hit.GetComponentInParent<Orrinworks.Pelmora.MainButton>() == null) return;
        Manager.Interface.Input.OnMainButtonDown(PointerEventData.Synthetic(ScreenCenter, Vector2.Zero));
    }

    Vector2 ScreenCenter => new(World.Screen.Width / 2f, World.Screen.Height / 2f);

    static bool AnyDown(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.GetKeyDown(k)) return true;
        return false;
    }
}
