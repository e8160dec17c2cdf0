using System.Numerics;
using Jitter2.Collision.Shapes;
using Sumway.Engine.Physics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine;

/// <summary>
/// A shape on a scene object that touches other shapes or, as a trigger, reports overlaps. Without a rigid body in its
/// parents a solid collider is part of the static world; with one it moves with that body.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;

    /// <summary>Order of first activation in its world; fixes the order of trigger events.</summary>
    internal int Id { get; private set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The nearest rigid body in this object and its parents.</summary>
    public Rigidbody? AttachedRigidbody => FindRigidbody();

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var b = ComputeWorldBounds();
            return Bounds.FromMinMax(b.min, b.max);
        }
    }

    /// <summary>Bumped when the shape's own parameters change (size, radius, mesh, trigger flag).</summary>
    internal int ShapeVersion { get; private set; }

    // Physics world bookkeeping.
    internal bool Registered { get; set; }
    internal int RegistryIndex { get; set; } = -1;
    internal Rigidbody? CachedRigidbody { get; set; }     // nearest body, looked up again when bodies or parents change
    internal int BodyLookup = -1;                        // the world's body structure it was looked up at
    internal Rigidbody? Owner { get; set; }              // body this collider's solid shape is built into
    internal StaticBodyLink? StaticLink { get; set; }     // the static body when it has no rigid body
    internal QueryShape Query { get; } = new();
    internal Vector3 BoundsMin, BoundsMax;               // bounds swept over this step, for the trigger pass
    internal Vector3 LastPosition, LastMin, LastMax;      // placement and bounds at the last trigger pass
    internal Vector3 StepMove;                           // how far a body's collider moved since then
    internal bool HasLastPass;

    protected void ShapeChanged() => ShapeVersion++;

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && rb.Registered) return rb;
        }
        return null;
    }

    /// <summary>Builds the shape in a frame at <paramref name="framePosition"/> / <paramref name="frameRotation"/>
    /// (world), moved by <paramref name="shift"/> in that frame; null when the collider has no volume. Shapes only
    /// queried (not simulated) may skip their mass properties.</summary>
    internal abstract RigidBodyShape? BuildShape(Vector3 framePosition, Quaternion frameRotation, Vector3 shift, bool forMass = true);

    /// <summary>Volume and centre (in the given frame) of the shape, for the body's centre of mass.</summary>
    internal abstract (float volume, Vector3 center) MassProperties(Vector3 framePosition, Quaternion frameRotation);

    (Vector3 min, Vector3 max) _bounds;
    int _boundsVersion = -1, _boundsShape = -1, _boundsMesh = -1;

    /// <summary>World bounds, recomputed only when the placement or the shape changed.</summary>
    internal (Vector3 min, Vector3 max) ComputeWorldBounds()
    {
        var t = Transform;
        _ = t.LocalToWorldMatrix; // brings the placement up to date, so that later moves bump the version
        int mesh = this is MeshCollider m ? m.SharedMesh?.Version ?? -1 : 0;
        if (t.Version == _boundsVersion && ShapeVersion == _boundsShape && mesh == _boundsMesh) return _bounds;
        _bounds = CalculateWorldBounds();
        _boundsVersion = t.Version;
        _boundsShape = ShapeVersion;
        _boundsMesh = mesh;
        return _bounds;
    }

    protected abstract (Vector3 min, Vector3 max) CalculateWorldBounds();

    protected internal override void Awake() => Id = World.Physics.NextColliderId();

    protected internal override void OnEnable()
    {
        HasLastPass = false; // back from being disabled: no path to sweep
        World.Physics.Register(this);
    }

    protected internal override void OnDisable() => World.Physics.Unregister(this);

    internal static Vector3 ToFrame(Vector3 world, Vector3 framePosition, Quaternion inverseFrameRotation) =>
        Vector3.Transform(world - framePosition, inverseFrameRotation);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Bounds of an oriented box given by centre, rotation and half extents.</summary>
    internal static (Vector3 min, Vector3 max) OrientedBounds(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (center - e, center + e);
    }
}
