/*
 * Gathers one half of a cut mesh and turns it into a new Mesh. Vertex, EdgeVertex and CapVertex
 * return indices into the parallel Positions, Normals and Uv lists, which must grow together.
 * Triangle files those indices under a sub-mesh, callers write cap triangles straight into Cap,
 * and Build then copies everything out.
 */
using System.Numerics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Geometry;

/// <summary>One half of a mesh being cut: the kept vertices, the new ones on cut edges, and triangles per sub-mesh.</summary>
internal sealed class MeshSlicerSide
{
    readonly Mesh _source;
    /// <summary>
    /// Source vertex index to index on this side, -1 until Vertex first copies it.
    /// </summary>
    readonly int[] _map;
    readonly Dictionary<long, int> _edgeVertices = new();
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uv = new();
    public readonly List<int>[] SubMeshes;
    public readonly List<int> Cap = new();

    public MeshSlicerSide(Mesh source)
    {
        _source = source;
        _map = new int[source.VertexCount];
        Array.Fill(_map, -1);
        SubMeshes = new List<int>[source.SubMeshCount];
        for (int i = 0; i < SubMeshes.Length; i++) SubMeshes[i] = new List<int>();
    }

    /// <summary>
    /// A channel whose length differs from the vertex count is treated as absent, and a constant is
    /// stored so the lists stay aligned.
    /// </summary>
    bool HasNormals => _source.Normals.Length == _source.VertexCount;
    bool HasUv => _source.Uv.Length == _source.VertexCount;

    public int Vertex(int i)
    {
        if (_map[i] >= 0) return _map[i];
        _map[i] = Positions.Count;
        Positions.Add(_source.Vertices[i]);
        Normals.Add(HasNormals ? _source.Normals[i] : Vector3.UnitY);
        Uv.Add(HasUv ? _source.Uv[i] : Vector2.Zero);
        return _map[i];
    }

    /// <summary>The vertex where the plane crosses edge (i, j) at fraction t from i; shared by the edge's triangles.</summary>
    public int EdgeVertex(int i, int j, float t, Vector3 position)
    {
        // Orders the ends so both directions of an edge share one key: (7, 3) at 0.25 becomes (3,
        // 7) at 0.75.
        if (i > j) { (i, j) = (j, i); t = 1f - t; }
        long key = ((long)i << 32) | (uint)j;
        if (_edgeVertices.TryGetValue(key, out int v)) return v;
        v = Positions.Count;
        var src = _source;
        Positions.Add(position);
        var n = HasNormals ? Vector3.Lerp(src.Normals[i], src.Normals[j], t) : Vector3.UnitY;
        // Opposed normals can blend to almost zero, which has no direction to normalise, so the
        // lower-numbered end's normal is used.
        Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : (HasNormals ? src.Normals[i] : Vector3.UnitY));
        Uv.Add(HasUv ? Vector2.Lerp(src.Uv[i], src.Uv[j], t) : Vector2.Zero);
        _edgeVertices[key] = v;
        return v;
    }

    public void Triangle(int subMesh, int a, int b, int c)
    {
        if (a == b || b == c || c == a) return; // collapsed onto the plane
        var list = SubMeshes[subMesh];
        list.Add(a); list.Add(b); list.Add(c);
    }

    public int CapVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uv.Add(uv);
        return Positions.Count - 1;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = Positions.ToArray(),
            Normals = Normals.ToArray(),
            Uv = Uv.ToArray(),
        };
        // The cap is always the last sub-mesh, even when empty, so the result has one more than
        // the source.
        var subs = new int[SubMeshes.Length + 1][];
        for (int i = 0; i < SubMeshes.Length; i++) subs[i] = SubMeshes[i].ToArray();
        subs[^1] = Cap.ToArray();
        mesh.SetSubMeshes(subs);
        mesh.RecalculateBounds();
        return mesh;
    }
}
