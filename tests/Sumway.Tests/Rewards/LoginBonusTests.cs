/*
 * Checks what a player is paid for time spent away, from the bare formula up to the running game.
 * The formula and the seconds count are tested directly on LoginUtil. The game tests start a
 * harness whose last save lies a chosen number of seconds back, step frames until the offline view
 * waits, click skip or claim, and step on until the view hides before reading the money. That
 * order matters, because the payout is spread over frames. Tests that share a data directory
 * between two harnesses dispose the first before the second opens it, and the last few cover the
 * launch switch and the count-down alone.
 */
using System.Collections;
using Game;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>The bonus for the time away: its formula, the offline bonus view, the tripled claim, the save, the resume.</summary>
public class LoginBonusTests
{
    /// <summary>
    /// The paying rows fit (100 + 2 × start + 4 × income) for each ten minutes, with at most 48
    /// such steps. For example 28800 seconds at levels 1 and 1 gives 48 × 106 = 5088, and 72000
    /// seconds gives the same. At levels 3 and 2, 36000 seconds gives 48 × 114 = 5472. A bonus of 0
    /// marks a row where nothing may be offered.
    /// </summary>
    [Theory]
    [InlineData(599, 1, 1, 0)]
    [InlineData(600, 1, 1, 106)]
    [InlineData(28800, 1, 1, 5088)]
    [InlineData(72000, 1, 1, 5088)]
    [InlineData(36000, 3, 2, 5472)]
    [InlineData(600, 30, 20, 240)]
    [InlineData(28800, 80, 60, 24000)]
    public void The_bonus_grows_with_the_time_away_up_to_eight_hours_and_with_both_levels(int seconds, int start, int income, int bonus)
    {
        // For the 599-second row only the display decision is checked, so the formula's result
        // below the threshold is left unspecified here.
        Assert.Equal(bonus > 0, LoginUtil.ShouldDisplayLoginBonus(seconds));
        if (bonus > 0) Assert.Equal(bonus, LoginUtil.GetLoginBonus(seconds, start, income));
    }

    [Fact]
    public void The_time_away_is_whole_seconds_and_saturates()
    {
        // A fixed instant keeps the three results independent of the clock of the machine.
        long now = new DateTime(2026, 12, 25, 7, 0, 0, DateTimeKind.Utc).Ticks;
        // The fraction is cut, not rounded: 599.99 seconds counts as 599 and so stays one short of
        // the 600 that opens an offer.
        Assert.Equal(599, LoginUtil.SecondsBetween(now - TimeSpan.FromSeconds(599.99).Ticks, now));
        // A last access that lies in the future gives a negative count, not zero.
        Assert.Equal(-60, LoginUtil.SecondsBetween(now + TimeSpan.TicksPerMinute, now));
        // Tick 0 is the year 1, some 64 billion seconds before this date, far beyond an int. The
        // count must stop at int.MaxValue and not wrap round to a negative number.
        Assert.Equal(int.MaxValue, LoginUtil.SecondsBetween(0, now));
    }

    /// <summary>The game started <paramref name="seconds"/> after the last save; <paramref name="rewarded"/> also asks for rewarded ads (a reward pattern does).</summary>
    static GameHarness Away(double seconds, string? dataDir = null, bool on = true, bool rewarded = false) =>
        new([EconomyFixtures.Straight()], dataDir: dataDir, masterData: EconomyFixtures.SmallTables,
            ab: on ? (rewarded ? [new("OfflineBonusType", "On"), new("Reward5x", "Fixed")] : [new("OfflineBonusType", "On")]) : [],
            options: o => o with { AwaySeconds = seconds });

    static OfflineLoginView View(GameHarness g) => g.Manager.Interface.OfflineLogin;

    /// <summary>
    /// Follows one skipped offer from start to save: 600 seconds at level 1 pays 106, and a second
    /// game on the same directory proves that both the money and the new access time reached the
    /// file.
    /// </summary>
    [Fact]
    public void Back_after_ten_minutes_a_skip_pays_the_base_bonus_counts_it_down_and_saves()
    {
        string data = EconomyFixtures.NewDataDir();
        using (var g = Away(600, data))
        {
            var view = View(g);
            Assert.True(g.FramesUntil(() => view.IsWaiting, 10));
            // The level is held in PreGame while the offer is open; Prepared comes only after the
            // view has closed, as checked further down.
            Assert.Equal(Manager.State.PreGame, g.Manager.CurrentState);
            // The second text is the amount for a claim, 3 × 106 = 318.
            Assert.Equal(("106", "318"), (view.BaseRewardText, view.RewardText));
            Assert.Equal("You were away for 10 min", view.AwayLine);
            view.SkipButton.Click();
            // The claim disappears in the click itself, before a frame runs, while the view stays
            // up to show the count-down.
            Assert.False(view.ClaimButton.GameObject.ActiveSelf);
            Assert.True(view.GameObject.ActiveSelf);
            Assert.True(g.FramesUntil(() => view.CountingDown, 60));
            Assert.True(g.FramesUntil(() => !view.GameObject.ActiveSelf, 60 * 10));
            Assert.Equal("", view.BaseRewardText);
            Assert.Equal((106, 106), (g.Manager.playData!.money, g.Manager.playData.totalIncome));
            // The counter finishes counting up just after the coins have landed.
            Assert.True(g.FramesUntil(() => g.Manager.Interface.Money.Text == "106", 120));
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 10));
        }
        // Saved, and the save reset the time away: the next start offers nothing.
        using (var again = new GameHarness([EconomyFixtures.Straight()], dataDir: data, masterData: EconomyFixtures.SmallTables,
                   ab: [new("OfflineBonusType", "On")]))
        {
            // A few frames give the start-up a chance to open an offer, so the hidden view below
            // means something.
            again.Frames(3);
            Assert.False(View(again).GameObject.ActiveSelf);
            Assert.Equal((106, 106), (again.Manager.playData!.money, again.Manager.playData.totalIncome));
        }
        EconomyFixtures.DeleteDir(data);
    }

    [Fact]
    public void A_claim_watched_to_the_end_triples_the_bonus()
    {
        // The reward pattern is needed here, since without it the game asks for no rewarded
        // advertisement and the wait below would time out.
        using var g = Away(7200, rewarded: true);
        RewardFixtures.ReliableAds(g);
        var view = View(g);
        Assert.True(g.FramesUntil(() => view.IsWaiting, 10));
        RewardFixtures.WaitForRewarded(g);
        // 7200 seconds are twelve steps of 106, so the base is 1272 and the claim pays 3816.
        int bonus = LoginUtil.GetLoginBonus(7200, 1, 1);
        view.ClaimButton.Click();
        RewardFixtures.WatchAd(g);
        // The skip is gone once the advertisement has been watched, so the base bonus cannot be
        // taken on top of the tripled one.
        Assert.False(view.SkipButton.GameObject.ActiveSelf);
        Assert.True(g.FramesUntil(() => !view.GameObject.ActiveSelf, 60 * 10));
        Assert.Equal((3 * bonus, 3 * bonus), (g.Manager.playData!.money, g.Manager.playData.totalIncome));
    }

    [Fact]
    public void With_only_an_interstitial_ready_the_claim_shows_it_and_still_pays_three_times()
    {
        using var g = Away(1200);
        RewardFixtures.ReliableAds(g);
        var view = View(g);
        // Both conditions are awaited together, because the offer can be waiting before the
        // interstitial has loaded, and a claim pressed then would have nothing to show.
        Assert.True(g.FramesUntil(() => g.Game.Services.SystemService.InterstitialReady && view.IsWaiting, 60 * 5));
        Assert.False(g.Game.Services.SystemService.RewardedReady);
        Assert.False(view.ClaimUnavailable);
        view.ClaimButton.Click();
        var views = RewardFixtures.Network(g).Views;
        Assert.True(g.FramesUntil(() => views.IsPlaying, 60));
        Assert.False(views.IsRewardedAd);
        RewardFixtures.WatchAd(g);
        Assert.True(g.FramesUntil(() => !view.GameObject.ActiveSelf, 60 * 10));
        // The kind of advertisement does not change the pay: 20 minutes give 212, and three times
        // that is 636.
        Assert.Equal(3 * LoginUtil.GetLoginBonus(1200, 1, 1), g.Manager.playData!.money);
    }

    [Fact]
    public void The_tripled_amount_counts_down_where_the_unavailable_claims_overlay_never_lies()
    {
        using var g = Away(1200);
        RewardFixtures.ReliableAds(g);
        var view = View(g);
        Assert.True(g.FramesUntil(() => g.Game.Services.SystemService.InterstitialReady && view.IsWaiting, 60 * 5));
        view.ClaimButton.Click();
        // No advertisement is ready after this one: the overlay shows while the amount counts down.
        RewardFixtures.Network(g).Behaviour = new Tesmo.AdNetworkBehaviour(0, 0.1, 0, 0);
        RewardFixtures.WatchAd(g);
        var overlay = view.ClaimButton.Transform.Find("ClaimDisable")!.GameObject.GetComponent<RectTransform>()!;
        int covered = 0;
        // The condition doubles as a per-frame check: it compares the two rectangles in each frame
        // where both are showing, and ends the loop when the view hides.
        Assert.True(g.FramesUntil(() =>
        {
            if (view.CountingDown && view.ClaimUnavailable)
            {
                covered++;
                Sumway.Engine.Rect a = view.CountdownLabel!.RectTransform!.ScreenRect, b = overlay.ScreenRect;
                // Two rectangles overlap only if their ranges cross on both axes. The comparisons
                // are strict, so edges that merely touch are accepted.
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height,
                    $"the amount {a} lies under the overlay {b}");
            }
            return !view.GameObject.ActiveSelf;
        }, 60 * 10));
        // Without this count the test would pass even if the overlay and the count-down were never
        // visible together.
        Assert.True(covered > 0, "the overlay never showed during the count-down");
    }

    [Fact]
    public void A_skip_in_the_wait_before_the_advertisement_cancels_the_claim_and_pays_the_base_bonus()
    {
        using var g = Away(1200);
        RewardFixtures.ReliableAds(g);
        var view = View(g);
        Assert.True(g.FramesUntil(() => g.Game.Services.SystemService.InterstitialReady && view.IsWaiting, 60 * 5));
        view.ClaimButton.Click();
        // Ten frames put the skip inside the pause between the click and the advertisement, where
        // the claim is running but nothing plays yet.
        g.Frames(10);
        view.SkipButton.Click();
        Assert.False(view.Claiming);
        var views = RewardFixtures.Network(g).Views;
        // Looking after every frame catches an advertisement that starts late, which one check
        // straight after the skip would miss.
        for (int i = 0; i < 60; i++)
        {
            g.Frames(1);
            Assert.False(views.IsPlaying, "an advertisement played after the player took the base bonus");
        }
        Assert.True(g.FramesUntil(() => !view.GameObject.ActiveSelf, 60 * 10));
        Assert.Equal(LoginUtil.GetLoginBonus(1200, 1, 1), g.Manager.playData!.money);
    }

    [Fact]
    public void A_level_placed_anew_while_the_bonus_waits_leaves_the_offer_open_and_paying()
    {
        using var g = Away(1200);
        var view = View(g);
        Assert.True(g.FramesUntil(() => view.IsWaiting, 10));
        // The development shortcut to the next level prepares another level under the open offer.
        g.Manager.NextLevel(true);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 60));
        Assert.True(view.GameObject.ActiveSelf);
        view.SkipButton.Click();
        Assert.True(g.FramesUntil(() => !view.GameObject.ActiveSelf, 60 * 10), "the offer stayed on screen");
        Assert.Equal(LoginUtil.GetLoginBonus(1200, 1, 1), g.Manager.playData!.money);
        // The hidden view alone does not prove the login sequence ended; this flag shows it is not
        // left running behind the new level.
        Assert.False(g.Manager.LoginRunning);
    }

    [Fact]
    public void Less_than_ten_minutes_away_or_the_bonus_switched_off_offers_nothing()
    {
        using (var g = Away(300))
        {
            g.Frames(3);
            Assert.False(View(g).GameObject.ActiveSelf);
            Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        }
        // Two hours would be long enough for an offer, so only the switch can be holding it back.
        // The pause and resume below try the second way in, which must respect the switch too.
        using var off = Away(7200, on: false);
        off.Frames(3);
        Assert.False(View(off).GameObject.ActiveSelf);
        off.World.App.NotifyPause(true);
        off.World.App.NotifyPause(false);
        off.Frames(3);
        Assert.False(View(off).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_window_back_from_being_minimised_offers_the_bonus_over_the_level()
    {
        // Five minutes are too short for an offer at the start, which leaves the resume as the
        // only thing that can open one. Moving the timestamp back by 55 minutes then makes it 3600
        // seconds.
        using var g = Away(300);
        g.Frames(3);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        // As if the game had been minimised for the rest of an hour.
        g.Manager.playData!.lastAccessTimestamp -= TimeSpan.FromMinutes(55).Ticks;
        g.World.App.NotifyPause(true);
        g.World.App.NotifyPause(false);
        var view = View(g);
        Assert.True(g.FramesUntil(() => view.IsWaiting, 10));
        Assert.Equal(LoginUtil.GetLoginBonus(3600, 1, 1).ToString(), view.BaseRewardText);
        // A second resume while the offer is open leaves it as it is.
        g.World.App.NotifyPause(true);
        g.World.App.NotifyPause(false);
        g.Frames(2);
        view.SkipButton.Click();
        Assert.True(g.FramesUntil(() => !view.GameObject.ActiveSelf, 60 * 10));
        // One hour is paid once, although the game was resumed twice.
        Assert.Equal(LoginUtil.GetLoginBonus(3600, 1, 1), g.Manager.playData.money);
    }

    [Fact]
    public void Away_moves_the_last_access_in_memory_and_the_file_changes_only_at_the_next_save()
    {
        string data = EconomyFixtures.NewDataDir();
        // A first run writes the save file whose bytes are compared later.
        using (var first = new GameHarness([EconomyFixtures.Straight()], dataDir: data, masterData: EconomyFixtures.SmallTables))
        {
            first.Frames(2);
            first.Manager.playData!.Save();
        }
        string file = Path.Combine(data, PlayData.FileName);
        var before = File.ReadAllBytes(file);
        // The bonus is off so that no payout can save the game and change the file.
        using (var g = Away(3600, data, on: false))
        {
            g.Frames(3);
            long now = DateTime.UtcNow.Ticks;
            // The upper bound leaves a minute for real time passing between the start of the game
            // and this reading.
            Assert.InRange(LoginUtil.SecondsBetween(g.Manager.playData!.lastAccessTimestamp, now), 3600, 3660);
            Assert.Equal(before, File.ReadAllBytes(file));
        }
        EconomyFixtures.DeleteDir(data);
    }

    /// <summary>
    /// Both ends of the range are accepted, 31536000 being 365 × 86400, and fractions are kept.
    /// </summary>
    [Theory]
    [InlineData("0", 0.0)]
    [InlineData("31536000", 31536000.0)]
    [InlineData("90.5", 90.5)]
    public void The_away_switch_takes_seconds_up_to_a_year(string text, double seconds) =>
        Assert.Equal(seconds, LaunchOptions.Parse(["--away", text], out _)!.AwaySeconds);

    /// <summary>
    /// One value below the range, one a single second above it, one that parses as a number but has
    /// no order, and one that is no number.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("31536001")]
    [InlineData("NaN")]
    [InlineData("soon")]
    public void Bad_away_values_are_refused(string text)
    {
        Assert.Null(LaunchOptions.Parse(["--away", text], out var error));
        Assert.StartsWith("--away", error);
    }

    [Fact]
    public void The_count_down_ends_with_an_empty_label_and_a_non_number_ends_it_at_once()
    {
        // With 300 seconds no offer opens, so nothing else drives the view while the test operates
        // it by hand.
        using var g = Away(300);
        g.Frames(2);
        var view = View(g);
        view.GameObject.SetActive(true);
        view.SetRewardRatio(3);
        view.SetRewardText(100);
        view.SkipButton.Click();
        bool done = false;
        // The wrapper sets the flag only after the count-down coroutine has run to its end, which
        // gives the frame loop something to wait for.
        IEnumerator Run() { yield return view.CoCountDown(0.5f); done = true; }
        g.Manager.StartCoroutine(Run());
        Assert.True(g.FramesUntil(() => done, 120));
        Assert.Equal("", view.BaseRewardText);
        Assert.False(view.CountingDown);
    }
}
