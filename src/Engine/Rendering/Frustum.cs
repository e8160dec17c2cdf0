using System.Numerics;

namespace Sumway.Engine.Rendering;

/// <summary>The six planes of a view volume, normals pointing inwards, for culling boxes.</summary>
public readonly struct Frustum
{
    readonly Plane _left, _right, _bottom, _top, _near, _far;

    Frustum(Plane l, Plane r, Plane b, Plane t, Plane n, Plane f)
    { _left = l; _right = r; _bottom = b; _top = t; _near = n; _far = f; }

    /// <summary>From a row-vector view-projection matrix mapping into clip space with depth in [-w, w].</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c4 + c3), P(c4 - c3));
    }

    /// <summary>False only when the box lies wholly outside one plane (a few boxes near corners pass; none inside fail).</summary>
    public bool Intersects(Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public bool Contains(Vector3 p) => Intersects(new Bounds(p, Vector3.Zero));

    static bool Inside(Plane p, Bounds b)
    {
        var e = b.Extents;
        float r = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Vector3.Dot(p.Normal, b.Center) + p.D + r >= 0f;
    }
}
