using System.Numerics;
using System.Runtime.CompilerServices;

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static List<int> Clip(List<Vector2> points, List<int> polygon)
    {
        int n = polygon.Count;
        var triangles = new List<int>(3 * n);
        var prev = new int[n];
        var next = new int[n];
        var quality = new float[n];
        var alive = new bool[n];
        for (int k = 0; k < n; k++)
        {
            prev[k] = (k + n - 1) % n;
            next[k] = (k + 1) % n;
            alive[k] = true;
        }
        for (int k = 0; k < n; k++) quality[k] = EarQuality(k);

        for (int left = n; left > 3; left--)
        {
            int ear = -1;
            for (int k = 0; k < n; k++)
                if (alive[k] && quality[k] > 0f && (ear < 0 || quality[k] > quality[ear])) ear = k;
            if (ear < 0)
            {
                // Numerical dead end: cut the most convex corner anyway rather than fail.
                float best = float.MinValue;
                for (int k = 0; k < n; k++)
                    if (alive[k] && Corner(k) > best) { best = Corner(k); ear = k; }
            }
            triangles.Add(polygon[prev[ear]]);
            triangles.Add(polygon[ear]);
            triangles.Add(polygon[next[ear]]);
            alive[ear] = false;
            next[prev[ear]] = next[ear];
            prev[next[ear]] = prev[ear];
            // Only the two neighbours' corners changed.
            quality[prev[ear]] = EarQuality(prev[ear]);
            quality[next[ear]] = EarQuality(next[ear]);
        }
        for (int k = 0; k < n; k++)
        {
            if (!alive[k]) continue;
            triangles.Add(polygon[prev[k]]);
            triangles.Add(polygon[k]);
            triangles.Add(polygon[next[k]]);
            break;
        }
        return triangles;

        float Corner(int k)
        {
            Vector2 a = points[polygon[prev[k]]], b = points[polygon[k]], c = points[polygon[next[k]]];
            return Cross(b - a, c - b);
        }

        // Fat ears first (area over longest side squared): they keep the triangles well shaped. 0: not an ear.
        float EarQuality(int k)
        {
            float area = Corner(k);
            if (area <= 1e-9f) return 0f;
            int ia = polygon[prev[k]], ib = polygon[k], ic = polygon[next[k]];
            Vector2 a = points[ia], b = points[ib], c = points[ic];
            for (int j = next[next[k]]; j != prev[k]; j = next[j])
            {
                int idx = polygon[j];
                if (idx == ia || idx == ib || idx == ic) continue;
                var p = points[idx];
                if (p == a || p == b || p == c) continue;
                if (InTriangle(p, a, b, c)) return 0f;
            }
            float longest = MathF.Max(Vector2.DistanceSquared(a, b), MathF.Max(Vector2.DistanceSquared(b, c), Vector2.DistanceSquared(c, a)));
            return MathF.Max(area / longest, 1e-12f);
        }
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
