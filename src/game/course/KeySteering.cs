using Sumway.Engine;
using Sumway.Engine.Input;

/// <summary>
/// Steering by keys and a pad's stick: the held direction's lateral speed ramps to <see cref="TopSpeed"/> in
/// <see cref="RampSeconds"/> and stops when it is let go; a tap steers for at least <see cref="TapSeconds"/>, so it
/// nudges. Each fixed step's movement becomes a drag of screen pixels, which the level takes like the mouse's, so
/// the player's own rules (paused, clamped, its gain) hold for it alike.
/// </summary>
public sealed class KeySteering
{
    /// <summary>Top lateral speed, world units per second: about what a brisk drag gives.</summary>
    public const float TopSpeed = 6f;
    public const float RampSeconds = 0.15f;
    public const float TapSeconds = 0.08f;
    /// <summary>Stick deflections below this are the stick at rest.</summary>
    public const float DeadZone = 0.2f;

    static readonly Key[] LeftKeys = [Key.Left, Key.A, Key.PadLeft], RightKeys = [Key.Right, Key.D, Key.PadRight];

    float _speed;
    float _tapLeft, _tapRight;

    /// <summary>The lateral speed now, world units per second (negative to the left).</summary>
    public float Speed => _speed;

    /// <summary>Once per frame: a steering key pressed this frame steers for at least a tap's time.</summary>
    public void ReadTaps(InputState input)
    {
        if (AnyDown(input, LeftKeys)) _tapLeft = TapSeconds;
        if (AnyDown(input, RightKeys)) _tapRight = TapSeconds;
    }

    /// <summary>
    /// Once per fixed step: the drag in pixels this step's movement makes on a screen <paramref name="screenWidth"/>
    /// wide, for a player whose gain is <paramref name="moveX"/> world units per screen width.
    /// </summary>
    public float Step(InputState input, float dt, float screenWidth, float moveX)
    {
        float target = Math.Clamp(Direction(input) + StickOf(input.Stick.X), -1f, 1f) * TopSpeed;
        _tapLeft = Math.Max(0f, _tapLeft - dt);
        _tapRight = Math.Max(0f, _tapRight - dt);
        if (target == 0f || MathF.Sign(target) != MathF.Sign(_speed)) _speed = 0f;
        float ramp = TopSpeed / RampSeconds * dt;
        _speed = _speed < target ? Math.Min(target, _speed + ramp) : Math.Max(target, _speed - ramp);
        return _speed * dt * screenWidth / moveX;
    }

    float Direction(InputState input)
    {
        float left = AnyHeld(input, LeftKeys) || _tapLeft > 0f ? 1f : 0f;
        float right = AnyHeld(input, RightKeys) || _tapRight > 0f ? 1f : 0f;
        return right - left;
    }

    /// <summary>The stick's deflection past the dead zone, scaled back to -1 .. 1: proportional speed.</summary>
    public static float StickOf(float x)
    {
        float a = MathF.Abs(x);
        return a <= DeadZone ? 0f : MathF.Sign(x) * Math.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }

    static bool AnyHeld(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.GetKey(k)) return true;
        return false;
    }

    static bool AnyDown(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.GetKeyDown(k)) return true;
        return false;
    }
}
