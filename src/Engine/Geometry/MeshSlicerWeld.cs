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
        var positions = new List<Vector3>(verts.Length);
        var next = new List<int>(verts.Length);          // next group in the same cell, -1 at the end
        var exact = new Dictionary<Vector3, int>(verts.Length);
        var heads = new Dictionary<long, int>(verts.Length);
        // Cells much larger than the tolerance: only points near a cell's face look into the neighbour.
        float cell = tolerance * 16f;
        float inv = 1f / cell;
        float tol2 = tolerance * tolerance;
        Span<int> ox = stackalloc int[2], oy = stackalloc int[2], oz = stackalloc int[2];
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts[i];
            if (exact.TryGetValue(p, out int same)) { ids[i] = same; continue; }
            float fx = p.X * inv, fy = p.Y * inv, fz = p.Z * inv;
            int cx = (int)MathF.Floor(fx), cy = (int)MathF.Floor(fy), cz = (int)MathF.Floor(fz);
            int nx = Near(fx - cx, tolerance * inv, ox), ny = Near(fy - cy, tolerance * inv, oy), nz = Near(fz - cz, tolerance * inv, oz);
            int found = -1;
            for (int a = 0; a < nx && found < 0; a++)
            for (int b = 0; b < ny && found < 0; b++)
            for (int c = 0; c < nz && found < 0; c++)
            {
                if (!heads.TryGetValue(Key(cx + ox[a], cy + oy[b], cz + oz[c]), out int g)) continue;
                for (; g >= 0; g = next[g])
                    if (Vector3.DistanceSquared(positions[g], p) <= tol2) { found = g; break; }
            }
            if (found < 0)
            {
                found = positions.Count;
                positions.Add(p);
                long key = Key(cx, cy, cz);
                next.Add(heads.TryGetValue(key, out int head) ? head : -1);
                heads[key] = found;
            }
            exact[p] = found;
            ids[i] = found;
        }
        return (ids, positions.ToArray());
    }

    /// <summary>The cell offsets to search on one axis: this cell, and the neighbour when the point is near that face.</summary>
    static int Near(float frac, float tol, Span<int> offsets)
    {
        offsets[0] = 0;
        if (frac < tol) { offsets[1] = -1; return 2; }
        if (frac > 1f - tol) { offsets[1] = 1; return 2; }
        return 1;
    }

    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);
}
