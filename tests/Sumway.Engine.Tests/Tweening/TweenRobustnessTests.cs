/*
 * Feeds the tween runner durations, delays, loop counts and jump times that are not usable numbers
 * or are extremely large, and checks that it still ends up in a finite, defined state. Values are
 * plain locals reached through getter and setter lambdas, so a test can read or alter them between
 * frames.
 */
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

public class TweenRobustnessTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void Unusable_durations_count_as_zero_even_when_endless(float duration)
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        // With no length the endless loop count has nothing to repeat, so the tween completes at
        // its end value of 2.
        var tween = w.Tweens.To(() => value, v => value = v, 2f, duration).SetLoops(-1, LoopType.Yoyo).SetDelay(float.NaN);
        w.Frames(2);
        Assert.Equal(2f, value);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(100_001, 1f)] // an odd count of yoyo loops ends at the end...
    [InlineData(100_000, 0f)] // ...an even count back at the start
    public void Completing_a_huge_loop_count_is_quick_and_keeps_the_yoyo_direction(int loops, float expected)
    {
        using var w = new TweenTestWorld();
        float value = 0.5f;
        int steps = 0;
        var tween = w.Tweens.To(() => value, v => value = v, 1f, 0.001f).SetLoops(loops, LoopType.Yoyo)
            .SetEase(Ease.Linear).OnStepComplete(() => steps++);
        // One frame of 1/60 s already covers about 16 loops of 0.001 s, so Complete starts from
        // the middle of the run.
        w.Frames(1);
        value = 0f; // not read again: the start was read at the first update
        tween.Complete();
        // The expected 0 stands for the start, which was read as 0.5, hence the translation.
        Assert.Equal(expected == 1f ? 1f : 0.5f, value);
        Assert.Equal(loops, tween.CompletedLoops);
        // Over 100,000 loops are counted as completed, but the step callback may run at most 1000
        // times.
        Assert.InRange(steps, 1, 1000);
    }

    [Fact]
    public void A_tiny_endless_loop_or_a_huge_jump_does_not_hang_the_frame()
    {
        using var w = new TweenTestWorld();
        float a = 0f, b = 0f;
        var tiny = w.Tweens.To(() => a, v => a = v, 1f, 1e-6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        var endless = w.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
        w.Frames(30);
        endless.Goto(float.PositiveInfinity);
        endless.Goto(float.NaN, andPlay: true);
        w.Frames(30);
        Assert.InRange(a, 0f, 1f);
        Assert.True(tiny.IsPlaying);
        Assert.Equal(1f, b, 3); // NaN went to 0, then half a second
        endless.Goto(1e30f);
        Assert.True(float.IsFinite(b));
    }

    [Fact]
    public void Sequence_times_that_are_not_numbers_count_as_zero()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        int calls = 0;
        var seq = w.Tweens.Sequence()
            .AppendInterval(float.PositiveInfinity)
            .PrependInterval(float.NaN)
            .Insert(float.NaN, w.Tweens.To(() => value, v => value = v, 1f, 0.25f))
            .InsertCallback(-3f, () => calls++);
        // Both intervals add nothing and the tween goes in at 0, so only its own 0.25 s remains.
        Assert.Equal(0.25f, seq.Duration);
        w.Frames(20);
        // The callback placed at -3 still fires, and only once.
        Assert.Equal((1f, 1), (value, calls));
    }
}
