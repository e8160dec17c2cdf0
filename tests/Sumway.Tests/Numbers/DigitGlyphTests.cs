/*
 * Checks the geometry of the ten digit meshes and the width data used to space them. Topology is
 * tested by counting edges by vertex index, orientation by signed volume, and shape by the bounds
 * and by points sampled along the edges. The width tests compare the stored reaches with those
 * points, first for each third of a glyph and then for all hundred pairs of neighbours. All tests
 * read the same shared data, so none may change a mesh.
 */
using System.Numerics;
using Sumway.Engine.Rendering;

public class DigitGlyphTests
{
    static readonly NumberData Data = NumberData.CreateDefault();

    public static TheoryData<int> Digits => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory, MemberData(nameof(Digits))]
    public void Glyph_is_a_closed_consistently_wound_solid(int digit)
    {
        var mesh = Data.GetMesh(digit);
        var t = mesh.Triangles;
        // Counts edges with their direction: triangle (0, 1, 2) gives 0 to 1, 1 to 2 and 2 to 0.
        // Two neighbours wound the same way run along their common edge in opposite directions.
        var directed = new Dictionary<(int, int), int>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var edge = (t[i + k], t[i + (k + 1) % 3]);
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        // Closed and oriented: each edge is used once in each direction.
        Assert.All(directed, e => Assert.Equal(1, e.Value));
        // A missing reverse edge means that no triangle lies on the other side, which is a hole in
        // the surface.
        Assert.All(directed.Keys, e => Assert.True(directed.ContainsKey((e.Item2, e.Item1)), $"open edge {e}"));
        // The edge checks also pass for a solid turned inside out, but its volume would be
        // negative.
        Assert.True(SignedVolume(mesh) > 0.05f, $"volume {SignedVolume(mesh)}");
    }

    [Theory, MemberData(nameof(Digits))]
    public void Glyph_has_no_degenerate_triangles_and_normals_agree_with_winding(int digit)
    {
        var mesh = Data.GetMesh(digit);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Uv.Length);
        Assert.InRange(v.Length, 100, 1500);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The length is twice the triangle's area, so it falls to zero when corners coincide
            // or lie in line; the direction follows from the winding.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 1e-7f, $"degenerate triangle {i / 3}");
            var vertexNormal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            // The limit is a cosine, so the summed normals may lean up to about 72 degrees from
            // the face. That leaves room for smoothed normals but rejects a flipped triangle.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(vertexNormal)) > 0.3f, $"triangle {i / 3} faces against its normals");
        }
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
    }

    [Theory, MemberData(nameof(Digits))]
    public void Coarser_versions_are_closed_solids_of_the_same_size_with_far_fewer_triangles(int digit)
    {
        var full = Data.GetMesh(digit);
        var levels = new List<Mesh>();
        // Each mesh links to its next coarser version, and null ends the chain.
        for (var m = full.LowDetail; m != null; m = m.LowDetail) levels.Add(m);
        Assert.Equal(3, levels.Count);
        // The limits compare index counts, three per triangle: two thirds of the full glyph at
        // most, then half, then fewer than the version before.
        Assert.InRange(levels[0].Triangles.Length, 1, full.Triangles.Length * 2 / 3);
        Assert.InRange(levels[1].Triangles.Length, 1, full.Triangles.Length / 2);
        Assert.InRange(levels[2].Triangles.Length, 1, levels[1].Triangles.Length - 1);
        foreach (var coarse in levels)
        {
            Assert.Equal(full.SubMeshCount, coarse.SubMeshCount);
            // Drawn in the full glyph's place: no jump when one replaces the other.
            Assert.True(Vector3.Distance(full.Bounds.Min, coarse.Bounds.Min) < 0.02f, $"{coarse.Bounds} vs {full.Bounds}");
            Assert.True(Vector3.Distance(full.Bounds.Max, coarse.Bounds.Max) < 0.02f, $"{coarse.Bounds} vs {full.Bounds}");
            var t = coarse.Triangles;
            var directed = new HashSet<(int, int)>();
            for (int i = 0; i < t.Length; i += 3)
                for (int k = 0; k < 3; k++) Assert.True(directed.Add((t[i + k], t[i + (k + 1) % 3])), "an edge is used twice one way");
            Assert.All(directed, e => Assert.Contains((e.Item2, e.Item1), directed));
            Assert.True(SignedVolume(coarse) > 0.05f, $"volume {SignedVolume(coarse)}");
        }
    }

    [Theory, MemberData(nameof(Digits))]
    public void Glyph_stands_on_the_baseline_centred_and_about_one_unit_tall_facing_minus_z(int digit)
    {
        var b = Data.GetMesh(digit).Bounds;
        Assert.Equal(0f, b.Min.Y, 3);
        Assert.InRange(b.Max.Y, 0.95f, 1.05f);
        Assert.Equal(0f, b.Center.X, 3);
        Assert.InRange(b.Size.Z, 0.3f, 0.4f);
        // The front face (the nearest to a camera behind, looking along +z) has normals towards −z.
        var front = Data.GetMesh(digit).Normals.Where((_, i) => Data.GetMesh(digit).Vertices[i].Z <= b.Min.Z + 1e-4f);
        Assert.All(front, x => Assert.Equal(-1f, x.Z, 3));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    [InlineData(8, 2)]
    [InlineData(9, 1)]
    public void Glyph_has_its_counters(int digit, int holes)
    {
        // Genus of a closed surface: V − E + F = 2 − 2g, and a solid digit with h holes has genus h.
        var mesh = Data.GetMesh(digit);
        // Here direction does not matter: the smaller index goes first, so the two triangles
        // beside an edge add it once.
        var edges = new HashSet<(int, int)>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3];
                edges.Add((Math.Min(a, b), Math.Max(a, b)));
            }
        // Vertices are counted by index, so this relies on triangles sharing them. An 8 has two
        // holes and must give 2 - 4 = -2, a 1 has none and must give 2.
        int euler = mesh.VertexCount - edges.Count + t.Length / 3;
        Assert.Equal(2 - 2 * holes, euler);
    }

    [Theory, MemberData(nameof(Digits))]
    public void Widths_are_the_reach_of_the_geometry_in_each_third(int digit)
    {
        var mesh = Data.GetMesh(digit);
        var w = Data.GetNumberWidth(digit);
        var outline = SampleEdges(mesh);
        float h = mesh.Bounds.Max.Y;
        // Lowest third first, to match the band index used for the heights below.
        var bands = new[] { (w.lowerLeft, w.lowerRight), (w.middleLeft, w.middleRight), (w.upperLeft, w.upperRight) };
        for (int band = 0; band < 3; band++)
        {
            // Both ends are included, so a point exactly on a border counts for both thirds.
            var inBand = outline.Where(p => p.Y >= h * band / 3 && p.Y <= h * (band + 1) / 3).ToArray();
            // Left reaches are stored as positive distances: a leftmost point at x = -0.3 is a
            // reach of 0.3. The tolerance equals the upper limit of the sampling step.
            Assert.InRange(inBand.Max(p => -p.X), bands[band].Item1 - 0.004f, bands[band].Item1 + 0.004f);
            Assert.InRange(inBand.Max(p => p.X), bands[band].Item2 - 0.004f, bands[band].Item2 + 0.004f);
        }
        Assert.Equal(-mesh.Bounds.Min.X, w.Left, 3);
        Assert.Equal(mesh.Bounds.Max.X, w.Right, 3);
    }

    [Fact]
    public void Neighbours_placed_at_their_distance_never_overlap_and_stay_close()
    {
        // Per row of 0.01 units: how far each glyph reaches left and right (NaN where it has nothing).
        const int rows = 100;
        var reach = Enumerable.Range(0, 10).Select(d =>
        {
            var (min, max) = (new float[rows], new float[rows]);
            Array.Fill(min, float.NaN);
            Array.Fill(max, float.NaN);
            foreach (var p in SampleEdges(Data.GetMesh(d)))
            {
                // Glyphs may be slightly taller than one unit, so a point at y = 1.02 would fall
                // in row 102 and is clamped to 99.
                int row = Math.Clamp((int)(p.Y * rows), 0, rows - 1);
                min[row] = float.IsNaN(min[row]) ? p.X : MathF.Min(min[row], p.X);
                max[row] = float.IsNaN(max[row]) ? p.X : MathF.Max(max[row], p.X);
            }
            return (min, max);
        }).ToArray();
        for (int left = 0; left < 10; left++)
            for (int right = 0; right < 10; right++)
            {
                // The distance between the origins of the two glyphs when they stand side by side.
                float d = Data.GetNumberWidth(left).Distance(Data.GetNumberWidth(right));
                float gap = float.MaxValue;
                for (int row = 0; row < rows; row++)
                {
                    // The free space in this row: with the right glyph starting at -0.3, a
                    // distance of 0.6 and the left glyph ending at 0.25, it is 0.05. A row empty
                    // in either glyph gives NaN and is skipped.
                    float g = reach[right].min[row] + d - reach[left].max[row];
                    if (!float.IsNaN(g)) gap = MathF.Min(gap, g);
                }
                Assert.True(gap > -0.005f, $"{left}{right} overlap by {-gap}");
                // Thirds are coarse: the reaches that set the distance may lie at different heights of one third.
                Assert.True(gap < 0.12f, $"{left}{right} leave a gap of {gap}");
            }
    }

    /// <summary>Points along every edge of the mesh, dense enough to stand for its outline.</summary>
    static List<Vector3> SampleEdges(Mesh mesh)
    {
        // Edges shared by two triangles are sampled twice, which does no harm to the minimum and
        // maximum taken from the points.
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var points = new List<Vector3>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = v[t[i + k]];
                var b = v[t[i + (k + 1) % 3]];
                // Keeps the spacing at 0.004 or less: an edge of 0.01 gets 1 + 2 = 3 steps and
                // four points. The added 1 also avoids a division by zero on very short edges.
                int steps = 1 + (int)(Vector3.Distance(a, b) / 0.004f);
                for (int s = 0; s <= steps; s++) points.Add(Vector3.Lerp(a, b, s / (float)steps));
            }
        return points;
    }

    [Fact]
    public void Default_data_is_built_once_and_maps_any_integer_to_a_digit()
    {
        Assert.Same(NumberData.CreateDefault(), NumberData.CreateDefault());
        // The last decimal digit decides and the sign is dropped, so 17 reads as 7 and -19 as 9.
        Assert.Same(Data.GetMesh(7), Data.GetMesh(17));
        Assert.Same(Data.GetMesh(3), Data.GetMesh(-3));
        Assert.Same(Data.GetNumberWidth(9), Data.GetNumberWidth(-19));
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle. For a closed mesh the
    /// sum is the enclosed volume wherever the origin lies, and its sign tells which way the
    /// triangles are wound.
    /// </summary>
    static float SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float volume = 0f;
        for (int i = 0; i < t.Length; i += 3)
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        return volume;
    }
}
