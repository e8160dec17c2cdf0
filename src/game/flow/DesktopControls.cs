using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Input;
using Sumway.Engine.Ui;

/// <summary>
/// The keyboard's and the pad's controls beside the mouse: steering (<see cref="KeySteering"/>, fed to the touch
/// surface's drag handling once per fixed step), Space / Enter / the pad's south button for the tap that starts a
/// waiting run, Escape / the pad's Start for the pause. Every device reaches the game through the same handlers.
/// </summary>
public sealed class DesktopControls : Component
{
    public required Manager Manager { get; init; }

    readonly KeySteering _steering = new();

    static readonly Key[] PauseKeys = [Key.Escape, Key.PadStart];
    static readonly Key[] StartKeys = [Key.Space, Key.Enter, Key.PadSouth];

    public KeySteering Steering => _steering;

    protected override void Update()
    {
        var input = World.Input;
        _steering.ReadTaps(input);
        if (AnyDown(input, PauseKeys)) Escape();
        else if (AnyDown(input, StartKeys)) TapSurface();
    }

    protected override void FixedUpdate()
    {
        float px = _steering.Step(World.Input, (float)Clock.FixedDeltaTime, World.Screen.Width, Player._moveX);
        if (px == 0f || Manager.CurrentState != Manager.State.Game) return;
        Manager.Interface.Input.OnMainButtonDrag(PointerEventData.Synthetic(ScreenCenter, new Vector2(px, 0f)));
    }

    /// <summary>Escape closes what is open on top (the settings, then the pause) or else pauses.</summary>
    void Escape()
    {
        if (Manager.Interface.Preferences.IsOpen) Manager.ClosePreferenceWindow();
        else if (Manager.IsPaused) Manager.ResumeFromPause();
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
