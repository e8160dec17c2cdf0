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
        var middle = Vector3.Zero;
        int n = 0;
        foreach (var piece in pieces)
            if (piece.GetComponent<MeshRenderer>() is { Mesh: not null } r) { middle += r.WorldBounds.Center; n++; }
        if (n > 0) middle /= n;
        foreach (var piece in pieces) SetUp(piece, middle);
    }

    static void SetUp(GameObject piece, Vector3 middle)
    {
        if (piece.GetComponent<MeshRenderer>()?.Mesh == null || piece.GetComponent<MeshCutSetUpper>() != null) return;
        // Off the body's and the ground probes' layers, so the falling pieces are neither touched nor stood on.
        piece.Layer = GameLayers.Piece;
        piece.AddComponent<MeshCutSetUpper>().Init();
        // Sprayed round where the body was, so the break reads as the digits bursting.
        FragmentBurst.Start(piece, middle, FragmentBurst.Body);
    }
}
