/*
 * Checks that finished or killed tweens are handed out again when made inside a recycling scope.
 * Each test builds tweens on a fresh world, runs frames until they end, then reads SpareCount for
 * the tween type to see what came back. Recycling belongs to the tween, not to the moment it ends:
 * the scope is open at creation and long closed when the spare returns. Expected counts depend on
 * that, so moving a creation in or out of its using block changes what is tested.
 */
using System.Numerics;
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

public class TweenRecyclingTests
{
    /// <summary>The stop of a body at the goal: a jump and turns in a sequence with calls, made in a recycling scope.</summary>
    static Sequence Stop(TweenTestWorld w, Transform body, Vector3 target, Action call)
    {
        // The scope ends when this method returns, yet the sequence and the tweens made here still
        // go back as spares once they end.
        using var recycling = w.Tweens.Recycling();
        return w.Tweens.Sequence()
            .Append(body.TweenJump(target, 0.2f, 2, 0.3f).SetEase(Ease.InQuad))
            .Join(body.TweenLocalEulerAngles(new Vector3(15f, 0f, 0f), 0.3f))
            .AppendCallback(call)
            .Append(body.TweenShakePosition(0.2f, new Vector3(0.1f), 10))
            .SetLink(body.GameObject);
    }

    [Fact]
    public void A_recycled_tween_plays_again_as_a_new_one_and_its_kind_allocates_nothing_more()
    {
        using var w = new TweenTestWorld();
        var body = w.Object("body").Transform;
        int calls = 0;
        Action call = () => calls++;
        var first = Stop(w, body, new Vector3(0f, 0f, 2f), call);
        w.FramesUntil(() => !first.IsActive, 200);
        // Spares are counted only after one further frame beyond the one in which the sequence
        // went inactive.
        w.Frames(1);
        Assert.Equal(1, w.Tweens.SpareCount<Sequence>());
        Assert.Equal(1, w.Tweens.SpareCount<JumpTween>());

        // The delegate and body were made before this reading and the first run left its spares,
        // so only a missed reuse would show up as bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = Stop(w, body, new Vector3(0f, 0f, 5f), call);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(first, second);
        Assert.True(second.IsPlaying);
        // Being the same object as the first, it must have lost its started state.
        Assert.False(second.IsStarted);
        Assert.Equal(0, w.Tweens.SpareCount<Sequence>());

        // It plays as made this time: from where the body is, to the new target, calling once more.
        w.FramesUntil(() => !second.IsActive, 200);
        Assert.Equal(2, calls);
        Assert.Equal(new Vector3(0f, 0f, 5f), body.Position);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Tweens_made_outside_a_scope_are_never_reused_nor_take_spares()
    {
        using var w = new TweenTestWorld();
        var body = w.Object("body").Transform;
        var plain = body.TweenLocalPositionX(1f, 0.1f);
        Tween recycled;
        using (w.Tweens.Recycling()) recycled = body.TweenLocalPositionY(1f, 0.1f);
        // Twenty frames are about 0.33 s, well past both 0.1 s tweens. Two FloatTweens end, but
        // only the one from the scope is counted.
        w.Frames(20);
        Assert.False(plain.IsActive);
        Assert.Equal(1, w.Tweens.SpareCount<FloatTween>());

        // A plain tween of the same kind is new: the spare waits for the next recycled one.
        var again = body.TweenLocalPositionX(2f, 0.1f);
        Assert.NotSame(recycled, again);
        Assert.NotSame(plain, again);
        Assert.Equal(1, w.Tweens.SpareCount<FloatTween>());
        // The spare for a Y tween serves a Z tween, since both are FloatTweens. From here the old
        // reference points at a live tween with another job.
        using (w.Tweens.Recycling()) Assert.Same(recycled, body.TweenLocalPositionZ(1f, 0.1f));
    }

    [Fact]
    public void Killed_tweens_and_those_of_a_destroyed_object_are_recycled_holding_nothing()
    {
        using var w = new TweenTestWorld();
        var a = w.Object("a");
        var b = w.Object("b");
        int killed = 0;
        Tween onA, onB;
        using (w.Tweens.Recycling())
        {
            // Both would last 5 s and only four frames run, so neither can end by itself: one goes
            // by Kill, the other through its linked object.
            onA = a.Transform.TweenScale(2f, 5f).OnKill(() => killed++);
            onB = w.Tweens.DelayedCall(5f, () => { }).SetLink(b);
        }
        w.Frames(2);
        onA.Kill();
        w.World.Destroy(b);
        w.Frames(2);
        Assert.Equal(1, killed);
        Assert.Equal(1, w.Tweens.SpareCount<Vector3Tween>());
        Assert.Equal(1, w.Tweens.SpareCount<DelayedCallTween>());
        Assert.Equal(0, w.Tweens.ActiveCount);
        // What the spares held (targets, calls, links) is let go.
        Assert.Null(onB.LinkTarget);
        // The callback ran once before it was cleared, as the count of 1 shows.
        Assert.Null(onA.KillCallback);
    }

    [Fact]
    public void A_sequence_gives_back_only_the_recycled_tweens_in_it()
    {
        using var w = new TweenTestWorld();
        var body = w.Object("body").Transform;
        var kept = body.TweenLocalPositionX(1f, 0.1f);
        Sequence sequence;
        using (w.Tweens.Recycling())
            sequence = w.Tweens.Sequence().Append(kept).Append(body.TweenLocalPositionY(1f, 0.1f));
        w.FramesUntil(() => !sequence.IsActive, 100);
        w.Frames(1);
        Assert.Equal(1, w.Tweens.SpareCount<Sequence>());
        // Two FloatTweens ended inside the sequence; kept was made outside the scope, so the count
        // is 1 and not 2.
        Assert.Equal(1, w.Tweens.SpareCount<FloatTween>());
        Assert.False(kept.IsActive);
    }
}
