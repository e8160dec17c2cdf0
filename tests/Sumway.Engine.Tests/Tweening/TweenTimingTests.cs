/*
 * Pins down when tweens read their start, advance and finish, counted in whole frames. The test
 * world runs 1/60 s frames unless told otherwise, so 30 frames are half a second, and most
 * expected values are the elapsed share of the duration under a linear ease. Frame counts sit on
 * or just beside a boundary on purpose; changing one usually means recomputing the values after
 * it.
 */
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void A_tween_reads_its_start_at_its_first_update_and_lands_exactly_after_its_duration()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var tween = w.Tweens.To(() => value, v => value = v, 10.3f, 1f).SetEase(Ease.Linear);
        value = 4f; // changed after creation, before the first update: this is the start

        w.Frames(30);
        // Halfway from 4 to 10.3: 4 + 3.15 = 7.15. Had the start been read at creation, this would
        // be 5.15.
        Assert.Equal(4f + 6.3f * 0.5f, value, 3);
        Assert.True(tween.IsPlaying);

        w.Frames(30);
        Assert.Equal(10.3f, value); // exact, not within float dust
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive); // auto-killed
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        w.Tweens.To(() => value, v => value = v, 1f, 1f);
        w.Frames(15);
        // 15 frames are a quarter of the second; out-quad gives 1 - 0.75² = 0.4375 there, where
        // linear would give 0.25.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.25f), value, 4);
    }

    [Fact]
    public void Delay_holds_the_start_until_it_has_passed()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        int starts = 0;
        w.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => starts++);
        // 29 frames are 0.483 s, one frame short of the delay.
        w.Frames(29);
        Assert.Equal(0f, value);
        Assert.Equal(0, starts);
        value = 0.2f; // still before the start: read when the delay ends
        w.Frames(16);
        Assert.Equal(1, starts);
        // 45 frames in all, 15 of them past the delay, are half of the 0.5 s duration: 0.2 + 0.4 =
        // 0.6.
        Assert.Equal(0.2f + 0.8f * (15f / 30f), value, 2);
        w.Frames(15);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones()
    {
        using var w = new TweenTestWorld();
        float scaled = 0f, unscaled = 0f, fixedStep = 0f;
        bool called = false, calledUnscaled = false;
        w.Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        w.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(TweenUpdate.Unscaled);
        w.Tweens.To(() => fixedStep, v => fixedStep = v, 1f, 0.5f).SetUpdate(TweenUpdate.Fixed);
        w.Tweens.DelayedCall(0.25f, () => called = true);
        w.Tweens.DelayedCall(0.25f, () => calledUnscaled = true, ignoreTimeScale: true);

        w.World.Clock.TimeScale = 0f;
        // 40 frames are 0.67 s of real time, enough for the unscaled tween and call to finish
        // while the others stand still.
        w.Frames(40);
        Assert.Equal(0f, scaled);
        Assert.Equal(0f, fixedStep);
        Assert.False(called);
        Assert.Equal(1f, unscaled);
        Assert.True(calledUnscaled);

        w.World.Clock.TimeScale = 2f;
        w.Frames(15); // 0.5 s of game time
        Assert.Equal(1f, scaled);
        Assert.Equal(1f, fixedStep);
        Assert.True(called);
    }

    [Fact]
    public void Fixed_tweens_advance_one_fixed_delta_per_fixed_step()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        int updates = 0;
        // A 0.2 s duration takes ten steps of 0.02 s, so each step adds 0.1 to the value.
        w.Tweens.To(() => value, v => value = v, 1f, 0.2f).SetUpdate(TweenUpdate.Fixed).SetEase(Ease.Linear)
            .OnUpdate(() => updates++);

        // 0.05 s frames hold two and a half fixed steps each: the tween moves in whole 0.02 s steps.
        w.Frames(1, 0.05);
        Assert.Equal(2, updates);
        Assert.Equal(0.2f, value, 4);
        w.Frames(1, 0.05);
        Assert.Equal(5, updates); // 0.1 s: the leftover half step now completes a step
        Assert.Equal(0.5f, value, 4);
        w.Frames(2, 0.05);
        Assert.Equal(10, updates);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_tween_made_during_a_tween_callback_starts_at_the_next_update()
    {
        using var w = new TweenTestWorld();
        float a = 0f, b = 0f;
        w.Tweens.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() =>
            w.Tweens.To(() => b, v => b = v, 1f, 0.1f).SetEase(Ease.Linear));
        int frames = w.FramesUntil(() => a == 1f);
        // 0.1 s is six frames. The second tween is made within the sixth, and b is still 0 after
        // it, so it was not advanced in the update that created it.
        Assert.Equal(6, frames);
        Assert.Equal(0f, b);
        w.Frames(1);
        // One frame of 1/60 s out of 0.1 s is a sixth of the way.
        Assert.Equal(1f / 6f, b, 3);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_the_first_update()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        int completes = 0;
        // Endless loops of no length must not repeat for ever: the tween completes once and leaves
        // the runner.
        w.Tweens.To(() => value, v => value = v, 3f, 0f).SetLoops(-1).OnComplete(() => completes++);
        w.Frames(2);
        Assert.Equal(3f, value);
        Assert.Equal(1, completes);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void A_long_frame_is_cut_to_the_clock_maximum()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        w.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        w.Frames(1, 5.0);
        // Of the 5 s asked for, only a third of a second reaches the one-second tween.
        Assert.Equal(1f / 3f, value, 4);
    }
}
