using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Geometry;
using Sumway.Engine.Rendering;

public sealed partial class GoalPanel
{
    /// <summary>
    /// Slices the renderer's object through the centre of its bounds by a random plane, then (while depth lasts)
    /// each half again: depth 3 leaves eight fragments. Every new object goes to the fragment list.
    /// </summary>
    void Cut(MeshRenderer target, Material capMaterial, int depth, bool keepVictim)
    {
        var bounds = target.WorldBounds;
        var e = bounds.Size * 0.5f;
        var rng = World.Random;
        var direction = new Vector3(rng.Range(-e.X, e.X), rng.Range(-e.Y, e.Y), rng.Range(-e.Z, e.Z));
        float length = direction.Length();
        direction = length <= 0.00001f ? Vector3.Zero : direction / length;
        var normal = Vector3.Transform(direction, target.Transform.Rotation);

        var pieces = MeshSlicer.Cut(target.GameObject, bounds.Center, normal, capMaterial, keepVictim);
        if (pieces == null) return;
        foreach (var piece in pieces)
            if (piece != target.GameObject) _pieces.Add(piece);
        if (depth < 2) return;
        foreach (var piece in pieces)
        {
            var renderer = piece.GetComponent<MeshRenderer>();
            if (renderer != null) Cut(renderer, capMaterial, depth - 1, keepVictim: false);
        }
    }
}
