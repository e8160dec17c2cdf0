/*
 * Checks what the player sees at the goal by measuring positions and sizes instead of pixels. The
 * first test breaks one panel and samples its fragments at the break, in mid-flight and after
 * their burst has ended. The second compares each coin's place with the estimated extent of the
 * number next to it, then steps the world to see the coin turn.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>How the goal reads: fragments that clear the view, coins beside the numbers.</summary>
[Collection("Statics")]
public class GoalLookTests
{
    [Fact]
    public void Fragments_fly_outward_and_away_then_shrink_and_fade_out_before_they_are_cleared()
    {
        // A body of 15 breaks panel 10 but not panel 20, so just one panel's fragments are in
        // play.
        using var h = new GoalHarness(15, GoalHarness.TenPanels());
        var panel = h.Panels[0];
        h.Player.StartMoving();
        Assert.True(h.StepUntil(() => panel.IsBroken));
        var bursts = panel.Pieces.Select(p => p.GetComponent<FragmentBurst>()!).ToArray();
        Assert.Equal(8, bursts.Length);
        Assert.All(panel.Pieces, p => Assert.False(p.GetComponent<MeshRenderer>()!.Visible));
        var start = panel.Pieces.Select(p => p.Transform.Position).ToArray();
        float panelX = panel.Transform.Position.X;

        h.Steps(15);
        // Displacements keep the order of the pieces, which lets them be paired with their start
        // positions by index.
        var moved = panel.Pieces.Select((p, i) => p.Transform.Position - start[i]).ToArray();
        Assert.True(moved.Average(m => m.Z) > 0.8f, "the pieces fly away from the camera");
        Assert.All(panel.Pieces.Zip(moved), pm =>
        {
            // Pieces starting within 0.3 of the panel's middle have no clear side and are left
            // out.
            float side = start[panel.Pieces.ToList().IndexOf(pm.First)].X - panelX;
            if (MathF.Abs(side) > 0.3f) Assert.True(MathF.Sign(pm.Second.X) == MathF.Sign(side), "a piece flies out to its own side");
        });
        float mid = bursts.Max(b => b.Size);
        Assert.InRange(mid, 0.05f, 0.8f);

        // Life is in seconds, so dividing by the 0.02 s step gives steps; two more absorb
        // rounding.
        h.Steps((int)(FragmentBurst.Panel.Life / 0.02f) + 2);
        Assert.All(bursts, b => Assert.Equal(0f, b.Size));
        Assert.All(panel.Pieces, p => Assert.False(p.Transform.Find("Look")!.GameObject.ActiveSelf));
        // The burst only hides the look; the piece objects themselves live on until the panel's
        // later clean-up.
        Assert.All(panel.Pieces, p => Assert.False(p.IsDestroyed));
    }

    [Fact]
    public void A_panel_coin_stands_beside_its_number_never_over_it_and_spins()
    {
        using var h = new GoalHarness(15, GoalHarness.TenPanels());
        foreach (var panel in h.Panels.Where(p => p.Money != null))
        {
            var label = panel._text!;
            var coin = panel.Money!._moneyModel!.Transform;
            // Estimates the width at 0.7 of the font size per character: "100" at size 1 is 2.1
            // wide, so 1.05 to each side.
            float halfText = 0.7f * label.FontSize * label.Text.Length / 2f;
            float coinRadius = coin.LossyScale.X / 2f;
            Assert.True(coin.Position.X - coinRadius > label.Transform.Position.X + halfText, $"coin over '{label.Text}'");
            Assert.Equal(label.Transform.Position.Y, coin.Position.Y, 3);
            Assert.True(coin.Position.Z < label.Transform.Position.Z, "the coin stands in front of the face");
        }
        var spun = h.Panels[1].Money!._moneyModel!.Transform;
        var before = spun.LocalRotation;
        h.Steps(5);
        Assert.NotEqual(before, spun.LocalRotation);
    }
}
