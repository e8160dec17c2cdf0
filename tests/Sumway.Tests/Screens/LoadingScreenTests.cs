/*
 * Tests the two progress displays of the loading screen, the bar and the view, and how the screen
 * holds back input in the running game. Most tests take a Fixture, start the display's
 * WaitForComplete coroutine and run the world frame by frame, choosing each frame's length to
 * imitate smooth running or spikes. Durations are therefore checked as frame counts at 60 frames
 * per second. The last test uses the whole game, to see that touches count only after the screen
 * has gone.
 */
using Sumway.Engine;
using Xunit;

public class LoadingScreenTests
{
    sealed class Fixture : IDisposable
    {
        public World World { get; } = new(new WorldOptions { AssetDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        public LoadingScreen Screen { get; }

        public Fixture()
        {
            // Console output is turned off before the screen is built, so that building it logs
            // nothing there.
            World.Log.WriteToConsole = false;
            Screen = LoadingScreen.Build(World);
            Screen.Group.GameObject.SetActive(true);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>Runs frames of <paramref name="dt"/> until the sequence ends; returns how many it took.</summary>
    static int RunToEnd(World world, System.Collections.IEnumerator routine, Sumway.Engine.Component host, Func<int, double> dt, int max = 3000)
    {
        // The function dt receives the zero-based frame index. The limit max stops a sequence that
        // doesn't end, so a returned count equal to max can't be told from a finish on that very
        // frame.
        var co = host.StartCoroutine(routine);
        int frames = 0;
        while (!co.IsDone && frames < max)
        {
            world.RunFrame(dt(frames));
            frames++;
        }
        return frames;
    }

    [Fact]
    public void The_bar_fills_in_five_seconds_of_frames_without_spikes_passing_its_checkpoints_without_slowing()
    {
        using var f = new Fixture();
        var bar = f.Screen.Bar;
        var checkpoints = new List<float>();
        var co = bar.StartCoroutine(bar.WaitForComplete());
        int frames = 0;
        while (!co.IsDone && frames < 1000)
        {
            f.World.RunFrame(1.0 / 60.0);
            frames++;
            // Records a checkpoint only when it differs from the last one, which leaves the
            // sequence of values. The count test comes first because the list has no last element
            // at the start.
            if (checkpoints.Count == 0 || checkpoints[^1] != bar.Checkpoint) checkpoints.Add(bar.Checkpoint);
            Assert.Equal(1f / 300f, bar.Speed, 6);
        }
        // A speed of 1/300 per frame fills the bar in 300 frames, or five seconds; up to two more
        // are allowed for starting and ending the coroutine.
        Assert.InRange(frames, 300, 302);
        Assert.Equal(1f, bar.Progress);
        Assert.Equal(0.6f, checkpoints[0], 3);
        Assert.Equal(0.8f, checkpoints[1], 3);
        var fill = f.Screen.Bar._innterSprite.RectTransform!.SizeDelta.X;
        Assert.Equal(f.Screen.Bar._outerSprite.RectTransform!.SizeDelta.X, fill, 3);
    }

    [Fact]
    public void Spikes_slow_the_bar_at_a_checkpoint_to_three_seconds_for_the_rest_with_the_next_a_third_ahead()
    {
        using var f = new Fixture();
        var bar = f.Screen.Bar;
        var co = bar.StartCoroutine(bar.WaitForComplete());
        // Four frames of 60 ms in every second: each counts one spike period.
        while (bar.Progress <= 0.6f)
        {
            long n = f.World.Clock.FrameCount;
            f.World.RunFrame(n % 15 == 0 ? 0.06 : 1.0 / 60.0);
        }
        // At the first checkpoint, 0.6, the spikes make the bar spread what is left over 180
        // frames, three seconds' worth. With about 0.4 left that is 0.4 / 180 per frame. The next
        // checkpoint lies a third of the remainder ahead: 0.6 + 0.4 / 3 is about 0.733.
        Assert.Equal((1f - bar.Progress) / 180f, bar.Speed, 6);
        Assert.InRange(bar.Speed, 0.39f / 180f, 0.41f / 180f);
        Assert.InRange(bar.Checkpoint, 0.725f, 0.74f);
        Assert.False(co.IsDone);
    }

    [Fact]
    public void After_twelve_seconds_the_bar_slows_no_more_and_always_ends()
    {
        using var f = new Fixture();
        var bar = f.Screen.Bar;
        // Every tenth frame lasts 120 ms, so the spikes go on for the whole run and would keep
        // slowing the bar if nothing limited them.
        int frames = RunToEnd(f.World, bar.WaitForComplete(), bar, i => i % 10 == 0 ? 0.12 : 1.0 / 60.0, max: 100000);
        Assert.Equal(1f, bar.Progress);
        Assert.True(frames < 100000);
        Assert.Equal(1f, bar.Checkpoint);
    }

    [Theory]
    [InlineData(-1, 300)]   // the network never reports initialised: five seconds of frames
    [InlineData(0, 60)]     // initialised at once: the rest in one second's worth
    [InlineData(120, 180)]  // initialised after two seconds: within about one more
    public void The_view_fills_in_five_seconds_or_within_a_second_after_the_ad_network_is_initialised(int initialisedAtFrame, int expectedFrames)
    {
        using var f = new Fixture();
        var view = f.Screen.View;
        int frame = 0;
        // The callback reads the loop's frame counter, so its answer changes while the coroutine
        // is running. A start frame of -1 keeps it false throughout.
        view.AdNetworkInitialized = () => initialisedAtFrame >= 0 && frame >= initialisedAtFrame;
        var gauge = f.Screen.View._gauge.RectTransform!;
        // The full width has to be read before the coroutine starts, because StartCoroutine runs
        // the first step at once and shrinks the gauge to 50.
        float full = gauge.SizeDelta.X;
        var co = view.StartCoroutine(view.WaitForComplete());
        Assert.Equal(50f, gauge.SizeDelta.X); // starts from its round cap
        while (!co.IsDone && frame < 1000)
        {
            f.World.RunFrame(1.0 / 60.0);
            frame++;
        }
        // When initialised at frame 120, the rest is spread over 60 frames, which gives 180 in
        // total.
        Assert.InRange(frame, expectedFrames, expectedFrames + 2);
        Assert.Equal(full, gauge.SizeDelta.X, 3);
    }

    /// <summary>
    /// The limit is a width-to-height ratio of 4/7, about 0.571. 1080 × 1920 is 0.5625 and matches
    /// the width (0); 1080 × 1800 is 0.6 and matches the height (1).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 1800, 1f)]
    [InlineData(1200, 2100, 1f)] // exactly 4:7 matches the height
    [InlineData(1920, 1080, 1f)]
    public void The_view_fits_the_scaling_to_the_aspect_ratio(int width, int height, float match)
    {
        using var f = new Fixture();
        f.World.Screen.Set(width, height, 96f);
        f.World.RunFrame(1.0 / 60.0);
        Assert.Equal(match, f.Screen.View._canvasScaler.MatchWidthOrHeight);
    }

    [Fact]
    public void The_screen_fades_away_when_its_gauge_is_full_and_the_first_touch_waits_for_it()
    {
        // With Headless off the game starts behind its loading screen. The same tap is made before
        // and after it fades, and only the second starts the run.
        using var g = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 40f, width: 3.4f)], options: o => o with { Headless = false });
        var loading = g.Manager.Interface.Loading;
        Assert.True(loading.Visible);
        g.Tap();
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        Assert.True(g.FramesUntil(() => !loading.Visible, 2 * 60));
        Assert.True(loading.Done);
        g.Tap();
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
    }
}
