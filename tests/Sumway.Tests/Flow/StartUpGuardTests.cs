/// <summary>A start-up that fails still ends somewhere: on a playable level, or with a reason for the host to print.</summary>
public class StartUpGuardTests
{
    sealed class FailingGoal(bool failInitialize, bool failPositions) : ILevelGoal
    {
        public void Initialize(Manager manager)
        {
            if (failInitialize) throw new InvalidOperationException("goal set-up failed");
        }

        public void Restore() { }

        public void SetPositions(float goalZ, float groundStartZ)
        {
            if (failPositions) throw new InvalidOperationException("goal placement failed");
        }
    }

    [Fact]
    public void An_exception_in_the_managers_set_up_is_logged_once_and_the_first_level_is_still_placed()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 20f, width: 3.4f)], autoplay: true, runs: 1);
        g.Manager.Goal = new FailingGoal(failInitialize: true, failPositions: false);
        Assert.True(g.FramesUntil(() => g.Game.CheckShouldExit()));
        Assert.Equal(0, g.Game.ExitCode);
        Assert.Single(g.Game.Results);
        // The system service's exception report repeats the message; the failure itself is logged once.
        Assert.Equal(1, g.Errors.Count(e => e.Contains("goal set-up failed", StringComparison.Ordinal) && !e.StartsWith("Send Error to Firebase", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_that_cannot_be_set_up_gives_way_to_the_fallback_road_and_then_to_a_reasoned_exit()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 20f, width: 3.4f)], autoplay: true, runs: 3);
        g.Manager.Goal = new FailingGoal(failInitialize: false, failPositions: true);
        // Even the fallback road needs the goal placed: the game can't be played and says so instead of waiting.
        Assert.True(g.FramesUntil(() => g.Game.CheckShouldExit(), max: 600));
        Assert.Equal(1, g.Game.ExitCode);
        Assert.Contains("no level can be played", g.Game.FailureReason);
        Assert.Contains(g.Errors, e => e.Contains("fallback road", StringComparison.Ordinal));
        Assert.True(g.Manager.IsStalled);
        Assert.Empty(g.Game.Results);
    }
}
