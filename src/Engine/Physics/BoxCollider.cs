/*
 * Turns a centre and size in the transform's local space into a physics shape, a volume with its
 * centre, and world bounds. The setters report a change only when the value differs, which bumps
 * the version that the cached bounds are checked against. BuildShape and MassProperties place the
 * centre in the caller's frame the same way, but only BuildShape subtracts the shift.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sumway.Engine.Physics;

namespace Sumway.Engine;

/// <summary>A box, oriented and scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    /// <summary>
    /// Absolute values keep the extents non-negative under a mirroring scale: size 2 with scale -3
    /// gives 6.
    /// </summary>
    internal Vector3 WorldSize => Abs(_size * Transform.LossyScale);

    internal override RigidBodyShape? BuildShape(Vector3 framePosition, Quaternion frameRotation, Vector3 shift, bool forMass = true)
    {
        var size = Vector3.Max(WorldSize, new Vector3(MinThickness));
        var inv = Quaternion.Inverse(frameRotation);
        var center = ToFrame(Transform.TransformPoint(_center), framePosition, inv) - shift;
        var rot = Quaternion.Normalize(inv * Transform.Rotation);
        var box = new BoxShape(size.X, size.Y, size.Z);
        // A box centred on the frame and aligned with it needs no transforming wrapper.
        if (center.LengthSquared() < 1e-14f && IsIdentity(rot)) return box;
        return new TransformedShape(box, JitterMath.ToJ(center), JMatrix.CreateFromQuaternion(JitterMath.ToJ(rot)));
    }

    internal override (float volume, Vector3 center) MassProperties(Vector3 framePosition, Quaternion frameRotation)
    {
        var s = Vector3.Max(WorldSize, new Vector3(MinThickness));
        var center = ToFrame(Transform.TransformPoint(_center), framePosition, Quaternion.Inverse(frameRotation));
        return (s.X * s.Y * s.Z, center);
    }

    protected override (Vector3 min, Vector3 max) CalculateWorldBounds() =>
        OrientedBounds(Transform.TransformPoint(_center), Transform.Rotation, WorldSize * 0.5f);

    internal const float MinThickness = 1e-3f;

    /// <summary>
    /// A quaternion and its negation are the same rotation, so W near 1 or -1 both count.
    /// </summary>
    static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;
}
