/*
 * Checks how a goal panel set takes its colours from a gradient, by index or by depth, and how the
 * gradient itself blends. The set tests build a small set in a fresh world through BuildSet, run
 * one of the two colouring methods and read the panels back. With a gradient from black to white
 * the red channel equals the position on the gradient, so the expected values are plain fractions.
 */
using Sumway.Engine;

public class GoalSetTests
{
    static readonly ColorGradient BlackToWhite = new((0f, new Color(0f, 0f, 0f)), (1f, new Color(1f, 1f, 1f)));

    /// <summary>
    /// Panels are numbered 10, 20, 30 and so on in argument order, so the depths need not be
    /// sorted.
    /// </summary>
    static GoalPanelSet BuildSet(World w, params float[] zs) => GoalBuilder.BuildSet(w, new GoalPanelSetFile
    {
        Panels = zs.Select((z, i) => new GoalPanelSpec { Number = 10 * (i + 1), Money = 5, Z = z }).ToArray(),
    }, null, new GoalAssets(), "Set");

    [Fact]
    public void Index_colouring_takes_five_panels_at_quarter_steps_along_the_gradient()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var set = BuildSet(w, 1, 2, 3, 4, 5);
        set.SetupColorByIndex(BlackToWhite);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, set.Panels.Select(p => p.Color.R));
    }

    [Fact]
    public void Distance_colouring_follows_the_depth_between_the_nearest_and_the_farthest_panel()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        // The depths span 14 - 4 = 10, so 9 lands at 5 / 10 = 0.5 and 6.5 at 2.5 / 10 = 0.25,
        // although 6.5 comes last by index.
        var set = BuildSet(w, 4, 9, 14, 6.5f);
        set.SetupColorByDistance(BlackToWhite);
        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.25f }, set.Panels.Select(p => p.Color.R));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_single_panel_or_panels_at_one_depth_take_the_start_colour_instead_of_no_colour(bool byIndex)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        // Both cases have a span of zero, in index or in depth, where a plain division would give
        // NaN.
        var set = byIndex ? BuildSet(w, 5) : BuildSet(w, 5, 5, 5);
        if (byIndex) set.SetupColorByIndex(BlackToWhite);
        else set.SetupColorByDistance(BlackToWhite);
        Assert.All(set.Panels, p => Assert.Equal(new Color(0f, 0f, 0f), p.Color));
    }

    [Fact]
    public void Panels_are_coloured_on_their_own_materials()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var set = BuildSet(w, 1, 2);
        set.SetupColorByIndex(BlackToWhite);
        Assert.NotSame(set.Panels[0]._meshRenderer.Material, set.Panels[1]._meshRenderer.Material);
        Assert.Equal(Color.White, new GoalAssets().PanelMaterial.Color);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(-3f, 0f)]
    [InlineData(9f, 1f)]
    public void A_gradient_blends_between_its_keys_given_in_any_order_and_holds_its_end_colours(float t, float expected)
    {
        // The keys arrive as 2, 0, 1, so position 1.5 gives 0.75 only if they are put in order
        // first.
        var g = new ColorGradient((2f, Color.White), (0f, new Color(0f, 0f, 0f)), (1f, new Color(0.5f, 0.5f, 0.5f)));
        Assert.Equal(expected, g.Evaluate(t).R, 3);
    }
}
