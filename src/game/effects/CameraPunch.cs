using System.Numerics;
using Sumway.Engine;

/// <summary>
/// A short jolt of the view towards what it looks at, on a transform of its own between the rig and the camera: the
/// rig's framing and the camera's shake position stay untouched, and it only adds a drawn offset that dies out.
/// </summary>
public sealed class CameraPunch : Component
{
    const float Duration = 0.16f;

    /// <summary>The camera's local forward under this transform, the direction of the jolt.</summary>
    internal Vector3 _direction = Vector3.UnitZ;

    float _strength;
    float _age = Duration;

    public float Offset { get; private set; }

    /// <summary>Starts a jolt of <paramref name="strength"/> units; a stronger one running is not cut short.</summary>
    public void Kick(float strength)
    {
        float left = _age < Duration ? Shape(_age / Duration) * _strength : 0f;
        if (strength < left) return;
        _strength = strength;
        _age = 0f;
    }

    // In at once, out along a square: a hit, not a sway.
    static float Shape(float t) => (1f - t) * (1f - t);

    protected override void Update()
    {
        if (_age >= Duration)
        {
            if (Offset != 0f) Set(0f);
            return;
        }
        // Unscaled, so a paused game does not hold the view pushed in.
        _age += (float)Clock.UnscaledDeltaTime;
        Set(_age >= Duration ? 0f : Shape(_age / Duration) * _strength);
    }

    void Set(float offset)
    {
        Offset = offset;
        Transform.LocalPosition = _direction * offset;
    }
}
