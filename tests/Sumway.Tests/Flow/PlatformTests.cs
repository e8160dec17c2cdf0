using Tesmo.HyperCasual;

public class PlatformTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_game_buzzes_and_plays_through_the_ports_its_host_supplied()
    {
        using var g = new GameHarness([], autoplay: true, runs: 1, seed: 3, assetDir: Assets);
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60 * 2), "the run did not end");

        var port = Assert.IsType<DesktopVibrationPort>(g.Platform.Vibration);
        Assert.True(port.Requests > 0, "no contact reached the host's vibration port");
        // The rate limit may drop some of what the game asked for, never add to it.
        Assert.InRange(port.Requests, 1, g.Game.Vibrator.WeakRequests + g.Game.Vibrator.StrongRequests);
        Assert.Same(g.Platform.Audio, g.World.Audio);
    }
}
