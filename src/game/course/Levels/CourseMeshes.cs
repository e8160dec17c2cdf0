using System.Numerics;
using Sumway.Engine.Rendering;

/// <summary>
/// The simple solids the course is drawn with. Faces are wound so that they face outwards in the left-handed world
/// whatever order the corners are listed in.
/// </summary>
public static class CourseMeshes
{
    sealed class Builder
    {
        public List<Vector3> Vertices { get; } = new();
        public List<Vector3> Normals { get; } = new();
        public List<Vector2> Uv { get; } = new();
        public List<List<int>> SubMeshes { get; } = new() { new List<int>() };

        public void Quad(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Triangle(sub, a, b, c, outward);
            Triangle(sub, a, c, d, outward);
        }

        public void Triangle(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            while (SubMeshes.Count <= sub) SubMeshes.Add(new List<int>());
            // (b - a) x (c - a) points out of a front face.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
            int i = Vertices.Count;
            var n = Vector3.Normalize(outward);
            foreach (var v in new[] { a, b, c })
            {
                Vertices.Add(v);
                Normals.Add(n);
                Uv.Add(new Vector2(v.X + v.Z, v.Y + v.Z));
            }
            SubMeshes[sub].AddRange([i, i + 1, i + 2]);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = Vertices.ToArray(),
                Normals = Normals.ToArray(),
                Uv = Uv.ToArray(),
            };
            mesh.SetSubMeshes(SubMeshes.Select(s => s.ToArray()).ToArray());
            mesh.RecalculateBounds();
            return mesh;
        }
    }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/>; with two sub-meshes the top is the first, the rest the second.</summary>
    public static Mesh Box(Vector3 min, Vector3 max, bool splitTop = false, string name = "Box")
    {
        var b = new Builder();
        int side = splitTop ? 1 : 0;
        Vector3 P(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        b.Quad(0, P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), Vector3.UnitY);
        b.Quad(side, P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), -Vector3.UnitY);
        b.Quad(side, P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1), -Vector3.UnitX);
        b.Quad(side, P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1), Vector3.UnitX);
        b.Quad(side, P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), -Vector3.UnitZ);
        b.Quad(side, P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>A unit road piece: top at y = 0, one unit deep, x and z from −0.5 to 0.5; top and sides apart.</summary>
    public static Mesh RoadPiece() => Box(new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 0f, 0.5f), true, "Road");

    /// <summary>
    /// A road piece like <see cref="RoadPiece"/> with painted markings as a third sub-mesh: a line along each edge and
    /// dashes down the middle. Drawn scaled to <paramref name="width"/> × <paramref name="length"/>, so the markings
    /// are laid out in those world units.
    /// </summary>
    public static Mesh MarkedRoad(float width, float length)
    {
        var b = new Builder();
        var min = new Vector3(-0.5f, -1f, -0.5f);
        var max = new Vector3(0.5f, 0f, 0.5f);
        Vector3 P(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        b.Quad(0, P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), Vector3.UnitY);
        b.Quad(1, P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), -Vector3.UnitY);
        b.Quad(1, P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1), -Vector3.UnitX);
        b.Quad(1, P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1), Vector3.UnitX);
        b.Quad(1, P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), -Vector3.UnitZ);
        b.Quad(1, P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), Vector3.UnitZ);

        width = MathF.Max(width, 0.01f);
        length = MathF.Max(length, 0.01f);
        const float y = 0.004f, inset = 0.12f, line = 0.1f, dash = 1.2f, gap = 1.3f;
        void Strip(float x0, float x1, float z0, float z1) =>
            b.Quad(2, new(x0 / width, y, z0 / length - 0.5f), new(x1 / width, y, z0 / length - 0.5f),
                new(x1 / width, y, z1 / length - 0.5f), new(x0 / width, y, z1 / length - 0.5f), Vector3.UnitY);
        float hw = width / 2f;
        if (width > 4f * (inset + line))
        {
            Strip(-hw + inset, -hw + inset + line, 0f, length);
            Strip(hw - inset - line, hw - inset, 0f, length);
        }
        for (float z = gap / 2f; z + dash <= length; z += dash + gap)
            Strip(-line / 2f, line / 2f, z, z + dash);
        return b.Build("Road");
    }

    /// <summary>
    /// A low-poly tree standing on the origin, about one unit wide and two high: a faceted crown (first sub-mesh) on
    /// a square trunk (second).
    /// </summary>
    public static Mesh Tree()
    {
        var b = new Builder();
        const float trunk = 0.12f, trunkTop = 0.7f;
        var t0 = new Vector3(-trunk, 0f, -trunk);
        var t1 = new Vector3(trunk, trunkTop, trunk);
        Vector3 T(float x, float y, float z) => new(x == 0 ? t0.X : t1.X, y == 0 ? t0.Y : t1.Y, z == 0 ? t0.Z : t1.Z);
        b.Quad(1, T(0, 0, 0), T(0, 1, 0), T(0, 1, 1), T(0, 0, 1), -Vector3.UnitX);
        b.Quad(1, T(1, 0, 0), T(1, 1, 0), T(1, 1, 1), T(1, 0, 1), Vector3.UnitX);
        b.Quad(1, T(0, 0, 0), T(1, 0, 0), T(1, 1, 0), T(0, 1, 0), -Vector3.UnitZ);
        b.Quad(1, T(0, 0, 1), T(1, 0, 1), T(1, 1, 1), T(0, 1, 1), Vector3.UnitZ);

        // The crown: a six-sided double cone, wide at a third of its height.
        const int sides = 6;
        const float radius = 0.55f, bottom = 0.5f, waist = 0.95f, top = 2.1f;
        var apex = new Vector3(0f, top, 0f);
        var foot = new Vector3(0f, bottom, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p = new Vector3(MathF.Cos(a0) * radius, waist, MathF.Sin(a0) * radius);
            var q = new Vector3(MathF.Cos(a1) * radius, waist, MathF.Sin(a1) * radius);
            var mid = (p + q) * 0.5f;
            var outward = new Vector3(mid.X, 0f, mid.Z);
            b.Triangle(0, p, q, apex, Vector3.Normalize(outward) * (top - waist) + Vector3.UnitY * radius);
            b.Triangle(0, p, q, foot, Vector3.Normalize(outward) * (waist - bottom) - Vector3.UnitY * radius);
        }
        return b.Build("Tree");
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube() => Box(new Vector3(-0.5f), new Vector3(0.5f), false, "Cube");

    /// <summary>A wedge rising along +z from 0 to <paramref name="height"/>, <paramref name="width"/> wide and <paramref name="length"/> long.</summary>
    public static Mesh Wedge(float width, float height, float length)
    {
        var b = new Builder();
        float hw = width / 2f;
        var a0 = new Vector3(-hw, 0, 0); var a1 = new Vector3(hw, 0, 0);
        var b0 = new Vector3(-hw, 0, length); var b1 = new Vector3(hw, 0, length);
        var c0 = new Vector3(-hw, height, length); var c1 = new Vector3(hw, height, length);
        var slope = Vector3.Normalize(new Vector3(0, length, -height));
        b.Quad(0, a0, a1, c1, c0, slope);
        b.Quad(1, b0, b1, c1, c0, Vector3.UnitZ);
        b.Triangle(1, a0, b0, c0, -Vector3.UnitX);
        b.Triangle(1, a1, b1, c1, Vector3.UnitX);
        b.Quad(1, a0, a1, b1, b0, -Vector3.UnitY);

        // A rail along each side, standing a little proud of the slope, shows its rise from behind.
        float rail = MathF.Min(0.14f, hw * 0.12f), lip = 0.07f;
        foreach (float side in new[] { -1f, 1f })
        {
            float xo = side * (hw + rail), xi = side * hw;
            var o0 = new Vector3(xo, 0, 0); var i0 = new Vector3(xi, 0, 0);
            var o1 = new Vector3(xo, 0, length); var i1 = new Vector3(xi, 0, length);
            var ot0 = new Vector3(xo, lip, 0); var it0 = new Vector3(xi, lip, 0);
            var ot1 = new Vector3(xo, height + lip, length); var it1 = new Vector3(xi, height + lip, length);
            b.Quad(1, ot0, it0, it1, ot1, Vector3.Normalize(new Vector3(0, length, -height)));
            b.Quad(1, o0, o1, ot1, ot0, new Vector3(side, 0, 0));
            b.Quad(1, i0, i1, it1, it0, new Vector3(-side, 0, 0));
            b.Quad(1, o1, i1, it1, ot1, Vector3.UnitZ);
            b.Quad(1, o0, i0, it0, ot0, -Vector3.UnitZ);
        }

        // Chevrons pointing up the slope (third sub-mesh), lifted a hair off it.
        float up = 0.006f;
        var lift = slope * up;
        Vector3 OnSlope(float x, float z) => new Vector3(x, height * z / length, z) + lift;
        float arm = MathF.Min(length * 0.16f, 0.45f), thick = arm * 0.8f, span = hw * 0.62f;
        for (float z = length * 0.1f; z + arm + thick <= length * 0.95f; z += length * 0.32f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // One arm from the tip at the centre back and out to the side.
                var tip0 = OnSlope(0f, z + arm + thick);
                var tip1 = OnSlope(0f, z + arm);
                var out0 = OnSlope(side * span, z + thick);
                var out1 = OnSlope(side * span, z);
                b.Quad(2, tip0, out0, out1, tip1, slope);
            }
        }
        return b.Build("Wedge");
    }

    /// <summary>
    /// A circular saw blade standing in the y–z plane (its axis along x): a flat steel disc (first sub-mesh), hooked
    /// teeth round its rim (second) and a raised hub with bolt caps (third).
    /// </summary>
    public static Mesh Blade(float radius, float thickness, int teeth = 12)
    {
        var b = new Builder();
        float hx = thickness / 2f;
        float inner = radius * 0.78f;
        Vector3 At(float x, float angle, float r) => new(x, MathF.Sin(angle) * r, MathF.Cos(angle) * r);

        // The disc: a ring of segments out to the tooth roots, both faces and no rim (the teeth cover it).
        int segments = teeth * 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            foreach (float x in new[] { -hx, hx })
                b.Triangle(0, new Vector3(x, 0, 0), At(x, a0, inner), At(x, a1, inner), new Vector3(x, 0, 0));
        }

        // Each tooth is a thinner hooked prism: a long back slope to a sharp tip, then a steep face down to the root.
        float tx = hx * 0.8f;
        for (int i = 0; i < teeth; i++)
        {
            float a0 = MathF.Tau * i / teeth, a1 = MathF.Tau * (i + 1) / teeth;
            float tip = a0 + (a1 - a0) * 0.82f;
            Vector3 root0(float x) => At(x, a0, inner * 0.98f);
            Vector3 top(float x) => At(x, tip, radius);
            Vector3 root1(float x) => At(x, a1, inner * 0.98f);
            var centre = At(0, (a0 + a1) / 2f, inner * 0.9f);
            foreach (float x in new[] { -tx, tx })
            {
                b.Triangle(1, root0(x), top(x), root1(x), new Vector3(x, 0, 0));
                b.Triangle(1, root0(x), root1(x), centre with { X = x }, new Vector3(x, 0, 0));
            }
            var back = (root0(0) + top(0)) * 0.5f;
            var face = (top(0) + root1(0)) * 0.5f;
            b.Quad(1, root0(-tx), root0(tx), top(tx), top(-tx), back);
            b.Quad(1, top(-tx), top(tx), root1(tx), root1(-tx), face);
        }

        // The hub: a short, wider cylinder with a flat cap on each face.
        float hub = radius * 0.26f, hubX = hx * 2.2f;
        const int hubSides = 12;
        for (int i = 0; i < hubSides; i++)
        {
            float a0 = MathF.Tau * i / hubSides, a1 = MathF.Tau * (i + 1) / hubSides;
            b.Quad(2, At(-hubX, a0, hub), At(hubX, a0, hub), At(hubX, a1, hub), At(-hubX, a1, hub), At(0, (a0 + a1) / 2f, 1f));
            foreach (float x in new[] { -hubX, hubX })
                b.Triangle(2, new Vector3(x, 0, 0), At(x, a0, hub), At(x, a1, hub), new Vector3(x, 0, 0));
        }
        return b.Build("Blade");
    }

    /// <summary>A flat arrow on the road pointing along +z, for route gates.</summary>
    public static Mesh Arrow(float width, float length)
    {
        var b = new Builder();
        float hw = width / 2f, y = 0.01f;
        float shaft = length * 0.55f;
        b.Quad(0, new(-hw * 0.4f, y, 0), new(hw * 0.4f, y, 0), new(hw * 0.4f, y, shaft), new(-hw * 0.4f, y, shaft), Vector3.UnitY);
        b.Triangle(0, new(-hw, y, shaft), new(hw, y, shaft), new(0, y, length), Vector3.UnitY);
        return b.Build("Arrow");
    }

    /// <summary>
    /// A warning sign standing in the xy plane and facing −z (the oncoming camera), centred on the origin, <paramref
    /// name="size"/> tall: a triangle (first sub-mesh) on a dark rim with a dark "!" (second sub-mesh). It marks the
    /// numbers that break the body by shape as well as by colour.
    /// </summary>
    public static Mesh WarningSign(float size)
    {
        var b = new Builder();
        var face = -Vector3.UnitZ;
        float h = size, w = size * 1.15f, rim = size * 0.12f;
        Vector3 P(float x, float y, float z) => new(x, y - h * 0.45f, z);
        b.Triangle(1, P(-w / 2f - rim, -rim * 0.6f, 0.01f), P(w / 2f + rim, -rim * 0.6f, 0.01f), P(0f, h + rim, 0.01f), face);
        b.Triangle(0, P(-w / 2f, 0f, 0f), P(w / 2f, 0f, 0f), P(0f, h, 0f), face);
        float bar = size * 0.07f;
        b.Quad(1, P(-bar, h * 0.36f, -0.01f), P(bar, h * 0.36f, -0.01f), P(bar * 1.3f, h * 0.78f, -0.01f), P(-bar * 1.3f, h * 0.78f, -0.01f), face);
        b.Quad(1, P(-bar, h * 0.12f, -0.01f), P(bar, h * 0.12f, -0.01f), P(bar, h * 0.12f + 2f * bar, -0.01f), P(-bar, h * 0.12f + 2f * bar, -0.01f), face);
        return b.Build("WarningSign");
    }

    /// <summary>A flat ring in the xy plane facing −z, centred on the origin, its outer radius 0.5 and its width <paramref name="width"/>.</summary>
    public static Mesh Ring(float width, int segments = 32)
    {
        var b = new Builder();
        float outer = 0.5f, inner = 0.5f - width;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var o0 = new Vector3(MathF.Cos(a0) * outer, MathF.Sin(a0) * outer, 0f);
            var o1 = new Vector3(MathF.Cos(a1) * outer, MathF.Sin(a1) * outer, 0f);
            var i1 = new Vector3(MathF.Cos(a1) * inner, MathF.Sin(a1) * inner, 0f);
            var i0 = new Vector3(MathF.Cos(a0) * inner, MathF.Sin(a0) * inner, 0f);
            b.Quad(0, o0, o1, i1, i0, -Vector3.UnitZ);
        }
        return b.Build("Ring");
    }

    /// <summary>A chevron pointing down, in the xy plane facing −z, centred on the origin: the decreaser's "takes away".</summary>
    public static Mesh DownChevron(float width, float height)
    {
        var b = new Builder();
        var face = -Vector3.UnitZ;
        float hw = width / 2f, hh = height / 2f, s = width * 0.3f, t = height * 0.5f;
        // Two slanted strokes meeting at the bottom point, each listed round its outline.
        b.Quad(0, new(-hw, hh, 0f), new(0f, -hh, 0f), new(0f, -hh + t, 0f), new(-hw + s, hh, 0f), face);
        b.Quad(0, new(hw, hh, 0f), new(0f, -hh, 0f), new(0f, -hh + t, 0f), new(hw - s, hh, 0f), face);
        return b.Build("DownChevron");
    }

    /// <summary>
    /// A coin facing along z, <paramref name="radius"/> wide: a flat disc whose faces sit a little below a raised rim
    /// (first sub-mesh) and carry a raised five-pointed star (second sub-mesh) on both sides.
    /// </summary>
    public static Mesh Coin(float radius = 0.5f, float thickness = 0.14f, int segments = 28)
    {
        if (segments <= 8) return FlatCoin(radius, thickness, segments);
        var b = new Builder();
        float hz = thickness / 2f, face = hz * 0.55f, inner = radius * 0.8f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var mid = Ring(1f, (a0 + a1) / 2f, 0f);
            // The edge all round, then on each side the rim's top, its inner wall down to the face, and the face.
            b.Quad(0, Ring(radius, a0, -hz), Ring(radius, a1, -hz), Ring(radius, a1, hz), Ring(radius, a0, hz), mid);
            foreach (float side in new[] { -1f, 1f })
            {
                var n = new Vector3(0f, 0f, side);
                b.Quad(0, Ring(radius, a0, side * hz), Ring(radius, a1, side * hz), Ring(inner, a1, side * hz), Ring(inner, a0, side * hz), n);
                b.Quad(0, Ring(inner, a0, side * hz), Ring(inner, a1, side * hz), Ring(inner, a1, side * face), Ring(inner, a0, side * face), -mid);
                b.Triangle(0, new Vector3(0f, 0f, side * face), Ring(inner, a0, side * face), Ring(inner, a1, side * face), n);
            }
        }
        // The star, raised to the rim's height.
        for (int k = 0; k < StarEdges; k++)
        {
            var (a0, a1, r0, r1) = StarEdge(k, inner);
            foreach (float side in new[] { -1f, 1f })
            {
                var n = new Vector3(0f, 0f, side);
                var c = new Vector3(0f, 0f, side * hz);
                b.Triangle(1, c, Ring(r0, a0, side * hz), Ring(r1, a1, side * hz), n);
                var wall = Vector3.Normalize(Ring(1f, (a0 + a1) / 2f, 0f));
                b.Quad(1, Ring(r0, a0, side * face), Ring(r1, a1, side * face), Ring(r1, a1, side * hz), Ring(r0, a0, side * hz), wall);
            }
        }
        var coin = b.Build("Coin");
        // Goal coins are mostly seen small and far away, where fewer sides look as round as many.
        coin.LowDetail = Coin(radius, thickness, segments / 2);
        return coin;
    }

    /// <summary>The coin as seen from afar, a few pixels wide: a plain disc with the star laid flat on each face.</summary>
    static Mesh FlatCoin(float radius, float thickness, int segments)
    {
        var b = new Builder();
        float hz = thickness / 2f, inner = radius * 0.8f, lift = thickness * 0.03f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            b.Quad(0, Ring(radius, a0, -hz), Ring(radius, a1, -hz), Ring(radius, a1, hz), Ring(radius, a0, hz), Ring(1f, (a0 + a1) / 2f, 0f));
            foreach (float side in new[] { -1f, 1f })
                b.Triangle(0, new Vector3(0f, 0f, side * hz), Ring(radius, a0, side * hz), Ring(radius, a1, side * hz), new Vector3(0f, 0f, side));
        }
        for (int k = 0; k < StarEdges; k++)
        {
            var (a0, a1, r0, r1) = StarEdge(k, inner);
            foreach (float side in new[] { -1f, 1f })
                b.Triangle(1, new Vector3(0f, 0f, side * (hz + lift)), Ring(r0, a0, side * (hz + lift)), Ring(r1, a1, side * (hz + lift)), new Vector3(0f, 0f, side));
        }
        return b.Build("Coin");
    }

    static Vector3 Ring(float r, float angle, float z) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);

    const int StarEdges = 10;

    /// <summary>Edge <paramref name="k"/> of a coin's five-pointed star: ten points alternating between an outer and an inner radius.</summary>
    static (float A0, float A1, float R0, float R1) StarEdge(int k, float inner)
    {
        float outer = inner * 0.72f, waist = outer * 0.42f;
        float a0 = MathF.PI / 2f + MathF.Tau * k / StarEdges, a1 = MathF.PI / 2f + MathF.Tau * (k + 1) / StarEdges;
        return k % 2 == 0 ? (a0, a1, outer, waist) : (a0, a1, waist, outer);
    }
}
