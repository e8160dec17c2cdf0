/*
 * Carries state between the scene's transforms and the simulated bodies. SyncColliders settles
 * which body, if any, each collider's shape belongs to and marks changed links dirty, so it has to
 * run before SyncBodies, which rebuilds those links, pushes changed poses and turns pending forces
 * into velocity. After the step, SyncTransforms copies the poses of awake dynamic bodies back. The
 * written pose kept on each link ties the two directions together: a transform that differs from
 * it was moved from outside the simulation. Each shape attached here is also entered in
 * _shapeOwners, and has to leave it when it is detached.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JVector = Jitter2.LinearMath.JVector;

namespace Sumway.Engine.Physics;

// Keeping the simulated bodies in step with the scene: which body each collider belongs to, shapes rebuilt when
// colliders change, poses written by game code, pending forces, and transforms read back after the step.
public sealed partial class PhysicsWorld
{
    /// <summary>Assigns every solid collider to its body (or the static world) and refreshes static shapes and poses.</summary>
    void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var rb = c.CachedRigidbody;
            // FindRigidbody climbs the parents and scans their components, so its answer is kept
            // until _bodyStructure takes another value.
            if (c.BodyLookup != _bodyStructure)
            {
                rb = c.CachedRigidbody = c.FindRigidbody();
                c.BodyLookup = _bodyStructure;
            }
            // A trigger gets no owner even under a rigid body: it is detached below and takes part
            // through its query shape alone.
            var owner = c.IsTrigger ? null : rb;
            // The second test catches a collider whose Owner still matches but which the link's
            // own set lacks; comparing owners alone would leave its shape out of the body.
            if (c.Owner != owner || (owner != null && !owner.Link!.Colliders.Contains(c)))
            {
                DetachFromOwner(c);
                if (owner?.Link != null)
                {
                    c.Owner = owner;
                    owner.Link.Colliders.Add(c);
                    owner.Link.Dirty = true;
                }
            }
            // Only a solid collider without a rigid body keeps a static body; one that turns into
            // a trigger or comes under a rigid body gives it up here.
            if (!c.IsTrigger && rb == null) SyncStatic(c);
            else if (c.StaticLink != null) RemoveStatic(c);
            if (!c.Query.IsCurrent(c)) PrepareQuery(c);
        }
    }

    /// <summary>
    /// The shape is built in the object's own position and rotation with no shift, so as long as
    /// the key stays equal a move only rewrites the body's pose.
    /// </summary>
    void SyncStatic(Collider c)
    {
        var s = c.StaticLink;
        if (s == null)
        {
            var body = Jitter.CreateRigidBody();
            JitterPrivateFields.MakeContactRoom(body);
            body.MotionType = MotionType.Static;
            body.Friction = 0.6f;
            body.Tag = c;
            s = c.StaticLink = new StaticBodyLink(body);
        }
        var t = c.Transform;
        var key = ShapeKey.Of(c);
        // Built is kept apart from Shape because a failed or empty build leaves Shape null;
        // without it such a collider would be built again, and its error logged, at every sync.
        if (!s.Built || key != s.Key)
        {
            if (s.Shape != null) { _shapeOwners.Remove(s.Shape); s.Body.RemoveShape(s.Shape, MassInertiaUpdateMode.Preserve); }
            s.Shape = BuildSafely(c, t.Position, t.Rotation, Vector3.Zero);
            if (s.Shape != null) { s.Body.AddShape(s.Shape, MassInertiaUpdateMode.Preserve); _shapeOwners[s.Shape] = c; }
            s.Key = key;
            s.Built = true;
        }
        var p = t.Position;
        var q = t.Rotation;
        if (p != s.Position || q != s.Rotation)
        {
            s.Body.Position = JitterMath.ToJ(p);
            s.Body.Orientation = JitterMath.ToJ(q);
            s.Position = p;
            s.Rotation = q;
        }
    }

    /// <summary>
    /// Turns an exception into a logged null, which callers treat like a collider without volume,
    /// so one bad shape does not stop the sync of the others.
    /// </summary>
    RigidBodyShape? BuildSafely(Collider c, Vector3 framePosition, Quaternion frameRotation, Vector3 shift)
    {
        try { return c.BuildShape(framePosition, frameRotation, shift); }
        catch (Exception e)
        {
            _world.Log.Error($"Collider on '{c.GameObject.Name}' has no usable shape: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Builds the collider's query shape in the step after it was made or changed, with its simulated one, so that the
    /// first overlap test or query that meets it (a fragment, a panel the body reaches) finds it ready.
    /// </summary>
    void PrepareQuery(Collider c)
    {
        // Tried once per change, like the shape itself: the queries then find no shape for it.
        try { c.Query.Get(c); }
        catch (Exception e) { _world.Log.Error($"Collider on '{c.GameObject.Name}' has no usable query shape: {e.Message}"); }
    }

    /// <summary>Updates every body before the step; true when anything moves under simulation.</summary>
    bool SyncBodies(float dt)
    {
        bool anyDynamic = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var link = rb.Link;
            if (link == null || link.Removed) continue;
            // Config comes first because it sets link.Kinematic, which picks the branch below. A
            // rebuild writes the pose itself, so the comparisons after it find no difference.
            if (link.ConfigVersion != rb.ConfigVersion) ApplyConfig(rb, link);
            if (link.Dirty || ShapesChanged(rb, link)) RebuildShapes(rb, link);

            var t = rb.Transform;
            var p = t.Position;
            var q = t.Rotation;
            if (link.Kinematic)
            {
                if (p != link.WrittenPosition || q != link.WrittenRotation)
                {
                    link.WritePose(p, q);
                    link.WrittenPosition = p;
                    link.WrittenRotation = q;
                }
                // Forces don't act on a kinematic body; dropping them keeps them from piling up
                // and striking all at once when it turns dynamic.
                rb.ClearPending();
                continue;
            }
            anyDynamic = true;
            if (p != link.WrittenPosition || q != link.WrittenRotation)
            {
                // Game code moved the object (or its parent): the body jumps there.
                link.WritePose(p, q);
                link.WrittenPosition = p;
                link.WrittenRotation = q;
                link.Body.SetActivationState(true);
            }
            ApplyPending(rb, link, dt);
        }
        return anyDynamic;
    }

    internal void ApplyConfig(Rigidbody rb, BodyLink link)
    {
        link.ConfigVersion = rb.ConfigVersion;
        link.Kinematic = rb.IsKinematic;
        var body = link.Body;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type)
        {
            body.MotionType = type;
            // A kinematic body still travels by its velocity, so the speed left from its dynamic
            // time would carry it on.
            if (rb.IsKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        }
        body.AffectedByGravity = rb.UseGravity;
        SetMass(rb, link);
    }

    /// <summary>
    /// The first call derives the inertia from the attached shapes; if it throws, the body gets an
    /// identity inertia with the same mass.
    /// </summary>
    static void SetMass(Rigidbody rb, BodyLink link)
    {
        try { link.Body.SetMassInertia(rb.SafeMass); }
        catch (Exception) { link.Body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity, rb.SafeMass); }
    }

    static bool ShapesChanged(Rigidbody rb, BodyLink link)
    {
        var t = rb.Transform;
        foreach (var b in link.Built)
        {
            var c = b.collider;
            if (ShapeKey.Of(c) != b.key) return true;
            if (c.Transform == t) continue;
            var (rp, rq) = Relative(c.Transform, t);
            // Measured against the pose at the last rebuild, so slow drift adds up until it
            // counts. The limits are 1e-5 units (squared, 1e-10) and a half-angle cosine of
            // 0.999999, about 0.16 degrees of turn. Abs is needed because q and -q are the same
            // rotation.
            if (Vector3.DistanceSquared(rp, b.relPos) > 1e-10f || MathF.Abs(Quaternion.Dot(rq, b.relRot)) < 0.999999f) return true;
        }
        return false;
    }

    /// <summary>
    /// Only position and rotation are undone, not scale, so the offset stays in world units.
    /// </summary>
    static (Vector3 position, Quaternion rotation) Relative(Transform child, Transform frame)
    {
        var inv = Quaternion.Inverse(frame.Rotation);
        return (Vector3.Transform(child.Position - frame.Position, inv), inv * child.Rotation);
    }

    /// <summary>
    /// Works in two passes, since every shape must be shifted by a centre of mass that is known
    /// only after all volumes are summed. Volumes 1 at x = 0 and 3 at x = 4 give a centre of 12 / 4
    /// = 3, so the shapes end up at -3 and 1 around the body's origin.
    /// </summary>
    void RebuildShapes(Rigidbody rb, BodyLink link)
    {
        var body = link.Body;
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;

        foreach (var s in link.Shapes) _shapeOwners.Remove(s);
        link.Shapes.Clear();
        link.Built.Clear();
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        float total = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in link.Colliders)
        {
            float volume;
            Vector3 center;
            try { (volume, center) = c.MassProperties(p, q); }
            catch (Exception) { continue; }
            // Written as a negated comparison so that NaN is rejected too; a single one would
            // spoil the sum for the whole body.
            if (!(volume > 0f) || !float.IsFinite(volume)) continue;
            total += volume;
            weighted += center * volume;
        }
        var com = total > 0f ? weighted / total : Vector3.Zero;

        foreach (var c in link.Colliders)
        {
            var shape = BuildSafely(c, p, q, com);
            var (rp, rq) = c.Transform == t ? (Vector3.Zero, Quaternion.Identity) : Relative(c.Transform, t);
            // Recorded even when the build gave nothing, so that ShapesChanged keeps watching this
            // collider and a later change gets it another try.
            link.Built.Add((c, ShapeKey.Of(c), rp, rq));
            if (shape == null) continue;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            link.Shapes.Add(shape);
            _shapeOwners[shape] = c;
        }
        link.CenterOfMass = com;
        link.Dirty = false;
        // The shapes were added with Preserve, which leaves the mass alone, so mass and inertia
        // are set once here with all of them attached.
        SetMass(rb, link);
        link.WritePose(p, q);
        link.WrittenPosition = p;
        link.WrittenRotation = q;
    }

    /// <summary>
    /// Sums the four force modes into one velocity change. With mass 2 and dt 0.02, a force of 10
    /// adds 10 * 0.02 / 2 = 0.1, while an impulse of 10 adds 5.
    /// </summary>
    static void ApplyPending(Rigidbody rb, BodyLink link, float dt)
    {
        float invMass = 1f / rb.SafeMass;
        var dv = rb.PendingVelocityChange + rb.PendingAcceleration * dt + (rb.PendingImpulse + rb.PendingForce * dt) * invMass;
        var angularImpulse = rb.PendingAngularImpulse + rb.PendingTorque * dt;
        var dw = rb.PendingAngularVelocityChange + rb.PendingAngularAcceleration * dt;
        if (angularImpulse != Vector3.Zero) dw += link.AngularVelocityFromImpulse(angularImpulse);
        bool wake = rb.WakeRequested;
        rb.ClearPending();
        var body = link.Body;
        if (dv != Vector3.Zero) body.Velocity += JitterMath.ToJ(dv);
        if (dw != Vector3.Zero) body.AngularVelocity += JitterMath.ToJ(dw);
        if (wake && !body.IsActive) body.SetActivationState(true);

        // Drag as a per-second loss of speed.
        if (rb.Drag > 0f) body.Velocity *= Math.Clamp(1f - rb.Drag * dt, 0f, 1f);
        // The clamp stops the spin when drag times dt reaches 1; a negative factor would reverse
        // it.
        if (rb.AngularDrag > 0f) body.AngularVelocity *= Math.Clamp(1f - rb.AngularDrag * dt, 0f, 1f);
    }

    /// <summary>Moves the objects of dynamic bodies to where the simulation put them.</summary>
    void SyncTransforms(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var link = rb.Link;
            // For kinematic bodies the transform leads and the body follows, so nothing is read
            // back.
            if (link == null || link.Removed || link.Kinematic) continue;
            if (!link.Body.IsActive) continue;
            var (p, q) = link.ReadPose();
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                _world.Log.Error($"Rigid body on '{rb.GameObject.Name}' left the finite world; it is reset.");
                // The last written pose is the latest one known from the transform; the velocities
                // are cleared as well, or they could throw the body out again.
                link.WritePose(link.WrittenPosition, link.WrittenRotation);
                link.Body.Velocity = JVector.Zero;
                link.Body.AngularVelocity = JVector.Zero;
                continue;
            }
            rb.Transform.SetPositionAndRotation(p, q);
            // Store what the transform reports, so that rounding in the parent chain does not look like a move.
            link.WrittenPosition = rb.Transform.Position;
            link.WrittenRotation = rb.Transform.Rotation;
        }
    }
}
