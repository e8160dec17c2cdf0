using System.Numerics;

namespace Sumway.IconGen;

/// <summary>
/// Signed distances (negative inside) of the shapes icons are made of, in design units; combining them with
/// min/max gives unions, intersections and cut-outs whose edges stay exact for anti-aliasing.
/// </summary>
internal delegate float Shape(Vector2 p);

internal static class Sdf
{
    public static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Shape Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    public static Shape Capsule(Vector2 a, Vector2 b, float r) => p => SegmentDistance(p, a, b) - r;

    /// <summary>A box of half size <paramref name="half"/>, turned by <paramref name="degrees"/>, corners rounded by <paramref name="radius"/>.</summary>
    public static Shape Box(Vector2 c, Vector2 half, float radius = 0f, float degrees = 0f)
    {
        float a = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var d = p - c;
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            var q = Vector2.Abs(d) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) &&
                p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A five-pointed star, point up.</summary>
    public static Shape Star(Vector2 c, float outer, float inner, float rounding = 0f)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i % 2 == 0 ? outer : inner) - rounding;
            pts[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return Round(Polygon(pts), rounding);
    }

    /// <summary>A ring (circle outline) of the given thickness, kept between two angles (degrees, 0 = right, clockwise on screen).</summary>
    public static Shape Arc(Vector2 c, float r, float thickness, float fromDegrees, float toDegrees)
    {
        float a0 = fromDegrees * MathF.PI / 180f, a1 = toDegrees * MathF.PI / 180f;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        return p =>
        {
            var d = p - c;
            float ang = MathF.Atan2(d.Y, d.X);
            bool within = AngleWithin(ang, a0, a1);
            float ring = MathF.Abs(d.Length() - r) - thickness / 2;
            if (within) return ring;
            // Round caps at the ends.
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness / 2;
        };
    }

    public static Shape Union(params Shape[] s) => p =>
    {
        float d = float.MaxValue;
        foreach (var x in s) d = MathF.Min(d, x(p));
        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    public static Shape Grow(Shape a, float by) => p => a(p) - by;
    public static Shape Round(Shape a, float by) => p => a(p) - by;
    public static Shape Move(Shape a, Vector2 by) => p => a(p - by);

    /// <summary>Turns a shape about <paramref name="c"/> by <paramref name="degrees"/> (clockwise on screen).</summary>
    public static Shape Turn(Shape a, Vector2 c, float degrees)
    {
        float r = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return p =>
        {
            var d = p - c;
            return a(c + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }

    /// <summary>The part of the plane between two rays from <paramref name="c"/> (degrees, clockwise on screen from the right).</summary>
    public static Shape Wedge(Vector2 c, float fromDegrees, float toDegrees)
    {
        float a0 = fromDegrees * MathF.PI / 180f, a1 = toDegrees * MathF.PI / 180f;
        var n0 = new Vector2(-MathF.Sin(a0), MathF.Cos(a0));   // inward normal of the first ray
        var n1 = new Vector2(MathF.Sin(a1), -MathF.Cos(a1));   // inward normal of the second ray
        return p =>
        {
            var d = p - c;
            return MathF.Max(-Vector2.Dot(d, n0), -Vector2.Dot(d, n1));
        };
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    static bool AngleWithin(float a, float from, float to)
    {
        float span = Wrap(to - from);
        return Wrap(a - from) <= span;
    }

    static float Wrap(float a)
    {
        float twoPi = MathF.PI * 2;
        a %= twoPi;
        return a < 0 ? a + twoPi : a;
    }
}
