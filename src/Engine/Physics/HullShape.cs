using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sumway.Engine.Physics;

/// <summary>
/// The convex hull of a small point set, with mass properties handed in. The library's own point-cloud shape
/// estimates them by sampling when it is built, which costs about a millisecond per fragment; a breaking panel makes
/// eight at once.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    readonly JVector[] _points;
    readonly JVector _center;
    readonly JSymmetricMatrix _inertia;
    readonly float _volume;

    public HullShape(JVector[] points, float volume, JVector center, JSymmetricMatrix inertia)
    {
        _points = points;
        _volume = volume;
        _center = center;
        _inertia = inertia;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var pts = _points;
        int best = 0;
        float max = JVector.Dot(pts[0], direction);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = JVector.Dot(pts[i], direction);
            if (d > max) { max = d; best = i; }
        }
        result = pts[best];
    }

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var first = JVector.Transform(_points[0], orientation);
        var min = first;
        var max = first;
        for (int i = 1; i < _points.Length; i++)
        {
            var p = JVector.Transform(_points[i], orientation);
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        box = new JBoundingBox(min + position, max + position);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _inertia;
        com = _center;
        mass = _volume;
    }
}

/// <summary>Volume, centre and inertia (about the frame origin, unit density) of a closed triangle mesh.</summary>
internal static class MeshMass
{
    /// <summary>False when the mesh does not enclose a positive volume (open or inside out).</summary>
    public static bool TryCompute(ReadOnlySpan<Vector3> v, int[] tris, out float volume, out Vector3 center, out JSymmetricMatrix inertia)
    {
        double vol = 0;
        double cx = 0, cy = 0, cz = 0;
        double xx = 0, yy = 0, zz = 0, xy = 0, xz = 0, yz = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            if ((uint)ia >= v.Length || (uint)ib >= v.Length || (uint)ic >= v.Length) continue;
            var a = v[ia];
            var b = v[ib];
            var c = v[ic];
            double det = Vector3.Dot(a, Vector3.Cross(b, c));
            vol += det / 6;
            var s = a + b + c;
            cx += det * s.X / 24; cy += det * s.Y / 24; cz += det * s.Z / 24;
            // Second moments of the tetrahedron (origin, a, b, c): det/120 * (sum of v vᵀ + s sᵀ).
            double k = det / 120;
            xx += k * (a.X * a.X + b.X * b.X + c.X * c.X + s.X * s.X);
            yy += k * (a.Y * a.Y + b.Y * b.Y + c.Y * c.Y + s.Y * s.Y);
            zz += k * (a.Z * a.Z + b.Z * b.Z + c.Z * c.Z + s.Z * s.Z);
            xy += k * (a.X * a.Y + b.X * b.Y + c.X * c.Y + s.X * s.Y);
            xz += k * (a.X * a.Z + b.X * b.Z + c.X * c.Z + s.X * s.Z);
            yz += k * (a.Y * a.Z + b.Y * b.Z + c.Y * c.Z + s.Y * s.Z);
        }
        volume = (float)vol;
        if (!(vol > 1e-12))
        {
            center = default;
            inertia = default;
            return false;
        }
        center = new Vector3((float)(cx / vol), (float)(cy / vol), (float)(cz / vol));
        inertia = new JSymmetricMatrix((float)(yy + zz), (float)-xy, (float)-xz, (float)(xx + zz), (float)-yz, (float)(xx + yy));
        return true;
    }

    /// <summary>A solid box's properties, for point sets without a usable mesh.</summary>
    public static (float volume, Vector3 center, JSymmetricMatrix inertia) Box(Vector3 min, Vector3 max)
    {
        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var c = (min + max) * 0.5f;
        float m = size.X * size.Y * size.Z;
        float ix = m / 12 * (size.Y * size.Y + size.Z * size.Z) + m * (c.Y * c.Y + c.Z * c.Z);
        float iy = m / 12 * (size.X * size.X + size.Z * size.Z) + m * (c.X * c.X + c.Z * c.Z);
        float iz = m / 12 * (size.X * size.X + size.Y * size.Y) + m * (c.X * c.X + c.Y * c.Y);
        return (m, c, new JSymmetricMatrix(ix, -m * c.X * c.Y, -m * c.X * c.Z, iy, -m * c.Y * c.Z, iz));
    }
}
