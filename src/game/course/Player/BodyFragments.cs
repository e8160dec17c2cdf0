using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Geometry;
using Sumway.Engine.Rendering;

/// <summary>The broken body's pieces: each gets a convex collider, one flat colour and an upward push with a spin.</summary>
static class BodyFragments
{
    /// <summary>Breaks every active drawn part of the body into physical pieces.</summary>
    public static void Shatter(World world, MeshRenderer[] renderers, Material capMaterial)
    {
        // A list, not a set: pieces take their random pushes in cut order, so a seeded run repeats.
        var pieces = new List<GameObject>();
        foreach (var renderer in renderers)
        {
            if (!renderer.GameObject.ActiveInHierarchy || renderer.Mesh == null) continue;
            if (!pieces.Contains(renderer.GameObject)) pieces.Add(renderer.GameObject);
            // Two cuts through the centre by random planes; the part itself stays one of the pieces.
            for (int i = 0; i < 2; i++)
            {
                var normal = new Vector3(world.Random.Range(0f, 360f), world.Random.Range(0f, 360f), world.Random.Range(0f, 360f));
                var result = MeshSlicer.Cut(renderer.GameObject, renderer.WorldBounds.Center, normal, capMaterial, false);
                if (result == null) continue;
                foreach (var piece in result)
                    if (!pieces.Contains(piece)) pieces.Add(piece);
            }
        }
        foreach (var piece in pieces) SetUp(piece);
    }

    static void SetUp(GameObject piece)
    {
        if (piece.GetComponent<MeshRenderer>()?.Mesh == null || piece.GetComponent<MeshCutSetUpper>() != null) return;
        // Off the body's and the ground probes' layers, so the falling pieces are neither touched nor stood on.
        piece.Layer = GameLayers.Piece;
        piece.AddComponent<MeshCutSetUpper>().Init();
    }
}
