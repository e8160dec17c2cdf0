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
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<List<int>> SubMeshes = new() { new List<int>() };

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
        return b.Build("Wedge");
    }

    /// <summary>A disc standing in the y–z plane (its axis along x), like a circular saw blade, with teeth.</summary>
    public static Mesh Blade(float radius, float thickness, int teeth = 12)
    {
        var b = new Builder();
        int n = teeth * 2;
        float hx = thickness / 2f;
        var rim = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float r = i % 2 == 0 ? radius : radius * 0.8f;
            rim[i] = new Vector3(0, MathF.Sin(a) * r, MathF.Cos(a) * r);
        }
        for (int i = 0; i < n; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % n];
            var mid = (p + q) * 0.5f;
            b.Triangle(0, new Vector3(-hx, 0, 0), new Vector3(-hx, p.Y, p.Z), new Vector3(-hx, q.Y, q.Z), -Vector3.UnitX);
            b.Triangle(0, new Vector3(hx, 0, 0), new Vector3(hx, p.Y, p.Z), new Vector3(hx, q.Y, q.Z), Vector3.UnitX);
            b.Quad(1, new Vector3(-hx, p.Y, p.Z), new Vector3(hx, p.Y, p.Z), new Vector3(hx, q.Y, q.Z), new Vector3(-hx, q.Y, q.Z),
                new Vector3(0, mid.Y, mid.Z));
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
}
