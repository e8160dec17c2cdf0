/*
 * Checks that setting up a cut-off piece gives it its own flat-coloured mesh, one collider and one
 * body, and a push that shows after a frame. A second renderer holds the same cube mesh, to prove
 * that the set-up does not write into shared geometry.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

public class MeshCutSetUpperTests
{
    [Fact]
    public void A_fragment_is_set_up_once_with_a_flat_colour_a_hull_and_an_upward_spinning_push()
    {
        using var w = new World(new WorldOptions { Seed = 4 });
        var shared = Primitives.Cube(new Vector3(0.4f));
        var neighbour = w.CreateObject("Neighbour").AddComponent<MeshRenderer>();
        neighbour.Mesh = shared;
        var piece = w.CreateObject("Piece");
        piece.Transform.Position = new Vector3(0f, 5f, 0f);
        piece.AddComponent<MeshRenderer>().Mesh = shared;
        var setUp = piece.AddComponent<MeshCutSetUpper>();

        setUp.Init();
        // The repeated call must add nothing; the Assert.Single checks below would fail on a
        // second collider or body.
        setUp.Init();

        Assert.Single(piece.GetComponents<MeshCollider>());
        Assert.Single(piece.GetComponents<Rigidbody>());
        var mesh = piece.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.All(mesh.Uv, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        // The mesh other numbers still show keeps its texture coordinates.
        Assert.Same(shared, neighbour.Mesh);
        // Also proves that the source had texture coordinates to clear in the first place.
        Assert.Contains(shared.Uv, uv => uv != Vector2.Zero);

        w.RunFrame(0.02);
        var body = piece.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Y > 0.5f, $"velocity {body.Velocity}");
        var spin = body.AngularVelocity;
        Assert.True(spin.Length() > 1f, $"spin {spin}");
    }
}
