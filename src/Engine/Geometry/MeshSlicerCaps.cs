using System.Numerics;

namespace Sumway.Engine.Geometry;

/// <summary>
/// Collects the cut segments of the sliced triangles, joins them into closed outlines on the plane, sorts the
/// outlines into outer rings and holes, and triangulates them into the two caps.
/// </summary>
internal sealed class MeshSlicerCaps
{
    readonly record struct Segment(long From, long To, Vector3 FromPos, Vector3 ToPos);

    readonly List<Segment> _segments = new();

    public int SegmentCount => _segments.Count;

    /// <summary>A directed piece of outline; ends are keyed so that neighbouring triangles' pieces meet.</summary>
    public void Add(long from, long to, Vector3 fromPos, Vector3 toPos)
    {
        if (from == to) return;
        _segments.Add(new Segment(from, to, fromPos, toPos));
    }

    /// <summary>Writes the caps: <paramref name="upper"/> gets faces looking along -normal, <paramref name="lower"/> along +normal.</summary>
    public void Build(Vector3 planeNormal, MeshSlicerSide upper, MeshSlicerSide lower)
    {
        var loops = JoinLoops();
        if (loops.Count == 0) return;

        // A frame on the plane; its handedness does not matter as long as every loop uses the same one.
        var n = planeNormal;
        var u = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(n, u);

        var points2 = new List<Vector2>();
        var points3 = new List<Vector3>();
        var rings = new List<List<int>>();
        var areas = new List<float>();
        foreach (var loop in loops)
        {
            var ids = new List<int>(loop.Count);
            foreach (var p in loop)
            {
                ids.Add(points2.Count);
                points3.Add(p);
                points2.Add(new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)));
            }
            rings.Add(ids);
            areas.Add(PolygonTriangulator.SignedArea(points2, ids));
        }

        // Outer rings wind one way, holes the other; the biggest ring is surely an outer one.
        int biggest = 0;
        for (int i = 1; i < areas.Count; i++) if (MathF.Abs(areas[i]) > MathF.Abs(areas[biggest])) biggest = i;
        float outerSign = MathF.Sign(areas[biggest]);
        var outers = new List<int>();
        var holes = new List<int>();
        for (int i = 0; i < rings.Count; i++)
        {
            if (areas[i] == 0f) continue;
            if (MathF.Sign(areas[i]) == outerSign) outers.Add(i); else holes.Add(i);
        }
        var holesOf = outers.ToDictionary(o => o, _ => new List<IReadOnlyList<int>>());
        foreach (int h in holes)
        {
            int best = -1;
            foreach (int o in outers)
            {
                if (!Inside(points2, rings[o], points2[rings[h][0]])) continue;
                if (best < 0 || MathF.Abs(areas[o]) < MathF.Abs(areas[best])) best = o;
            }
            if (best >= 0) holesOf[best].Add(rings[h]);
            else { outers.Add(h); holesOf[h] = new List<IReadOnlyList<int>>(); } // a stray ring: cap it on its own
        }

        var triangles = new List<int>();
        foreach (int o in outers) triangles.AddRange(PolygonTriangulator.Triangulate(points2, rings[o], holesOf[o]));

        var min = points2[0];
        var max = min;
        foreach (var p in points2) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        var upperIds = new int[points3.Count];
        var lowerIds = new int[points3.Count];
        for (int i = 0; i < points3.Count; i++)
        {
            var uv = (points2[i] - min) / extent;
            upperIds[i] = upper.CapVertex(points3[i], -n, uv);
            lowerIds[i] = lower.CapVertex(points3[i], n, uv);
        }
        // The triangulator winds every triangle counter-clockwise in the (u, v) frame, and u x v = n: with clockwise
        // fronts each (a, b, c) faces along +n, which is the lower half's cap; the upper half gets it reversed.
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            upper.Cap.Add(upperIds[a]); upper.Cap.Add(upperIds[c]); upper.Cap.Add(upperIds[b]);
            lower.Cap.Add(lowerIds[a]); lower.Cap.Add(lowerIds[b]); lower.Cap.Add(lowerIds[c]);
        }
    }

    static bool Inside(List<Vector2> pts, List<int> ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = pts[ring[i]];
            var b = pts[ring[j]];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Follows segments end to start into closed loops of positions; open chains are dropped.</summary>
    List<List<Vector3>> JoinLoops()
    {
        var loops = new List<List<Vector3>>();
        // The segments starting at each key, in the order they were added: the first, then a chain of the next ones
        // (no list per key: a cut has a segment for every crossed triangle).
        var firstFrom = new Dictionary<long, int>(_segments.Count);
        var nextFrom = new int[_segments.Count];
        for (int i = _segments.Count - 1; i >= 0; i--)
        {
            long key = _segments[i].From;
            nextFrom[i] = firstFrom.TryGetValue(key, out int first) ? first : -1;
            firstFrom[key] = i;
        }
        var used = new bool[_segments.Count];
        for (int s = 0; s < _segments.Count; s++)
        {
            if (used[s]) continue;
            var loop = new List<Vector3>();
            long start = _segments[s].From;
            int current = s;
            bool closed = false;
            while (true)
            {
                used[current] = true;
                var seg = _segments[current];
                loop.Add(seg.FromPos);
                if (seg.To == start) { closed = true; break; }
                int next = -1;
                if (firstFrom.TryGetValue(seg.To, out int c))
                    for (; c >= 0; c = nextFrom[c])
                        if (!used[c]) { next = c; break; }
                if (next < 0) break;
                current = next;
            }
            if (!closed) continue;
            // Neighbouring points at the same place (a cut through a vertex) add nothing to the outline.
            var clean = new List<Vector3>(loop.Count);
            foreach (var p in loop)
                if (clean.Count == 0 || clean[^1] != p) clean.Add(p);
            while (clean.Count > 1 && clean[0] == clean[^1]) clean.RemoveAt(clean.Count - 1);
            if (clean.Count >= 3) loops.Add(clean);
        }
        return loops;
    }
}
