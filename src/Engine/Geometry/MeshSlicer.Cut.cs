using System.Numerics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Geometry;

public static partial class MeshSlicer
{
    /// <summary>
    /// Cuts the mesh of <paramref name="victim"/>'s renderer by a world-space plane. Both pieces get renderers with the
    /// victim's materials and <paramref name="capMaterial"/> on the cut face. With <paramref name="keepVictim"/> the
    /// victim stays untouched and both pieces are new objects placed like it under its parent; otherwise the victim
    /// becomes the upper piece and only the lower one is new. Returns { upper, lower }, or null when there was nothing to cut.
    /// </summary>
    public static GameObject[]? Cut(GameObject victim, Vector3 anchorPoint, Vector3 normal, Material capMaterial, bool keepVictim)
    {
        if (victim == null || victim.IsDestroyed) return null;
        var renderer = victim.GetComponent<MeshRenderer>();
        var mesh = renderer?.Mesh;
        if (renderer == null || mesh == null) return null;

        var toWorld = victim.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return null; // a zero scale has no inside to cut
        var localPoint = Vector3.Transform(anchorPoint, toLocal);
        // Plane normals go to local space by the transpose of the local-to-world matrix.
        var localNormal = Vector3.TransformNormal(normal, Matrix4x4.Transpose(toWorld));
        var halves = Slice(mesh, localPoint, localNormal);
        if (halves == null) return null;
        var (upperMesh, lowerMesh) = halves.Value;
        var materials = MaterialsFor(renderer.SharedMaterials, mesh.SubMeshCount, capMaterial, ref upperMesh, ref lowerMesh);

        GameObject upper;
        if (keepVictim) upper = Sibling(victim, victim.Name + " (upper)", upperMesh, materials);
        else
        {
            upper = victim;
            foreach (var collider in victim.GetComponents<MeshCollider>())
                if (collider.SharedMesh == mesh) collider.SharedMesh = upperMesh;
            renderer.Mesh = upperMesh;
            renderer.SharedMaterials = (Material[])materials.Clone();
        }
        var lower = Sibling(victim, victim.Name + " (lower)", lowerMesh, materials);
        return new[] { upper, lower };
    }

    /// <summary>
    /// The materials of the pieces: the victim's per sub-mesh, then the cap's. When the cap uses the same material as
    /// the last sub-mesh, the cap joins that sub-mesh instead, so repeated cuts do not add draw calls.
    /// </summary>
    static Material[] MaterialsFor(Material[] victimMaterials, int subMeshes, Material capMaterial, ref Mesh upper, ref Mesh lower)
    {
        var list = new Material[subMeshes];
        for (int i = 0; i < subMeshes; i++)
            list[i] = victimMaterials.Length == 0 ? capMaterial : victimMaterials[Math.Min(i, victimMaterials.Length - 1)];
        if (list[^1] == capMaterial)
        {
            MergeLastTwo(upper);
            MergeLastTwo(lower);
            return list;
        }
        return list.Append(capMaterial).ToArray();
    }

    static void MergeLastTwo(Mesh mesh)
    {
        int n = mesh.SubMeshCount;
        var subs = new int[n - 1][];
        for (int i = 0; i < n - 2; i++) subs[i] = mesh.GetTriangles(i);
        var a = mesh.GetTriangles(n - 2);
        var b = mesh.GetTriangles(n - 1);
        var joined = new int[a.Length + b.Length];
        a.CopyTo(joined, 0);
        b.CopyTo(joined, a.Length);
        subs[n - 2] = joined;
        mesh.SetSubMeshes(subs);
    }

    static GameObject Sibling(GameObject victim, string name, Mesh mesh, Material[] materials)
    {
        var t = victim.Transform;
        var go = new GameObject(victim.World, name, t.Parent) { Layer = victim.Layer, Tag = victim.Tag };
        go.Transform.LocalPosition = t.LocalPosition;
        go.Transform.LocalRotation = t.LocalRotation;
        go.Transform.LocalScale = t.LocalScale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = (Material[])materials.Clone();
        return go;
    }
}
