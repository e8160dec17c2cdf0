using System.Numerics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Tests.Physics;

/// <summary>Small closed meshes (clockwise fronts seen from outside).</summary>
internal static class TestMeshes
{
    /// <summary>An axis-aligned cube of the given edge centred on the origin, 24 vertices with face normals.</summary>
    public static Mesh Cube(float edge) => Box(new Vector3(edge));

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c0..c3 go clockwise seen from outside (along -n) in a left-handed world.
            int b = verts.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            verts.AddRange(new[] { c - du - dv, c - du + dv, c + du + dv, c + du - dv });
            normals.AddRange(new[] { n, n, n, n });
            uv.AddRange(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("box") { Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
