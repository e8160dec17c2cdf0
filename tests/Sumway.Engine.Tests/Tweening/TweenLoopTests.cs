/*
 * Checks how a tween's value and step callback behave across loop ends for each loop type, for
 * endless loops and for a step longer than a loop. The tests count loops by stepping frames of
 * 1/60 s and record values in locals captured by the setter and callbacks.
 */
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

public class TweenLoopTests
{
    // 0.5 s per loop = 30 frames; the value after every loop end, for each loop type.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 10f, 10f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 10f, 0f, 10f })]
    [InlineData(LoopType.Incremental, new[] { 10f, 20f, 30f })]
    public void Loops_restart_alternate_or_add_up(LoopType type, float[] loopEnds)
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var seen = new List<float>();
        // The callback reads value itself, so the end of each loop must be written before the
        // callback runs.
        var tween = w.Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => seen.Add(value));
        w.Frames(100);
        Assert.Equal(loopEnds, seen.ToArray());
        Assert.Equal(loopEnds[^1], value);
        Assert.True(tween.IsComplete);
        Assert.Equal(3, tween.CompletedLoops);
    }

    /// <summary>
    /// InQuad is uneven, so it tells a mirrored path from a newly eased one. One frame into the way
    /// back the mirror gives (29/30)² = 0.934, while easing afresh from 1 to 0 would give 0.999.
    /// </summary>
    [Fact]
    public void A_yoyo_loop_plays_backwards_through_the_same_values()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        w.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        var forward = new List<float>();
        for (int i = 0; i < 30; i++) { w.Frames(1); forward.Add(value); }
        var backward = new List<float>();
        for (int i = 0; i < 30; i++) { w.Frames(1); backward.Add(value); }
        // Frame k of the way back shows what frame 30 - k showed on the way out.
        for (int k = 1; k < 30; k++) Assert.Equal(forward[29 - k], backward[k - 1], 3);
        // The loop above stops at k = 29, since k = 30 has no recorded frame on the way out; that
        // last value is the start itself.
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Endless_loops_never_complete_and_ignore_complete()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        int completes = 0, steps = 0;
        var tween = w.Tweens.To(() => value, v => value = v, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        w.Frames(600);
        tween.Complete();
        w.Frames(1);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0, completes);
        // 600 frames are 10 s, or 100 loops of 0.1 s; the range allows for rounding in the summed
        // time.
        Assert.InRange(steps, 99, 101);
    }

    [Fact]
    public void One_long_step_crosses_several_loop_ends()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        int steps = 0;
        w.Tweens.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(5, LoopType.Incremental)
            .OnStepComplete(() => steps++);
        // A single frame of 0.25 s passes the loop ends at 0.1 and 0.2, so the callback must come
        // twice. Two finished loops add 2 and half of the third adds 0.5.
        w.Frames(1, 0.25);
        Assert.Equal(2, steps);
        Assert.Equal(2.5f, value, 3);
    }
}
