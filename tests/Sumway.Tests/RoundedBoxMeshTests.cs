/*
 * Pins down the geometry of RoundedBoxMesh: a box whose six faces are pulled in by the radius and
 * joined by flat bevels. The tests rely on a fixed vertex order of four consecutive vertices per
 * face, so reordering the vertices breaks most of them even if the shape stays right. Create is
 * checked for counts, positions, normals and a closed surface, Update for moving the vertices
 * while keeping the rest of the mesh, and degenerate sizes and radii for staying within the box.
 */
using System.Numerics;

public class RoundedBoxMeshTests
{
    [Fact]
    public void Unit_box_has_the_inset_faces()
    {
        var mesh = RoundedBoxMesh.Create(Vector3.One, 0.04f);
        // Six faces of four vertices make 24. The faces give 12 triangles, the twelve edge bevels
        // 24 and the eight corners 8, so 44 triangles or 132 indices. The inset coordinate is 0.5
        // - 0.04 = 0.46.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(132, mesh.Triangles.Length);
        Assert.Empty(mesh.Uv);
        AssertNear(new Vector3(-0.46f, 0.5f, 0.46f), mesh.Vertices[0]);
        AssertNear(new Vector3(-0.5f, 0.46f, 0.46f), mesh.Vertices[8]);
        AssertNear(new Vector3(0.46f, -0.46f, -0.5f), mesh.Vertices[6]);
        AssertNear(new Vector3(0.46f, -0.5f, 0.46f), mesh.Vertices[22]);
        Assert.Equal(Vector3.One, mesh.Bounds.Size);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.04f)]
    [InlineData(3f, 0.4f, 0.8f, 0.04f)]
    [InlineData(0.2f, 2f, 5f, 0.03f)]
    public void Every_triangle_faces_out_and_the_surface_is_closed(float x, float y, float z, float r)
    {
        var mesh = RoundedBoxMesh.Create(new Vector3(x, y, z), r);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Holds each triangle edge as an ordered pair of vertex indices. On a closed surface with
        // consistent winding an edge occurs once in each direction, so a repeat means a flipped or
        // doubled triangle.
        var directed = new HashSet<(int, int)>();
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The box is convex around its centre: outward means away from the origin.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"triangle {i / 3} faces inwards");
            for (int k = 0; k < 3; k++) Assert.True(directed.Add((t[i + k], t[i + (k + 1) % 3])), $"edge used twice in one direction at {i / 3}");
        }
        // An edge without its reverse would border a hole.
        Assert.All(directed, e => Assert.Contains((e.Item2, e.Item1), directed));
    }

    [Fact]
    public void Each_vertex_carries_its_face_normal()
    {
        var mesh = RoundedBoxMesh.Create(new Vector3(2f, 1f, 3f), 0.1f);
        // Normals in vertex order: top, back, left, right, front, bottom. Index i / 4 picks the
        // face, so vertex 6 belongs to the back.
        var expected = new[] { Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY };
        // The half sides are (1, 0.5, 1.5). For vertex 4 the normal is -Z, so its distance along
        // the normal must be 1.5.
        for (int i = 0; i < 24; i++)
        {
            Assert.Equal(expected[i / 4], mesh.Normals[i]);
            // The vertex lies on the plane of its face.
            Assert.Equal(Vector3.Dot(mesh.Vertices[i], expected[i / 4]), Vector3.Dot(new Vector3(1f, 0.5f, 1.5f), Vector3.Abs(expected[i / 4])), 5);
        }
    }

    [Fact]
    public void Radius_beyond_half_a_side_closes_the_bevel_on_that_axis()
    {
        // The radius is limited for each axis separately: x is cut to half of 0.05, while y and z
        // keep 0.04 and still give 0.46.
        var v = RoundedBoxMesh.Create(new Vector3(0.05f, 1f, 1f), 0.04f).Vertices;
        // rx = 0.025, so a = 0: the top face shrinks to a line along z.
        AssertNear(new Vector3(0f, 0.5f, 0.46f), v[0]);
        AssertNear(new Vector3(0f, 0.5f, 0.46f), v[1]);
        AssertNear(new Vector3(-0.025f, 0.46f, 0.46f), v[8]);
        AssertNear(new Vector3(0.025f, 0.46f, 0.46f), v[13]);
    }

    [Fact]
    public void Zero_length_box_is_flat_with_front_and_back_together()
    {
        var v = RoundedBoxMesh.Create(new Vector3(1f, 1f, 0f), 0.04f).Vertices;
        Assert.All(v, p => Assert.Equal(0f, p.Z));
        // With no depth the back face (4 to 7) falls onto the front face (16 to 19). The pairs are
        // crossed because the two faces are wound in opposite directions.
        AssertNear(v[4], v[17]);
        AssertNear(v[5], v[16]);
        AssertNear(v[6], v[19]);
        AssertNear(v[7], v[18]);
    }

    [Fact]
    public void Update_rewrites_positions_only()
    {
        var mesh = RoundedBoxMesh.Create(new Vector3(1f, 0.5f, 2f), 0.04f);
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        // A copy is needed because an update may write into the same array, which would make the
        // comparison below compare the array with itself.
        var before = (Vector3[])mesh.Vertices.Clone();
        int topology = mesh.TopologyVersion, version = mesh.Version;

        RoundedBoxMesh.Update(new Vector3(1f, 0.5f, 2f), 0.04f, mesh);
        Assert.Equal(before, mesh.Vertices);

        // Only the length changes. The normals and triangles must remain the same array objects,
        // and the unchanged topology version together with a higher version marks a change of
        // positions alone.
        RoundedBoxMesh.Update(new Vector3(1f, 0.5f, 0.6f), 0.04f, mesh);
        Assert.Same(normals, mesh.Normals);
        Assert.Same(triangles, mesh.Triangles);
        Assert.Equal(topology, mesh.TopologyVersion);
        Assert.True(mesh.Version > version);
        Assert.Equal(expected: RoundedBoxMesh.Create(new Vector3(1f, 0.5f, 0.6f), 0.04f).Vertices, mesh.Vertices);
        Assert.Equal(0.6f, mesh.Bounds.Size.Z, 5);
    }

    [Fact]
    public void Bad_inputs_do_not_break_the_box()
    {
        // A negative radius must not push vertices outside the half side of 0.5.
        var v = RoundedBoxMesh.Create(Vector3.One, -0.2f).Vertices;
        Assert.All(v, p => Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f));
        // Eight slots cannot hold the 24 vertices, and this has to be reported as an argument
        // error.
        Assert.Throws<ArgumentException>(() => RoundedBoxMesh.UpdateVertices(Vector3.One, 0.04f, new Vector3[8]));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
