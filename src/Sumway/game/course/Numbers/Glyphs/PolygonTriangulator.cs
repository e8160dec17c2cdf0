using System.Numerics;

/// <summary>
/// Ear-clipping triangulation of a polygon with holes. The outline runs counter-clockwise, holes clockwise;
/// each hole is first joined to the outline by a bridge edge so one simple polygon remains.
/// Indices refer to the outline's points followed by each hole's points; triangles come out counter-clockwise.
/// </summary>
internal static class PolygonTriangulator
{
    public static List<int> Triangulate(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>> holes)
    {
        var points = new List<Vector2>(outline);
        var polygon = Enumerable.Range(0, outline.Count).ToList();
        var holeRanges = new List<(int Start, int Count)>();
        foreach (var hole in holes)
        {
            holeRanges.Add((points.Count, hole.Count));
            points.AddRange(hole);
        }
        // Rightmost holes first, so a later bridge never has to cross an earlier one.
        foreach (var (start, count) in holeRanges.OrderByDescending(r => Enumerable.Range(r.Start, r.Count).Max(i => points[i].X)))
            Bridge(points, polygon, start, count);
        return Clip(points, polygon);
    }

    static void Bridge(List<Vector2> points, List<int> polygon, int start, int count)
    {
        int m = start;
        for (int i = start + 1; i < start + count; i++)
            if (points[i].X > points[m].X) m = i;
        var mp = points[m];

        // Nearest polygon edge hit by the ray from M towards +x.
        int hitEdge = -1;
        float hitX = float.MaxValue;
        for (int k = 0; k < polygon.Count; k++)
        {
            var a = points[polygon[k]];
            var b = points[polygon[(k + 1) % polygon.Count]];
            if ((a.Y > mp.Y) == (b.Y > mp.Y)) continue;
            float x = a.X + (mp.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            if (x >= mp.X && x < hitX) { hitX = x; hitEdge = k; }
        }
        if (hitEdge < 0) throw new InvalidOperationException("A hole lies outside its outline.");

        int ka = hitEdge, kb = (hitEdge + 1) % polygon.Count;
        int candidate = points[polygon[ka]].X > points[polygon[kb]].X ? ka : kb;
        var hit = new Vector2(hitX, mp.Y);
        var pp = points[polygon[candidate]];
        // A reflex vertex inside the triangle M, hit, P would be crossed by the bridge; take the one nearest the ray.
        float bestAngle = float.MaxValue;
        for (int k = 0; k < polygon.Count; k++)
        {
            var r = points[polygon[k]];
            if (k == candidate || r == pp) continue;
            if (!IsReflex(points, polygon, k)) continue;
            if (!InTriangle(r, mp, hit, pp) ) continue;
            var d = r - mp;
            float angle = MathF.Atan2(MathF.Abs(d.Y), d.X);
            if (angle < bestAngle || (angle == bestAngle && d.LengthSquared() < (points[polygon[candidate]] - mp).LengthSquared()))
            {
                bestAngle = angle;
                candidate = k;
            }
        }

        var splice = new List<int>(count + 2);
        for (int i = 0; i <= count; i++) splice.Add(start + (m - start + i) % count);
        splice.Add(polygon[candidate]);
        polygon.InsertRange(candidate + 1, splice);
    }

    static List<int> Clip(List<Vector2> points, List<int> polygon)
    {
        var triangles = new List<int>(3 * polygon.Count);
        var ring = new List<int>(polygon);
        while (ring.Count > 3)
        {
            int ear = -1;
            float bestArea = 0f;
            for (int k = 0; k < ring.Count; k++)
            {
                float area = Cross(points, ring, k);
                if (area <= 1e-9f) continue;
                if (!IsEar(points, ring, k)) continue;
                // Prefer fat ears: they keep the triangles well shaped.
                float quality = area / MathF.Max(1e-9f, LongestSideSquared(points, ring, k));
                if (ear < 0 || quality > bestArea) { ear = k; bestArea = quality; }
            }
            if (ear < 0)
            {
                // Numerical dead end: cut the most convex corner anyway rather than fail.
                ear = 0;
                for (int k = 1; k < ring.Count; k++)
                    if (Cross(points, ring, k) > Cross(points, ring, ear)) ear = k;
            }
            int n = ring.Count;
            triangles.Add(ring[(ear + n - 1) % n]);
            triangles.Add(ring[ear]);
            triangles.Add(ring[(ear + 1) % n]);
            ring.RemoveAt(ear);
        }
        if (ring.Count == 3) triangles.AddRange(ring);
        return triangles;
    }

    static bool IsEar(List<Vector2> points, List<int> ring, int k)
    {
        int n = ring.Count;
        int ia = ring[(k + n - 1) % n], ib = ring[k], ic = ring[(k + 1) % n];
        Vector2 a = points[ia], b = points[ib], c = points[ic];
        for (int j = 0; j < n; j++)
        {
            int idx = ring[j];
            if (idx == ia || idx == ib || idx == ic) continue;
            var p = points[idx];
            if (p == a || p == b || p == c) continue;
            if (InTriangle(p, a, b, c)) return false;
        }
        return true;
    }

    static float LongestSideSquared(List<Vector2> points, List<int> ring, int k)
    {
        int n = ring.Count;
        Vector2 a = points[ring[(k + n - 1) % n]], b = points[ring[k]], c = points[ring[(k + 1) % n]];
        return MathF.Max(Vector2.DistanceSquared(a, b), MathF.Max(Vector2.DistanceSquared(b, c), Vector2.DistanceSquared(c, a)));
    }

    static bool IsReflex(List<Vector2> points, List<int> ring, int k) => Cross(points, ring, k) < 0f;

    /// <summary>Twice the signed area of the corner at k with its neighbours (positive: convex).</summary>
    static float Cross(List<Vector2> points, List<int> ring, int k)
    {
        int n = ring.Count;
        Vector2 a = points[ring[(k + n - 1) % n]], b = points[ring[k]], c = points[ring[(k + 1) % n]];
        return Cross(b - a, c - b);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Inside or on the edges of a triangle of either winding.</summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
