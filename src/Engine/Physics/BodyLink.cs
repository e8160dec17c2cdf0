/*
 * Ties one Jitter body to the engine's view of it, converting velocities and poses between the two
 * sets of math types. The engine's pose refers to the transform's origin while the body's position
 * is its centre of mass, so ReadPose and WritePose shift by CenterOfMass, which must be current
 * before either is called. Velocity access and sleep go through Live and do nothing, or return
 * zero, once the body is gone; the pose and impulse methods expect a valid body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sumway.Engine.Physics;

/// <summary>The simulated body behind a <see cref="Rigidbody"/>, with the shapes of its solid colliders.</summary>
internal sealed class BodyLink
{
    public BodyLink(JBody body) => Body = body;

    public JBody Body { get; }
    public bool Removed;
    public readonly List<Collider> Colliders = new();
    public readonly List<(Collider collider, ShapeKey key, Vector3 relPos, Quaternion relRot)> Built = new();
    public readonly List<RigidBodyShape> Shapes = new();
    public bool Dirty = true;
    public int ConfigVersion = -1;
    /// <summary>Centre of mass in the body's frame (its transform's position and rotation).</summary>
    public Vector3 CenterOfMass;
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;
    public bool Kinematic;

    bool Live => !Removed && Body.IsValid;

    public Vector3 ReadVelocity() => Live ? JitterMath.ToV(Body.Velocity) : Vector3.Zero;
    public Vector3 ReadAngularVelocity() => Live ? JitterMath.ToV(Body.AngularVelocity) : Vector3.Zero;

    public void WriteVelocity(Vector3 v)
    {
        // Kinematic bodies ignore written velocities. A non-zero value also wakes the body so that
        // it can move, while zero leaves its activation as it is.
        if (Live && !Kinematic) { Body.Velocity = JitterMath.ToJ(v); if (v != Vector3.Zero) Body.SetActivationState(true); }
    }

    public void WriteAngularVelocity(Vector3 v)
    {
        if (Live && !Kinematic) { Body.AngularVelocity = JitterMath.ToJ(v); if (v != Vector3.Zero) Body.SetActivationState(true); }
    }

    public bool IsSleeping => Live && !Kinematic && !Body.IsActive;

    public void Sleep() { if (Live) Body.SetActivationState(false); }

    /// <summary>World pose of the owning transform from the simulated body.</summary>
    public (Vector3 position, Quaternion rotation) ReadPose()
    {
        var q = JitterMath.ToQ(Body.Orientation);
        // The offset is kept in the body's frame, so it is rotated to world axes first. With
        // CenterOfMass (0, 1, 0), no rotation and the body at (0, 5, 0), the transform sits at (0,
        // 4, 0).
        var p = JitterMath.ToV(Body.Position) - Vector3.Transform(CenterOfMass, q);
        return (p, q);
    }

    public void WritePose(Vector3 position, Quaternion rotation)
    {
        Body.Orientation = JitterMath.ToJ(rotation);
        Body.Position = JitterMath.ToJ(position + Vector3.Transform(CenterOfMass, rotation));
    }

    /// <summary>World-space inverse inertia applied to an angular impulse.</summary>
    public Vector3 AngularVelocityFromImpulse(Vector3 impulse)
    {
        var q = Body.Orientation;
        // The inverse inertia is held in the body's frame, so the impulse is rotated into it,
        // multiplied, and the result rotated back.
        var local = JVector.ConjugatedTransform(JitterMath.ToJ(impulse), q);
        var inv = Body.InverseInertia;
        var w = JVector.Transform(local, inv);
        return JitterMath.ToV(JVector.Transform(w, q));
    }
}
