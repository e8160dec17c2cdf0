using Tesmo;

/// <summary>The game's house ads, driven by a test: a network that always fills at once, and an ad watched or closed early.</summary>
static class RewardFixtures
{
    public static LocalAdNetwork Network(GameHarness g) => (LocalAdNetwork)g.Game.Services.AdNetwork;

    /// <summary>Every load fills after a tenth of a second; no show fails, none hangs.</summary>
    public static void ReliableAds(GameHarness g, double fill = 1) =>
        Network(g).Behaviour = new AdNetworkBehaviour(fill, 0.1, 0, 0);

    /// <summary>Waits for the rewarded advertisement the game asks for (after the first interstitial) to be ready.</summary>
    public static void WaitForRewarded(GameHarness g) =>
        Assert.True(g.FramesUntil(() => g.Game.Services.SystemService.RewardedReady, 60 * 10), "no rewarded advertisement became ready");

    /// <summary>Plays the card on screen to its end (or to its close button) and closes it.</summary>
    public static void WatchAd(GameHarness g, bool toEnd = true)
    {
        var views = Network(g).Views;
        Assert.True(g.FramesUntil(() => views.IsPlaying, 120), "no advertisement came on screen");
        Assert.True(g.FramesUntil(() => toEnd ? views.Finished : views.CanClose, 60 * 10));
        views.CloseButton.Click();
        g.Frames(3);
    }
}
