/*
 * Checks whether drags move the body sideways after it enters the goal, and how it gets back to
 * the centre. AtGoalOffCentre forces a goal pattern, builds the level under it and brings the body
 * into the goal off to one side; most tests continue from there. Movable patterns centre the body
 * and then accept drags, while the others only let it drift inwards. The last test changes the
 * parameter after the level is prepared and expects no effect.
 */
using System.Numerics;
using Sumway.Engine;

/// <summary>How the body is steered once it reaches the goal, by goal pattern.</summary>
// The goal pattern is one of the game's static parameters.
[Collection("Statics")]
public class GoalSteeringTests
{
    /// <summary>A body steered to x = 0.6 before the goal, stepped until it enters the goal.</summary>
    static GoalHarness AtGoalOffCentre(ABTestParameters.GoalPattern pattern)
    {
        // The level reads the pattern once, when it is initialised.
        using (ABTestParameters.Force(goalBossNumber: pattern))
        {
            var h = new GoalHarness(5, GoalHarness.TenPanels(), pattern);
            h.Player.StartMoving();
            h.Steps(1);
            // A drag over the full screen width shifts the body by 0.3, so two of them give the
            // 0.6 checked below.
            h.Player.Move(new Vector2(h.World.Screen.Width, 0f));
            h.Player.Move(new Vector2(h.World.Screen.Width, 0f));
            Assert.Equal(0.6f, h.Player.Transform.Position.X, 4);
            Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Goal, 600));
            return h;
        }
    }

    static float X(GoalHarness h) => h.Player.Transform.Position.X;

    [Theory]
    [InlineData(ABTestParameters.GoalPattern.Movable)]
    [InlineData(ABTestParameters.GoalPattern.MovableBoss)]
    [InlineData(ABTestParameters.GoalPattern.MovableBossFx)]
    public void On_a_movable_goal_the_body_is_centred_within_half_a_second_and_then_steers(ABTestParameters.GoalPattern pattern)
    {
        using var h = AtGoalOffCentre(pattern);
        float entered = X(h);
        Assert.True(entered > 0.5f, $"x = {entered}");
        h.Player.Move(new Vector2(-200f, 0f));
        // Compared without a tolerance: a drag during centring must not move the body at all.
        Assert.Equal(entered, X(h));

        // 25 steps of 0.02 s are the half second allowed for centring.
        h.Steps(25);
        Assert.Equal(0f, X(h), 4);
        h.Steps(1);
        h.Player.Move(new Vector2(h.World.Screen.Width, 0f));
        Assert.Equal(0.3f, X(h), 4);
        // Steps without a drag must leave x alone, which shows that centring does not start again.
        h.Steps(3);
        Assert.Equal(0.3f, X(h), 4);
    }

    [Theory]
    [InlineData(ABTestParameters.GoalPattern.Default)]
    [InlineData(ABTestParameters.GoalPattern.Gold)]
    [InlineData(ABTestParameters.GoalPattern.Rainbow)]
    public void On_other_goals_the_body_drifts_to_the_centre_by_a_twentieth_per_step_and_is_not_steered(ABTestParameters.GoalPattern pattern)
    {
        using var h = AtGoalOffCentre(pattern);
        for (int i = 0; i < 10; i++)
        {
            float x = X(h);
            h.Player.Move(new Vector2(h.World.Screen.Width, 0f));
            Assert.Equal(x, X(h));
            h.Steps(1);
            // The drift is checked only while the body is in the goal state, so the loop ends
            // early if a panel stops it.
            if (h.Player.CurrentState != Player.State.Goal) break;
            // One step takes x from 0.6 to 0.57, for example.
            Assert.Equal(0.95f * x, X(h), 1e-5f);
        }
        // The bound is about 0.464, so the body must have drifted by more than five steps' worth
        // from 0.6.
        Assert.True(X(h) < 0.6f * MathF.Pow(0.95f, 5));
    }

    [Fact]
    public void A_body_stopped_at_a_panel_of_a_movable_goal_is_not_steered_off_it()
    {
        using var h = AtGoalOffCentre(ABTestParameters.GoalPattern.Movable);
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Stop, 600));
        // 80 steps give the body 1.6 s to settle, so that a change in x afterwards could only come
        // from the drag.
        h.Steps(80);
        float x = X(h);
        h.Player.Move(new Vector2(h.World.Screen.Width, 0f));
        h.Steps(1);
        Assert.Equal(x, X(h));
    }

    [Theory]
    [InlineData(ABTestParameters.GoalPattern.Default, ABTestParameters.GoalPattern.Movable, 2f)]
    [InlineData(ABTestParameters.GoalPattern.Rainbow, ABTestParameters.GoalPattern.Default, 1.2f)]
    public void A_level_plays_the_goal_pattern_it_was_prepared_with_though_the_parameter_changes_during_the_run(
        ABTestParameters.GoalPattern atStart, ABTestParameters.GoalPattern later, float goalSpeedUp)
    {
        // Declared outside the forcing scope because the level must be prepared inside it but
        // played after it has ended.
        GoalHarness h;
        using (ABTestParameters.Force(goalBossNumber: atStart)) h = new GoalHarness(5, GoalHarness.TenPanels(), atStart);
        using var _ = h;
        // Forced before the run starts, so the later pattern is in place when the body reaches the
        // goal.
        using var changed = ABTestParameters.Force(goalBossNumber: later);
        h.Player.StartMoving();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Goal, 600));
        // Default must give 0.24 and Rainbow 0.144, so the speed shows which pattern the level is
        // using.
        Assert.Equal(0.12f * goalSpeedUp, h.Player.CurrentSpeed, 5);
        h.Player.Move(new Vector2(h.World.Screen.Width, 0f));
        Assert.Equal(0f, X(h), 4);
    }
}
