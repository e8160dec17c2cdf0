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
    bool _solid;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { if (_mesh == value) return; _mesh = value; _meshVersion = -1; ShapeChanged(); }
    }

    /// <summary>Without a mesh of its own, the collider takes its object's drawn mesh when it first wakes.</summary>
    protected internal override void Awake()
    {
        base.Awake();
        if (_mesh == null) SharedMesh = GetComponent<MeshRenderer>()?.Mesh;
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
                _solid = HullPoints.IsSolid(_points);
                _meshVersion = _mesh.Version;
            }
            return _points;
        }
    }

    /// <summary>Whether the hull points span a volume; worked out with them, as every shape and mass asks it.</summary>
    bool Solid => LocalPoints.Length > 0 && _solid;

    internal override RigidBodyShape? BuildShape(Vector3 framePosition, Quaternion frameRotation, Vector3 shift, bool forMass = true)
    {
        var local = LocalPoints;
        if (local.Length == 0 || _mesh == null) return null;
        if (!Solid) return FlatBox(framePosition, frameRotation, shift);
        var toFrame = ToFrameMatrix(framePosition, frameRotation, shift);
        var pts = new JVector[local.Length];
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < local.Length; i++)
        {
            var p = Vector3.Transform(local[i], toFrame);
            pts[i] = JitterMath.ToJ(p);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var (volume, center, inertia) = forMass ? Mass(toFrame, min, max) : MeshMass.Box(min, max);
        return new HullShape(pts, volume, JitterMath.ToJ(center), inertia);
    }

    /// <summary>From mesh space to the frame: the object's placement, then into the frame, then the shift.</summary>
    Matrix4x4 ToFrameMatrix(Vector3 framePosition, Quaternion frameRotation, Vector3 shift) =>
        Transform.LocalToWorldMatrix
        * Matrix4x4.CreateTranslation(-framePosition)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(frameRotation))
        * Matrix4x4.CreateTranslation(-shift);

    /// <summary>Mass properties of the mesh as a solid when it is closed, else of the hull's box.</summary>
    (float volume, Vector3 center, JSymmetricMatrix inertia) Mass(Matrix4x4 toFrame, Vector3 min, Vector3 max)
    {
        var src = _mesh!.Vertices;
        // The world's scratch copy: a goal's pieces each ask this twice as they are made.
        var v = World.Physics.Scratch(src.Length);
        for (int i = 0; i < src.Length; i++) v[i] = Vector3.Transform(src[i], toFrame);
        // A mirroring scale turns the mesh inside out; the volume's sign says so.
        if (MeshMass.TryCompute(v, _mesh.Triangles, out float volume, out var center, out var inertia)) return (volume, center, inertia);
        return MeshMass.Box(min, max);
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
        var local = LocalPoints;
        if (local.Length == 0 || _mesh == null) return (0f, ToFrame(Transform.Position, framePosition, Quaternion.Inverse(frameRotation)));
        var toFrame = ToFrameMatrix(framePosition, frameRotation, Vector3.Zero);
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var p in local)
        {
            var q = Vector3.Transform(p, toFrame);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        if (!Solid)
        {
            var s = Vector3.Max(max - min, new Vector3(0.01f));
            return (s.X * s.Y * s.Z, (min + max) * 0.5f);
        }
        var (volume, center, _) = Mass(toFrame, min, max);
        return (volume, center);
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
