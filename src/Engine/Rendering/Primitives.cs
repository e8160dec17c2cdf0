using System.Numerics;

namespace Sumway.Engine.Rendering;

/// <summary>Simple meshes built in code, wound clockwise seen from outside, with normals and texture coordinates.</summary>
public static class Primitives
{
    // Per face: outward normal and two edge directions u, v with u × v = normal, which makes the winding clockwise here.
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] CubeFaces =
    {
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    };

    /// <summary>A box of the given size centred on the origin, with hard edges (four vertices per face).</summary>
    public static Mesh Cube(Vector3? size = null, string name = "Cube")
    {
        var half = (size ?? Vector3.One) * 0.5f;
        var verts = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var tris = new int[36];
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = CubeFaces[f];
            int b = f * 4;
            verts[b + 0] = (n - u - v) * half;
            verts[b + 1] = (n + u - v) * half;
            verts[b + 2] = (n - u + v) * half;
            verts[b + 3] = (n + u + v) * half;
            uv[b + 0] = new Vector2(0, 0); uv[b + 1] = new Vector2(1, 0); uv[b + 2] = new Vector2(0, 1); uv[b + 3] = new Vector2(1, 1);
            for (int i = 0; i < 4; i++) normals[b + i] = n;
            int t = f * 6;
            tris[t + 0] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2;
            tris[t + 3] = b + 1; tris[t + 4] = b + 3; tris[t + 5] = b + 2;
        }
        return Finish(name, verts, normals, uv, tris);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, <paramref name="width"/> along x and <paramref name="length"/> along z.</summary>
    public static Mesh Plane(float width, float length, string name = "Plane")
    {
        float hw = width * 0.5f, hl = length * 0.5f;
        var verts = new[] { new Vector3(-hw, 0, -hl), new Vector3(-hw, 0, hl), new Vector3(hw, 0, -hl), new Vector3(hw, 0, hl) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new[] { new Vector2(0, 0), new Vector2(0, length), new Vector2(width, 0), new Vector2(width, length) };
        // u = +z, v = +x: z × x = +y.
        var tris = new[] { 0, 1, 2, 1, 3, 2 };
        return Finish(name, verts, normals, uv, tris);
    }

    /// <summary>A sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int cols = segments + 1;
        var verts = new Vector3[cols * (rings + 1)];
        var normals = new Vector3[verts.Length];
        var uv = new Vector2[verts.Length];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                int i = r * cols + s;
                normals[i] = n;
                verts[i] = n * radius;
                uv[i] = new Vector2((float)s / segments, 1f - (float)r / rings);
            }
        }
        var tris = new List<int>(segments * rings * 6);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                // Going down a ring and along increasing theta: (a, c, b) faces outwards.
                if (r > 0) { tris.Add(a); tris.Add(b); tris.Add(c); }
                if (r < rings - 1) { tris.Add(b); tris.Add(d); tris.Add(c); }
            }
        return Finish(name, verts, normals, uv, tris.ToArray());
    }

    static Mesh Finish(string name, Vector3[] verts, Vector3[] normals, Vector2[] uv, int[] tris)
    {
        var m = new Mesh(name) { Vertices = verts, Normals = normals, Uv = uv, Triangles = tris };
        m.RecalculateBounds();
        return m;
    }
}
