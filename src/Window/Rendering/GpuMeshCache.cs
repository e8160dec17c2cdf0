using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sumway.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Sumway.Window.Rendering;

/// <summary>
/// Meshes uploaded to the graphics card, one buffer set per sub-mesh. Vertex edits are written into the existing
/// buffers; topology edits upload afresh. Meshes the game has dropped (collected) or not drawn for a long while are
/// unloaded by <see cref="Sweep"/>, which runs on the window thread, never from a finalizer.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;
    const long IdleFramesBeforeUnload = 60 * 30;

    sealed class Entry
    {
        public required WeakReference<Sumway.Engine.Rendering.Mesh> Source;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int[] PartTriangles = Array.Empty<int>();
        public int Version = -1, TopologyVersion = -1;
        public long LastUsedFrame;
        public bool Broken; // logged once; skipped until its topology changes
    }

    readonly ConditionalWeakTable<Sumway.Engine.Rendering.Mesh, Entry> _lookup = new();
    readonly List<Entry> _entries = new();
    readonly Log _log;
    long _frame;
    /// <summary>Zero texture coordinates for meshes that have none (only ever read).</summary>
    Vector2[] _noUv = Array.Empty<Vector2>();

    public GpuMeshCache(Log log) => _log = log;

    public int Count => _entries.Count;

    /// <summary>Parts of a mesh ready to draw (by sub-mesh), uploading or refreshing as needed; empty when unusable.</summary>
    public ReadOnlySpan<RlMesh> Get(Sumway.Engine.Rendering.Mesh mesh, out ReadOnlySpan<int> triangles)
    {
        if (!_lookup.TryGetValue(mesh, out var e))
        {
            e = new Entry { Source = new WeakReference<Sumway.Engine.Rendering.Mesh>(mesh) };
            _lookup.Add(mesh, e);
            _entries.Add(e);
        }
        e.LastUsedFrame = _frame;
        if (e.TopologyVersion != mesh.TopologyVersion) Upload(e, mesh);
        else if (e.Version != mesh.Version && !e.Broken) Refresh(e, mesh);
        triangles = e.PartTriangles;
        return e.Broken ? ReadOnlySpan<RlMesh>.Empty : e.Parts;
    }

    void Upload(Entry e, Sumway.Engine.Rendering.Mesh mesh)
    {
        Unload(e);
        e.TopologyVersion = mesh.TopologyVersion;
        e.Version = mesh.Version;
        e.Broken = false;
        int n = mesh.VertexCount;
        if (n == 0) { e.Parts = Array.Empty<RlMesh>(); e.PartTriangles = Array.Empty<int>(); return; }
        if (n > MaxVertices)
        {
            _log.Error($"Mesh '{mesh.Name}' has {n} vertices; at most {MaxVertices} can be drawn. It is not drawn.");
            e.Broken = true;
            return;
        }
        var parts = new List<RlMesh>();
        var tris = new List<int>();
        var normals = NormalsOf(mesh);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetTriangles(s);
            int triCount = idx.Length / 3;
            foreach (int i in idx)
            {
                if ((uint)i < (uint)n) continue;
                _log.Error($"Mesh '{mesh.Name}' sub-mesh {s} refers to vertex {i} of {n}. It is not drawn.");
                e.Broken = true;
                foreach (var p in parts) Raylib.UnloadMesh(p);
                return;
            }
            var rm = new RlMesh(n, triCount);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            if (triCount > 0) rm.AllocIndices();
            WriteVertices(ref rm, mesh, normals);
            var dst = rm.IndicesAs<ushort>();
            for (int i = 0; i < triCount * 3; i++) dst[i] = (ushort)idx[i];
            Raylib.UploadMesh(ref rm, mesh.IsDynamic);
            // Edits are written from the mesh's own arrays (see Refresh): raylib's copies would only take memory.
            StreamMesh.ReleaseArrays(ref rm);
            parts.Add(rm);
            tris.Add(triCount);
        }
        e.Parts = parts.ToArray();
        e.PartTriangles = tris.ToArray();
    }

    void Refresh(Entry e, Sumway.Engine.Rendering.Mesh mesh)
    {
        e.Version = mesh.Version;
        var normals = NormalsOf(mesh);
        int n = mesh.VertexCount;
        var uv = mesh.Uv;
        if (uv.Length < n) uv = _noUv.Length >= n ? _noUv : _noUv = new Vector2[n];
        foreach (var rm in e.Parts)
        {
            // Buffers 0, 1 and 2 are positions, texture coordinates and normals.
            fixed (Vector3* v = mesh.Vertices) Raylib.UpdateMeshBuffer(rm, 0, v, n * 12, 0);
            fixed (Vector2* t = uv) Raylib.UpdateMeshBuffer(rm, 1, t, n * 8, 0);
            fixed (Vector3* q = normals) Raylib.UpdateMeshBuffer(rm, 2, q, n * 12, 0);
        }
    }

    static void WriteVertices(ref RlMesh rm, Sumway.Engine.Rendering.Mesh mesh, Vector3[] normals)
    {
        int n = mesh.VertexCount;
        MemoryMarshal.Cast<Vector3, float>(mesh.Vertices.AsSpan(0, n)).CopyTo(rm.VerticesAs<float>());
        MemoryMarshal.Cast<Vector3, float>(normals.AsSpan(0, n)).CopyTo(rm.NormalsAs<float>());
        var uv = rm.TexCoordsAs<float>();
        var src = mesh.Uv;
        if (src.Length >= n) MemoryMarshal.Cast<Vector2, float>(src.AsSpan(0, n)).CopyTo(uv);
        else uv.Clear();
    }

    /// <summary>The mesh's normals, or smooth ones worked out here when it has none (the mesh itself is left alone).</summary>
    static Vector3[] NormalsOf(Sumway.Engine.Rendering.Mesh mesh)
    {
        if (mesh.Normals.Length >= mesh.VertexCount) return mesh.Normals;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>
    /// Advances the frame counter and unloads meshes that were collected or have idled too long. When some went (a
    /// level has gone, mostly), the memory the driver freed with them and since is given back to the system.
    /// </summary>
    public void Sweep()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        int before = _entries.Count;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            bool alive = e.Source.TryGetTarget(out var mesh);
            if (alive && _frame - e.LastUsedFrame < IdleFramesBeforeUnload) continue;
            Unload(e);
            if (alive) _lookup.Remove(mesh!);
            _entries.RemoveAt(i);
        }
        if (_entries.Count < before) NativeHeap.Trim();
    }

    static void Unload(Entry e)
    {
        foreach (var p in e.Parts) Raylib.UnloadMesh(p);
        e.Parts = Array.Empty<RlMesh>();
        e.PartTriangles = Array.Empty<int>();
    }

    public void Dispose()
    {
        foreach (var e in _entries) Unload(e);
        _entries.Clear();
        _lookup.Clear();
    }
}
