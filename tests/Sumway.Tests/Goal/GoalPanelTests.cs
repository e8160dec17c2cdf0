/*
 * Runs a body into a row of ten numbered panels and a final one, and checks what breaks, what is
 * paid, where the body stops and what becomes of the fragments. Most tests start the player and
 * step the world until a panel breaks or the body stops, then inspect the panels' own fields.
 * Timings are counted in fixed steps of 0.02 s, so the three seconds a fragment lasts are 150
 * steps. Others cover restoring the goal for another level, the coin's flying text and which
 * labels are drawn.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

// The body's sounds go to the process-wide sound manager: keep clear of the tests that own it.
[Collection("Statics")]
public class GoalPanelTests
{
    [Theory]
    [InlineData(50, 5)]         // breaks 10 … 50, stops at 60
    [InlineData(10, 1)]         // an equal number breaks
    [InlineData(9, 0)]          // stops at the very first panel
    [InlineData(1000, 10)]      // breaks every numbered panel and stops at the last one
    [InlineData(int.MaxValue, 10)] // even a body as large as the last panel stops there
    public void A_body_breaks_the_panels_up_to_its_number_pays_them_and_stops_at_the_next(int number, int broken)
    {
        using var h = new GoalHarness(number, GoalHarness.TenPanels());
        h.RunToStop();

        // With one panel per row, the number broken is also the index of the panel that stops the
        // body: five broken gives index 5, number 60. At most ten of the eleven break, so the
        // index stays in range.
        var panels = h.Panels;
        for (int i = 0; i < panels.Count; i++)
            Assert.Equal(i < broken, panels[i].IsBroken);
        Assert.Equal(broken, h.Goal.BrokenPanelCount);
        // Five broken panels pay 15 + 25 + 35 + 45 + 55 = 175; with none broken the range is empty
        // and the sum is 0.
        Assert.Equal(Enumerable.Range(1, broken).Sum(i => 10 * i + 5), h.Goal.MoneyPaid);
        Assert.Equal(number, h.Player.CurrentNumber);

        // The body is put just before the panel that stopped it, then hops back.
        var stop = panels[broken].Transform.Position.Z;
        Assert.InRange(h.Player.Transform.Position.Z, stop - 0.26f, stop - 0.2f);
        h.Steps(60);
        Assert.Equal(stop - 0.9f, h.Player.Transform.Position.Z, 2);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_broken_panel_hides_and_shatters_into_eight_flying_fragments_that_go_after_three_seconds()
    {
        using var h = new GoalHarness(15, GoalHarness.TenPanels());
        var panel = h.Panels[0];
        h.Player.StartMoving();
        Assert.True(h.StepUntil(() => panel.IsBroken));

        Assert.False(panel._meshRenderer.GameObject.ActiveSelf);
        Assert.False(panel._text!.GameObject.ActiveSelf);
        Assert.Equal(8, panel.Pieces.Count);
        Assert.All(panel.Pieces, p =>
        {
            Assert.Equal(GameLayers.Piece, p.Layer);
            Assert.NotNull(p.GetComponent<MeshCollider>());
            Assert.NotNull(p.GetComponent<Rigidbody>());
        });
        // Together the fragments are the panel: their volumes add up to its box.
        var size = panel._meshRenderer.Mesh!.Bounds.Size;
        // Adding volumes shows that the cut neither loses nor doubles material, within 5 % of the
        // box.
        float total = panel.Pieces.Sum(p => Volume(p.GetComponent<MeshRenderer>()!.Mesh!));
        Assert.Equal(size.X * size.Y * size.Z, total, 0.05f * size.X * size.Y * size.Z);

        var start = panel.Pieces.Select(p => p.Transform.Position).ToArray();
        h.Steps(20);
        Assert.Contains(panel.Pieces, p => Vector3.Distance(p.Transform.Position, start[panel.Pieces.ToList().IndexOf(p)]) > 0.5f);

        var pieces = panel.Pieces.ToArray();
        // Ends at step 148, two short of the three seconds; the four steps that follow cross step
        // 150. The margin on both sides tolerates a step's difference in when the clean-up runs.
        h.Steps(150 - 20 - 2);
        Assert.All(pieces, p => Assert.False(p.IsDestroyed));
        h.Steps(4);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Empty(panel.Pieces);
    }

    [Fact]
    public void Fragments_out_of_the_view_or_at_rest_leave_the_simulation_and_all_still_go_after_three_seconds()
    {
        using var h = new GoalHarness(15, GoalHarness.TenPanels());
        var panel = h.Panels[0];
        // A camera looking at the panel from close by: fragments flying off soon leave its view.
        var cam = h.World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var target = panel.Transform.Position;
        // Six units in front and a little above, with a narrow view, so that some fragments leave
        // it within the test.
        cam.Transform.Position = target + new System.Numerics.Vector3(0f, 1.5f, -6f);
        cam.Transform.LookAt(target);
        cam.AddComponent<Camera>().FieldOfView = 40f;
        h.Player.StartMoving();
        Assert.True(h.StepUntil(() => panel.IsBroken));
        var pieces = panel.Pieces.ToArray();
        // Counted after the break, so the fragments' bodies are included and their retirement must
        // lower the count by at least eight.
        int bodies = h.World.Physics.RigidbodyCount;

        // 2.8 s after the break: late enough for fragments to have retired, but before the
        // three-second removal destroys them.
        h.Steps(140);
        var retirement = pieces.Select(p => p.GetComponent<FragmentRetirement>()!).ToArray();
        Assert.All(retirement, r => Assert.True(r.Retired));
        var frustum = cam.GetComponent<Camera>()!.GetFrustum();
        foreach (var piece in pieces)
        {
            var renderer = piece.GetComponent<MeshRenderer>()!;
            if (!piece.ActiveSelf) continue; // hidden when it left the view
            // Still in view: it lies where it came to rest, drawn, out of the simulation.
            Assert.True(frustum.Intersects(renderer.WorldBounds));
            Assert.False(piece.GetComponent<Rigidbody>()!.Enabled);
            Assert.False(piece.GetComponent<MeshCollider>()!.Enabled);
        }
        // Without this the loop above could pass with no fragment ever having left the view.
        Assert.Contains(pieces, p => !p.ActiveSelf);
        Assert.True(h.World.Physics.RigidbodyCount <= bodies - pieces.Length);

        h.Steps(20);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Each triangle forms a tetrahedron with the origin, and the triple product is six times its
    /// signed volume. Parts outside the mesh cancel out, so the origin may lie anywhere, but the
    /// mesh must be closed and evenly wound. A unit cube sums to 6 or -6 and gives 1.
    /// </summary>
    static float Volume(Mesh mesh)
    {
        // Signed volume of a closed mesh from its triangles (winding decides the sign).
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        double sum = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)Math.Abs(sum / 6.0);
    }

    [Fact]
    public void Restore_after_a_level_shows_every_panel_and_coin_again_and_removes_every_fragment()
    {
        using var h = new GoalHarness(50, GoalHarness.TenPanels());
        h.RunToStop();
        var pieces = h.Panels.SelectMany(p => p.Pieces).ToArray();
        // A body of 50 breaks five panels into eight fragments each.
        Assert.Equal(40, pieces.Length);

        h.Goal.Restore();
        h.Steps(1);

        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        // Goes through unbroken panels too, since a restore must leave the whole row alike; the
        // final panel has no coin to check.
        foreach (var panel in h.Panels)
        {
            Assert.False(panel.IsBroken);
            Assert.True(panel._meshRenderer.GameObject.ActiveInHierarchy);
            Assert.True(panel._text!.GameObject.ActiveInHierarchy);
            Assert.Empty(panel.Pieces);
            if (panel.Money != null) Assert.True(panel.Money._moneyModel.ActiveInHierarchy);
        }
        Assert.Equal(0, h.Goal.BrokenPanelCount);

        // The clean-up planned by the old breaks must not take the fragments of a new break.
        h.Steps(100);
        var again = h.Panels[0];
        // Calls the collision directly, so the panel breaks at a known step without another run.
        again.Collide(h.Player);
        var fresh = again.Pieces.ToArray();
        // 1.2 s is well short of the new fragments' own three seconds, so a missing one could only
        // have been taken by something else.
        h.Steps(60);
        Assert.All(fresh, p => Assert.False(p.IsDestroyed));
    }

    [Fact]
    public void A_collected_coin_hides_and_pops_a_flying_text_with_its_amount()
    {
        // Breaks panels 10 and 20. The 25 expected below is the second panel's pay, 10 × 2 + 5,
        // and matches the body's number only by chance.
        using var h = new GoalHarness(25, GoalHarness.TenPanels());
        h.RunToStop();
        var money = h.Panels[1].Money!;

        Assert.False(money._moneyModel.ActiveSelf);
        var text = money.LastFlyingText!;
        Assert.Equal("25", text.Text);
        Assert.True(text.GameObject.ActiveInHierarchy);
        // Both texts on the coin stay inactive while the popped one is active, so the popped one
        // is a separate object.
        Assert.False(money._flyingTextWhenBirdView!.GameObject.ActiveSelf);
        Assert.False(money._flyingTextWhenThirdPersonView!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Panel_numbers_show_on_their_labels_and_the_last_panel_reads_max()
    {
        using var h = new GoalHarness(5, GoalHarness.TenPanels());
        Assert.Equal("10", h.Panels[0]._text!.Text);
        Assert.Equal("100", h.Panels[9]._text!.Text);
        Assert.Equal("MAX", h.Panels[10]._text!.Text);
        Assert.True(h.Panels[10].IsFinal);
        Assert.Null(h.Panels[10].Money);
    }

    [Fact]
    public void Only_the_labels_of_the_next_rows_are_drawn_and_the_following_ones_appear_as_panels_break()
    {
        using var h = new GoalHarness(35, GoalHarness.TenPanels());
        h.Steps(1);
        // Needs both conditions: a broken panel deactivates its label's object, while a label can
        // also be undrawn through its component alone.
        bool[] Drawn() => h.Panels.Select(p => p._text!.Enabled && p._text.GameObject.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { true, true, false, false }, Drawn()[..4]);

        h.Player.StartMoving();
        Assert.True(h.StepUntil(() => h.Panels[2].IsBroken));
        h.Steps(1);
        // The window of two has moved on: the three broken panels show nothing, 40 and 50 are
        // drawn, and 60 still waits.
        Assert.Equal(new[] { false, false, false, true, true, false }, Drawn()[..6]);
    }
}
