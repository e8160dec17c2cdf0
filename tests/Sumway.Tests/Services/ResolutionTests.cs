/*
 * Checks how a requested density becomes a render scale, which configuration suits a screen size,
 * how frame times move density and sample count after a level, and how large the offscreen target
 * gets. The service tests build a fixture with a given screen, drive the service and compare its
 * record with the world's render settings. The choice of configuration and the target size are
 * computed without a fixture.
 */
using Tesmo.HyperCasual;

/// <summary>The resolution manager: density to render scale, the minimum short side, the configuration choice and the steps after a level.</summary>
public class ResolutionTests
{
    /// <summary>
    /// The scale is requested over screen density: 250 / 400 = 0.625 turns 1080 into 675. 150 would
    /// give 405, below the minimum of 480, so the scale becomes 480 / 1080 and the density 177.78.
    /// A request above the screen's own density stops at scale 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 400f, 250f, 675, 1200, 250f)]
    [InlineData(1080, 1920, 400f, 150f, 480, 854, 177.777f)]
    [InlineData(1080, 1920, 400f, 500f, 1080, 1920, 400f)]
    [InlineData(1920, 1080, 400f, 150f, 854, 480, 177.777f)]
    [InlineData(540, 960, 96f, 250f, 540, 960, 96f)]
    public void A_density_gives_a_render_scale_never_below_the_minimum_short_side(int w, int h, float dpi, float requested,
        int expectedW, int expectedH, float expectedDpi)
    {
        using var f = new ServiceFixture(screenWidth: w, screenHeight: h, dpi: dpi);
        float reached = f.System.UpdateResolution(requested, 1);
        Assert.Equal(expectedDpi, reached, 2);
        Assert.Equal((expectedW, expectedH), (f.System.ScreenWidth, f.System.ScreenHeight));
        Assert.Equal(f.System.RenderScale, f.World.RenderSettings.RenderScale, 5);
        Assert.Equal(reached, f.System.ScreenDpi, 2);
    }

    /// <summary>
    /// The class must be strictly larger: 1024 does not fit the first one and takes the next. A
    /// side beyond every class gets the largest configuration with index -1.
    /// </summary>
    [Theory]
    [InlineData(1200f, 1, 2048)]
    [InlineData(5000f, -1, 4096)]
    [InlineData(1024f, 1, 2048)]
    [InlineData(100f, 0, 1024)]
    public void The_configuration_is_the_smallest_size_class_above_the_larger_side(float larger, int index, int shadow)
    {
        var configs = SystemService.ResolutionSettings.CreateDefault().urpAssets;
        var (config, i) = SystemService.ChoosePipeline(configs, larger);
        Assert.Equal((index, shadow), (i, config!.mainLightShadowmapResolution));
        Assert.Equal((null, -1), SystemService.ChoosePipeline([], larger));
    }

    /// <summary>
    /// A slow level lowers the samples first, and the density by a tenth only at one sample. A fast
    /// one raises the density by a tenth, 390 stopping at the screen's 400, and adds samples only
    /// at full density. In between, as with 30 ms at one sample, nothing moves.
    /// </summary>
    [Theory]
    [InlineData(16f, 4, 400f, 4, 400f)]
    [InlineData(30f, 4, 400f, 2, 400f)]
    [InlineData(30f, 1, 300f, 1, 300f)]
    [InlineData(50f, 1, 300f, 1, 270f)]
    [InlineData(50f, 2, 300f, 1, 300f)]
    [InlineData(16f, 1, 300f, 1, 330f)]
    [InlineData(16f, 1, 400f, 2, 400f)]
    [InlineData(16f, 1, 390f, 1, 400f)]
    public void After_a_level_the_frame_rate_steps_density_or_anti_aliasing(float avgMs, int msaa, float dpi, int expectedMsaa, float expectedDpi)
    {
        using var f = new ServiceFixture(screenWidth: 1080, screenHeight: 1920, dpi: 400f);
        f.System.Record!.msaa = msaa;
        f.System.Record.urpDpi = dpi;
        f.System.TryChangeResolution(avgMs);
        Assert.Equal(expectedMsaa, f.System.Record.msaa);
        Assert.Equal(expectedDpi, f.System.Record.urpDpi, 2);
        // The record was set by hand, so the render settings match it only after a step has
        // applied them.
        if (msaa != expectedMsaa || dpi != expectedDpi) Assert.Equal(expectedMsaa, f.World.RenderSettings.AntiAliasing);
    }

    [Fact]
    public void Headless_levels_measure_the_simulated_frame_time_and_step_down_then_back_up()
    {
        using var f = new ServiceFixture();
        Assert.Equal(96f, f.System.Record!.urpDpi);
        // Every frame between start and end lasts dt, so the measured average is dt itself.
        void Level(double dt)
        {
            f.System.OnLevelStart(true);
            f.Frames(100, dt);
            f.System.OnLevelEnd(true, 0);
        }
        Level(1.0 / 20); // 20 fps at one sample: the density goes down by a tenth
        Assert.Equal(86.4f, f.System.Record.urpDpi, 2);
        Assert.Equal(0.9f, f.World.RenderSettings.RenderScale, 3);
        Level(1.0 / 60); // 60 fps: up again, first the density, then the samples
        Assert.Equal(95.04f, f.System.Record.urpDpi, 2);
        Level(1.0 / 60);
        // 95.04 raised by a tenth would be 104.5, so it stops at the screen's 96.
        Assert.Equal(96f, f.System.Record.urpDpi, 2);
        Assert.Equal(1f, f.World.RenderSettings.RenderScale);
        // Two levels, because the samples double once per level: 1 to 2, then 2 to 4.
        Level(1.0 / 60);
        Level(1.0 / 60);
        Assert.Equal(4, f.System.Record.msaa);
        Assert.Equal(4, f.World.RenderSettings.AntiAliasing);
        Level(1.0 / 40); // 40 fps: the samples come down before any density
        Assert.Equal(2, f.World.RenderSettings.AntiAliasing);
        Assert.Contains(f.Messages, m => m.StartsWith("TryChangeReso: 40.00 dpi: 96 -> 96 msaa: 4 -> 2"));
        Assert.Contains("\"msaa\":2", f.World.Preferences.GetString(SystemService.playerPrefsSaveDataKey));
    }

    [Fact]
    public void The_screen_of_the_first_frame_counts_when_the_window_opened_after_the_start()
    {
        // Started without the fixture's start-up frames: the window opens before the first frame.
        using var f = new ServiceFixture(screenWidth: 1080, screenHeight: 1920, dpi: 96f, start: false);
        f.System.ManualStart(ABTestParameters.ABTestEntries, null);
        Assert.Equal(96f, f.System.Record!.urpDpi);
        f.World.Screen.Set(1080, 1920, 400f); // what the window reports once it is open
        f.Frames(1);
        // 250 / 400 gives the scale 0.625; at the 96 of the start the density could not go beyond
        // 96.
        Assert.Equal(250f, f.System.Record.urpDpi, 2);
        Assert.Equal(0.625f, f.World.RenderSettings.RenderScale, 3);
        f.World.Screen.Set(540, 960, 96f); // later changes are the window's own business
        f.Frames(1);
        Assert.Equal(400f * 0.625f, f.System.ScreenDpi, 2);
    }

    /// <summary>
    /// Samples multiply the area, so each side grows by their square root: two samples turn 540
    /// into 540 × 1.414 = 763.7, rounded to 764.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 540, 960)]
    [InlineData(1f, 2, 764, 1358)]
    [InlineData(1f, 4, 1080, 1920)]
    [InlineData(0.9f, 1, 486, 864)]
    [InlineData(0.9f, 4, 972, 1728)]
    [InlineData(0.5f, 2, 382, 679)]
    public void The_offscreen_target_follows_render_scale_and_supersampling(float scale, int samples, int w, int h)
    {
        var rs = new Sumway.Engine.Rendering.RenderSettings { RenderScale = scale, AntiAliasing = samples };
        Assert.Equal((w, h), rs.OffscreenSize(540, 960));
    }

    [Fact]
    public void Supersampling_stops_at_the_largest_target()
    {
        var rs = new Sumway.Engine.Rendering.RenderSettings { AntiAliasing = 4 };
        var (w, h) = rs.OffscreenSize(2160, 3840);
        // Doubled sides would be 4320 × 7680. The longer one stops at 4096 and the other shrinks
        // with it, keeping the 9:16 shape.
        Assert.Equal(4096, h);
        Assert.Equal(2304, w);
        // A sample count of 3 is not accepted and reads back as 1.
        Assert.Equal(1, new Sumway.Engine.Rendering.RenderSettings { AntiAliasing = 3 }.AntiAliasing);
    }
}
