/*
 * Tests how World.RunFrame turns real frame times into game time, fixed steps and unscaled time. A
 * frame's length is limited, then scaled, and the result goes into an accumulator from which whole
 * fixed steps of 0.02 s by default are taken; the remainder waits for the next frame. Small
 * components count the callbacks or note the clock values they see inside them, and the tests
 * compare these with the clock's state after the frame. Time moves only through RunFrame, except
 * that one test guards that call with a real timeout.
 */
using System.Collections;

namespace Sumway.Engine.Tests.Core;

public class ClockTests
{
    sealed class StepCounter : Component
    {
        public int Fixed, Frames;
        public readonly List<double> FixedTimes = new();
        /// <summary>
        /// Clock.Time is read inside the step, where it is the step's time and not the frame's.
        /// </summary>
        protected internal override void FixedUpdate() { Fixed++; FixedTimes.Add(Clock.Time); }
        protected internal override void Update() => Frames++;
    }

    static (World world, StepCounter counter) Setup()
    {
        var world = new World();
        var counter = world.CreateObject("counter").AddComponent<StepCounter>();
        return (world, counter);
    }

    [Fact]
    public void A_frame_of_50ms_runs_two_fixed_steps_and_carries_10ms_into_the_next()
    {
        var (world, c) = Setup();
        // 0.05 s holds two steps of 0.02 s and leaves 0.01 s. The next 0.01 s completes a third
        // step and empties the accumulator.
        world.RunFrame(0.05);
        Assert.Equal(2, c.Fixed);
        Assert.Equal(0.01, world.Clock.Accumulator, 9);
        world.RunFrame(0.01);
        Assert.Equal(3, c.Fixed);
        Assert.Equal(0.0, world.Clock.Accumulator, 9);
        Assert.Equal([0.02, 0.04, 0.06], c.FixedTimes.Select(t => Math.Round(t, 9)));
    }

    /// <summary>
    /// Expected steps are the total time divided by 0.02, rounded down. The first three rows end on
    /// an exact multiple, so a step lost to rounding error would show.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 600, 500)]   // 10 s at 60 Hz: 50 steps per second
    [InlineData(0.02, 50, 50)]
    [InlineData(0.1, 10, 50)]
    [InlineData(0.03, 5, 7)]          // 0.15 s: 7 steps, 0.01 s left
    public void Fixed_steps_follow_game_time_whatever_the_frame_rate(double frame, int frames, int expectedSteps)
    {
        var (world, c) = Setup();
        for (int i = 0; i < frames; i++) world.RunFrame(frame);
        Assert.Equal(expectedSteps, c.Fixed);
        Assert.Equal(frames, c.Frames);
    }

    [Fact]
    public void A_long_frame_is_cut_to_a_third_of_a_second_of_game_time()
    {
        var (world, c) = Setup();
        // The limit applies to game time and unscaled time; RealDeltaTime and RealTime keep the
        // full second.
        world.RunFrame(1.0);
        var clock = world.Clock;
        Assert.Equal(1 / 3.0, clock.FrameDeltaTime, 6);
        Assert.Equal(1 / 3f, clock.UnscaledDeltaTime, 6);
        Assert.Equal(1f, clock.RealDeltaTime, 6);
        Assert.Equal(1.0, clock.RealTime, 9);
        Assert.Equal(1 / 3.0, clock.FrameTime, 6);
        Assert.Equal(16, c.Fixed); // 0.333 / 0.02
    }

    [Fact]
    public void Inside_a_fixed_step_time_and_delta_are_the_step_s()
    {
        var world = new World();
        var probe = world.CreateObject("p").AddComponent<DeltaProbe>();
        // The second step ends at 0.04 s with a delta of 0.02, while Update in the same frame sees
        // 0.05 for both time and delta.
        world.RunFrame(0.05);
        Assert.Equal(0.02f, probe.FixedDelta, 6);
        Assert.Equal(0.05f, probe.FrameDelta, 6);
        Assert.Equal(0.04, probe.LastFixedTime, 9);
        Assert.Equal(0.05, probe.FrameTime, 9);
    }

    sealed class DeltaProbe : Component
    {
        public float FixedDelta, FrameDelta;
        public double LastFixedTime, FrameTime;
        protected internal override void FixedUpdate() { FixedDelta = Clock.DeltaTime; LastFixedTime = Clock.Time; }
        protected internal override void Update() { FrameDelta = Clock.DeltaTime; FrameTime = Clock.Time; }
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_fixed_steps_and_scaled_waits_while_real_time_waits_go_on()
    {
        var world = new World();
        var c = world.CreateObject("c").AddComponent<StepCounter>();
        var waits = world.CreateObject("w").AddComponent<Waiter>();
        waits.StartCoroutine(waits.Scaled());
        waits.StartCoroutine(waits.Realtime());
        world.Clock.TimeScale = 0f;

        // 120 frames make two seconds of unscaled time, well past the half-second real-time wait,
        // but add nothing to the scaled one. Update still runs in each frame.
        for (int i = 0; i < 120; i++) world.RunFrame(1 / 60.0);

        Assert.Equal(0, c.Fixed);
        Assert.Equal(120, c.Frames);
        Assert.Equal(0.0, world.Clock.FrameTime);
        Assert.Equal(2.0, world.Clock.UnscaledTime, 6);
        Assert.False(waits.ScaledDone);
        Assert.True(waits.RealtimeDone);

        world.Clock.TimeScale = 1f;
        // 31 frames make about 0.517 s: one frame more than the 0.5 s wait needs, yet still only
        // 25 fixed steps.
        for (int i = 0; i < 31; i++) world.RunFrame(1 / 60.0);
        Assert.True(waits.ScaledDone);
        Assert.Equal(25, c.Fixed);
    }

    [Fact]
    public void Half_time_scale_halves_game_time_and_fixed_steps_but_not_unscaled_time()
    {
        var (world, c) = Setup();
        world.Clock.TimeScale = 0.5f;
        // One second of frames at half scale is 0.5 s of game time, hence 25 steps.
        for (int i = 0; i < 60; i++) world.RunFrame(1 / 60.0);
        Assert.Equal(0.5, world.Clock.FrameTime, 6);
        Assert.Equal(1.0, world.Clock.UnscaledTime, 6);
        Assert.Equal(25, c.Fixed);
    }

    sealed class Waiter : Component
    {
        public bool ScaledDone, RealtimeDone;
        public IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); ScaledDone = true; }
        public IEnumerator Realtime() { yield return new WaitForSecondsRealtime(0.5f); RealtimeDone = true; }
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(0.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Zero_negative_or_broken_frame_times_advance_nothing(double delta)
    {
        var (world, c) = Setup();
        world.RunFrame(delta);
        Assert.Equal(0, c.Fixed);
        Assert.Equal(0.0, world.Clock.RealTime);
        // The frame itself still counts, although no time passes.
        Assert.Equal(1, world.Clock.FrameCount);
    }

    public enum Setting { TimeScale, FixedDeltaTime, MaximumDeltaTime }

    /// <summary>
    /// The last column is the steps in one frame of 1/3 s. An infinite scale is stored as 100, so
    /// 33.3 s / 0.02 gives 1666; a fixed delta of 0.0001 gives 3333. NaN sets the scale to 0 but
    /// leaves the other two settings at 0.02 and 1/3.
    /// </summary>
    [Theory]
    [InlineData(Setting.TimeScale, float.NaN, 0.0, 0)]
    [InlineData(Setting.TimeScale, float.PositiveInfinity, 100.0, 1666)]
    [InlineData(Setting.TimeScale, -2f, 0.0, 0)]
    [InlineData(Setting.FixedDeltaTime, 0f, 0.0001, 3333)]
    [InlineData(Setting.FixedDeltaTime, -1f, 0.0001, 3333)]
    [InlineData(Setting.FixedDeltaTime, float.NaN, 0.02, 16)]
    [InlineData(Setting.MaximumDeltaTime, -1f, 0.0, 0)]
    [InlineData(Setting.MaximumDeltaTime, float.NaN, 1 / 3.0, 16)]
    public async Task Settings_that_would_hang_the_loop_or_run_time_backwards_are_clamped(Setting setting, float value, double stored, int steps)
    {
        var (world, c) = Setup();
        var clock = world.Clock;
        switch (setting)
        {
            case Setting.TimeScale: clock.TimeScale = value; Assert.Equal(stored, clock.TimeScale, 6); break;
            case Setting.FixedDeltaTime: clock.FixedDeltaTime = value; Assert.Equal(stored, clock.FixedDeltaTime, 9); break;
            case Setting.MaximumDeltaTime: clock.MaximumDeltaTime = value; Assert.Equal(stored, clock.MaximumDeltaTime, 9); break;
        }
        // Guarded by a timeout: before the clamps, some of these never returned.
        var frame = Task.Run(() => world.RunFrame(1 / 3.0));
        // The frame runs on another thread so that this one can give up: if it hangs, the delay
        // finishes first and Assert.Same fails.
        Assert.Same(frame, await Task.WhenAny(frame, Task.Delay(TimeSpan.FromSeconds(10))));
        // One step either way is allowed for rounding in the long sums of small steps.
        Assert.InRange(c.Fixed, steps - 1, steps + 1);
        Assert.True(clock.FrameTime >= 0);
    }
}
