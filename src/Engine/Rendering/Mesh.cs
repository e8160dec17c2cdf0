using System.Numerics;

namespace Sumway.Engine.Rendering;

/// <summary>Axis-aligned bounds.</summary>
public record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
}

/// <summary>
/// Triangle geometry: vertex positions, normals, texture coordinates and indices (clockwise front faces).
/// <see cref="Version"/> changes on every edit so that a renderer re-uploads only what changed.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();
    int[][] _subMeshes = { Array.Empty<int>() };

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Bounds Bounds { get; set; }

    /// <summary>Bumped when the topology (indices or vertex count) changes.</summary>
    public int TopologyVersion { get; private set; }
    /// <summary>Bumped when vertex data changes.</summary>
    public int Version { get; private set; }

    /// <summary>Set on meshes whose vertices are rewritten often; a renderer keeps them in a dynamic buffer.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>
    /// A coarser version with the same sub-meshes and bounds, drawn instead of this one where it covers only a small
    /// part of the screen: detail there is below a pixel, but every triangle still costs.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>
    /// Where this mesh spans fewer target pixels than this, its <see cref="LowDetail"/> is drawn; each further
    /// version takes over at a quarter of the size of the one before.
    /// </summary>
    public float LowDetailPixels { get; set; } = 64f;

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { if (value.Length != _vertices.Length) TopologyVersion++; _vertices = value; Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value; Version++; }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value; Version++; }
    }

    /// <summary>All triangle indices, over every sub-mesh.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value; _subMeshes = new[] { value }; TopologyVersion++; Version++; }
    }

    /// <summary>Index lists drawn with the renderer's material of the same index (a cut face gets its own).</summary>
    public int SubMeshCount => _subMeshes.Length;

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetSubMeshes(params int[][] subMeshes)
    {
        if (subMeshes.Length == 0) subMeshes = new[] { Array.Empty<int>() };
        _subMeshes = subMeshes;
        _triangles = subMeshes.Length == 1 ? subMeshes[0] : subMeshes.SelectMany(s => s).ToArray();
        TopologyVersion++;
        Version++;
    }

    /// <summary>Call after writing into the arrays in place.</summary>
    public void MarkVerticesChanged() => Version++;

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _triangles = Array.Empty<int>();
        _subMeshes = new[] { _triangles };
        TopologyVersion++;
        Version++;
        Bounds = default;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted smooth normals over shared vertices (clockwise winding faces outwards).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Left-handed with clockwise fronts: (b - a) x (c - a) points out of the front face.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        Normals = n;
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _subMeshes = _subMeshes.Select(t => (int[])t.Clone()).ToArray(),
            Bounds = Bounds,
            IsDynamic = IsDynamic,
        };
        return m;
    }
}
