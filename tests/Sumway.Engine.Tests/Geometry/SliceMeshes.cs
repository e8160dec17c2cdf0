/*
 * Builds the ring and star solids that the slicing tests cut, and measures the results. Ring and
 * Star pass faces to a Builder, which gives each triangle its own vertices and a flat normal, and
 * turns it to face a rough outward direction. Volume and CapArea sum over triangles, while
 * ClosedProblem matches edges by position, because faces that meet share no indices. Volume means
 * something only for a closed mesh with consistent winding, so ClosedProblem is the check to make
 * first.
 */
using System.Numerics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Tests.Geometry;

/// <summary>Closed test solids with hard edges (each face has its own vertices), and measures of closed meshes.</summary>
internal static class SliceMeshes
{
    /// <summary>Accumulates faces, each wound so that its front looks along the given outward direction.</summary>
    sealed class Builder
    {
        /// <summary>
        /// The first three lists grow in step, one entry per vertex; _t indexes into them.
        /// </summary>
        readonly List<Vector3> _v = new();
        readonly List<Vector3> _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _t = new();

        /// <summary>
        /// Only the sign of the dot product with outward is used, so it need be neither unit length
        /// nor exact. The normal is computed after the possible swap and so agrees with the final
        /// winding. Corners on one line would give a NaN normal.
        /// </summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i = _v.Count;
            _v.AddRange(new[] { a, b, c });
            _n.AddRange(new[] { n, n, n });
            _uv.AddRange(new[] { new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y) });
            _t.AddRange(new[] { i, i + 1, i + 2 });
        }

        /// <summary>
        /// The corners must go round the quad in order. The two halves share the diagonal a-c and
        /// run along it in opposite directions, as ClosedProblem requires.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Uv = _uv.ToArray(), Triangles = _t.ToArray() };
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>A "0": a ring of <paramref name="segments"/> sides between two radii, extruded along z by <paramref name="depth"/>.</summary>
    public static Mesh Ring(float outer = 1f, float inner = 0.5f, float depth = 0.3f, int segments = 24)
    {
        var b = new Builder();
        float h = depth / 2;
        for (int k = 0; k < segments; k++)
        {
            // The modulo brings the last side back to exactly angle 0. Using 2π instead would give
            // slightly different coordinates, as its rounded sine is not zero.
            float a0 = MathF.Tau * k / segments, a1 = MathF.Tau * ((k + 1) % segments) / segments;
            Vector3 P(float r, float a, float z) => new(r * MathF.Cos(a), r * MathF.Sin(a) * 1.4f, z); // a tall "0"
            // Points from the axis through the middle of this side, which is enough to tell
            // outward from inward; the inner wall faces the axis and takes the opposite.
            var mid = (P(1, a0, 0) + P(1, a1, 0)) / 2;
            b.Quad(P(outer, a0, h), P(outer, a1, h), P(inner, a1, h), P(inner, a0, h), Vector3.UnitZ);
            b.Quad(P(outer, a0, -h), P(outer, a1, -h), P(inner, a1, -h), P(inner, a0, -h), -Vector3.UnitZ);
            b.Quad(P(outer, a0, -h), P(outer, a1, -h), P(outer, a1, h), P(outer, a0, h), mid);
            b.Quad(P(inner, a0, -h), P(inner, a1, -h), P(inner, a1, h), P(inner, a0, h), -mid);
        }
        return b.Build("ring");
    }

    /// <summary>A star with <paramref name="points"/> spikes (a concave outline), extruded along z.</summary>
    public static Mesh Star(int points = 5, float outer = 1f, float inner = 0.35f, float depth = 0.4f)
    {
        var b = new Builder();
        float h = depth / 2;
        int n = points * 2;
        Vector3 P(int k, float z)
        {
            // k + 1 can reach n. As n is even, wrapping keeps odd and even apart, so taking the
            // radius before the wrap gives the same corner: with 5 spikes, k = 10 is corner 0.
            float r = k % 2 == 0 ? outer : inner;
            k %= n;
            float a = MathF.Tau * k / n;
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
        for (int k = 0; k < n; k++)
        {
            // A fan from the centre covers the concave outline because the centre sees each edge
            // of it directly.
            b.Triangle(new Vector3(0, 0, h), P(k, h), P(k + 1, h), Vector3.UnitZ);
            b.Triangle(new Vector3(0, 0, -h), P(k, -h), P(k + 1, -h), -Vector3.UnitZ);
            var e = P(k + 1, 0) - P(k, 0);
            var outward = new Vector3(e.Y, -e.X, 0);
            if (Vector3.Dot(outward, P(k, 0)) < 0) outward = -outward;
            b.Quad(P(k, -h), P(k + 1, -h), P(k + 1, h), P(k, h), outward);
        }
        return b.Build("star");
    }

    /// <summary>
    /// Adds up signed tetrahedra from the origin to each triangle; the dot product is six times one
    /// tetrahedron's volume. Parts outside the solid cancel, so the origin may lie anywhere. Front
    /// faces looking outward give a positive result.
    /// </summary>
    public static float Volume(Mesh m)
    {
        double v = 0;
        var p = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        return (float)(v / 6);
    }

    /// <summary>Every directed edge (by position, within 1e-5) is matched by exactly one edge running the other way.</summary>
    public static string? ClosedProblem(Mesh m)
    {
        var reps = new List<Vector3>();
        // Gives nearby positions one number, that of the first point seen within 1e-5. Hard-edged
        // faces repeat their corners, so by index alone each face would look open.
        int Id(Vector3 p)
        {
            for (int i = 0; i < reps.Count; i++) if (Vector3.DistanceSquared(reps[i], p) < 1e-10f) return i;
            reps.Add(p);
            return reps.Count - 1;
        }
        var edges = new Dictionary<(int, int), int>();
        var t = m.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = Id(m.Vertices[t[i]]), b = Id(m.Vertices[t[i + 1]]), c = Id(m.Vertices[t[i + 2]]);
            // A sliver whose corners merge is left out. It would add the same edge in both
            // directions and raise counts that its neighbours already balance.
            if (a == b || b == c || c == a) continue;
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var (e, count) in edges)
        {
            // A missing neighbour shows as reverse 0, a doubled face as a count of 2, and a face
            // turned over as both faults along its border.
            int back = edges.GetValueOrDefault((e.Item2, e.Item1));
            if (count != 1 || back != 1)
                return $"edge {e} appears {count}x, reverse {back}x";
        }
        return null;
    }

    /// <summary>Area of the cap sub-mesh (the last one).</summary>
    public static float CapArea(Mesh m)
    {
        // Cross product lengths carry no sign, so the caps of both halves can be compared although
        // they face opposite ways.
        var t = m.GetTriangles(m.SubMeshCount - 1);
        double area = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
            area += Vector3.Cross(m.Vertices[t[i + 1]] - m.Vertices[t[i]], m.Vertices[t[i + 2]] - m.Vertices[t[i]]).Length() / 2;
        return (float)area;
    }
}
