using System.Numerics;
using Sumway.Engine.Geometry;
using Sumway.Engine.Rendering;

/// <summary>
/// Turns a flat outline with holes into a solid: a front face towards −z, a back face towards +z, and sides
/// joined to both through a quarter-round bevel. The faces share their edge vertices with the bevel, so the
/// mesh is closed; bevel normals turn smoothly from the face normal to the side normal.
/// </summary>
internal static class GlyphExtruder
{
    /// <param name="loops">Closed loops with the solid on their left (outlines counter-clockwise, holes clockwise).</param>
    /// <param name="outwardNormal">Unit normal of the outline at a point, pointing away from the solid.</param>
    public static Mesh Extrude(string name, IReadOnlyList<Vector2[]> loops, Func<Vector2, Vector2> outwardNormal,
        float depth, float bevel, int bevelSteps)
    {
        float half = depth * 0.5f;
        bevel = MathF.Min(bevel, half);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();

        // Profile across the thickness: front face edge, round to the side, straight side, round to the back face edge.
        var profile = new List<(float Inset, float Z, float Side, float Face)>();
        for (int s = 0; s <= bevelSteps; s++)
        {
            float t = s / (float)bevelSteps * MathF.PI * 0.5f;
            profile.Add((bevel * (1f - MathF.Sin(t)), -half + bevel * (1f - MathF.Cos(t)), MathF.Sin(t), -MathF.Cos(t)));
        }
        for (int s = bevelSteps; s >= 0; s--)
        {
            var p = profile[s];
            profile.Add((p.Inset, -p.Z, p.Side, -p.Face));
        }

        var ringStart = new int[loops.Count][];
        for (int l = 0; l < loops.Count; l++)
        {
            var loop = loops[l];
            var n2 = loop.Select(outwardNormal).ToArray();
            ringStart[l] = new int[profile.Count];
            for (int r = 0; r < profile.Count; r++)
            {
                ringStart[l][r] = vertices.Count;
                var (inset, z, side, face) = profile[r];
                for (int i = 0; i < loop.Length; i++)
                {
                    var p = loop[i] - n2[i] * inset;
                    vertices.Add(new Vector3(p.X, p.Y, z));
                    normals.Add(Vector3.Normalize(new Vector3(n2[i].X * side, n2[i].Y * side, face)));
                }
            }
            for (int r = 0; r + 1 < profile.Count; r++)
            {
                int a0 = ringStart[l][r], b0 = ringStart[l][r + 1];
                for (int i = 0; i < loop.Length; i++)
                {
                    int j = (i + 1) % loop.Length;
                    // Seen from outside: along the loop on this ring, then back on the next ring towards +z.
                    triangles.AddRange(new[] { a0 + i, a0 + j, b0 + j, a0 + i, b0 + j, b0 + i });
                }
            }
        }

        // Faces: triangulate the inset edge of the front face once, reuse it mirrored for the back.
        int last = profile.Count - 1;
        foreach (var (outline, holes) in GroupHoles(loops))
        {
            var inset2 = (int loop) => loops[loop].Select((_, i) => ToVector2(vertices[ringStart[loop][0] + i])).ToArray();
            var face = PolygonTriangulator.Triangulate(inset2(outline), holes.Select(h => (IReadOnlyList<Vector2>)inset2(h)).ToList());
            var loopOrder = new[] { outline }.Concat(holes).ToArray();
            int ToVertex(int faceIndex, int ring)
            {
                foreach (int loop in loopOrder)
                {
                    if (faceIndex < loops[loop].Length) return ringStart[loop][ring] + faceIndex;
                    faceIndex -= loops[loop].Length;
                }
                throw new InvalidOperationException("Face index beyond its loops.");
            }
            for (int t = 0; t < face.Count; t += 3)
            {
                // Triangulation is counter-clockwise in the plane: reversed it is clockwise seen from −z.
                triangles.AddRange(new[] { ToVertex(face[t], 0), ToVertex(face[t + 2], 0), ToVertex(face[t + 1], 0) });
                triangles.AddRange(new[] { ToVertex(face[t], last), ToVertex(face[t + 1], last), ToVertex(face[t + 2], last) });
            }
        }

        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = vertices.Select(v => new Vector2(v.X + 0.5f, v.Y)).ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>Each outline with the holes that lie inside it.</summary>
    static List<(int Outline, List<int> Holes)> GroupHoles(IReadOnlyList<Vector2[]> loops)
    {
        var groups = Enumerable.Range(0, loops.Count).Where(i => SignedArea(loops[i]) > 0f)
            .Select(i => (Outline: i, Holes: new List<int>())).ToList();
        for (int i = 0; i < loops.Count; i++)
        {
            if (SignedArea(loops[i]) > 0f) continue;
            // The smallest outline around the hole is the one it belongs to.
            var owners = groups.Where(g => Contains(loops[g.Outline], loops[i][0])).OrderBy(g => SignedArea(loops[g.Outline]));
            foreach (var owner in owners.Take(1)) owner.Holes.Add(i);
        }
        return groups;
    }

    public static float SignedArea(IReadOnlyList<Vector2> loop)
    {
        float area = 0f;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    static bool Contains(Vector2[] loop, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
            if ((loop[i].Y > p.Y) != (loop[j].Y > p.Y) &&
                p.X < (loop[j].X - loop[i].X) * (p.Y - loop[i].Y) / (loop[j].Y - loop[i].Y) + loop[i].X)
                inside = !inside;
        return inside;
    }
}
