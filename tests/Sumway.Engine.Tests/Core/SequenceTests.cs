/*
 * Checks how World.RunFrame steps sequences, the iterators handed to StartCoroutine: when the
 * various waits resume them and what ends them. A typical test starts an iterator that writes to a
 * list, runs a known number of frames and compares the list with the expected order. A sequence
 * runs up to its first yield inside StartCoroutine itself, in frame 0 if no frame has run yet, and
 * the expected values count from there. Host writes its callbacks into the same journal as its
 * Counting sequence, so the two can be checked against each other.
 */
using System.Collections;
using System.Numerics;
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Core;

public class SequenceTests
{
    sealed class Host : Component
    {
        public readonly List<string> Journal = new();
        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");
        protected internal override void Update() => Journal.Add("Update");
        protected internal override void LateUpdate() => Journal.Add("LateUpdate");

        /// <summary>
        /// Has no end of its own, so when a test finds it done, something outside the iterator
        /// ended it.
        /// </summary>
        public IEnumerator Counting(string id)
        {
            for (int i = 0; ; i++)
            {
                Journal.Add($"{id}{i}");
                yield return null;
            }
        }
    }

    static (World, Host) Setup(string name = "host")
    {
        var world = new World();
        return (world, world.CreateObject(name).AddComponent<Host>());
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        var (world, host) = Setup();
        // Leaves 0.01 s towards the next fixed step. The callbacks it journals are cleared below,
        // so the list starts with the frame under test.
        world.RunFrame(0.01);
        host.Journal.Clear();
        host.StartCoroutine(AfterFixedStep(host.Journal));
        host.StartCoroutine(NextFrameThenEnd(host.Journal));
        world.FrameRendered += () => host.Journal.Add("rendered");
        // Requested before the handler below is attached, yet still reported to it, because the
        // removal waits for the end of the coming frame.
        world.Destroy(world.CreateObject("doomed"));
        world.ObjectDestroyed += go => host.Journal.Add("destroyed " + go.Name);

        world.RunFrame(0.01); // 0.02 gathered: one fixed step
        Assert.Equal([
            "started", "FixedUpdate", "after fixed step", "Update", "next frame", "LateUpdate",
            "rendered", "end of frame", "destroyed doomed",
        ], host.Journal);
    }

    static IEnumerator AfterFixedStep(List<string> journal)
    {
        journal.Add("started");
        yield return WaitForFixedUpdate.Instance;
        journal.Add("after fixed step");
    }

    static IEnumerator NextFrameThenEnd(List<string> journal)
    {
        yield return null;
        journal.Add("next frame");
        yield return WaitForEndOfFrame.Instance;
        journal.Add("end of frame");
    }

    [Fact]
    public void WaitForFixedUpdate_waits_for_a_frame_that_has_a_fixed_step()
    {
        var (world, host) = Setup();
        var resumedAt = new List<long>();
        host.StartCoroutine(FixedWaits(world.Clock, resumedAt));
        world.RunFrame(0.01); // no step yet
        Assert.Empty(resumedAt);
        world.RunFrame(0.01);
        Assert.Equal([1L], resumedAt);
        world.RunFrame(0.04); // two steps: one resume per step
        Assert.Equal([1L, 2L, 3L], resumedAt);
    }

    static IEnumerator FixedWaits(Clock clock, List<long> resumedAt)
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            // A failure here would be logged by the world and end the sequence rather than fail
            // the test directly; the test would then fail on the entries missing from resumedAt.
            Assert.True(clock.InFixedStep);
            resumedAt.Add(clock.FixedStepCount);
        }
    }

    [Fact]
    public void Nested_sequences_run_to_their_end_and_the_parent_goes_on_in_the_same_frame()
    {
        var (world, host) = Setup();
        var j = new List<string>();
        host.StartCoroutine(Outer(j, world.Clock));
        for (int i = 0; i < 4; i++) world.RunFrame(1 / 60.0);
        // In frame 0 Innermost ends at once and Inner goes on to its own yield. Frame 1 finishes
        // Inner, resumes Outer and starts Awaited, which uses up frames 2 and 3 with its two
        // yields, so Outer ends in frame 3.
        Assert.Equal(["outer 0", "inner 0", "innermost 0", "inner 1", "outer 1", "awaited", "outer 3"], j);
    }

    static IEnumerator Outer(List<string> j, Clock clock)
    {
        j.Add($"outer {clock.FrameCount}");
        yield return Inner(j, clock);
        j.Add($"outer {clock.FrameCount}");
        yield return Awaited(j);
        j.Add($"outer {clock.FrameCount}");
    }

    static IEnumerator Inner(List<string> j, Clock clock)
    {
        j.Add($"inner {clock.FrameCount}");
        yield return Innermost(j, clock);
        yield return null;
        j.Add($"inner {clock.FrameCount}");
    }

    static IEnumerator Innermost(List<string> j, Clock clock)
    {
        j.Add($"innermost {clock.FrameCount}");
        yield break;
    }

    static IEnumerator Awaited(List<string> j)
    {
        yield return null;
        j.Add("awaited");
        yield return null;
    }

    [Fact]
    public void Yielding_another_running_sequence_waits_until_it_ends()
    {
        var (world, host) = Setup();
        var j = new List<string>();
        var worker = host.StartCoroutine(Frames(j, "work", 3));
        host.StartCoroutine(WaitFor(worker, j));
        for (int i = 0; i < 5; i++) world.RunFrame(1 / 60.0);
        // work0 comes at the start, work1 and work2 in frames 1 and 2. Frame 3 resumes the worker
        // once more, its loop ends, and the waiting sequence is released.
        Assert.Equal(["work0", "work1", "work2", "after work"], j);
    }

    static IEnumerator Frames(List<string> j, string id, int count)
    {
        for (int i = 0; i < count; i++) { j.Add(id + i); yield return null; }
    }

    static IEnumerator WaitFor(Coroutine other, List<string> j)
    {
        yield return other;
        j.Add("after work");
    }

    /// <summary>
    /// Has to be public because the public test method below takes it as a parameter.
    /// </summary>
    public enum Ending { DeactivateSelf, DeactivateParent, Destroy, DestroyComponent, StopAll }

    [Theory]
    [InlineData(Ending.DeactivateSelf)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.StopAll)]
    public void Sequences_end_with_their_object_and_never_resume(Ending ending)
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var go = world.CreateObject("child", parent.Transform);
        var host = go.AddComponent<Host>();
        var co = host.StartCoroutine(host.Counting("s"));
        var watcher = world.CreateObject("watcher").AddComponent<Host>();
        var j = new List<string>();
        // The watcher sits on an object of its own, so it survives whichever ending hits the child
        // and can show that the wait is released.
        watcher.StartCoroutine(WaitFor(co, j));
        world.RunFrame(1 / 60.0);

        switch (ending)
        {
            case Ending.DeactivateSelf: go.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.Destroy: world.Destroy(go); break;
            case Ending.DestroyComponent: world.Destroy(host); break;
            case Ending.StopAll: host.StopAllCoroutines(); break;
        }
        for (int i = 0; i < 3; i++) world.RunFrame(1 / 60.0);
        // Turns both back on, whichever was switched off. A sequence that had merely been paused
        // would now add another entry.
        if (ending is Ending.DeactivateSelf or Ending.DeactivateParent) { go.SetActive(true); parent.SetActive(true); }
        world.RunFrame(1 / 60.0);

        Assert.True(co.IsDone);
        // s0 at the start, s1 in the first frame; a deferred destroy still lets that frame's step run.
        var expected = ending is Ending.Destroy or Ending.DestroyComponent ? new[] { "s0", "s1", "s2" } : ["s0", "s1"];
        // The journal also holds Host's callback names; they begin with capitals, so the
        // lower-case s picks out the sequence's entries.
        Assert.Equal(expected, host.Journal.Where(e => e.StartsWith('s')));
        Assert.Equal(["after work"], j); // whoever waited for it goes on
    }

    [Fact]
    public void Disabling_a_component_keeps_its_sequences_running()
    {
        var (world, host) = Setup();
        host.StartCoroutine(host.Counting("s"));
        host.Enabled = false;
        world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);
        // No callback entry appears among these, which shows that the component really was
        // disabled while its sequence went on.
        Assert.Equal(["s0", "s1", "s2"], host.Journal);
    }

    [Fact]
    public void A_sequence_that_throws_is_logged_and_ends_without_stopping_the_others()
    {
        var (world, host) = Setup();
        var log = new LogRecorder(world.Log);
        var bad = host.StartCoroutine(Throwing());
        host.StartCoroutine(host.Counting("ok"));
        world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);
        Assert.True(bad.IsDone);
        Assert.Equal(1, log.Count(LogType.Exception, "broken step"));
        Assert.Equal(["ok0", "ok1", "ok2"], host.Journal.Where(e => e.StartsWith("ok")));
    }

    static IEnumerator Throwing()
    {
        // Puts the exception into the first frame, where RunFrame steps the sequence, instead of
        // inside StartCoroutine.
        yield return null;
        throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void A_sequence_can_stop_itself_and_a_stopped_one_stays_stopped()
    {
        var (world, host) = Setup();
        Coroutine? self = null;
        int steps = 0;
        IEnumerator StopsItself()
        {
            while (true)
            {
                steps++;
                // self is still null during the first step, which runs inside StartCoroutine, so
                // the stop comes in the second. The body then runs on to its yield and is not
                // resumed, which leaves steps at 2.
                if (steps == 2) host.StopCoroutine(self);
                yield return null;
            }
        }
        self = host.StartCoroutine(StopsItself());
        for (int i = 0; i < 4; i++) world.RunFrame(1 / 60.0);
        Assert.Equal(2, steps);
        Assert.True(self.IsDone);
        host.StopCoroutine(self); // harmless
    }

    [Fact]
    public void Conditions_are_checked_once_per_frame_and_a_met_condition_does_not_wait()
    {
        var (world, host) = Setup();
        int checks = 0, flag = 0;
        var j = new List<string>();
        IEnumerator Conditions()
        {
            yield return new WaitUntil(() => true);
            j.Add($"until-now {world.Clock.FrameCount}");
            yield return new WaitUntil(() => { checks++; return flag == 1; });
            j.Add($"until {world.Clock.FrameCount}");
            yield return new WaitWhile(() => flag == 1);
            j.Add($"while {world.Clock.FrameCount}");
        }
        // The first condition is already true, so the sequence passes it here in frame 0 and stops
        // at the second. The flag set after frame 2 is seen in frame 3, and the one cleared after
        // frame 4 is seen in frame 5.
        host.StartCoroutine(Conditions());
        world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);
        flag = 1;
        world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);
        flag = 0;
        world.RunFrame(1 / 60.0);
        Assert.Equal(["until-now 0", "until 3", "while 5"], j);
        Assert.Equal(4, checks); // once at the yield, then once in each of frames 1-3
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_object_is_refused()
    {
        var (world, host) = Setup();
        host.GameObject.SetActive(false);
        // Calling Counting only creates the iterator; its body would run once StartCoroutine
        // stepped it. The empty journal below shows that the refusal comes before that.
        Assert.Throws<InvalidOperationException>(() => host.StartCoroutine(host.Counting("x")));
        world.RunFrame(1 / 60.0);
        Assert.Empty(host.Journal);
    }

    /// <summary>Starts one sequence from inside its first Update and notes the frames it runs in.</summary>
    sealed class StartsInUpdate(Func<Wait?> wait) : Component
    {
        public readonly List<long> Frames = new();
        bool _started;
        protected internal override void Update()
        {
            // Update runs again in the second frame; without this guard another sequence would add
            // its own frame numbers.
            if (_started) return;
            _started = true;
            StartCoroutine(Run());
        }

        IEnumerator Run()
        {
            Frames.Add(Clock.FrameCount);
            yield return wait();
            Frames.Add(Clock.FrameCount);
        }
    }

    /// <summary>
    /// Names that the test's switch turns into waits; "until later" is taken by the default arm.
    /// </summary>
    public static TheoryData<string> WaitsOfNoTime => new() { "null", "seconds 0", "realtime 0", "until later" };

    [Theory]
    [MemberData(nameof(WaitsOfNoTime))]
    public void A_per_frame_wait_yielded_during_a_frame_resumes_no_earlier_than_the_next_frame(string kind)
    {
        var world = new World();
        bool flag = false;
        Func<Wait?> wait = kind switch
        {
            "null" => () => null,
            "seconds 0" => () => new WaitForSeconds(0f),
            "realtime 0" => () => new WaitForSecondsRealtime(0f),
            _ => () => new WaitUntil(() => flag),
        };
        var c = world.CreateObject("c").AddComponent(new StartsInUpdate(wait));
        world.CreateObject("d").AddComponent(new FlagSetter(() => flag = true)); // sets the flag after c's Update
        world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);
        // Waiting sequences are stepped after the Updates of a frame, so a wait of zero length, or
        // one whose flag d has just set, is already met in frame 1. The second entry must be 2 all
        // the same.
        Assert.Equal([1L, 2L], c!.Frames);
    }

    sealed class FlagSetter(Action set) : Component
    {
        protected internal override void Update() => set();
    }

    /// <summary>
    /// Tries to start an endless sequence while its component is shutting down; Steps rises as soon
    /// as one gets to run.
    /// </summary>
    sealed class StartsOnTheWayOut : Component
    {
        public int Steps;
        protected internal override void OnDisable() => StartCoroutine(Forever());
        protected internal override void OnDestroy() => StartCoroutine(Forever());
        IEnumerator Forever() { while (true) { Steps++; yield return null; } }
    }

    [Fact]
    public void Sequences_started_by_disable_or_destroy_callbacks_do_not_outlive_their_component()
    {
        var world = new World();
        var log = new LogRecorder(world.Log);
        var c = world.CreateObject("c").AddComponent<StartsOnTheWayOut>();
        world.Destroy(c.GameObject);
        world.RunFrame(1 / 60.0);
        // Read after the destroying frame: steps made during the destruction itself are tolerated,
        // later ones are not.
        int afterDestroy = c.Steps;
        for (int i = 0; i < 3; i++) world.RunFrame(1 / 60.0);
        Assert.Equal(afterDestroy, c.Steps);
        Assert.Empty(log.Errors);

        var d = world.CreateObject("d").AddComponent<StartsOnTheWayOut>();
        d.GameObject.SetActive(false); // starting on an inactive object is refused and logged, never run
        world.RunFrame(1 / 60.0);
        Assert.Equal(0, d.Steps);
        Assert.Equal(1, log.Count(LogType.Exception, "inactive"));
    }

    [Fact]
    public void Destroying_an_object_kills_its_linked_tweens_without_completing_them_and_ends_a_sequence_waiting_on_one()
    {
        var (world, host) = Setup();
        var target = world.CreateObject("target");
        bool completed = false, killed = false;
        // Has no SetLink, unlike the value tween below: a tween made from a transform is expected
        // to end with its object without one.
        var moving = target.Transform.TweenLocalPosition(new Vector3(0, 0, 10), 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        float value = 0f;
        var linked = world.Tweens.To(() => value, v => value = v, 1f, 1f).SetLink(target);
        var j = new List<string>();
        // The waiting sequence belongs to host, not to target, so it outlives the destruction and
        // can record that the wait ended.
        host.StartCoroutine(WaitForTween(moving, j));
        for (int i = 0; i < 10; i++) world.RunFrame(1 / 60.0);
        Assert.True(target.Transform.LocalPosition.Z > 0f);

        world.Destroy(target);
        world.RunFrame(1 / 60.0); // destruction comes at the end of this frame
        float zAtDestroy = target.Transform.LocalPosition.Z;
        // Brings the total to 81 frames, about 1.35 s. A 1 s tween that had survived the
        // destruction would have completed by now.
        for (int i = 0; i < 70; i++) world.RunFrame(1 / 60.0);

        Assert.False(moving.IsActive);
        Assert.False(linked.IsActive);
        Assert.True(killed);
        Assert.False(completed);
        Assert.True(value < 1f);
        Assert.Equal(zAtDestroy, target.Transform.LocalPosition.Z);
        Assert.Equal(["tween over"], j);
    }

    static IEnumerator WaitForTween(Tween tween, List<string> j)
    {
        yield return tween.WaitForCompletion();
        j.Add("tween over");
    }

    /// <summary>
    /// Expected frames are seconds times 60, so 0.1 s gives 6. The float 0.1f is slightly more than
    /// 0.1, so a strict comparison with six summed frames of 1/60 s would slip to frame 7; the rows
    /// demand that rounding does not cost a frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, 6)]
    [InlineData(0.5f, false, 30)]
    [InlineData(1.5f, false, 90)]
    [InlineData(2f, false, 120)]
    [InlineData(0.5f, true, 30)]
    [InlineData(1.5f, true, 90)]
    public void A_wait_of_whole_frames_at_60_hz_ends_in_exactly_that_frame(float seconds, bool realtime, long frame)
    {
        var (world, host) = Setup();
        long resumedIn = -1;
        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            resumedIn = world.Clock.FrameCount;
        }
        host.StartCoroutine(Wait());
        var doomed = world.CreateObject("doomed");
        // A delayed destroy is held to the same timing as the waits, so its removal is expected in
        // the same frame.
        world.Destroy(doomed, seconds);
        long destroyedIn = -1;
        world.ObjectDestroyed += go => { if (go == doomed) destroyedIn = world.Clock.FrameCount; };
        // Goes five frames past the expected one, so a slightly late resume shows its real frame
        // number instead of -1.
        for (int i = 0; i < frame + 5; i++) world.RunFrame(1 / 60.0);
        Assert.Equal(frame, resumedIn);
        Assert.Equal(frame, destroyedIn);
    }
}
