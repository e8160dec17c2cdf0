using System.Numerics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Geometry;

/// <summary>
/// Cuts meshes by a plane into two closed halves. The cut faces (caps) are triangulated on the plane, outlines with
/// holes included, and come as the last sub-mesh of each half with a flat normal; texture coordinates and normals of
/// the cut walls are carried over from the original edges.
/// </summary>
public static partial class MeshSlicer
{
    /// <summary>
    /// Slices a mesh by a plane in the mesh's own space. The upper half lies on the side the normal points to. Null
    /// when the plane misses the mesh (or only touches it), for an empty mesh, or for a zero normal.
    /// </summary>
    public static (Mesh upper, Mesh lower)? Slice(Mesh mesh, Vector3 planePoint, Vector3 planeNormal)
    {
        if (mesh == null || mesh.VertexCount == 0 || mesh.Triangles.Length < 3) return null;
        if (!IsFinite(planePoint) || !IsFinite(planeNormal)) return null;
        float len = planeNormal.Length();
        if (!(len > 1e-12f)) return null;
        var n = planeNormal / len;

        var verts = mesh.Vertices;
        Vector3 min = verts[0], max = verts[0];
        foreach (var p in verts) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float size = (max - min).Length();
        if (!float.IsFinite(size)) return null;
        float eps = MathF.Max(size * 1e-6f, 1e-9f);

        // Crossings are computed from welded positions, so that all copies of an edge meet the plane at one point
        // and the outline joins up across hard edges and seams.
        var (weldId, welded) = MeshSlicerWeld.Weld(verts, MathF.Max(size * 1e-5f, 1e-7f));
        var wd = new float[welded.Length];
        float dMin = float.PositiveInfinity, dMax = float.NegativeInfinity;
        for (int w = 0; w < welded.Length; w++)
        {
            float dw = Vector3.Dot(welded[w] - planePoint, n);
            if (MathF.Abs(dw) <= eps) dw = 0f; // on the plane: counts as upper, and the cut passes through it
            wd[w] = dw;
            if (dw < dMin) dMin = dw;
            if (dw > dMax) dMax = dw;
        }
        if (!(dMin < 0f) || !(dMax > 0f)) return null;
        var d = new float[verts.Length];
        var pos = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++) { d[i] = wd[weldId[i]]; pos[i] = welded[weldId[i]]; }

        var upper = new MeshSlicerSide(mesh);
        var lower = new MeshSlicerSide(mesh);
        var caps = new MeshSlicerCaps();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                if ((uint)i0 >= verts.Length || (uint)i1 >= verts.Length || (uint)i2 >= verts.Length) continue;
                bool p0 = d[i0] >= 0, p1 = d[i1] >= 0, p2 = d[i2] >= 0;
                if (p0 && p1 && p2) { upper.Triangle(s, upper.Vertex(i0), upper.Vertex(i1), upper.Vertex(i2)); continue; }
                if (!p0 && !p1 && !p2) { lower.Triangle(s, lower.Vertex(i0), lower.Vertex(i1), lower.Vertex(i2)); continue; }
                // Rotate so that the vertex alone on its side comes first, keeping the winding.
                int a, b, c;
                if (p1 == p2) { a = i0; b = i1; c = i2; }
                else if (p0 == p2) { a = i1; b = i2; c = i0; }
                else { a = i2; b = i0; c = i1; }
                bool aUp = d[a] >= 0;
                var alone = aUp ? upper : lower;
                var pair = aUp ? lower : upper;
                var (pab, tab) = Crossing(a, b, pos, d, weldId);
                var (pac, tac) = Crossing(a, c, pos, d, weldId);
                int abAlone = CutVertex(alone, a, b, tab, pab, d), acAlone = CutVertex(alone, a, c, tac, pac, d);
                int abPair = CutVertex(pair, a, b, tab, pab, d), acPair = CutVertex(pair, a, c, tac, pac, d);
                alone.Triangle(s, alone.Vertex(a), abAlone, acAlone);
                pair.Triangle(s, abPair, pair.Vertex(b), pair.Vertex(c));
                pair.Triangle(s, abPair, pair.Vertex(c), acPair);

                long kab = PointKey(a, b, d, weldId), kac = PointKey(a, c, d, weldId);
                if (aUp) caps.Add(kab, kac, pab, pac);
                else caps.Add(kac, kab, pac, pab);
            }
        }
        if (upper.SubMeshes.All(l => l.Count == 0) || lower.SubMeshes.All(l => l.Count == 0)) return null;

        caps.Build(n, upper, lower);
        return (upper.Build(mesh.Name + "_upper"), lower.Build(mesh.Name + "_lower"));
    }

    /// <summary>
    /// Where the plane crosses edge (a, b), and the fraction from a. Computed from the end with the lower weld id, so
    /// that every triangle and both halves get the very same position for an edge.
    /// </summary>
    static (Vector3 position, float t) Crossing(int a, int b, Vector3[] verts, float[] d, int[] weldId)
    {
        if (d[a] == 0f) return (verts[a], 0f);
        if (d[b] == 0f) return (verts[b], 1f);
        if (weldId[a] <= weldId[b])
        {
            float t = d[a] / (d[a] - d[b]);
            return (Vector3.Lerp(verts[a], verts[b], t), t);
        }
        float tb = d[b] / (d[b] - d[a]);
        return (Vector3.Lerp(verts[b], verts[a], tb), 1f - tb);
    }

    /// <summary>The vertex on edge (a, b) of a side: an end itself when that end lies on the plane.</summary>
    static int CutVertex(MeshSlicerSide side, int a, int b, float t, Vector3 position, float[] d) =>
        d[a] == 0f ? side.Vertex(a) : d[b] == 0f ? side.Vertex(b) : side.EdgeVertex(a, b, t, position);

    /// <summary>Outline key of the crossing on edge (a, b): the vertex itself when it lies on the plane.</summary>
    static long PointKey(int a, int b, float[] d, int[] weldId)
    {
        if (d[a] == 0f) return -1L - weldId[a];
        if (d[b] == 0f) return -1L - weldId[b];
        int wa = weldId[a], wb = weldId[b];
        if (wa > wb) (wa, wb) = (wb, wa);
        return ((long)wa << 32) | (uint)wb;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
