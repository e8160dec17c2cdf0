/*
 * Tests cutting a scene object with MeshSlicer.Cut, which takes a world-space plane and gives back
 * two objects, or null when nothing was cut. Panel builds the shared victim under an offset
 * parent, turned and unevenly scaled, so a plane that is not carried properly into mesh space
 * lands in the wrong place. The first tests check sides, transforms, materials and closed surfaces
 * through SliceMeshes, then the case of no cut. The last one feeds pieces back into further cuts
 * and hands the results to physics, so it also relies on the pieces working as collider meshes.
 */
using System.Numerics;
using Sumway.Engine.Geometry;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tests.Physics;
using static Sumway.Engine.Tests.Physics.Scenes;

namespace Sumway.Engine.Tests.Geometry;

public class MeshCutTests
{
    /// <summary>
    /// The panel ends up at world (1, 1.5, 20), turned 30 degrees about y. The scale (2, 1, 0.5)
    /// matters: under uneven scale a normal turned like an ordinary direction no longer stands
    /// square to its plane, and the side checks would notice.
    /// </summary>
    static GameObject Panel(World w, out Material face)
    {
        var parent = new GameObject(w, "goal");
        parent.Transform.Position = new Vector3(1, 0, 20);
        var panel = new GameObject(w, "panel", parent.Transform) { Layer = Layers.Default };
        panel.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        panel.Transform.LocalRotation = Rotation.Euler(0, 30, 0);
        panel.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        face = new Material("face");
        var r = panel.AddComponent<MeshRenderer>();
        r.Mesh = TestMeshes.Box(new Vector3(1.5f, 3f, 0.2f));
        r.SharedMaterial = face;
        return panel;
    }

    static IEnumerable<Vector3> WorldVertices(GameObject go)
    {
        var m = go.Transform.LocalToWorldMatrix;
        return go.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v, m));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CutSplitsByTheWorldPlaneAndPlacesThePiecesLikeTheVictim(bool keepVictim)
    {
        using var w = NewWorld();
        var panel = Panel(w, out var face);
        var original = panel.GetComponent<MeshRenderer>()!.Mesh!;
        var cap = new Material("cap");
        var anchor = panel.Transform.Position + new Vector3(0.1f, 0.2f, 0);
        var normal = Vector3.Normalize(new Vector3(1, 0.5f, 1));

        var pieces = MeshSlicer.Cut(panel, anchor, normal, cap, keepVictim);

        Assert.NotNull(pieces);
        Assert.Equal(2, pieces.Length);
        // With keepVictim the result holds two new objects; without it the victim itself is reused
        // as one of the two pieces.
        Assert.Equal(keepVictim, !pieces.Contains(panel));
        if (keepVictim) Assert.Same(original, panel.GetComponent<MeshRenderer>()!.Mesh);
        // The first piece lies on the side the normal points to, the second behind it; the sign
        // lets one set of checks serve both.
        foreach (var (piece, side) in new[] { (pieces[0], 1f), (pieces[1], -1f) })
        {
            Assert.Same(panel.Transform.Parent, piece.Transform.Parent);
            Assert.Equal(panel.Transform.LocalPosition, piece.Transform.LocalPosition);
            Assert.Equal(panel.Transform.LocalScale, piece.Transform.LocalScale);
            var r = piece.GetComponent<MeshRenderer>()!;
            Assert.Equal(new[] { face, cap }, r.SharedMaterials);
            Assert.Equal(2, r.Mesh!.SubMeshCount);
            // Vertices made by the cut lie on the plane itself, so rounding may put them slightly
            // behind it; the small negative limit allows for that.
            Assert.All(WorldVertices(piece), v => Assert.True(side * Vector3.Dot(v - anchor, normal) > -1e-3f, $"{v} on the wrong side"));
            Assert.Null(SliceMeshes.ClosedProblem(r.Mesh));
        }
    }

    [Fact]
    public void CutThatMissesLeavesEverythingAsItWas()
    {
        using var w = NewWorld();
        var panel = Panel(w, out _);
        int Count() => w.Scene.Roots.Sum(r => r.GetComponentsInChildren<Component>(true).Length);
        int objects = Count();
        var mesh = panel.GetComponent<MeshRenderer>()!.Mesh;

        // Null comes back both for a plane 50 units above the panel and for an object with no
        // MeshRenderer. With keepVictim false the victim could have been reused, so its mesh is
        // compared by reference below.
        Assert.Null(MeshSlicer.Cut(panel, panel.Transform.Position + new Vector3(0, 50, 0), Vector3.UnitY, new Material(), keepVictim: false));
        Assert.Null(MeshSlicer.Cut(new GameObject(w, "no renderer"), Vector3.Zero, Vector3.UnitY, new Material(), true));

        Assert.Same(mesh, panel.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(objects, Count());
    }

    [Fact]
    public void CapWithTheLastMaterialJoinsItsSubMesh()
    {
        using var w = NewWorld();
        var panel = Panel(w, out var face);
        // The cap material is the panel's own last material, so the cap triangles go into the
        // existing sub-mesh. The second cut starts from such a piece and must still end with one
        // material and one sub-mesh.
        var pieces = MeshSlicer.Cut(panel, panel.Transform.Position, Vector3.UnitX, face, keepVictim: true)!;
        var again = MeshSlicer.Cut(pieces[0], pieces[0].Transform.Position, Vector3.UnitY, face, keepVictim: false)!;
        foreach (var p in again)
        {
            var r = p.GetComponent<MeshRenderer>()!;
            Assert.Equal(new[] { face }, r.SharedMaterials);
            Assert.Equal(1, r.Mesh!.SubMeshCount);
            Assert.Null(SliceMeshes.ClosedProblem(r.Mesh));
        }
    }

    /// <summary>A panel cut three times deep into eight pieces that become bodies and fly apart, then settle on the ground.</summary>
    [Fact]
    public void BrokenPanelFragmentsExplodeAwayAndSettleOnTheGround()
    {
        using var w = NewWorld();
        Box(w, "ground", new Vector3(0, -0.5f, 20), new Vector3(30, 1, 30));
        var panel = Panel(w, out var face);
        var rng = new System.Random(11);
        var fragments = new List<GameObject>();
        // Each level doubles the pieces: 2 at depth 3, 4 at depth 2, 8 at depth 1, where it stops.
        // Only the first call keeps its target; later ones reuse it as one half, which is already
        // listed, so just the new half is added. A cut that returns null ends its branch and would
        // show up as fewer than 8 fragments.
        void CutStep(GameObject target, int depth, bool keep)
        {
            var r = target.GetComponent<MeshRenderer>()!;
            r.Mesh!.RecalculateBounds();
            // Pieces keep the panel's transform, so its position may lie outside a piece's mesh.
            // The centre of fresh bounds gives a plane through the piece's own box.
            var center = target.Transform.TransformPoint(r.Mesh.Bounds.Center);
            var dir = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            var result = MeshSlicer.Cut(target, center, Vector3.Transform(dir, target.Transform.Rotation), face, keep);
            if (result == null) return;
            foreach (var p in result) if (p != target && !fragments.Contains(p)) fragments.Add(p);
            if (depth >= 2) foreach (var p in result) CutStep(p, depth - 1, false);
        }
        CutStep(panel, 3, true);
        panel.SetActive(false);
        Assert.Equal(8, fragments.Count);

        var blast = panel.Transform.Position - new Vector3(0, 0, 0.01f);
        foreach (var f in fragments)
        {
            f.Layer = TestLayers.Piece;
            // The collider picks up the drawn mesh by itself.
            Assert.Same(f.GetComponent<MeshRenderer>()!.Mesh, f.AddComponent<MeshCollider>().SharedMesh);
            f.AddComponent<Rigidbody>().AddExplosionForce(500f, blast, 3f);
        }
        // Bounds centres are used because the fragments all share the panel's transform position
        // and differ only in their meshes.
        var start = fragments.ToDictionary(f => f, f => f.GetComponent<MeshCollider>()!.WorldBounds.Center);

        w.Steps(5);
        // A fragment counts when its movement has a positive part along the line from the blast to
        // where it started. One of the eight may fail, since fragments also knock into each other.
        int away = fragments.Count(f => Vector3.Dot(f.GetComponent<MeshCollider>()!.WorldBounds.Center - start[f], start[f] - blast) > 0);
        Assert.True(away >= 7, $"only {away} of 8 fragments move away from the blast");

        w.Steps(300);
        foreach (var f in fragments)
        {
            var b = f.GetComponent<MeshCollider>()!.WorldBounds;
            // The ground box is 1 high and centred at -0.5, so its top is y = 0; 0.05 is left for
            // contact penetration.
            Assert.True(b.Min.Y > -0.05f, $"{f.Name} fell into the ground: {b.Min.Y}");
        }
    }
}
