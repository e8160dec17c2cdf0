/*
 * Drives tween sequences frame by frame through TweenTestWorld and compares values, callback
 * counts and times with figures worked out by hand. A sequence owns the tweens added to it: they
 * run on its timeline, start when it reaches them and stop with it. One frame lasts 1/60 s, so the
 * frame counts below can be read as times, 30 frames being 0.5 s. The tests build a sequence, step
 * to a chosen moment and check the values there, often stepping on past the end to show that
 * nothing fires twice.
 */
using System.Numerics;
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

public class SequenceTests
{
    // Records, per frame, which events happened, to check the time each callback fires.
    sealed class Timeline(TweenTestWorld w)
    {
        public readonly List<(string Event, float Time)> Events = new();
        /// <summary>
        /// The clock is read when the returned callback runs, not when Mark is called while the
        /// sequence is being built.
        /// </summary>
        public Action Mark(string name) => () => Events.Add((name, (float)w.World.Clock.FrameTime));
        /// <summary>
        /// Single throws unless the event happened exactly once, so each time check also rules out
        /// a missing or repeated callback.
        /// </summary>
        public float TimeOf(string name) => Events.Single(e => e.Event == name).Time;
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_happen_at_their_times()
    {
        using var w = new TweenTestWorld();
        var t = new Timeline(w);
        float a = 0f, b = 0f, c = 0f, d = 0f;
        var seq = w.Tweens.Sequence()
            .AppendCallback(t.Mark("begin"))                                                             // 0
            .Append(w.Tweens.To(() => a, v => a = v, 1f, 0.5f).OnStart(t.Mark("a start")).OnComplete(t.Mark("a end"))) // 0 - 0.5
            .Join(w.Tweens.To(() => b, v => b = v, 1f, 0.25f).OnComplete(t.Mark("b end")))                  // 0 - 0.25
            .AppendInterval(0.25f)                                                                        // 0.5 - 0.75
            .AppendCallback(t.Mark("after interval"))                                                     // 0.75
            .Append(w.Tweens.To(() => c, v => c = v, 1f, 0.25f).OnStart(t.Mark("c start")))               // 0.75 - 1
            .Insert(0.25f, w.Tweens.To(() => d, v => d = v, 1f, 0.25f).OnStart(t.Mark("d start")))         // 0.25 - 0.5
            .InsertCallback(0.6f, t.Mark("inserted"))
            .PrependInterval(0.5f)                                                                        // all 0.5 later
            .OnComplete(t.Mark("complete"));
        // The appended parts last 0.5 + 0.25 + 0.25 = 1 s, and the prepended interval adds 0.5.
        // The joined and inserted tweens end within that span and add nothing.
        Assert.Equal(1.5f, seq.Duration, 5);

        w.Frames(120);
        // A callback fires on the first frame at or after its time, so it may be up to one frame
        // late; the small extra absorbs float rounding.
        const float frame = 1f / 60f, slack = frame + 1e-4f;
        Assert.Equal(0.5f + frame, t.TimeOf("begin"), slack);
        Assert.Equal(0.5f + frame, t.TimeOf("a start"), slack);
        Assert.Equal(0.75f, t.TimeOf("b end"), slack);
        Assert.Equal(0.75f, t.TimeOf("d start"), slack);
        Assert.Equal(1.0f, t.TimeOf("a end"), slack);
        Assert.Equal(1.1f, t.TimeOf("inserted"), slack);
        Assert.Equal(1.25f, t.TimeOf("after interval"), slack);
        Assert.Equal(1.25f, t.TimeOf("c start"), slack);
        Assert.Equal(1.5f, t.TimeOf("complete"), slack);
        Assert.Equal((1f, 1f, 1f, 1f), (a, b, c, d));
        // OrderBy is stable, so events that share a frame keep the order in which they fired and
        // don't upset the comparison.
        Assert.Equal(t.Events.OrderBy(e => e.Time).Select(e => e.Event), t.Events.Select(e => e.Event)); // in time order
        Assert.False(seq.IsActive);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Owned_tweens_start_when_reached_so_they_follow_on_from_the_previous_one()
    {
        using var w = new TweenTestWorld();
        var pivot = w.Object("pivot").Transform;
        // Two turns added to whatever rotation they find: a full flip only if the second starts after the first.
        w.Tweens.Sequence()
            .Append(pivot.TweenLocalEulerAngles(new Vector3(-240f, 0f, 0f), 0.3f, RotateMode.LocalAxisAdd).SetEase(Ease.InQuint))
            .Append(pivot.TweenLocalEulerAngles(new Vector3(-120f, 0f, 0f), 0.4f, RotateMode.LocalAxisAdd));
        w.Frames(30); // 0.5 s: the second turn is three quarters done (OutQuad), at -330 in all
        // Angle gives the shortest turn between two rotations, so -330 degrees counts as 30.
        Assert.Equal(30f, Rotation.Angle(Quaternion.Identity, pivot.LocalRotation), 1f);
        w.Frames(15);
        // At 0.75 s both turns are over, and -240 - 120 = -360 is a full turn back to the
        // identity.
        Assert.True(Rotation.Angle(Quaternion.Identity, pivot.LocalRotation) < 0.05f);

        var tilted = w.Object("tilted").Transform;
        float seen = -1f;
        // The getter reads the object's position while the setter writes to seen, so the tween
        // itself can't disturb the start value it is meant to pick up.
        w.Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(w.Tweens.To(() => tilted.LocalPosition.X, x => seen = x, 5f, 0.1f));
        // This is 0.1 s, half of the interval, so the tween hasn't read its start value yet.
        w.Frames(6);
        tilted.LocalPosition = new Vector3(3f, 0f, 0f); // set before the tween is reached: it starts from here
        w.Frames(7);
        // After 13 frames the tween is 13/60 - 0.2 = 1/60 s into its 0.1 s, a sixth of the way. It
        // runs from 3 to 5, hence 3 plus 2 times the eased part, about 3.61. OutQuad applies
        // because no ease was set.
        Assert.Equal(3f + 2f * Easing.Evaluate(Ease.OutQuad, 1f / 6f), seen, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0f, 1f, 0f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0f, 1f, 1f, 0f })]
    public void Looping_sequences_replay_their_tweens(LoopType type, float[] samples)
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        int calls = 0;
        var seq = w.Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(w.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, type);
        var seen = new List<float>();
        // Sample just after each loop starts and just before it ends.
        w.Frames(1); seen.Add(MathF.Round(value));
        // A loop is 30 frames, so the samples fall at frames 1, 29, 31 and 59. The linear value is
        // then 1/30 away from an end, and rounding gives a clean 0 or 1. At frame 31 Restart has
        // jumped back to 1/30, while Yoyo has just turned round at 29/30.
        w.Frames(28); seen.Add(MathF.Round(value));
        w.Frames(2); seen.Add(MathF.Round(value));
        w.Frames(28); seen.Add(MathF.Round(value));
        // Runs to frame 64, past the end at 60, so the final state is checked and not a sample.
        w.Frames(5);
        Assert.Equal(samples, seen.ToArray());
        Assert.Equal(type == LoopType.Restart ? 1f : 0f, value);
        Assert.Equal(type == LoopType.Restart ? 2 : 1, calls); // calls run forwards only
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Completing_a_sequence_runs_what_remains_once_and_finishes_every_tween()
    {
        using var w = new TweenTestWorld();
        float a = 0f, b = 0f;
        int calls = 0, innerCompletes = 0;
        var seq = w.Tweens.Sequence()
            .Append(w.Tweens.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => innerCompletes++))
            .AppendCallback(() => calls++)
            .Append(w.Tweens.To(() => b, v => b = v, 2f, 0.5f).OnComplete(() => innerCompletes++));
        // Stops at about 0.17 s, inside the first tween, so that the callback and the whole second
        // tween are still to come.
        w.Frames(10);
        seq.Complete();
        // The extra second would reveal a callback or completion that runs again after Complete.
        w.Frames(60);
        Assert.Equal((1f, 2f, 1, 2), (a, b, calls, innerCompletes));
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_skips_its_remaining_calls()
    {
        using var w = new TweenTestWorld();
        float a = 0f;
        int calls = 0, completes = 0;
        var inner = w.Tweens.To(() => a, v => a = v, 1f, 1f);
        var seq = w.Tweens.Sequence().Append(inner).AppendCallback(() => calls++).OnComplete(() => completes++);
        Assert.Equal(1, w.Tweens.ActiveCount); // the owned tween is not counted on its own
        w.Frames(10);
        float reached = a;
        seq.Kill();
        w.Frames(100);
        // The value stays where the kill left it, without jumping to its end, and the sequence's
        // OnComplete stays silent because killing isn't completing.
        Assert.Equal((reached, 0, 0), (a, calls, completes));
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Owned_tweens_are_not_updated_on_their_own()
    {
        using var w = new TweenTestWorld();
        float a = 0f;
        var seq = w.Tweens.Sequence().AppendInterval(1f).Append(w.Tweens.To(() => a, v => a = v, 1f, 0.1f));
        // With its sequence paused, the tween could move only by being updated on its own. The 100
        // frames are well beyond the 1.1 s the whole sequence would need.
        seq.Pause();
        w.Frames(100);
        Assert.Equal(0f, a);
    }

    [Fact]
    public void Bad_additions_are_refused_with_an_error()
    {
        using var w = new TweenTestWorld();
        float a = 0f;
        var started = w.Tweens.To(() => a, v => a = v, 1f, 1f);
        w.Frames(1);
        // The running tween is refused, which gives the first error; the empty inner sequence is
        // accepted and adds no time. The second error comes from appending seq to other twice.
        var seq = w.Tweens.Sequence().Append(started).Append(w.Tweens.Sequence().AppendInterval(0f));
        var other = w.Tweens.Sequence().Append(seq);
        other.Append(seq); // already owned
        Assert.Equal(2, w.Errors.Count);
        // A duration of 0 shows that the refused one-second tween left no gap in the timeline.
        Assert.Equal(0f, seq.Duration);
        w.Frames(2);
        w.Errors.Clear();
        other.AppendInterval(1f); // started: can't change
        Assert.Single(w.Errors);
    }

    [Fact]
    public void A_callback_only_sequence_fires_at_its_first_update()
    {
        using var w = new TweenTestWorld();
        int calls = 0;
        // With no tween or interval the sequence has zero length, so both callbacks fall due at
        // once. The total of 11 after three frames means that each ran exactly once.
        w.Tweens.Sequence().AppendCallback(() => calls++).AppendCallback(() => calls += 10);
        w.Frames(3);
        Assert.Equal(11, calls);
    }
}

/// <summary>
/// Covers sequences that contain sequences, and moving a sequence by hand with Goto and Restart. In
/// both, earlier tweens have to be played backwards or reset correctly.
/// </summary>
public class NestedSequenceTests
{
    [Fact]
    public void A_looping_sequence_inside_a_sequence_plays_all_its_loops_in_its_slot()
    {
        using var w = new TweenTestWorld();
        float a = 0f, b = 0f;
        int innerCalls = 0;
        var inner = w.Tweens.Sequence()
            .AppendCallback(() => innerCalls++)
            .Append(w.Tweens.To(() => a, v => a = v, 1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        var outer = w.Tweens.Sequence()
            .Append(inner)
            .Append(w.Tweens.To(() => b, v => b = v, 1f, 0.25f).SetDelay(0.25f).SetEase(Ease.Linear));
        // The inner sequence fills 2 loops of 0.25 s, and the second tween adds its 0.25 s delay
        // to its own 0.25 s. Loops and delays both count towards the slot.
        Assert.Equal(1f, outer.Duration, 5);

        w.Frames(15);
        Assert.Equal(1f, a, 3);
        w.Frames(15); // the inner sequence has come back
        Assert.Equal(0f, a, 3);
        Assert.Equal(0f, b);
        w.Frames(15); // the delay of the second tween
        Assert.Equal(0f, b);
        w.Frames(8);
        // Frame 53 is about 0.883 s, so b is 0.133 s into its 0.25 s, or 0.53, which is 0.5 to one
        // decimal.
        Assert.Equal(0.5f, b, 1);
        w.Frames(7);
        // The inner callback ran once, since the second Yoyo loop passes it backwards.
        Assert.Equal((0f, 1f, 1), (a, b, innerCalls));
        Assert.True(outer.IsComplete);
    }

    [Fact]
    public void Goto_moves_a_sequence_either_way_and_restores_what_it_passed_back_over()
    {
        using var w = new TweenTestWorld();
        float value = 0f;
        int calls = 0;
        var seq = w.Tweens.Sequence()
            .Append(w.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .Append(w.Tweens.To(() => value, v => value = v, 3f, 1f).SetEase(Ease.Linear));
        seq.Goto(1.5f);
        // At 1.5 s the second tween is halfway from 1 to 3. It starts at 1 only if the jump first
        // brings the earlier tween to its end.
        Assert.Equal(2f, value, 4);
        seq.Goto(0.25f);
        // Going back has to rewind the second tween before placing the first, because both write
        // to the same variable.
        Assert.Equal(0.25f, value, 4);
        seq.Goto(2f);
        Assert.Equal(3f, value, 4);
        // Goto passed the callback at 1 s three times, twice forwards, without running it: jumping
        // moves values but skips calls.
        Assert.Equal(0, calls);
        Assert.True(seq.IsComplete);
        Assert.False(seq.IsActive); // reaching the end completes it, and it auto-kills
    }

    [Fact]
    public void Restarting_a_kept_sequence_puts_every_value_back()
    {
        using var w = new TweenTestWorld();
        var t = w.Object().Transform;
        t.LocalPosition = new Vector3(1f, 0f, 0f);
        int begins = 0;
        // Turning auto-kill off keeps the sequence usable after its end, which Restart below
        // relies on.
        var seq = w.Tweens.Sequence()
            .AppendCallback(() => begins++)
            .Append(t.TweenLocalPositionX(4f, 0.2f))
            .Append(t.TweenLocalPositionY(2f, 0.2f))
            .SetAutoKill(false);
        w.Frames(30);
        Assert.Equal(new Vector3(4f, 2f, 0f), t.LocalPosition);
        seq.Restart();
        // The start values are back as soon as Restart returns, before any frame runs. Both X and
        // Y must be rewound, though two separate tweens moved them.
        Assert.Equal(new Vector3(1f, 0f, 0f), t.LocalPosition);
        w.Frames(30);
        Assert.Equal(new Vector3(4f, 2f, 0f), t.LocalPosition);
        // Unlike Goto, a restart plays the sequence again from the beginning, so the callback runs
        // a second time.
        Assert.Equal(2, begins);
    }
}
