/*
 * Checks how canvas scale, anchors, pivots, margins, transforms and group alpha turn into screen
 * rectangles and drawn opacity. Sizes and positions are set in reference units of a 1080 x 1920
 * screen, while ScreenRect is in window pixels with y growing upwards, so a 540 x 960 window
 * halves what was set. Changes are read back straight after being made, without running a frame.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Sumway.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Compares to three decimals, because the rectangles come out of float scaling and rotation.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]     // the window's default size halves every reference size
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1800, 0f, 1f)]     // wider than the reference: width match keeps 1
    [InlineData(1080, 1800, 1f, 0.9375f)] // height match shrinks
    [InlineData(2160, 1920, 0.5f, 1.4142135f)] // halfway match blends logarithmically
    public void Scale_factor_follows_the_reference_resolution_and_match(int w, int h, float match, float expected)
    {
        // The width and height ratios are blended by the match. For 2160 x 1920 they are 2 and 1,
        // and halfway on a logarithmic scale is √2, not 1.5. For 1080 x 1800 matched by height,
        // 1800 / 1920 = 0.9375.
        using var f = new UiFixture(w, h);
        f.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void At_540_by_960_a_centred_element_has_half_its_reference_size()
    {
        using var f = new UiFixture(540, 960);
        var img = UiBuilder.Image(f.Canvas, "Panel", new Vector2(600, 200), Color.White);
        // The window's centre is (270, 480); half of 600 x 200 is 300 x 100, so the corner lies at
        // (120, 430). Size below stays in reference units.
        Near(new Rect(120, 430, 300, 100), img.RectTransform!.ScreenRect);
        Assert.Equal(new Vector2(600, 200), img.RectTransform.Size);
    }

    [Theory]
    // anchor, pivot, anchored position -> screen rect of a 200 x 100 element on a 1080 x 1920 screen
    [InlineData(0f, 1f, 0f, 1f, 20f, -30f, 20f, 1790f)]   // top left, inset
    [InlineData(1f, 0f, 1f, 0f, -10f, 10f, 870f, 10f)]    // bottom right
    [InlineData(0.5f, 1f, 0.5f, 0f, 0f, 0f, 440f, 1920f)] // top centre, pivot at its bottom: sits just above the screen
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f, 0f, 540f, 960f)]  // pivot at its own bottom left, placed at the centre
    public void Anchor_and_pivot_place_the_rectangle(float ax, float ay, float px, float py, float x, float y, float ex, float ey)
    {
        using var f = new UiFixture();
        var rt = UiBuilder.Rect(f.Canvas, "R", new Vector2(200, 100));
        rt.AnchorMin = rt.AnchorMax = new Vector2(ax, ay);
        rt.Pivot = new Vector2(px, py);
        rt.AnchoredPosition = new Vector2(x, y);
        // The pivot lands on the anchor plus the offset. In the first row that is (20, 1890) for
        // the top left corner, and 100 down to the bottom edge gives 1790.
        Near(new Rect(ex, ey, 200, 100), rt.ScreenRect);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_with_margins_and_nest()
    {
        using var f = new UiFixture(540, 960);
        var panel = UiBuilder.Rect(f.Canvas, "Panel", Vector2.Zero);
        panel.AnchorMin = new Vector2(0f, 0.5f);
        panel.AnchorMax = new Vector2(1f, 1f);
        panel.SizeDelta = new Vector2(-100, -100); // 50 reference units in from each side
        var inner = UiBuilder.Rect(panel, "Inner", Vector2.Zero);
        inner.AnchorMin = new Vector2(0.5f, 0f);
        inner.AnchorMax = new Vector2(1f, 1f);
        inner.SizeDelta = Vector2.Zero;

        // Reference: screen 1080 x 1920, panel x 50..1030, y 1010..1870; inner the panel's right half.
        Near(new Rect(25, 505, 490, 430), panel.ScreenRect);
        Near(new Rect(270, 505, 245, 430), inner.ScreenRect);
        // Half the panel's 980 units, at its full height of 860; the size ignores the window
        // scale.
        Assert.Equal(new Vector2(490, 860), inner.Size);

        f.World.Screen.Set(1080, 1920, 96f); // a resize re-lays out at once
        // At the reference size the factor is 1, so the rectangle doubles from the one above with
        // no frame in between.
        Near(new Rect(540, 1010, 490, 860), inner.ScreenRect);
    }

    [Fact]
    public void Corners_and_points_go_through_scale_rotation_and_flip()
    {
        using var f = new UiFixture();
        var rt = UiBuilder.Rect(f.Canvas, "R", new Vector2(200, 100)).Place(Anchor.BottomLeft, new Vector2(500, 500), Anchor.Center);
        // Turning and flipping happen around the pivot, here the centre at (500, 500), so the box
        // stays centred there.
        rt.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        rt.Transform.LocalScale = new Vector3(-2, 1, 1);

        var c = rt.GetScreenCorners();
        // Flipped in x then turned a quarter: a 400 x 100 box standing upright around (500, 500).
        var bounds = rt.ScreenRect;
        Near(new Rect(450, 300, 100, 400), bounds);
        // The turned box spans x 450 to 550 and y 300 to 700. The first point is inside only
        // because of the turn, and the second would be inside without it.
        Assert.True(rt.ContainsScreenPoint(new Vector2(520, 680)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(600, 500)));
        Assert.True(rt.ScreenPointToLocalPoint(c[2], out var local));
        // Corner 2 comes back as (100, 50), half of 200 x 100: local points are free of the scale
        // of -2 and the rotation.
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(50f, local.Y, 3);
    }

    [Fact]
    public void A_zero_scale_element_has_no_local_point_and_takes_no_press()
    {
        using var f = new UiFixture();
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(400, 400));
        // A scale of 0 flattens x, so no single local point matches a screen point and the
        // conversion must report false.
        a.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(a.GetComponent<RectTransform>()!.ScreenPointToLocalPoint(new Vector2(540, 960), out _));
        f.Tap(new Vector2(540, 960));
        Assert.Empty(a.Events);
    }

    [Fact]
    public void Set_width_keeps_the_anchors_and_native_size_matches_the_sprite()
    {
        using var f = new UiFixture();
        var bar = UiBuilder.Rect(f.Canvas, "Bar", Vector2.Zero);
        bar.AnchorMin = new Vector2(0.25f, 0.5f);
        bar.AnchorMax = new Vector2(0.75f, 0.5f);
        bar.SetWidth(300);
        Assert.Equal(300f, bar.Size.X, 3);
        // The anchors already span half of 1080, which is 540, so a width of 300 needs a delta of
        // 300 - 540 = -240.
        Assert.Equal(-240f, bar.SizeDelta.X, 3);

        var img = UiBuilder.Image(f.Canvas, "Icon", new Vector2(10, 10), Color.White, new Sprite("s", "s.png", 64, 32));
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.RectTransform!.Size);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, true, 0.5f)]  // the inner group ignores the outer one
    [InlineData(0f, 1f, false, 0f)]
    public void Group_alpha_multiplies_down_the_tree(float outer, float inner, bool ignoreParent, float expected)
    {
        using var f = new UiFixture();
        var g1 = UiBuilder.Group(f.Canvas, "Outer");
        g1.Alpha = outer;
        var g2 = UiBuilder.Group(g1, "Inner");
        g2.Alpha = inner;
        g2.IgnoreParentGroups = ignoreParent;
        var leaf = UiBuilder.Image(g2, "Leaf", new Vector2(10, 10), Color.White);

        var probe = new AlphaProbe(leaf.GameObject);
        // The probe is a struct, so it goes by reference; a copy would keep the result to itself.
        UiTraversal.Walk(f.Canvas, ref probe);
        Assert.Equal(expected, probe.Alpha, 4);
    }

    /// <summary>
    /// Remembers the alpha the walk reports for one object. It starts at -1 so that a leaf the walk
    /// never reached cannot pass for one with alpha 0, which one row expects.
    /// </summary>
    struct AlphaProbe(GameObject target) : IUiVisitor
    {
        public float Alpha = -1f;
        public bool Visit(GameObject go, in UiNode node)
        {
            if (go == target) Alpha = node.Alpha;
            return true;
        }
    }
}
