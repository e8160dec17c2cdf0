/*
 * Checks the visual helpers around the game: safe-area layout, the frame-rate overlay, text
 * outlines, the cycling goal colour, tween helpers and the result stars. Small parts are built in
 * a bare World and moved on by RunFrame, or by calling their own Step or ModifyMesh directly, so
 * that the expected numbers can be worked out by hand. Tests of layout order, notches and stars
 * need the whole interface and run a GameHarness instead. Screen rectangles have their origin at
 * the bottom left, so a top inset shortens the height and a bottom inset moves y.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;
using Tesmo;
using Xunit;

public class SafeAreaTests
{
    /// <summary>
    /// Insets are given as left, top, right, bottom. In the first row y is the bottom inset, 60,
    /// and the height is 960 - 90 - 60 = 810; in the second x is 40 and the width 1080 - 40 - 20 =
    /// 1020.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 90, 0, 60, 0, 60, 540, 810)]
    [InlineData(1080, 1920, 40, 0, 20, 0, 40, 0, 1020, 1920)]
    [InlineData(540, 960, 0, 0, 0, 0, 0, 0, 540, 960)]
    public void Insets_give_the_safe_rectangle_from_the_bottom_left(int w, int h, int l, int t, int r, int b,
        float x, float y, float width, float height)
    {
        var expected = new Rect(x, y, width, height);
        Assert.Equal(expected, Screen.SafeAreaOf(w, h, (l, t, r, b)));
    }

    [Fact]
    public void A_window_resized_below_its_insets_keeps_a_pixel_of_safe_area()
    {
        // Plain subtraction would give a width of 100 - 160 = -60 and a height of 100 - 180 = -80.
        // The result has to keep at least one pixel each way and a corner inside the window.
        var r = Screen.SafeAreaOf(100, 100, (80, 90, 80, 90));
        Assert.True(r.Width >= 1 && r.Height >= 1);
        Assert.True(r.X < 100 && r.Y < 100);
    }

    [Fact]
    public void The_frame_takes_the_safe_area_at_once_and_touches_its_anchors_again_only_when_it_changes()
    {
        using var world = new World();
        // Anchors are fractions of the screen: the lower edge is 100 / 2000 = 0.05 and the upper
        // (100 + 1700) / 2000 = 0.9.
        world.Screen.Set(1000, 2000, 96f, new Rect(0, 100, 1000, 1700));
        var canvas = UiBuilder.Canvas(world, "Canvas");
        var frame = SafeArea.Frame(canvas, "Safe");
        world.RunFrame(1.0 / 60.0);
        Assert.Equal(new Vector2(0f, 0.05f), frame.AnchorMin);
        Assert.Equal(new Vector2(1f, 0.9f), frame.AnchorMax);

        // Moved by hand: left alone while the safe area stays the same.
        frame.AnchorMin = Vector2.Zero;
        world.RunFrame(1.0 / 60.0);
        Assert.Equal(Vector2.Zero, frame.AnchorMin);

        // A new rectangle makes the frame write both anchors again, replacing the value set by
        // hand: 50 / 1000 = 0.05 on the left and 950 / 1000 = 0.95 on the right.
        world.Screen.Set(1000, 2000, 96f, new Rect(50, 0, 900, 2000));
        world.RunFrame(1.0 / 60.0);
        Assert.Equal(new Vector2(0.05f, 0f), frame.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 1f), frame.AnchorMax);
    }

    [Fact]
    public void The_band_and_buttons_draw_over_the_play_surface_and_the_money_counter_over_the_result_screens()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 40f, width: 3.4f)]);
        var ui = g.Manager.Interface;
        // Climbs to the ancestor directly under the canvas and returns its sibling index, since
        // later siblings draw over earlier ones. The component must sit below the canvas;
        // otherwise the climb runs out of parents and throws.
        int Index(Component c)
        {
            var t = c.Transform;
            while (t.Parent != ui.Canvas.Transform) t = t.Parent!;
            return t.GetSiblingIndex();
        }
        // The comparisons are strict, so two elements under the same child of the canvas would
        // fail: each pair must live in separate layers.
        Assert.True(Index(ui.Upgrades.StartNumber) > Index(ui.HowTo));
        Assert.True(Index(ui.Upgrades.StartNumber) < Index(ui.RewardControl));
        Assert.True(Index(ui.Money) > Index(ui.OfflineLogin));
        Assert.True(Index(ui.Money) > Index(ui.Roulette));
        Assert.True(Index(ui.Preferences.Window) > Index(ui.Money));
    }

    /// <summary>
    /// The rows cover insets at top and bottom, on all four sides, and on the right alone, as on a
    /// screen turned sideways.
    /// </summary>
    [Theory]
    [InlineData(0, 140, 0, 90)]
    [InlineData(60, 180, 60, 140)]
    [InlineData(0, 0, 120, 0)]
    public void The_top_band_and_the_bottom_buttons_stay_inside_a_notched_screen(int left, int top, int right, int bottom)
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 40f, width: 3.4f)]);
        // The safe area changes after the interface has been built, so the frames that follow are
        // what moves the elements into it.
        g.World.Screen.Set(1080, 1920, 96f, Screen.SafeAreaOf(1080, 1920, (left, top, right, bottom)));
        g.Frames(3);
        var ui = g.Manager.Interface;
        foreach (var element in new Component[] { ui.LevelText, ui.Money, ui.Preferences.SettingsButton, ui.Upgrades.StartNumber, ui.Upgrades.Income })
        {
            var r = element.GetComponent<RectTransform>()!.ScreenRect;
            // Half a pixel is allowed for rounding in the canvas scaling. The top is checked
            // through YMax because y grows upwards.
            Assert.True(r.YMax <= 1920 - top + 0.5f, $"{element.Name} reaches {r.YMax}");
            Assert.True(r.Y >= bottom - 0.5f, $"{element.Name} starts at {r.Y}");
            Assert.True(r.X >= left - 0.5f, $"{element.Name} starts at x {r.X}");
            Assert.True(r.XMax <= 1080 - right + 0.5f, $"{element.Name} reaches x {r.XMax}");
        }
    }
}

public class FpsViewTests
{
    static FpsView Build(World world) => FpsView.Build(UiBuilder.Canvas(world, "Canvas").Transform);

    /// <summary>
    /// Supplies the fixed figures the overlay prints on its last line, 540x960 dpi=96. The switches
    /// do nothing, as these tests call the view directly.
    /// </summary>
    sealed class Host : IDebugMenuHost
    {
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public float ScreenDpi => 96f;
        public string? GetTestGroupRawValue(int index) => index == 0 ? "A" : null;
        public void SetEnableFpsView(bool enabled) { }
        public void ShowMediationDebugger() { }
    }

    [Fact]
    public void Steady_frames_show_the_frame_rate_twice_and_the_rendering_size()
    {
        using var world = new World();
        var view = Build(world);
        view.Show(new Host());
        // The average starts at zero and closes a twentieth of the gap per step, so after a
        // thousand steps nothing of that start is left in the one decimal shown.
        for (int i = 0; i < 1000; i++) view.Step(1f / 60f);
        Assert.Equal("AVG: 60.0\nSPK: 60.0\n540x960 dpi=96", view.Text);
    }

    [Fact]
    public void The_averages_start_from_zero_so_the_first_frames_read_high()
    {
        using var world = new World();
        var view = Build(world);
        view.Show(new Host());
        view.Step(1f / 60f);
        // One frame moves the average a twentieth of the way from zero: 1 / (0.05 / 60).
        Assert.StartsWith("AVG: 1200.0\n", view.Text);
        Assert.Equal(0.05 / 60, view.FrameTime, 1e-9);
    }

    [Fact]
    public void The_overlay_moves_down_by_the_top_inset_of_the_safe_area()
    {
        using var world = new World();
        // The safe height ends at 1720 of 1920, which leaves an inset of 200 pixels at the top.
        world.Screen.Set(1080, 1920, 96f, new Rect(0, 0, 1080, 1720));
        var view = Build(world);
        world.RunFrame(1.0 / 60.0);
        Assert.Equal(new Vector2(24f, -450f), view.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void A_long_frame_pulls_the_spike_figure_down_far_more_than_the_average()
    {
        using var world = new World();
        var view = Build(world);
        for (int i = 0; i < 200; i++) view.Step(1f / 60f);
        // The average goes from 0.0167 to 0.95 * 0.0167 + 0.05 * 0.25 = 0.0283 seconds, and five
        // normal frames bring it back to about 0.0257, or 39 frames a second, inside the range
        // below.
        view.Step(0.25f);
        for (int i = 0; i < 5; i++) view.Step(1f / 60f);
        double avg = 1.0 / view.FrameTime;
        // The spike figure averages frame times raised to spikePower, which lets long frames
        // dominate; the root turns it back into seconds before it is inverted.
        double spk = 1.0 / Math.Pow(view.FrameTimePowered, 1.0 / view.spikePower);
        Assert.InRange(avg, 30, 60);
        Assert.InRange(spk, 1, 15);
        // Hidden, the averages ran on; the label was left alone.
        Assert.Equal("", view.Text);
        Assert.False(view.Shown);
    }
}

public class TextOutlineTests
{
    /// <summary>
    /// A unit square with a corner at (x, y), as two triangles of three vertices each: the stream
    /// form the outline reads and writes.
    /// </summary>
    static List<UiVertex> Quad(float x, float y)
    {
        var c = Color.White;
        return [
            new() { Position = new(x, y), Color = c }, new() { Position = new(x, y + 1), Color = c }, new() { Position = new(x + 1, y + 1), Color = c },
            new() { Position = new(x + 1, y + 1), Color = c }, new() { Position = new(x + 1, y), Color = c }, new() { Position = new(x, y), Color = c },
        ];
    }

    [Fact]
    public void An_active_outline_gives_nine_copies_with_the_text_itself_last_and_an_inactive_one_changes_nothing()
    {
        using var world = new World();
        var go = world.CreateObject("Text");
        var outline = go.AddComponent(new TextOutline { _color = new Color(1f, 0f, 0f, 0.5f), _offset = 2f });
        var source = Quad(10, 20);
        var vh = new VertexHelper();
        vh.AddUIVertexTriangleStream(source);
        outline.ModifyMesh(vh);
        var result = new List<UiVertex>();
        vh.GetUIVertexStream(result);

        Assert.Equal(9 * source.Count, result.Count);
        // The last six of the 54 vertices must be the untouched source, because later triangles
        // draw on top and the text has to cover its outline.
        Assert.Equal(source, result.Skip(8 * source.Count));
        // The first copy is moved along +x, the third along +y, each in the outline's colour (as 8-bit values).
        Assert.Equal(new Vector2(12, 20), result[0].Position);
        Assert.Equal(10f, result[2 * source.Count].Position.X, 4);
        Assert.Equal(22f, result[2 * source.Count].Position.Y, 4);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), result[0].Color);

        outline.Enabled = false;
        var again = new VertexHelper();
        again.AddUIVertexTriangleStream(source);
        outline.ModifyMesh(again);
        // The list still holds the 54 vertices from before, so the equality also needs the call to
        // replace its content rather than add to it.
        again.GetUIVertexStream(result);
        Assert.Equal(source, result);
    }
}

public class ColorfulTests
{
    [Fact]
    public void The_colour_repeats_every_second_scaled_by_two_to_the_intensity_on_one_shared_material()
    {
        using var world = new World();
        var root = world.CreateObject("Goal");
        var a = new GameObject(world, "A", root.Transform).AddComponent<MeshRenderer>();
        var b = new GameObject(world, "B", root.Transform).AddComponent<MeshRenderer>();
        // Switched off before Colorful is added, to show that renderers on inactive children get
        // the shared material too.
        b.GameObject.SetActive(false);
        var colorful = root.AddComponent(new Colorful
        {
            _gradient = new Gradient((0f, new Color(0.2f, 0.4f, 0.1f, 0.5f)), (1f, new Color(0.2f, 0.4f, 0.1f, 0.5f))),
        });
        Assert.NotNull(colorful.SharedMaterial);
        Assert.Same(colorful.SharedMaterial, a.SharedMaterial);
        Assert.Same(colorful.SharedMaterial, b.SharedMaterial);

        world.RunFrame(0.25);
        var first = colorful.SharedMaterial!.GetColor(Colorful.ColorProperty);
        // The factor 2.828427 is 2 to the power 1.5, from the default intensity, which is left
        // unset here. Alpha is scaled along with the colour channels.
        Assert.Equal(0.2f * 2.828427f, first.R, 4);
        Assert.Equal(0.5f * 2.828427f, first.A, 4);
    }

    [Fact]
    public void The_gradient_is_read_at_the_fraction_of_the_time_so_it_cycles_every_second()
    {
        using var world = new World();
        var root = world.CreateObject("Goal");
        root.AddComponent<MeshRenderer>();
        // An intensity of 0 gives a factor of 1, and a gradient from black to white makes the red
        // channel equal to the fraction of the second.
        var colorful = root.AddComponent(new Colorful { _intensity = 0f, _gradient = new Gradient((0f, Color.Black), (1f, Color.White)) });
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            world.RunFrame(0.25);
            seen.Add(colorful.SharedMaterial!.GetColor(Colorful.ColorProperty).R);
        }
        // Frames of a quarter second make the cycle four frames long: entries four apart agree,
        // while neighbours differ.
        Assert.Equal(seen[4], seen[8], 3);
        Assert.Equal(seen[5], seen[9], 3);
        Assert.NotEqual(seen[4], seen[5]);
    }

    [Fact]
    public void Without_renderers_it_does_nothing_and_has_no_material()
    {
        using var world = new World();
        var colorful = world.CreateObject("Empty").AddComponent<Colorful>();
        world.RunFrame(1.0 / 60.0);
        Assert.Null(colorful.SharedMaterial);
        // Destroying it must also work with no material to clean up; an exception here or in the
        // next frame fails the test.
        world.Destroy(colorful.GameObject);
        world.RunFrame(1.0 / 60.0);
    }
}

public class TweenUtilsTests
{
    [Fact]
    public void Kill_stops_a_playing_tween_spares_a_paused_one_and_clears_the_reference_either_way()
    {
        using var world = new World();
        float v = 0f;
        Tween? playing = world.Tweens.To(() => v, x => v = x, 1f, 1f);
        // Kill sets the variable passed by reference to null, so a second reference is needed to
        // see what became of the tween.
        var kept = playing;
        TweenUtils.Kill(ref playing);
        Assert.Null(playing);
        Assert.False(kept.IsActive);

        Tween? paused = world.Tweens.To(() => v, x => v = x, 1f, 1f);
        paused.Pause();
        var held = paused;
        TweenUtils.Kill(ref paused);
        Assert.Null(paused);
        // The paused tween stays alive although the caller's variable is cleared, so whoever wants
        // to resume it must hold another reference.
        Assert.True(held.IsActive);

        Sequence? seq = world.Tweens.Sequence();
        var old = seq;
        // Ends the old sequence, then stores the new one in the variable and returns it too.
        var fresh = TweenUtils.KillAndNew(ref seq, world.Tweens);
        Assert.Same(fresh, seq);
        Assert.NotSame(old, seq);
        Assert.False(old.IsActive);
    }

    [Fact]
    public void The_emission_tween_writes_the_colour_back_on_every_update()
    {
        using var world = new World();
        var material = new Material();
        material.SetEmmisionColor(Color.Black);
        material.DOEmmison(world.Tweens, Color.White, 1f).SetEase(Ease.Linear);
        // Thirty-one frames are 0.52 seconds of a one-second linear tween, so red is near one
        // half. Forty more pass the end, where the colour must be exactly the target.
        for (int i = 0; i < 31; i++) world.RunFrame(1.0 / 60.0);
        Assert.InRange(material.GetEmmisionColor().R, 0.45f, 0.55f);
        for (int i = 0; i < 40; i++) world.RunFrame(1.0 / 60.0);
        Assert.Equal(Color.White, material.GetEmmisionColor());
    }
}

public class LevelCompleteTests
{
    [Fact]
    public void The_stars_show_with_a_completed_level_and_go_with_the_next_prepare()
    {
        // A short course played by autoplay, so the level is finished without input from the test.
        using var g = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 12f, width: 3.4f)], autoplay: true);
        var stars = g.Manager.Interface.Results.Stars;
        g.Frames(2);
        Assert.False(stars.Shown);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 60 * 60));
        // Shown alone could be set under a hidden parent, so the object must also be active in the
        // hierarchy, within 60 frames of the level ending.
        Assert.True(g.FramesUntil(() => stars.Shown && stars.GameObject.ActiveInHierarchy, 60));
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 60 * 60));
        Assert.False(stars.Shown);
    }
}
