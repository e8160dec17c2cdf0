/*
 * Turns a local centre and radius into a physics sphere, its mass properties and its world bounds.
 * The setters call ShapeChanged only when a value really differs. World radius and centre are
 * derived from the transform on every read, so nothing here caches scale or position.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Sumway.Engine.Physics;

namespace Sumway.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    internal float WorldRadius
    {
        get
        {
            var s = Abs(Transform.LossyScale);
            // Radius 0.5 under scale (1, -3, 2) gives 0.5 * 3 = 1.5; a negative radius counts by
            // its size.
            return MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal Vector3 WorldCenter => Transform.TransformPoint(_center);

    internal override RigidBodyShape? BuildShape(Vector3 framePosition, Quaternion frameRotation, Vector3 shift, bool forMass = true)
    {
        float r = MathF.Max(WorldRadius, BoxCollider.MinThickness);
        var center = ToFrame(WorldCenter, framePosition, Quaternion.Inverse(frameRotation)) - shift;
        var sphere = new SphereShape(r);
        // An offset shorter than 1e-7 counts as centred, which spares the TransformedShape
        // wrapper.
        if (center.LengthSquared() < 1e-14f) return sphere;
        return new TransformedShape(sphere, JitterMath.ToJ(center));
    }

    internal override (float volume, Vector3 center) MassProperties(Vector3 framePosition, Quaternion frameRotation)
    {
        // Same lower limit as in BuildShape, so volume matches the simulated sphere; the centre
        // here has no shift subtracted.
        float r = MathF.Max(WorldRadius, BoxCollider.MinThickness);
        return (4f / 3f * MathF.PI * r * r * r, ToFrame(WorldCenter, framePosition, Quaternion.Inverse(frameRotation)));
    }

    protected override (Vector3 min, Vector3 max) CalculateWorldBounds()
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        return (c - r, c + r);
    }
}
