/*
 * Checks what happens to a tween when it is killed, completed, paused, restarted or moved by hand,
 * and when its callbacks or setter throw. Most of the counting tests start a tween to 1 through
 * Counted, step the world by frames of 1/60 s, make the control call and then compare the value,
 * the state flags and the callback counts. The value lives in a local variable that the getter and
 * setter capture, so the test sees each write directly. Waiter covers the remaining route, a
 * coroutine that is held until the tween ends.
 */
using System.Collections;
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

public class TweenControlTests
{
    /// <summary>
    /// A class and not a struct, so the callbacks and the test work on the same counts.
    /// </summary>
    sealed class Counters
    {
        public int Start, Update, Step, Complete, Kill;
    }

    /// <summary>
    /// The end value is fixed at 1 and the start is whatever get returns, 0 in these tests. The
    /// default duration of 1 s is 60 frames.
    /// </summary>
    static Tween Counted(TweenTestWorld w, Counters c, Func<float> get, Action<float> set, float duration = 1f) =>
        w.Tweens.To(get, set, 1f, duration).OnStart(() => c.Start++).OnUpdate(() => c.Update++)
            .OnStepComplete(() => c.Step++).OnComplete(() => c.Complete++).OnKill(() => c.Kill++);

    /// <summary>
    /// Ten frames give one start and ten updates. The 100 frames after the kill would be enough to
    /// finish the tween, so an unchanged value shows that it has really stopped.
    /// </summary>
    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_the_complete_callback()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var c = new Counters();
        var tween = Counted(w, c, () => value, v => value = v);
        w.Frames(10);
        float reached = value;
        tween.Kill();
        w.Frames(100);
        Assert.Equal(reached, value);
        Assert.Equal((1, 10, 0, 0, 1), (c.Start, c.Update, c.Step, c.Complete, c.Kill));
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Killed_from_its_own_update_on_the_last_frame_it_never_reports_completion()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var c = new Counters();
        Tween? tween = null;
        tween = Counted(w, c, () => value, v => value = v, 0.1f);
        // The tween is due to end at frame 6, where the update callback sees exactly 1 and kills
        // it. Update callbacks must therefore run before the step and complete callbacks, and a
        // kill made there must suppress both.
        tween.OnUpdate(() => { if (value == 1f) tween.Kill(); });
        w.Frames(10);
        Assert.Equal((0, 0, 1), (c.Step, c.Complete, c.Kill));
    }

    [Theory]
    [InlineData(false)] // Complete()
    [InlineData(true)]  // Kill(complete: true)
    public void Completing_jumps_to_the_end_and_calls_back_once(bool viaKill)
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var c = new Counters();
        var tween = Counted(w, c, () => value, v => value = v);
        w.Frames(10);
        if (viaKill) tween.Kill(complete: true); else tween.Complete();
        // The tween has already ended, so these two calls must change nothing; a second callback
        // would raise a count to 2.
        tween.Complete();
        tween.Kill(complete: true);
        w.Frames(100);
        Assert.Equal(1f, value);
        Assert.Equal((1, 1, 1, 1), (c.Start, c.Step, c.Complete, c.Kill));
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// No frame is run and the 5 s delay has not passed, yet Complete must still go through the
    /// start step before it writes the end.
    /// </summary>
    [Fact]
    public void Completing_before_the_first_update_still_reads_the_start_and_calls_start()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var c = new Counters();
        Counted(w, c, () => value, v => value = v).SetDelay(5f).Complete();
        Assert.Equal(1f, value);
        Assert.Equal((1, 1, 1), (c.Start, c.Complete, c.Kill));
    }

    [Fact]
    public void Without_auto_kill_a_completed_tween_stays_and_can_restart()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var c = new Counters();
        var tween = Counted(w, c, () => value, v => value = v, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        // 40 frames go past the 30 that the tween needs, so it is at rest: still active and
        // counted by the runner, but not playing.
        w.Frames(40);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, w.Tweens.ActiveCount);

        // Restart writes the start value at once, before any frame. The getter would return 1 by
        // now, so the start must be the one kept from the first run.
        tween.Restart();
        Assert.Equal(0f, value); // back at the start value read the first time
        w.Frames(15);
        Assert.Equal(0.5f, value, 3);
        w.Frames(15);
        Assert.Equal(2, c.Complete);
        // The start callback belongs to the first run only, while the complete callback comes once
        // for each run.
        Assert.Equal(1, c.Start);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var tween = w.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        w.Frames(15);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        w.Frames(100);
        Assert.Equal(0.25f, value, 3);
        tween.Play();
        w.Frames(15);
        Assert.Equal(0.5f, value, 3);
    }

    /// <summary>
    /// At 1.25 s the first 1 s loop is done and the yoyo is 0.25 s into the way back, so the value
    /// is 1 - 0.25 = 0.75. Later, 0.5 s plus 15 frames gives 0.75 again, this time on the way out.
    /// The jump over the loop end at 1 s must not call the step callback.
    /// </summary>
    [Fact]
    public void Goto_jumps_silently_and_pauses_unless_asked_to_play()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var c = new Counters();
        var tween = Counted(w, c, () => value, v => value = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        tween.Goto(1.25f);
        Assert.Equal(0.75f, value, 4);
        Assert.Equal(1, tween.CompletedLoops);
        w.Frames(10);
        Assert.Equal(0.75f, value, 4);
        tween.Goto(0.5f, andPlay: true);
        w.Frames(15);
        Assert.Equal(0.75f, value, 3);
        Assert.Equal(0, c.Step);
    }

    [Fact]
    public void Callbacks_that_throw_are_logged_and_the_tween_goes_on()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        bool completed = false;
        w.Tweens.To(() => value, v => value = v, 1f, 0.2f)
            .OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completed = true);
        w.Frames(20);
        Assert.True(completed);
        Assert.Equal(1f, value);
        Assert.Contains(w.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// A single logged error shows that the tween was dropped at its first failed write; left
    /// running, it would fail again in later frames. The good tween shares the runner and must
    /// still finish.
    /// </summary>
    [Fact]
    public void A_setter_that_throws_kills_only_its_own_tween()
    {
        using var w = new TweenTestWorld();
        float good = 0f;
        var bad = w.Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 0.2f);
        w.Tweens.To(() => good, v => good = v, 1f, 0.2f);
        w.Frames(20);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        Assert.Single(w.Errors);
    }

    /// <summary>
    /// The second tween is still in its 1 s delay after 5 frames, and it must also get its end
    /// value and its callback.
    /// </summary>
    [Fact]
    public void Kill_all_with_complete_lands_every_tween_on_its_end()
    {
        using var w = new TweenTestWorld();
        float a = 0f, b = 0f;
        int completes = 0;
        w.Tweens.To(() => a, v => a = v, 2f, 1f).OnComplete(() => completes++);
        w.Tweens.To(() => b, v => b = v, 3f, 1f).SetDelay(1f).OnComplete(() => completes++);
        w.Frames(5);
        w.Tweens.KillAll(complete: true);
        Assert.Equal((2f, 3f, 2), (a, b, completes));
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    /// <summary>
    /// Tween must be set before Run starts, because Run uses it straight away. FinishedAt stays at
    /// -1 until the wait is over, so a coroutine that never resumes fails the time check.
    /// </summary>
    sealed class Waiter : Component
    {
        public Tween? Tween;
        public float FinishedAt = -1f;

        public IEnumerator Run()
        {
            yield return Tween!.WaitForCompletion();
            FinishedAt = (float)Clock.Time;
        }
    }

    /// <summary>
    /// The full tween ends in frame 30 and the coroutine resumes in frame 31; killed after 10
    /// frames, it resumes in frame 11. A wait that ended only on completion would leave the second
    /// case at -1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_sequence_waits_for_completion_or_death(bool killEarly)
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        var waiter = w.Object().AddComponent<Waiter>();
        waiter.Tween = w.Tweens.To(() => value, v => value = v, 1f, 0.5f);
        waiter.StartCoroutine(waiter.Run());
        w.Frames(10);
        if (killEarly) waiter.Tween.Kill();
        w.Frames(40);
        // Resumed in the frame after the tween ended (sequences run before tweens in a frame).
        Assert.Equal(killEarly ? 11f / 60f : 31f / 60f, waiter.FinishedAt, 3);
    }
}
