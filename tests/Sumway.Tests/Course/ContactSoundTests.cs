/// <summary>
/// Runs courses with sound switched on and reads what the harness's audio recorded: the plays in
/// order, and the voices still sounding. One test takes the body from an absorbed enemy to a fatal
/// one, the other from the first touch of a decreaser until it is used up. A few extra steps follow
/// each awaited event, so that its sound can start or stop before the check.
/// </summary>
[Collection("Statics")]
public class ContactSoundTests
{
    [Fact]
    public void Absorbing_pops_by_the_new_number_and_a_break_hits()
    {
        var file = CourseHarness.Road(enemies: [new EnemySpec { Z = 2f, Number = 12 }, new EnemySpec { Z = 5f, Number = 99 }]);
        // The body goes from 12 to 24, which plays Pop_3, and then breaks on 99. The order of the
        // first plays shows that the pop belongs to the absorbing.
        using var h = CourseHarness.Build(file, startNumber: 12, withSound: true);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Broken, 300));
        h.Steps(10);
        var plays = h.Audio!.Plays.Select(p => p.Clip).ToList();
        Assert.Contains("Sounds/ForNative/Pop_3", plays);
        Assert.Contains("Sounds/ForNative/Hit", plays);
        Assert.True(plays.IndexOf("Sounds/ForNative/Pop_3") < plays.IndexOf("Sounds/ForNative/Hit"));
    }

    [Fact]
    public void The_decrease_loop_plays_while_a_decreaser_eats_and_stops_when_it_is_used_up()
    {
        var file = CourseHarness.Road(speed: 0.05f, decreasers: [new DecreaserSpec { Z = 0.5f, Number = 10, Length = 3f, MoveDistance = 3f, PlayerSpeed = 0.05f }]);
        using var h = CourseHarness.Build(file, startNumber: 50, withSound: true);
        var decreaser = h.Level.GetComponentInChildren<Decreaser>()!;
        h.Start();
        Assert.True(h.StepUntil(() => decreaser.started, 200));
        h.Steps(10);
        var loop = h.Audio!.Voices.Where(v => v.IsPlaying && v.Clip?.Name == "Sounds/Decrease").ToList();
        // Exactly one voice may carry the loop. Starting the clip again at each step of eating
        // would pile up voices.
        Assert.Single(loop);
        Assert.True(loop[0].Loop);
        Assert.True(h.StepUntil(() => decreaser.finished, 400));
        h.Steps(5);
        Assert.DoesNotContain(h.Audio.Voices, v => v.IsPlaying && v.Clip?.Name == "Sounds/Decrease");
        Assert.Equal(40, h.Player.CurrentNumber);
    }
}
