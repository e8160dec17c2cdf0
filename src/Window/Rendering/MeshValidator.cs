using System.Runtime.CompilerServices;
using Sumway.Engine;
using Mesh = Sumway.Engine.Rendering.Mesh;

namespace Sumway.Window.Rendering;

/// <summary>
/// Decides once per topology of a mesh whether it can be drawn: at most 65,535 vertices (16-bit indices) and every
/// index inside the vertex list. A broken mesh is logged once and skipped until its topology changes.
/// </summary>
internal sealed class MeshValidator(Log log)
{
    sealed class Verdict
    {
        public int TopologyVersion = -1;
        public int VertexCount = -1;
        public bool Ok;
    }

    readonly ConditionalWeakTable<Mesh, Verdict> _verdicts = new();

    public bool IsDrawable(Mesh mesh)
    {
        var v = _verdicts.GetOrCreateValue(mesh);
        if (v.TopologyVersion == mesh.TopologyVersion && v.VertexCount == mesh.VertexCount) return v.Ok;
        v.TopologyVersion = mesh.TopologyVersion;
        v.VertexCount = mesh.VertexCount;
        v.Ok = Check(mesh, out var problem);
        if (!v.Ok) log.Error($"Mesh '{mesh.Name}' is not drawn: {problem}.");
        return v.Ok;
    }

    static bool Check(Mesh mesh, out string problem)
    {
        int n = mesh.VertexCount;
        if (n > GpuMeshCache.MaxVertices)
        {
            problem = $"{n} vertices, at most {GpuMeshCache.MaxVertices} can be drawn";
            return false;
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (int i in mesh.GetTriangles(s))
                if ((uint)i >= (uint)n)
                {
                    problem = $"sub-mesh {s} refers to vertex {i} of {n}";
                    return false;
                }
        problem = "";
        return true;
    }
}
