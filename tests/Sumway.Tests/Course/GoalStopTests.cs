/// <summary>
/// Covers what happens as a body's run ends, along with the choice of the pop clip by number. The
/// end wall test plays a whole game through GameHarness, from the tap to the result line in the
/// output, because the manager's state is part of what it checks. The jump test needs only a level
/// and uses CourseHarness.
/// </summary>
public class GoalStopTests
{
    /// <summary>
    /// The rows fit 1 plus the whole part of 2·log10(number): 31 gives 2.98 and clip 3, 32 gives
    /// 3.01 and clip 4. Zero and negative numbers have no logarithm and get clip 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(31, 3)]
    [InlineData(32, 4)]
    [InlineData(100, 5)]
    [InlineData(316, 5)]
    [InlineData(1000, 7)]
    [InlineData(99999, 10)]
    [InlineData(2147483647, 19)]
    [InlineData(0, 1)]
    [InlineData(-40, 1)]
    public void The_pop_clip_rises_one_step_for_every_factor_of_root_ten(int number, int clip)
    {
        Assert.Equal(clip, Player.IncreaseClipIndex(number));
    }

    [Fact]
    public void The_body_stops_at_the_end_wall_and_the_level_completes_two_seconds_later_then_counts_down()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 12f, width: 3.4f)]);
        g.Frames(2);
        // Set before the tap starts the run, so the body carries 600 all the way to the wall.
        g.Manager.CurrentLevel!.UpdateStartNumber(600);
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Goal, 1000));
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Stop, 1000));
        double stoppedAt = g.World.Clock.FrameTime;
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 400));
        // The range leaves room for the state change being seen only at whole frames.
        Assert.InRange(g.World.Clock.FrameTime - stoppedAt, 1.95, 2.1);

        var player = g.Player;
        player.PlayCountDownAnimation(2f);
        Assert.Equal(Player.State.CountDown, player.CurrentState);
        g.Frames(4);
        int shown = player._numberSetter.CurrentNumber;
        Assert.InRange(shown, 570, 590);
        // The countdown lowers only the number shown; the body's own number stays at 600, which
        // the result line reports.
        Assert.Equal(600, player.CurrentNumber);
        Assert.True(g.FramesUntil(() => !player.GameObject.ActiveSelf, 200));
        // The run's line follows once the result has paid its income.
        Assert.True(g.FramesUntil(() => g.Output.ToString().Contains("\"result\":\"complete\",\"number\":600"), 200));
    }

    [Fact]
    public void A_jump_that_lands_over_a_gap_drops_the_body_at_once()
    {
        // The first road ends at z = 2 and the next begins at 8. A jump from near z = 1 that
        // covers 3.5 to 4 comes down between them.
        var file = CourseHarness.Road(speed: 0.1f, ramps: [new RampSpec { Z = 1f, PeakHeight = 1f, PeakDistance = 2f }],
            roads: [new RoadSpec { Z = -5f, Length = 7f, Width = 3f }, new RoadSpec { Z = 8f, Length = 40f, Width = 3f }]);
        using var h = CourseHarness.Build(file);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Jumping, 100));
        Assert.True(h.StepUntil(() => h.Player.CurrentState != Player.State.Jumping, 200));
        // No step is run after the jump ends, so the body must go straight from jumping to
        // dropped.
        Assert.Equal(Player.State.Dropped, h.Player.CurrentState);
        float landedAt = h.Position.Z - h.Player.JumpStartZ;
        Assert.InRange(landedAt, 3.5f, 4f);
    }
}
