/*
 * Checks that tweens stop with the object they belong to, and that running tweens allocate no
 * memory. A tween made from a transform is tied to that transform's object, while a plain value
 * tween is tied to one through SetLink. The tests destroy or kill by object, step further frames
 * and then look for values that stay still, callbacks that do not come and unrelated tweens that
 * go on.
 */
using System.Numerics;
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

public class TweenLinkTests
{
    /// <summary>
    /// One tween belongs to the child and one is linked to the parent, so both ways of being tied
    /// must react. Neither may report completion, and the tween on the third object must keep
    /// playing.
    /// </summary>
    [Fact]
    public void Destroying_an_object_kills_its_tweens_without_completing_them()
    {
        using var w = new TweenTestWorld();
        var parent = w.Object("parent");
        var child = w.Object("child", parent.Transform);
        float value = 0f;
        int completes = 0, kills = 0;
        child.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        w.Tweens.To(() => value, v => value = v, 1f, 1f).SetLink(parent).OnComplete(() => completes++).OnKill(() => kills++);
        var survivor = w.Object("other").Transform.TweenScale(2f, 1f);
        w.Frames(10);

        w.World.Destroy(parent); // takes the child with it at the end of the frame
        // Destroy takes effect at the end of a frame, so one frame must pass before the kills can
        // be counted.
        w.Frames(1);
        Assert.Equal((0, 2), (completes, kills));
        Assert.Equal(1, w.Tweens.ActiveCount);
        Assert.True(survivor.IsPlaying);
        float reached = value;
        w.Frames(60);
        Assert.Equal(reached, value);
        Assert.Equal(0, completes);
    }

    /// <summary>
    /// The destroyed member freezes where it was, but it must not hold up the sequence: the other
    /// member reaches 5 and the sequence completes once. The 40 frames in all go past the 30 it
    /// needs.
    /// </summary>
    [Fact]
    public void Inside_a_sequence_only_the_tweens_of_the_destroyed_object_stop()
    {
        using var w = new TweenTestWorld();
        var doomed = w.Object("doomed");
        var kept = w.Object("kept").Transform;
        int completes = 0;
        var seq = w.Tweens.Sequence()
            .Append(doomed.Transform.TweenLocalPositionX(5f, 0.5f))
            .Join(kept.TweenLocalPositionX(5f, 0.5f))
            .OnComplete(() => completes++);
        w.Frames(10);
        w.World.DestroyImmediate(doomed);
        float frozen = doomed.Transform.LocalPosition.X;
        w.Frames(30);
        Assert.Equal(frozen, doomed.Transform.LocalPosition.X);
        Assert.Equal(5f, kept.LocalPosition.X);
        Assert.Equal(1, completes);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Kill_by_object_counts_and_optionally_completes()
    {
        using var w = new TweenTestWorld();
        var a = w.Object("a");
        var b = w.Object("b");
        a.Transform.TweenLocalPositionX(3f, 1f);
        a.Transform.TweenScale(4f, 1f);
        b.Transform.TweenLocalPositionX(3f, 1f);
        w.Frames(5);
        Assert.Equal(2, w.Tweens.Kill(a, complete: true));
        // The first call returned 2 for the two tweens of a, and both are now gone, so the second
        // finds none. The one on b stays active.
        Assert.Equal(0, w.Tweens.Kill(a));
        Assert.Equal(new Vector3(3f, 0f, 0f), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(4f), a.Transform.LocalScale);
        Assert.Equal(1, w.Tweens.ActiveCount);
    }

    /// <summary>
    /// Creating the tween must not throw although its object is gone. 20 frames go past its 12, so
    /// it had time to start and write if it were alive.
    /// </summary>
    [Fact]
    public void A_tween_linked_to_an_already_destroyed_object_never_runs()
    {
        using var w = new TweenTestWorld();
        var gone = w.Object("gone");
        w.World.DestroyImmediate(gone);
        bool started = false;
        var tween = gone.Transform.TweenLocalPositionX(1f, 0.2f).OnStart(() => started = true);
        w.Frames(20);
        Assert.False(started);
        Assert.False(tween.IsActive);
        Assert.Equal(0f, gone.Transform.LocalPosition.X);
    }

    /// <summary>
    /// All tweens loop without end, so none of them finishes during the measurement. The mix covers
    /// single values, shakes, added rotation and sequences, and the normal, fixed and unscaled
    /// updates.
    /// </summary>
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var w = new TweenTestWorld();
        var tweens = new List<Tween>();
        for (int i = 0; i < 20; i++)
        {
            var t = w.Object("o" + i).Transform;
            tweens.Add(t.TweenLocalPosition(new Vector3(i, 1f, 0f), 3f).SetLoops(-1, LoopType.Yoyo));
            tweens.Add(t.TweenShakeRotation(3f, new Vector3(5f), 20).SetLoops(-1));
            tweens.Add(t.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), 1f, RotateMode.LocalAxisAdd).SetLoops(-1).SetUpdate(TweenUpdate.Fixed));
            // Declared inside the loop, so each tween captures a variable of its own.
            float v = 0f;
            tweens.Add(w.Tweens.To(() => v, x => v = x, 1f, 0.7f).SetLoops(-1, LoopType.Incremental).SetUpdate(TweenUpdate.Unscaled).OnUpdate(() => { }));
            tweens.Add(w.Tweens.Sequence().Append(t.TweenPunchScale(Vector3.One, 0.5f)).AppendInterval(0.1f)
                .AppendCallback(() => { }).SetLoops(-1, LoopType.Yoyo));
        }
        var runner = w.Tweens;
        // Allocations made on first use happen here, before the counter is read.
        for (int i = 0; i < 120; i++) { runner.FixedStep(); runner.Update(); w.Frames(1); } // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Drives the clock and the runner directly in place of Frames, so that other work of a
        // frame stays out of the count. 300 frames are 5 s, so the 3 s tweens pass a loop end in
        // that time.
        for (int i = 0; i < 300; i++) { w.World.Clock.BeginFrame(1.0 / 60.0); runner.FixedStep(); runner.Update(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Done after the counter is read, so its own allocations do not count. It also shows that
        // the zero does not come from tweens that had stopped.
        Assert.All(tweens, t => Assert.True(t.IsPlaying));
    }
}
