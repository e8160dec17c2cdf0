using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// A short jolt of the view as a zoom in drawing only: the camera's transform (the rig's framing, the shakes' local
/// position) and everything the game reads from the camera stay as they are, so a punch never changes a run.
/// </summary>
public sealed class CameraPunch : Component
{
    const float Duration = 0.16f;

    Camera? _camera;
    float _strength;
    float _age = Duration;

    /// <summary>The zoom added now, 0 when at rest.</summary>
    public float Offset { get; private set; }

    protected override void Awake() => _camera = GetComponent<Camera>();

    /// <summary>Starts a jolt that zooms the drawn view by up to <paramref name="strength"/>; a stronger one running is not cut short.</summary>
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
        _age += Clock.UnscaledDeltaTime;
        Set(_age >= Duration ? 0f : Shape(_age / Duration) * _strength);
    }

    void Set(float offset)
    {
        Offset = offset;
        if (_camera != null) _camera.DrawZoom = 1f + offset;
    }
}
