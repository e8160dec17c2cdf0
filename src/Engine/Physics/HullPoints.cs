using System.Numerics;

namespace Sumway.Engine.Physics;

/// <summary>Reduces a mesh's vertices to a small set that spans the same convex hull closely.</summary>
internal static class HullPoints
{
    public const int MaxPoints = 200;
    static readonly Vector3[] Directions = BuildDirections();

    /// <summary>The distinct vertices in mesh order (hash order would differ between runs and change the simulation).</summary>
    public static Vector3[] Reduce(Vector3[] vertices)
    {
        var seen = new HashSet<Vector3>();
        var unique = new List<Vector3>();
        foreach (var v in vertices) if (seen.Add(v)) unique.Add(v);
        if (unique.Count <= MaxPoints) return unique.ToArray();
        // Keep the extreme vertex in each of a fixed fan of directions: those are hull vertices.
        var picked = new List<Vector3>();
        seen.Clear();
        foreach (var d in Directions)
        {
            float best = float.NegativeInfinity;
            Vector3 bestV = default;
            foreach (var v in vertices)
            {
                float s = Vector3.Dot(v, d);
                if (s > best) { best = s; bestV = v; }
            }
            if (seen.Add(bestV)) picked.Add(bestV);
        }
        return picked.ToArray();
    }

    /// <summary>False when the points lie (nearly) in a plane or on a line: no hull volume.</summary>
    public static bool IsSolid(Vector3[] pts)
    {
        if (pts.Length < 4) return false;
        Vector3 min = pts[0], max = pts[0];
        foreach (var p in pts) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float scale = (max - min).Length();
        if (scale <= 0) return false;
        float eps = scale * 1e-4f;
        // Farthest pair from the first point, then farthest from that line, then from that plane.
        var a = pts[0];
        var b = Farthest(pts, p => (p - a).Length());
        if ((b - a).Length() < eps) return false;
        var ab = Vector3.Normalize(b - a);
        var c = Farthest(pts, p => Vector3.Cross(p - a, ab).Length());
        var n = Vector3.Cross(ab, c - a);
        if (n.Length() < eps) return false;
        n = Vector3.Normalize(n);
        var d = Farthest(pts, p => MathF.Abs(Vector3.Dot(p - a, n)));
        return MathF.Abs(Vector3.Dot(d - a, n)) >= eps;
    }

    static Vector3 Farthest(Vector3[] pts, Func<Vector3, float> measure)
    {
        Vector3 best = pts[0];
        float bestValue = float.NegativeInfinity;
        foreach (var p in pts)
        {
            float m = measure(p);
            if (m > bestValue) { bestValue = m; best = p; }
        }
        return best;
    }

    static Vector3[] BuildDirections()
    {
        // A spiral of evenly spread unit vectors.
        const int count = 160;
        var dirs = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / count;
            float r = MathF.Sqrt(1f - y * y);
            float t = golden * i;
            dirs[i] = new Vector3(MathF.Cos(t) * r, y, MathF.Sin(t) * r);
        }
        return dirs;
    }
}
