using System.Numerics;

namespace Sumway.Engine.Geometry;

/// <summary>
/// Groups vertices that sit at (nearly) the same place: split vertices of hard edges and texture seams, including
/// seams whose positions differ by rounding (a ring closed with sin(2π) instead of sin(0)).
/// </summary>
internal static class MeshSlicerWeld
{
    /// <summary>For each vertex the id of its group, and each group's position (its first vertex's).</summary>
    public static (int[] ids, Vector3[] positions) Weld(Vector3[] verts, float tolerance)
    {
        var ids = new int[verts.Length];
        var positions = new List<Vector3>();
        var cells = new Dictionary<(int, int, int), List<int>>();
        float inv = 1f / tolerance;
        float tol2 = tolerance * tolerance;
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts[i];
            var cell = Cell(p, inv);
            int found = -1;
            for (int dx = -1; dx <= 1 && found < 0; dx++)
            for (int dy = -1; dy <= 1 && found < 0; dy++)
            for (int dz = -1; dz <= 1 && found < 0; dz++)
            {
                if (!cells.TryGetValue((cell.Item1 + dx, cell.Item2 + dy, cell.Item3 + dz), out var list)) continue;
                foreach (int g in list)
                    if (Vector3.DistanceSquared(positions[g], p) <= tol2) { found = g; break; }
            }
            if (found < 0)
            {
                found = positions.Count;
                positions.Add(p);
                if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<int>(1);
                list.Add(found);
            }
            ids[i] = found;
        }
        return (ids, positions.ToArray());
    }

    static (int, int, int) Cell(Vector3 p, float inv) =>
        ((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Y * inv), (int)MathF.Floor(p.Z * inv));
}
