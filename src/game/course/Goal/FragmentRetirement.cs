using Sumway.Engine;
using Sumway.Engine.Physics;
using Sumway.Engine.Rendering;

/// <summary>
/// Keeps a shattered piece from costing anything once it no longer shows: out of the main camera's view it is hidden
/// and leaves the simulation; once it lies still it leaves the simulation where it lies and is still drawn. Whoever
/// made the piece still clears it.
/// </summary>
public sealed class FragmentRetirement : Component
{
    const float RestSpeed = 0.05f, RestSpin = 0.1f;
    const int RestSteps = 10;

    Rigidbody? _body;
    Collider? _collider;
    MeshRenderer? _renderer;
    int _stillSteps;

    /// <summary>True once the piece has left the simulation (hidden or at rest).</summary>
    public bool Retired { get; private set; }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void FixedUpdate()
    {
        if (Retired || _body == null) return;
        var camera = Camera.Main(World);
        if (camera != null && _renderer != null && !camera.GetFrustum().Intersects(_renderer.WorldBounds))
        {
            Retired = true;
            GameObject.SetActive(false);
            return;
        }
        bool still = _body.IsSleeping ||
                     (_body.Velocity.LengthSquared() < RestSpeed * RestSpeed && _body.AngularVelocity.LengthSquared() < RestSpin * RestSpin);
        _stillSteps = still ? _stillSteps + 1 : 0;
        if (_stillSteps < RestSteps) return;
        Retired = true;
        _body.Enabled = false;
        if (_collider != null) _collider.Enabled = false;
    }
}
