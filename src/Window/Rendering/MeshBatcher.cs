using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Sumway.Window.Rendering;

/// <summary>
/// Merges small meshes whose surfaces differ at most in colour into one draw: their vertices are moved into world
/// space on the CPU, each member's colour written beside them, into one reusable dynamic buffer. Software GL pays far
/// more per draw than per vertex, so a few thousand vertices moved per frame are cheaper than a few hundred separate
/// draws. Each flush of a frame gets its own buffer: rewriting a buffer that an earlier draw of the frame still reads
/// makes software GL wait for it.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxMeshVertices = 2048;
    const int VertexCapacity = 16384;
    const int IndexCapacity = 3 * 16384;

    /// <summary>One flush's buffer: its room, and what it holds when that is worth remembering (all-static members).</summary>
    sealed class Slot
    {
        public RlMesh Mesh;
        public int Vertices, Indices;
        public Member[] Contents = Array.Empty<Member>();
    }

    readonly List<Slot> _slots = new();
    int _nextBuffer;
    readonly Vector3[] _positions = new Vector3[VertexCapacity];
    readonly Vector3[] _normals = new Vector3[VertexCapacity];
    readonly Vector2[] _uv = new Vector2[VertexCapacity];
    readonly Color[] _colors = new Color[VertexCapacity];
    readonly ushort[] _indices = new ushort[IndexCapacity];
    int _vertexCount, _indexCount;

    /// <summary>
    /// Each buffer is sized to the largest batch it has held, growing by doubling: most batches hold a few hundred
    /// vertices, and a full-capacity buffer for each would keep megabytes that are never drawn.
    /// </summary>
    const int MinBufferVertices = 1024;

    static int Grow(int capacity, int needed, int max)
    {
        while (capacity < needed) capacity *= 2;
        return Math.Min(capacity, max);
    }

    /// <summary>Call once per frame before the first flush: last frame's buffers are free again.</summary>
    public void BeginFrame() => _nextBuffer = 0;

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

    /// <summary>What a batch holds: enough to tell that a buffer already has exactly this geometry.</summary>
    record struct Member(Sumway.Engine.Rendering.MeshRenderer Renderer, int SubMesh, Sumway.Engine.Rendering.Mesh Mesh, int MeshVersion, int TransformVersion, Color Color);

    readonly List<Member> _members = new();
    bool _allStatic = true;

    /// <summary>Adds one sub-mesh of a renderer (its mesh or the version drawn for it) at its transform; the caller checks <see cref="Fits"/> first.</summary>
    public void Add(Sumway.Engine.Rendering.MeshRenderer renderer, Sumway.Engine.Rendering.Mesh mesh, int subMesh, Color color)
    {
        _members.Add(new Member(renderer, subMesh, mesh, mesh.Version, renderer.Transform.Version, color));
        _allStatic &= renderer.IsStatic;
        var idx = mesh.GetTriangles(subMesh);
        _vertexCount += mesh.VertexCount;
        _indexCount += idx.Length - idx.Length % 3;
    }

    /// <summary>Moves the gathered members into the staging arrays (world space).</summary>
    void CopyMembers()
    {
        _vertexCount = 0;
        _indexCount = 0;
        foreach (var m in _members)
        {
            int start = _vertexCount;
            Copy(m.Renderer, m.Mesh, m.SubMesh);
            _colors.AsSpan(start, _vertexCount - start).Fill(m.Color);
        }
    }

    void Copy(Sumway.Engine.Rendering.MeshRenderer renderer, Sumway.Engine.Rendering.Mesh mesh, int subMesh)
    {
        if (!renderer.IsStatic) { CopyAt(mesh, subMesh, renderer.Transform.LocalToWorldMatrix); return; }
        // Static geometry is moved into world space once and copied from then on.
        var copy = _static.GetOrCreateValue(renderer);
        int tv = renderer.Transform.Version;
        if (copy.TransformVersion != tv || copy.MeshVersion != mesh.Version || !ReferenceEquals(copy.Mesh, mesh))
        {
            int start = _vertexCount;
            CopyAt(mesh, subMesh, renderer.Transform.LocalToWorldMatrix);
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

    /// <summary>Copies one sub-mesh placed by <paramref name="world"/> into the staging arrays.</summary>
    void CopyAt(Sumway.Engine.Rendering.Mesh mesh, int subMesh, in Matrix4x4 world)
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

    /// <summary>
    /// Writes the gathered geometry to the card and returns the mesh to draw it with (identity transform). A batch
    /// of static renderers that the same buffer held last frame, unmoved and unchanged, is drawn from it as it is.
    /// </summary>
    public RlMesh Upload()
    {
        if (_nextBuffer == _slots.Count) _slots.Add(new Slot());
        var slot = _slots[_nextBuffer++];
        if (_vertexCount > slot.Vertices || _indexCount > slot.Indices)
        {
            if (slot.Vertices > 0) Raylib.UnloadMesh(slot.Mesh);
            slot.Vertices = Grow(Math.Max(slot.Vertices, MinBufferVertices), _vertexCount, VertexCapacity);
            slot.Indices = Grow(Math.Max(slot.Indices, 3 * MinBufferVertices), _indexCount, IndexCapacity);
            slot.Mesh = StreamMesh.Create(slot.Vertices, slot.Indices / 3);
            slot.Contents = Array.Empty<Member>();
        }
        var buffer = slot.Mesh;
        if (_allStatic && SameContents(slot.Contents))
        {
            buffer.TriangleCount = _indexCount / 3;
            return buffer;
        }
        CopyMembers();
        int n = _vertexCount;
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexVertices, p, n * 12, 0);
        fixed (Vector2* t = _uv) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexTexCoords, t, n * 8, 0);
        fixed (Vector3* q = _normals) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexNormals, q, n * 12, 0);
        fixed (Color* c = _colors) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexColors, c, n * 4, 0);
        fixed (ushort* i = _indices) Raylib.UpdateMeshBuffer(buffer, RlMesh.VboIdIndexIndices, i, _indexCount * 2, 0);
        buffer.TriangleCount = _indexCount / 3;
        // Only all-static contents are worth remembering; anything else is written again next frame anyway.
        slot.Contents = _allStatic ? _members.ToArray() : Array.Empty<Member>();
        return buffer;
    }

    bool SameContents(Member[] held)
    {
        if (held.Length != _members.Count || held.Length == 0) return false;
        for (int i = 0; i < held.Length; i++)
        {
            var a = held[i];
            var b = _members[i];
            if (!ReferenceEquals(a.Renderer, b.Renderer) || a.SubMesh != b.SubMesh || !ReferenceEquals(a.Mesh, b.Mesh) ||
                a.MeshVersion != b.MeshVersion || a.TransformVersion != b.TransformVersion || !a.Color.Equals(b.Color)) return false;
        }
        return true;
    }

    public void Clear() { _vertexCount = 0; _indexCount = 0; _members.Clear(); _allStatic = true; }

    public void Dispose()
    {
        foreach (var slot in _slots)
            if (slot.Vertices > 0) Raylib.UnloadMesh(slot.Mesh);
        _slots.Clear();
    }
}
