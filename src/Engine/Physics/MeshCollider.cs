using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sumway.Engine.Physics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine;

/// <summary>
/// The convex hull of a mesh (a point cloud of at most <see cref="HullPoints.MaxPoints"/> hull points). Only convex
/// hulls are simulated; a non-convex request is treated as convex. A flat mesh falls back to a thin box.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;
    bool _convex = true;
    int _meshVersion = -1;
    Vector3[] _points = Array.Empty<Vector3>();

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { if (_mesh == value) return; _mesh = value; _meshVersion = -1; ShapeChanged(); }
    }

    public bool Convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; ShapeChanged(); }
    }

    /// <summary>Hull points of the mesh in its local space, recomputed when the mesh changes.</summary>
    internal Vector3[] LocalPoints
    {
        get
        {
            if (_mesh == null) return Array.Empty<Vector3>();
            if (_meshVersion != _mesh.Version)
            {
                _points = HullPoints.Reduce(_mesh.Vertices);
                _meshVersion = _mesh.Version;
            }
            return _points;
        }
    }

    internal override RigidBodyShape? BuildShape(Vector3 framePosition, Quaternion frameRotation, Vector3 shift)
    {
        var local = LocalPoints;
        if (local.Length == 0) return null;
        var m = Transform.LocalToWorldMatrix;
        var inv = Quaternion.Inverse(frameRotation);
        var pts = new JVector[local.Length];
        for (int i = 0; i < local.Length; i++)
            pts[i] = JitterMath.ToJ(ToFrame(Vector3.Transform(local[i], m), framePosition, inv) - shift);
        if (HullPoints.IsSolid(local))
        {
            try { return new PointCloudShape(pts); }
            catch (InvalidOperationException) { }
        }
        return FlatBox(framePosition, frameRotation, shift);
    }

    /// <summary>A thin box around the oriented bounds, for meshes without volume.</summary>
    RigidBodyShape FlatBox(Vector3 framePosition, Quaternion frameRotation, Vector3 shift)
    {
        var (center, size) = LocalBox();
        var inv = Quaternion.Inverse(frameRotation);
        var c = ToFrame(Transform.TransformPoint(center), framePosition, inv) - shift;
        var s = Vector3.Max(Abs(size * Transform.LossyScale), new Vector3(0.01f));
        var rot = Quaternion.Normalize(inv * Transform.Rotation);
        return new TransformedShape(new BoxShape(s.X, s.Y, s.Z), JitterMath.ToJ(c), JMatrix.CreateFromQuaternion(JitterMath.ToJ(rot)));
    }

    (Vector3 center, Vector3 size) LocalBox()
    {
        var pts = LocalPoints;
        if (pts.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = pts[0], max = pts[0];
        foreach (var p in pts) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return ((min + max) * 0.5f, max - min);
    }

    internal override (float volume, Vector3 center) MassProperties(Vector3 framePosition, Quaternion frameRotation)
    {
        var shape = BuildShape(framePosition, frameRotation, Vector3.Zero);
        if (shape == null) return (0f, ToFrame(Transform.Position, framePosition, Quaternion.Inverse(frameRotation)));
        shape.CalculateMassInertia(out _, out var com, out float mass);
        return (mass, JitterMath.ToV(com));
    }

    protected override (Vector3 min, Vector3 max) CalculateWorldBounds()
    {
        var pts = LocalPoints;
        var t = Transform;
        if (pts.Length == 0) return (t.Position, t.Position);
        var m = t.LocalToWorldMatrix;
        var min = Vector3.Transform(pts[0], m);
        var max = min;
        for (int i = 1; i < pts.Length; i++)
        {
            var p = Vector3.Transform(pts[i], m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
