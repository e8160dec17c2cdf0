/*
 * Follows ads through loading, showing, closing and reporting, with the ad service on top of a
 * simulated ad network. The nested Ads helper starts a fixture with chosen fill, latency, failure
 * and stuck shares, and steps it at 60 frames per simulated second. Show sequences run as
 * coroutines on the service, so a test must keep stepping frames until the flag returned by Run
 * turns true. Results are read from the service's state, the network's views, the log messages and
 * the recorded events.
 */
using System.Collections;
using System.Globalization;
using Sumway.Engine;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>The ad service over the local ad network, driven headless frame by frame.</summary>
public class AdServiceTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point: 0.2 must not become "0,2" on a machine with a
    /// comma locale, which would break the JSON.
    /// </summary>
    static string Settings(double fill, double latency, double fail = 0, double stuck = 0) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"adFill\":{fill},\"adLatencySeconds\":{latency},\"adDisplayFailShare\":{fail},\"adStuckShare\":{stuck}}}");

    /// <summary>
    /// Owns one fixture and disposes it. Service, Network and Views are looked up through it on
    /// each access, and the network cast holds only while the fixture runs on the local ad network.
    /// </summary>
    sealed class Ads(ServiceFixture f) : IDisposable
    {
        public ServiceFixture F { get; } = f;
        public AdService Service => F.Services.AdService;
        public LocalAdNetwork Network => (LocalAdNetwork)F.Services.AdNetwork;
        public HouseAdViews Views => Network.Views;

        public static Ads Start(double fill = 1, double latency = 0.2, double fail = 0, double stuck = 0) =>
            new(new ServiceFixture(settingsJson: Settings(fill, latency, fail, stuck),
                platform: p => p with { Attribution = new LocalAttribution() }));

        /// <summary>
        /// Simulated time, not waiting: 4.8 s becomes 288 frames, run as fast as they can be.
        /// </summary>
        public void Seconds(double seconds) => F.Frames((int)Math.Round(seconds * 60));

        /// <summary>
        /// Tests the condition before each frame, so one that already holds costs no frames, and
        /// once more at the end, so the last frame still counts. The default limit of 7200 frames
        /// is two simulated minutes. It returns false on a timeout and does not throw, so callers
        /// have to assert the result.
        /// </summary>
        public bool FramesUntil(Func<bool> condition, int max = 60 * 120)
        {
            for (int i = 0; i < max && !condition(); i++) F.Frames(1);
            return condition();
        }

        /// <summary>Runs a show sequence on the system service's object and returns a flag that turns true when it ends.</summary>
        public Func<bool> Run(IEnumerator sequence)
        {
            // The wrapper and the returned lambda share this captured local, so the caller sees
            // the change as soon as the inner sequence ends.
            bool done = false;
            IEnumerator Wrap() { yield return sequence; done = true; }
            Service.StartCoroutine(Wrap());
            return () => done;
        }

        /// <summary>
        /// Returns the whole messages in log order; the tail holds the failure count and the wait,
        /// as in "3 t=8".
        /// </summary>
        public List<string> Failures(string placement) =>
            F.Messages.Where(m => m.StartsWith(placement + " Load Failed: ", StringComparison.Ordinal)).ToList();

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_then_64_and_a_fill_resets_the_count()
    {
        using var a = Ads.Start(fill: 0, latency: 0);
        // The six waits between seven failures add up to 2+4+8+16+32+64 = 126 s, well inside the
        // 300 s limit.
        Assert.True(a.FramesUntil(() => a.Failures("Interstitial").Count >= 7, 60 * 300));
        Assert.Equal(new[] { "1 t=2", "2 t=4", "3 t=8", "4 t=16", "5 t=32", "6 t=64", "7 t=64" },
            a.Failures("Interstitial").Select(m => m["Interstitial Load Failed: ".Length..]).ToArray());

        // The network fills again: the next poll finds the interstitial ready and the count starts over.
        a.Network.Behaviour = a.Network.Behaviour with { Fill = 1 };
        // The seventh failure started a 64 s wait, so 70 s leaves room for that wait, the load and
        // the poll.
        Assert.True(a.FramesUntil(() => a.Service.InterstitialReady, 60 * 70));
        Assert.Equal(0, a.Service.InterstitialLoadFailCount);
        var shown = a.Run(a.Service.CoShowInterstitial());
        a.Seconds(HouseAdViews.InterstitialSeconds + 0.1);
        // Fill is switched off before the ad is closed, so that the load which follows the close
        // is sure to fail.
        a.Network.Behaviour = a.Network.Behaviour with { Fill = 0 };
        a.Views.CloseButton.Click();
        Assert.True(a.FramesUntil(shown));
        Assert.True(a.FramesUntil(() => a.Failures("Interstitial").Count == 8, 60 * 5));
        // The eighth failure overall reads "1 t=2", not "8 t=64": the successful load has reset
        // the count.
        Assert.EndsWith("1 t=2", a.Failures("Interstitial")[^1]);
    }

    [Fact]
    public void Readiness_is_learned_only_by_the_poll_once_per_second()
    {
        using var a = Ads.Start(fill: 1, latency: 0.1);
        string unit = a.Service.Keys!.MaxInterstitialAdUnitId!;
        Assert.True(a.FramesUntil(() => a.Network.IsInterstitialReady(unit), 60));
        // The network already has the ad, but the service's own flag changes only when it polls.
        Assert.False(a.Service.InterstitialReady);
        Assert.Equal(0f, a.Service.InterstitialLoadTimer);
        int framesToPoll = 0;
        // The cap of 120 frames ends the loop if the poll never comes; the assertion below then
        // fails.
        while (!a.Service.InterstitialReady && framesToPoll < 120) { a.F.Frames(1); framesToPoll++; }
        Assert.True(a.Service.InterstitialReady);
        // The load takes about 6 frames of the 60-frame poll interval, so the larger part of that
        // second is still left, but never more than one full second.
        Assert.InRange(framesToPoll, 30, 60);
    }

    [Fact]
    public void The_rewarded_countdown_waits_while_the_interstitial_loads()
    {
        // A latency of 8 s keeps the interstitial loading long enough to watch the rewarded timer
        // stand still.
        using var a = Ads.Start(fill: 1, latency: 8);
        a.F.Frames(3);
        Assert.Equal(0f, a.Service.InterstitialLoadTimer);
        a.Service.LoadRewarded();
        Assert.Equal(0.001f, a.Service.RewardedLoadTimer);
        a.Seconds(3);
        // Three seconds have passed, yet a timer of a mere 0.001 has not moved.
        Assert.Equal(0.001f, a.Service.RewardedLoadTimer);
        Assert.True(a.FramesUntil(() => a.Service.InterstitialReady, 60 * 12));
        // One frame is longer than 0.001 s, so the released countdown runs out at once; the timer
        // then reads exactly 0 and the request is logged.
        a.F.Frames(1);
        Assert.Equal(0f, a.Service.RewardedLoadTimer);
        Assert.Contains("LoadRewarded", a.F.Messages);

        // Ready: asking again changes nothing.
        Assert.True(a.FramesUntil(() => a.Service.RewardedReady, 60 * 12));
        a.Service.LoadRewarded();
        Assert.True(a.Service.RewardedReady);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(bool watchToEnd)
    {
        using var a = Ads.Start();
        a.Service.LoadRewarded();
        Assert.True(a.FramesUntil(() => a.Service.RewardedReady));
        var done = a.Run(a.Service.CoShowRewarded());
        a.F.Frames(2);
        Assert.True(a.Service.Playing);
        Assert.True(a.Views.IsPlaying && a.Views.IsRewardedAd);
        Assert.False(a.Views.CanClose);
        // Both cases may close the ad, but at different moments: CanClose comes true before the ad
        // is watched to its end, and Finished marks the end that earns the reward.
        if (watchToEnd) Assert.True(a.FramesUntil(() => a.Views.Finished));
        else Assert.True(a.FramesUntil(() => a.Views.CanClose));
        a.Views.CloseButton.Click();
        Assert.True(a.FramesUntil(done, 10));
        Assert.False(a.Service.Playing);
        Assert.True(a.Service.LastAdShown);
        // LastAdShown is true in both cases, so it cannot tell whether to pay; only
        // LastRewardedReceived can.
        Assert.Equal(watchToEnd, a.Service.LastRewardedReceived);
        // Closed early, the placement is asked for again at once; after the reward it waits for the game to ask.
        if (watchToEnd) Assert.True(a.Service.RewardedLoadTimer <= -1e10f);
        else Assert.True(a.Service.RewardedLoadTimer is >= 0f and < 1f || a.Service.RewardedReady);
    }

    [Fact]
    public void An_ad_that_never_reports_its_end_gets_the_emergency_button_after_five_real_seconds()
    {
        using var a = Ads.Start(stuck: 1);
        a.Service.LoadRewarded();
        Assert.True(a.FramesUntil(() => a.Service.RewardedReady));
        // With game time frozen, the button can appear only if its five seconds are counted in
        // unscaled time.
        a.F.World.Clock.TimeScale = 0f;
        var done = a.Run(a.Service.CoShowRewarded());
        a.Seconds(4.8);
        Assert.False(a.Service.emergencyNextButton.GameObject.ActiveSelf);
        // 4.8 s have passed, and 30 more frames reach 5.3 s, so the button must appear within that
        // half second.
        Assert.True(a.FramesUntil(() => a.Service.emergencyNextButton.GameObject.ActiveSelf, 30));
        // Showing the button does not end the ad by itself; the sequence goes on until the button
        // is clicked.
        Assert.True(a.Views.IsPlaying);
        Assert.True(a.Service.Playing);
        a.Service.emergencyNextButton.Click();
        Assert.True(a.FramesUntil(done, 5));
        Assert.False(a.Service.Playing);
        // Leaving through the emergency button counts as an ad shown but pays no reward.
        Assert.True(a.Service.LastAdShown);
        Assert.False(a.Service.LastRewardedReceived);
        Assert.False(a.Service.emergencyNextButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_display_failure_reports_an_error_and_loads_again()
    {
        // Loads still fill here; only the display fails, so the interstitial becomes ready first
        // and the error comes from the show.
        using var a = Ads.Start(fail: 1);
        Assert.True(a.FramesUntil(() => a.Service.InterstitialReady));
        var done = a.Run(a.Service.CoShowInterstitial());
        Assert.True(a.FramesUntil(done, 10));
        Assert.False(a.Service.LastAdShown);
        Assert.False(a.Views.IsPlaying);
        // The failed display uses up the loaded ad, so the service must not go on reporting it as
        // ready.
        Assert.False(a.Service.InterstitialReady);
        Assert.Contains(a.F.Events("ts_error"), e => e.GetProperty("params").GetProperty("arg").GetString() == "AddService.InterstitialDisplayFailed");
    }

    [Fact]
    public void A_second_show_while_one_plays_ends_at_once_and_touches_nothing()
    {
        using var a = Ads.Start();
        Assert.True(a.FramesUntil(() => a.Service.InterstitialReady));
        var first = a.Run(a.Service.CoShowInterstitial());
        a.F.Frames(2);
        var second = a.Run(a.Service.CoShowInterstitial());
        a.F.Frames(1);
        // The refused sequence ends within one frame, while the first one and the Playing flag
        // stay as they were.
        Assert.True(second());
        Assert.False(first());
        Assert.True(a.Service.Playing);
        Assert.True(a.FramesUntil(() => a.Views.CanClose));
        a.Views.CloseButton.Click();
        Assert.True(a.FramesUntil(first, 5));
        Assert.True(a.Service.LastAdShown);
    }

    [Fact]
    public void On_the_desktop_the_banner_shows_as_soon_as_it_loads_and_hides_on_request()
    {
        using var a = Ads.Start(latency: 0.5);
        Assert.True(a.Service.BannerCreated);
        Assert.True(a.FramesUntil(() => a.Views.BannerShown, 60 * 2));
        // The strip is the network's adaptive height: 90 units on a 1080-pixel window at 96 dpi, in pixels 54.
        Assert.Equal(90f, a.Service.BannerHeight);
        // The third argument is the number of decimals compared, so small layout rounding is
        // tolerated. A Y of 0 puts the strip at the bottom edge.
        Assert.Equal(54f, a.Views.BannerRect.ScreenRect.Height, 1);
        Assert.Equal(0f, a.Views.BannerRect.ScreenRect.Y, 1);
        a.Service.HideBanner();
        a.F.Frames(1);
        Assert.False(a.Views.BannerShown);
    }

    [Fact]
    public void On_android_the_banner_waits_for_the_first_interstitial_or_about_five_seconds_of_frames()
    {
        foreach (bool interstitialFills in new[] { true, false })
        {
            // Declared inside the loop, so each case gets a fresh fixture that is disposed before
            // the next one starts.
            using var a = Ads.Start(fill: interstitialFills ? 1 : 0, latency: 0.5);
            // A second ad service as Android's would start, over the same network.
            var go = a.F.World.CreateObject("AndroidAds");
            var next = Sumway.Engine.Ui.UiBuilder.Button(a.F.Services.Canvas, "Next", new System.Numerics.Vector2(100, 100), Color.White);
            // This service is wired by hand and shares the fixture's network. Nothing starts it on
            // its own, so CoStart is run explicitly below, with the fixture's system and Firebase
            // objects.
            var android = go.AddComponent(new AdService
            {
                emergencyNextButton = next,
                Network = a.Network,
                KeyProviders = AdKeyProviders.Of<AdKeysQuillborne>(),
                Settings = new ServiceSettings(),
                Connection = new LocalServiceNetwork(),
                IsAndroid = true,
            });
            android.StartCoroutine(android.CoStart(a.F.System, a.F.Firebase));
            a.F.Frames(5);
            Assert.False(android.BannerCreated);
            // The interstitial's loaded callback reaches it after about half a second; without one, 5 s of frames.
            a.Seconds(interstitialFills ? 1 : 4.5);
            // Without a fill, 5 frames plus 4.5 s make 275 frames, still short of the 300 in five
            // seconds. One second later it is 335, so the banner must exist in both cases.
            Assert.Equal(interstitialFills, android.BannerCreated);
            a.Seconds(1);
            Assert.True(android.BannerCreated);
        }
    }

    [Fact]
    public void The_game_hides_the_banner_as_soon_as_it_loads()
    {
        using var g = new GameHarness([EconomyFixtures.Straight()]);
        var views = RewardFixtures.Network(g).Views;
        // Counts frames on which the banner is visible after the step, because a check at the end
        // alone would miss a banner that stayed up for a while.
        int framesShown = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            g.Frames(1);
            if (views.BannerShown) framesShown++;
        }
        // Shown by the ad service as it loads (and paid for), hidden by the game's request at the next frame step at the latest.
        Assert.InRange(framesShown, 0, 1);
        Assert.False(views.BannerShown);
        // Hiding does not undo the show: the network still counts the banner once.
        Assert.Equal(1, RewardFixtures.Network(g).BannersShown);
    }

    [Fact]
    public void Every_ad_shown_leaves_one_revenue_record_in_the_analytics_and_the_attribution_logs()
    {
        using var a = Ads.Start();
        for (int i = 0; i < 2; i++)
        {
            // In the second round this also waits for the reload that follows the first close.
            Assert.True(a.FramesUntil(() => a.Service.InterstitialReady));
            var done = a.Run(a.Service.CoShowInterstitial());
            Assert.True(a.FramesUntil(() => a.Views.CanClose));
            // The click has to come before the close, so that the hidden report carries a click
            // value of 1.
            a.Views.CallToAction.Click();
            a.Views.CloseButton.Click();
            Assert.True(a.FramesUntil(done, 5));
        }
        a.Service.LoadRewarded();
        Assert.True(a.FramesUntil(() => a.Service.RewardedReady));
        var rewarded = a.Run(a.Service.CoShowRewarded());
        Assert.True(a.FramesUntil(() => a.Views.Finished));
        a.Views.CloseButton.Click();
        Assert.True(a.FramesUntil(rewarded, 5));
        a.F.Frames(2);

        int shown = a.Network.InterstitialsShown + a.Network.RewardedShown + a.Network.BannersShown;
        // Two interstitials, one rewarded ad and the banner, which shows without being asked for.
        Assert.Equal(4, shown);
        var revenue = a.F.Events("ts_revenue");
        Assert.Equal(shown, revenue.Count);
        Assert.All(revenue, e => Assert.True(e.GetProperty("params").GetProperty("revenue").GetDouble() > 0));
        var hidden = a.F.Events("ts_ad_hidden");
        // Only the two interstitials leave this event; the rewarded ad and the banner do not.
        Assert.Equal(2, hidden.Count);
        Assert.All(hidden, e => Assert.Equal(1, e.GetProperty("params").GetProperty("click").GetInt32()));

        var attribution = (LocalAttribution)a.F.Platform.Attribution;
        // The log files are read straight from disk below, so pending records must be written out
        // first; the flush gets up to five seconds.
        attribution.Flush(TimeSpan.FromSeconds(5));
        // Each line of a log file is a JSON object of its own, so the files are parsed line by
        // line and joined into one list.
        var lines = Directory.GetFiles(a.F.DataDir, LocalAttribution.FilePrefix + "*")
            .SelectMany(File.ReadAllLines).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        var records = lines.Where(l => l.GetProperty("kind").GetString() == "ad_revenue").ToList();
        Assert.Equal(shown, records.Count);
        // The sum is compared to six decimals, because adding doubles in a different order can
        // change the last digits.
        Assert.Equal(a.Network.TotalRevenue, records.Sum(r => r.GetProperty("params").GetProperty("revenue").GetDouble()), 6);
        Assert.Single(lines, l => l.GetProperty("kind").GetString() == "start");
    }

    [Fact]
    public void Offline_loads_are_not_requested_and_retry_every_two_seconds()
    {
        using var f = new ServiceFixture(settingsJson: Settings(1, 0.2), network: new LocalServiceNetwork(offlineForever: true));
        // Seven seconds with a retry every two leave room for at least three failures.
        for (int i = 0; i < 60 * 7; i++) f.Frames(1);
        var failures = f.Messages.Where(m => m.StartsWith("Interstitial Load Failed: ", StringComparison.Ordinal)).ToList();
        Assert.True(failures.Count >= 3);
        // The count stays at 1 and the wait at 2, so being offline does not drive the growing
        // back-off.
        Assert.All(failures, m => Assert.Equal("Interstitial Load Failed: 1 t=2", m));
        // Compares whole messages, so the "Interstitial Load Failed" lines do not match; the
        // request message itself must be absent.
        Assert.DoesNotContain("LoadInterstitial", f.Messages);
    }
}
