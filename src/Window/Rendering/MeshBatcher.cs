using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Sumway.Window.Rendering;

/// <summary>
/// Merges small meshes that share a material into one draw: their vertices are moved into world space on the CPU
/// and written into one reusable dynamic buffer. Software GL pays far more per draw than per vertex, so a few
/// thousand vertices moved per frame are cheaper than a few hundred separate draws. Each flush of a frame gets
/// its own buffer: rewriting a buffer that an earlier draw of the frame still reads makes software GL wait for it.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxMeshVertices = 2048;
    const int VertexCapacity = 16384;
    const int IndexCapacity = 3 * 16384;

    readonly List<RlMesh> _buffers = new();
    int _nextBuffer;
    readonly Vector3[] _positions = new Vector3[VertexCapacity];
    readonly Vector3[] _normals = new Vector3[VertexCapacity];
    readonly Vector2[] _uv = new Vector2[VertexCapacity];
    readonly ushort[] _indices = new ushort[IndexCapacity];
    int _vertexCount, _indexCount;

    static RlMesh CreateBuffer()
    {
        var mesh = new RlMesh(VertexCapacity, IndexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    /// <summary>Call once per frame before the first flush: last frame's buffers are free again.</summary>
    public void BeginFrame() => _nextBuffer = 0;

    public int BufferCount => _buffers.Count;

    public bool IsEmpty => _indexCount == 0;
    public int Triangles => _indexCount / 3;

    public static bool Accepts(Sumway.Engine.Rendering.Mesh mesh) => mesh.VertexCount <= MaxMeshVertices && mesh.VertexCount > 0;

    public bool Fits(int vertices, int indices) => _vertexCount + vertices <= VertexCapacity && _indexCount + indices <= IndexCapacity;

    /// <summary>World-space vertices of a static renderer, kept while its transform and mesh stay as they were.</summary>
    sealed class StaticCopy
    {
        public int TransformVersion = -1, MeshVersion = -1;
        public Sumway.Engine.Rendering.Mesh? Mesh;
        public Vector3[] Positions = Array.Empty<Vector3>(), Normals = Array.Empty<Vector3>();
    }

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sumway.Engine.Rendering.MeshRenderer, StaticCopy> _static = new();

    /// <summary>Adds one sub-mesh of a renderer at its transform; the caller checks <see cref="Fits"/> first.</summary>
    public void Add(Sumway.Engine.Rendering.MeshRenderer renderer, int subMesh)
    {
        var mesh = renderer.Mesh!;
        if (!renderer.IsStatic) { Add(mesh, subMesh, renderer.Transform.LocalToWorldMatrix); return; }
        // Static geometry is moved into world space once and copied from then on.
        var copy = _static.GetOrCreateValue(renderer);
        int tv = renderer.Transform.Version;
        if (copy.TransformVersion != tv || copy.MeshVersion != mesh.Version || !ReferenceEquals(copy.Mesh, mesh))
        {
            int start = _vertexCount;
            Add(mesh, subMesh, renderer.Transform.LocalToWorldMatrix);
            copy.Positions = _positions.AsSpan(start, mesh.VertexCount).ToArray();
            copy.Normals = _normals.AsSpan(start, mesh.VertexCount).ToArray();
            copy.TransformVersion = tv;
            copy.MeshVersion = mesh.Version;
            copy.Mesh = mesh;
            return;
        }
        int n = mesh.VertexCount, baseVertex = _vertexCount;
        copy.Positions.CopyTo(_positions, baseVertex);
        copy.Normals.CopyTo(_normals, baseVertex);
        var uv = mesh.Uv;
        if (uv.Length >= n) uv.AsSpan(0, n).CopyTo(_uv.AsSpan(baseVertex));
        else _uv.AsSpan(baseVertex, n).Clear();
        AddIndices(mesh, subMesh, baseVertex);
        _vertexCount += n;
    }

    /// <summary>Adds one sub-mesh placed by <paramref name="world"/>; the caller checks <see cref="Fits"/> first.</summary>
    public void Add(Sumway.Engine.Rendering.Mesh mesh, int subMesh, in Matrix4x4 world)
    {
        var src = mesh.Vertices;
        var srcNormals = mesh.Normals;
        var srcUv = mesh.Uv;
        int n = mesh.VertexCount, baseVertex = _vertexCount;
        // Normals go through the inverse transpose so that squashed objects still light correctly.
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        bool hasNormals = srcNormals.Length >= n, hasUv = srcUv.Length >= n;
        for (int i = 0; i < n; i++)
        {
            _positions[baseVertex + i] = Vector3.Transform(src[i], world);
            var nn = hasNormals ? Vector3.TransformNormal(srcNormals[i], normalMatrix) : Vector3.UnitY;
            float l = nn.Length();
            _normals[baseVertex + i] = l > 1e-12f ? nn / l : Vector3.UnitY;
            _uv[baseVertex + i] = hasUv ? srcUv[i] : default;
        }
        AddIndices(mesh, subMesh, baseVertex);
        _vertexCount += n;
    }

    void AddIndices(Sumway.Engine.Rendering.Mesh mesh, int subMesh, int baseVertex)
    {
        int n = mesh.VertexCount;
        var idx = mesh.GetTriangles(subMesh);
        int count = idx.Length - idx.Length % 3;
        for (int i = 0; i < count; i++)
        {
            int v = idx[i];
            _indices[_indexCount + i] = (ushort)(baseVertex + ((uint)v < (uint)n ? v : 0));
        }
        _indexCount += count;
    }

    /// <summary>Writes the gathered geometry to the card and returns the mesh to draw it with (identity transform).</summary>
    public RlMesh Upload()
    {
        if (_nextBuffer == _buffers.Count) _buffers.Add(CreateBuffer());
        var buffer = _buffers[_nextBuffer++];
        int n = _vertexCount;
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexVertices, p, n * 12, 0);
        fixed (Vector2* t = _uv) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexTexCoords, t, n * 8, 0);
        fixed (Vector3* q = _normals) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexNormals, q, n * 12, 0);
        fixed (ushort* i = _indices) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexIndices, i, _indexCount * 2, 0);
        buffer.TriangleCount = _indexCount / 3;
        return buffer;
    }

    public void Clear() { _vertexCount = 0; _indexCount = 0; }

    public void Dispose()
    {
        foreach (var b in _buffers) Raylib.UnloadMesh(b);
        _buffers.Clear();
    }
}
