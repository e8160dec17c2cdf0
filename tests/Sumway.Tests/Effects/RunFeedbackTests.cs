/// <summary>What the run shows of a loss and of a failure's cause, in the whole game.</summary>
[Collection("Statics")]
public class RunFeedbackTests
{
    /// <summary>
    /// The search returns null when the scene holds no RunFeedback; tests then stop at the first
    /// use.
    /// </summary>
    static RunFeedback FeedbackOf(GameHarness g) => g.World.Scene.FindObjectOfType<RunFeedback>()!;

    [Fact]
    public void A_larger_number_that_breaks_the_body_is_named_with_the_comparison_and_the_banner_says_why()
    {
        var level = CourseHarness.Road(speed: 0.12f, length: 20f, enemies: [new EnemySpec { Z = 4f, Number = 525 }]);
        using var g = new GameHarness([level], runs: 1);
        g.Frames(2);
        // Read before the run, since the cause must quote the number the body had when it met the
        // enemy.
        int start = g.Player.CurrentNumber;
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Broken, 60 * 10));
        Assert.Equal($"525 > {start}", FeedbackOf(g).LastCause);
        Assert.Equal("Too big!", g.Manager.Interface.Results.FailedText!.Text);
        // The next try starts with the plain banner again.
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 60 * 10));
        g.Frames(2);
        Assert.Equal(ResultLabels.FailedDefault, g.Manager.Interface.Results.FailedText!.Text);
    }

    [Fact]
    public void A_drop_lights_the_edge_the_body_fell_from_and_the_banner_says_so()
    {
        // A gap in the road: the body runs off the end of the first piece.
        var level = CourseHarness.Road(speed: 0.12f, length: 30f, roads: [new RoadSpec { Z = -5f, Length = 9f, Width = 4f }, new RoadSpec { Z = 9f, Length = 21f, Width = 4f }]);
        using var g = new GameHarness([level], runs: 1);
        g.Frames(2);
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Dropped, 60 * 10));
        // The state changes first; one more frame gives the feedback time to respond before it is
        // read.
        g.Frames(1);
        Assert.Equal("edge", FeedbackOf(g).LastCause);
        Assert.Equal("Fell off!", g.Manager.Interface.Results.FailedText!.Text);
        var edge = g.World.Scene.Roots.Single(r => r.Name == "RunFeedback").Transform.Find("CauseEdge")!;
        Assert.True(edge.GameObject.ActiveSelf);
        // The first road starts at -5 and is 9 long, so it ends at 4; the range allows two units
        // either side, and the second road's edge at 9 falls outside it.
        Assert.InRange(edge.Position.Z, 2f, 6f);
    }

    [Fact]
    public void Every_redraw_of_a_saw_cut_shows_what_it_took()
    {
        // Thirty times slower than the tests above, which keeps the body at the saw for many
        // frames.
        var level = CourseHarness.Road(speed: 0.004f, length: 30f, saws: [new SawSpec { Z = 0.4f }]);
        using var g = new GameHarness([level], runs: 1);
        g.Frames(2);
        var losses = new List<int>();
        g.Player.NumberLost += losses.Add;
        g.Tap();
        Assert.True(g.FramesUntil(() => losses.Count > 0, 60 * 10));
        // One frame can raise NumberLost more than once, so the text is compared with the last
        // loss in the list, the one drawn latest.
        Assert.Equal($"-{losses[^1]}", FeedbackOf(g).LastLossText);
        Assert.True(losses[^1] > 0);
    }
}
