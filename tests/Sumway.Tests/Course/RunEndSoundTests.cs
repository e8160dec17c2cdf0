/*
 * Checks the sounds and states around the end of a run and the looping decrease sound that saws
 * and decreasers share. The loop has to start once, go on while either source is still eating, and
 * stop when neither is. Other tests follow the body from the goal to the panel that stops it,
 * through the count-down, or into a larger enemy that breaks it. Harnesses are built with sound,
 * so that the voices now playing and the list of past plays can both be read.
 */
using System.Numerics;
using Sumway.Engine;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("Statics")]
public class RunEndSoundTests
{
    /// <summary>
    /// Looks at what is sounding now, whereas Audio.Plays records what was started. The harness
    /// must have been built with sound, as h.Audio is used without a null check.
    /// </summary>
    static bool LoopPlaying(CourseHarness h) =>
        h.Audio!.Voices.Any(v => v.IsPlaying && v.Clip?.Name == "Sounds/Decrease");

    [Fact]
    public void The_decrease_loop_runs_while_the_body_is_in_a_saw_and_stops_when_it_leaves_the_last()
    {
        // The saws reach 0.2 to either side of their z, so they overlap from 1.1 to 1.2 and the
        // body enters the second before it leaves the first.
        var file = CourseHarness.Road(speed: 0.05f, saws: [new SawSpec { X = -0.2f, Z = 1f }, new SawSpec { X = 0.2f, Z = 1.3f }]);
        using var h = CourseHarness.Build(file, startNumber: 5000, withSound: true);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentNumber < 5000, 200));
        Assert.True(LoopPlaying(h));
        Assert.Single(h.Audio!.Plays, p => p.Clip == "Sounds/Decrease");
        int last = h.Player.CurrentNumber;
        Assert.True(h.StepUntil(() => !LoopPlaying(h), 200));
        // Out of both saws: no more cuts.
        last = h.Player.CurrentNumber;
        h.Steps(20);
        Assert.Equal(last, h.Player.CurrentNumber);
        Assert.True(h.Position.Z > 1.3f + 0.2f);
        // Still one start: the second saw joined the running loop instead of playing it again.
        Assert.Single(h.Audio!.Plays, p => p.Clip == "Sounds/Decrease");
    }

    /// <summary>
    /// A start number of 30 breaks the panels of 10 and 20, giving two hits, and stops at 40,
    /// giving the bounce.
    /// </summary>
    [Fact]
    public void At_the_goal_each_broken_panel_hits_the_stop_bounces_and_the_level_complete_sound_comes_later()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f, length: 60f), startNumber: 30, withSound: true);
        h.AddPanel(10, 4f);
        h.AddPanel(20, 5.5f);
        h.AddPanel(40, 7f);
        h.Start();
        h.Steps(2);
        h.Player.OnGoal();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Stop, 500));
        double stoppedAt = h.World.Clock.Time;
        h.Steps(2);
        var plays = h.Audio!.Plays.Select(p => p.Clip).ToList();
        Assert.Equal(["Sounds/ForNative/Hit", "Sounds/ForNative/Hit", "Sounds/ForNative/Bounce"],
            plays.Where(c => c.StartsWith("Sounds/ForNative/", StringComparison.Ordinal)).ToList());
        Assert.DoesNotContain("Sounds/level_complete", plays);

        Assert.True(h.StepUntil(() => h.Audio.Plays.Any(p => p.Clip == "Sounds/level_complete"), 200));
        // The level-complete step comes 1.2 s after the stop, its sound half a second later.
        Assert.InRange(h.World.Clock.Time - stoppedAt, 1.66, 1.74);
        Assert.Equal(Player.State.Stop, h.Player.CurrentState);
    }

    /// <summary>
    /// Brings a body to a stop at the goal, the state in which a count-down is accepted. The caller
    /// owns the harness and must dispose it.
    /// </summary>
    CourseHarness StoppedAtAPanel(int number)
    {
        var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f, length: 60f), startNumber: number, withSound: true);
        // No smaller start number can break this panel, so the body stops here whatever number the
        // test picks.
        h.AddPanel(int.MaxValue, 4f);
        h.Start();
        h.Steps(2);
        // Asked for before the stop: nothing happens.
        h.Player.PlayCountDownAnimation(1f);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
        h.Player.OnGoal();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Stop, 500));
        return h;
    }

    [Fact]
    public void The_count_down_keeps_the_big_number_look_and_the_size_of_the_real_number_and_hides_the_body_at_the_end()
    {
        using var h = StoppedAtAPanel(1500);
        var setter = h.Player._numberSetter;
        var scale = setter.Transform.LocalScale;
        h.Player.PlayCountDownAnimation(1f);
        Assert.Equal(Player.State.CountDown, h.Player.CurrentState);
        h.Steps(1);
        Assert.True(LoopPlaying(h));
        // Below 1000 the shown number alone would select the ordinary material, which is why the
        // look is checked from here on.
        Assert.True(h.StepUntil(() => setter.CurrentNumber < 900, 100));
        Assert.Equal("Number1000", setter._meshRenderers[0].SharedMaterial!.Name);
        Assert.Equal(scale, setter.Transform.LocalScale);
        // The count-down changes what the setter shows, while the body's real number stays at
        // 1500.
        Assert.Equal(1500, h.Player.CurrentNumber);
        Assert.True(h.StepUntil(() => !h.Player.GameObject.ActiveSelf, 100));
        h.Steps(1);
        Assert.False(LoopPlaying(h));
    }

    /// <summary>
    /// With a length of 0 there is no time to spread the count over, so it must finish without
    /// dividing by it: body hidden and loop silent within two steps.
    /// </summary>
    [Fact]
    public void A_count_down_of_no_length_ends_at_once()
    {
        using var h = StoppedAtAPanel(600);
        h.Player.PlayCountDownAnimation(0f);
        h.Steps(2);
        Assert.False(h.Player.GameObject.ActiveSelf);
        Assert.False(LoopPlaying(h));
    }

    [Theory]
    [InlineData("gate")]
    [InlineData("decreaser")]
    [InlineData("saw")]
    [InlineData("enemy")]
    public void A_body_that_broke_takes_nothing_it_meets_in_the_same_step(string second)
    {
        // Every trigger here starts 1.85 ahead, so the body enters them all in one step, the larger enemy first.
        var killer = new EnemySpec { Z = 2f, Number = 50 };
        var file = second switch
        {
            "gate" => CourseHarness.Road(enemies: [killer], gates: [new GateSpec { Z = 2f, Width = 3f, Destination = [0f, 0f, 8f] }]),
            "decreaser" => CourseHarness.Road(enemies: [killer], decreasers: [new DecreaserSpec { Z = 1.85f, Number = 2, PlayerSpeed = 0.01f }]),
            "saw" => CourseHarness.Road(enemies: [killer], saws: [new SawSpec { Z = 2.05f }]),
            _ => CourseHarness.Road(enemies: [killer, new EnemySpec { Z = 2f, Number = 1 }]),
        };
        using var h = CourseHarness.Build(file, startNumber: 3, withSound: true);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState != Player.State.Moving, 100));
        Assert.NotNull(h.Player.GetComponentInChildren<MeshCutSetUpper>());
        float z = h.Position.Z;
        h.Steps(20);
        // The checks catch different second objects: a gate would change the state, a saw or the
        // enemy of 1 the number, and a decreaser the speed, to 0.01.
        Assert.Equal(Player.State.Broken, h.Player.CurrentState);
        Assert.Equal(z, h.Position.Z);
        Assert.Equal(3, h.Player.CurrentNumber);
        Assert.Equal(0.1f, h.Player.CurrentSpeed);
        Assert.False(LoopPlaying(h));
        Assert.DoesNotContain(h.Audio!.Plays, p => p.Clip.StartsWith("Sounds/ForNative/Pop_", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_a_saw_behind_a_partition_that_the_body_never_took_keeps_the_decreasers_loop_playing()
    {
        // The partition begins at z −1, behind the start, so the body is beside it from the first
        // step. It separates the body from the saw at x 0.3, while the decreaser lies on the
        // body's own side.
        var file = CourseHarness.Road(speed: 0.05f, length: 30f,
            partitions: [new PartitionSpec { X = 0.2f, Z = -1f, Length = 20f }],
            decreasers: [new DecreaserSpec { X = -0.3f, Z = 1f, Number = 20, Width = 0.8f, Length = 6f, MoveDistance = 2f, PlayerSpeed = 0.05f }],
            saws: [new SawSpec { X = 0.3f, Z = 3f }]);
        using var h = CourseHarness.Build(file, startNumber: 50, withSound: true);
        var decreaser = h.Level.GetComponentInChildren<Decreaser>()!;
        h.Start();
        Assert.True(h.StepUntil(() => decreaser.started, 200));
        Assert.True(h.StepUntil(() => h.Position.Z > 4f, 200));
        Assert.False(decreaser.finished);
        // The body is past the saw, and leaving it must not silence the loop that belongs to the
        // decreaser.
        Assert.True(LoopPlaying(h));
        Assert.True(h.StepUntil(() => decreaser.finished, 400));
        // 50 − 20 = 30, so the saw across the partition has cut nothing.
        Assert.Equal(30, h.Player.CurrentNumber);
    }

    [Fact]
    public void The_decrease_loop_plays_on_while_either_a_decreaser_or_a_saw_still_eats_and_stops_when_neither_does()
    {
        // Into the saw, then into a long decreaser, then out of the saw while the decreaser still eats.
        var file = CourseHarness.Road(speed: 0.05f, length: 30f,
            saws: [new SawSpec { Z = 1f }],
            decreasers: [new DecreaserSpec { Z = 1.1f, Number = 20, Length = 4f, MoveDistance = 2f, PlayerSpeed = 0.05f }]);
        using var h = CourseHarness.Build(file, startNumber: 1000, withSound: true);
        var decreaser = h.Level.GetComponentInChildren<Decreaser>()!;
        h.Start();
        Assert.True(h.StepUntil(() => decreaser.started, 200));
        // The saw ends at z 1.2, so from here the decreaser alone keeps the loop going.
        Assert.True(h.StepUntil(() => h.Position.Z > 2f, 200));
        Assert.False(decreaser.finished);
        Assert.True(LoopPlaying(h));
        Assert.True(h.StepUntil(() => decreaser.finished, 400));
        h.Steps(2);
        Assert.False(LoopPlaying(h));
    }

    [Fact]
    public void A_decreaser_used_up_inside_a_saw_leaves_the_loop_to_the_saw()
    {
        // The decreaser is used up after a push of 0.5, by which time the body has reached the saw
        // spanning z 2.1 to 2.5.
        var file = CourseHarness.Road(speed: 0.05f, length: 30f,
            decreasers: [new DecreaserSpec { Z = 1f, Number = 10, Length = 1f, MoveDistance = 0.5f, PlayerSpeed = 0.05f }],
            saws: [new SawSpec { Z = 2.3f }]);
        using var h = CourseHarness.Build(file, startNumber: 1000, withSound: true);
        var decreaser = h.Level.GetComponentInChildren<Decreaser>()!;
        h.Start();
        Assert.True(h.StepUntil(() => decreaser.finished, 400));
        // Taken as the decreaser finishes, so that a lower number at the end can be put down to
        // the saw.
        int number = h.Player.CurrentNumber;
        h.Steps(2);
        Assert.True(LoopPlaying(h));
        Assert.True(h.StepUntil(() => h.Position.Z > 2.8f, 100));
        h.Steps(1);
        Assert.False(LoopPlaying(h));
        Assert.True(h.Player.CurrentNumber < number, "the saw cut after the decreaser was used up");
    }
}
