using System.Numerics;
using Sumway.Engine.Physics;

namespace Sumway.Engine;

/// <summary>
/// Makes its object a moving body. A dynamic body is simulated with gravity and contacts, and its transform follows the
/// simulation after every fixed step; a kinematic body follows its transform, which game code writes. Colliders on this
/// object and on children without a nearer body belong to it.
/// </summary>
public sealed class Rigidbody : Component
{
    bool _isKinematic;
    bool _useGravity = true;
    float _mass = 1f;
    Vector3 _velocity, _angularVelocity;

    // Pending inputs, applied at the next fixed step.
    internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingAngularAcceleration, PendingAngularImpulse, PendingAngularVelocityChange;
    internal bool WakeRequested;

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        WakeRequested = false;
    }

    internal bool Registered { get; set; }
    internal BodyLink? Link { get; set; }
    internal int ConfigVersion { get; private set; }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
            ConfigVersion++;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity == value) return; _useGravity = value; ConfigVersion++; }
    }

    /// <summary>Mass in kilograms; values at or below zero are taken as a tiny positive mass.</summary>
    public float Mass
    {
        get => _mass;
        set { if (_mass == value) return; _mass = value; ConfigVersion++; }
    }

    internal float SafeMass => _mass > 1e-6f && float.IsFinite(_mass) ? _mass : 1e-6f;

    /// <summary>Linear damping per second: the velocity loses this fraction of itself each second (roughly).</summary>
    public float Drag { get; set; }

    /// <summary>
    /// Bodies sharing a non-zero group pass through one another (the fragments of one break, say) and still collide
    /// with everything else. Takes effect for pairs that have not met yet.
    /// </summary>
    public int CollisionGroup { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public Vector3 Velocity
    {
        get => Link?.ReadVelocity() ?? _velocity;
        set { _velocity = value; Link?.WriteVelocity(value); }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Link?.ReadAngularVelocity() ?? _angularVelocity;
        set { _angularVelocity = value; Link?.WriteAngularVelocity(value); }
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void StoreVelocities(Vector3 linear, Vector3 angular) { _velocity = linear; _angularVelocity = angular; }

    /// <summary>World position of the body's object; setting it moves the object and the simulated body at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to a position for the next step (kinematic bodies are driven this way).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
        WakeRequested = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            default: PendingAngularVelocityChange += torque; break;
        }
        WakeRequested = true;
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/>: the force falls off linearly from full strength at the
    /// centre to nothing at <paramref name="radius"/>, measured to the nearest point of the body's colliders.
    /// <paramref name="upwardsModifier"/> moves the centre down by that much for the direction, lifting the body.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (radius <= 0f || !float.IsFinite(force)) return;
        var com = World.Physics.WorldCenterOfMass(this);
        float distance = World.Physics.DistanceToBody(this, center, com);
        if (distance > radius) return;
        var from = center - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (force * (1f - distance / radius)), mode);
    }

    public bool IsSleeping => Link?.IsSleeping ?? false;

    public void WakeUp() => WakeRequested = true;

    public void Sleep() => Link?.Sleep();

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable() => World.Physics.Unregister(this);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
