/// <summary>The progress bar under the level label follows the body along the road.</summary>
public class LevelProgressTests
{
    [Fact]
    public void The_bar_is_empty_at_the_start_fills_along_the_road_and_shows_the_next_level()
    {
        // A single road of length 30 at level index 0, so the label naming the next level reads
        // "2".
        using var g = new GameHarness([CourseHarness.Road(speed: 0.2f, length: 30f, width: 3.4f)], levelIndex: 0);
        g.Frames(2);
        var progress = g.Manager.Interface.Progress;
        Assert.Equal(0f, progress.Share);
        Assert.Equal("2", progress.GetComponentsInChildren<Sumway.Engine.Ui.Label>(true).Single().Text);

        g.Tap();
        // 12 of 30 is a share of roughly 0.4, inside the wide range asserted below. The frame
        // limit turns a stuck run into a failure.
        Assert.True(g.FramesUntil(() => g.Player.Transform.Position.Z > 12f, 600));
        g.Frames(1);
        float half = progress.Share;
        Assert.InRange(half, 0.3f, 0.7f);

        Assert.True(g.FramesUntil(() => g.Player.CurrentState is Player.State.Goal or Player.State.Stop, 2000));
        // One more frame lets the bar catch up with the final position.
        g.Frames(1);
        Assert.True(progress.Share >= 0.99f, $"share {progress.Share}");
    }
}
