/*
 * Plays a short level to its result and checks what the offer there does to the number and the
 * income. AtOffer brings the game to an open offer with a base of 40, Claim presses the button and
 * watches the advertisement, and Settled waits for the next level to be prepared and returns the
 * finished run. The order is fixed: the network is made reliable first, the advertisement is ready
 * before the level is played, and results are read only after settling. Other tests drive the
 * bar's thresholds, the wheel, the bubble and the free upgrade without that path.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Tesmo;
using R = ABTestParameters.Reward5xPattern;

/// <summary>The result screen's offers over the game's house ads: each pattern's multiplier, claims, skips and early closes.</summary>
public class RewardOfferTests
{
    /// <summary>
    /// The simple result is switched off together with choosing the pattern, as these tests need
    /// the result screen that carries an offer.
    /// </summary>
    static ABTestParameters.Override[] Ab(R pattern) =>
        [new("Reward5x", pattern.ToString()), new("SimpleResultType", "Off")];

    /// <summary>The game on a straight road with the offer of <paramref name="pattern"/> open at the result, number 40.</summary>
    static GameHarness AtOffer(R pattern, bool waitForRewarded = true)
    {
        // Two levels are supplied because some tests play on to a second offer after the first has
        // settled.
        var g = new GameHarness([EconomyFixtures.Straight(), EconomyFixtures.Straight()], masterData: EconomyFixtures.SmallTables, ab: Ab(pattern));
        RewardFixtures.ReliableAds(g);
        g.Frames(2);
        // Waiting here, before the level is played, makes sure the claim is available when the
        // offer opens.
        if (waitForRewarded) RewardFixtures.WaitForRewarded(g);
        // The number is set before the run, so the expected results are plain multiples: 40 × 5 =
        // 200, 40 × 3 = 120.
        g.Manager.CurrentLevel!.UpdateStartNumber(40);
        EconomyFixtures.PlayToResult(g);
        var control = g.Manager.RewardControl;
        Assert.True(g.FramesUntil(() => control.IsWaiting, 60 * 10), "the offer did not open");
        return g;
    }

    static void Claim(GameHarness g, bool watchToEnd = true)
    {
        g.Manager.RewardControl.ClaimButton.Click();
        RewardFixtures.WatchAd(g, watchToEnd);
    }

    /// <summary>
    /// Works for the first run of a game only, since it demands exactly one result. A test that
    /// plays a second level has to read the last entry of the results itself.
    /// </summary>
    static RunResult Settled(GameHarness g)
    {
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 60 * 10));
        return Assert.Single(g.Game.Results);
    }

    /// <summary>
    /// Each range includes its lower edge and excludes its upper one: -130 up to -43 gives 3, -43
    /// up to 43 gives 5, 43 up to 130 gives 3, and anything outside gives 2. So -43 is already 5,
    /// while 43 is 3 again.
    /// </summary>
    [Theory]
    [InlineData(-210f, 2)]
    [InlineData(-130.01f, 2)]
    [InlineData(-130f, 3)]
    [InlineData(-43.01f, 3)]
    [InlineData(-43f, 5)]
    [InlineData(0f, 5)]
    [InlineData(42.99f, 5)]
    [InlineData(43f, 3)]
    [InlineData(129.99f, 3)]
    [InlineData(130f, 2)]
    [InlineData(210f, 2)]
    public void The_bars_thresholds_are_half_open(float x, int ratio) => Assert.Equal(ratio, LouletteBar.RatioAt(x));

    [Theory]
    [InlineData(R.Fixed, 5)]
    [InlineData(R.FixedX3, 3)]
    public void A_fixed_claim_multiplies_the_number_after_the_bubble_and_pays_on_it(R pattern, int ratio)
    {
        using var g = AtOffer(pattern);
        var control = g.Manager.RewardControl;
        Assert.Equal(ratio, control.rewardRatio);
        Assert.Equal((40 * ratio).ToString(), control.RewardText);
        Assert.True(g.Player.rewardBubble.Shows(ratio));
        Claim(g);
        var run = Settled(g);
        // Income equals the number here, so a second multiplication anywhere on the way would show
        // up as 1000 instead of 200.
        Assert.Equal((40 * ratio, 40 * ratio), (run.Number, run.Income));
        Assert.Equal(ratio, g.Manager.RewardRatio);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing_and_the_offer_stays_open_for_a_skip()
    {
        using var g = AtOffer(R.Fixed);
        var control = g.Manager.RewardControl;
        // The card is closed as soon as its close button works, before it has finished.
        Claim(g, watchToEnd: false);
        Assert.True(control.IsWaiting);
        Assert.True(control.GameObject.ActiveInHierarchy);
        Assert.Equal(1, control.RewardsMissed);
        var bubble = g.Player.rewardBubble;
        control.SkipButton.Click();
        g.Frames(2);
        // The bubble still pops on a skip, and only once, although the failed claim came before.
        Assert.Equal(1, bubble.Pops);
        var run = Settled(g);
        Assert.Equal((40, 40), (run.Number, run.Income));
    }

    [Theory]
    [InlineData(R.Fixed)]
    [InlineData(R.Bar)]
    public void A_skip_in_the_wait_before_the_advertisement_cancels_the_claim_and_the_next_offer_can_still_be_claimed(R pattern)
    {
        using var g = AtOffer(pattern);
        var control = g.Manager.RewardControl;
        var views = RewardFixtures.Network(g).Views;
        control.ClaimButton.Click();
        // The claim has started but its advertisement has not, which the next assertion confirms
        // before the skip is pressed.
        g.Frames(10);
        Assert.True(control.Claiming);
        control.SkipButton.Click();
        // Long enough for the cancelled claim to have brought up its advertisement if the skip had
        // not stopped it.
        g.Frames(60);
        Assert.False(views.IsPlaying);
        var first = Settled(g);
        Assert.Equal(1, first.Reward);

        // The second offer needs its own preparation: an advertisement that is ready, and the
        // number set on the level that is now current.
        RewardFixtures.WaitForRewarded(g);
        g.Manager.CurrentLevel!.UpdateStartNumber(40);
        EconomyFixtures.PlayToResult(g);
        Assert.True(g.FramesUntil(() => control.IsWaiting, 60 * 10), "the second offer did not open");
        control.ClaimButton.Click();
        RewardFixtures.WatchAd(g);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 60 * 10));
        // The exact multiplier is left open because on the bar it depends on where the pointer
        // stands when the claim is pressed.
        Assert.True(g.Game.Results[^1].Reward > 1);
    }

    [Fact]
    public void An_offer_skipped_while_its_advertisement_hangs_still_gets_the_emergency_button_and_ads_play_afterwards()
    {
        using var g = AtOffer(R.Fixed);
        var network = RewardFixtures.Network(g);
        // From here every show hangs: its card can be closed, but the end is not reported to the
        // game.
        network.Behaviour = network.Behaviour with { StuckShare = 1 };
        var ads = g.Game.Services.SystemService.adService;
        var control = g.Manager.RewardControl;
        control.ClaimButton.Click();
        // The card is closed but never reports it: the offer is back on screen, and the player skips it.
        RewardFixtures.WatchAd(g, toEnd: false);
        // The service still counts the advertisement as playing, and that state has to outlive the
        // skipped offer for the emergency button to appear.
        Assert.True(ads.Playing);
        control.SkipButton.Click();
        Assert.False(control.GameObject.ActiveInHierarchy);
        Assert.True(g.FramesUntil(() => ads.emergencyNextButton.GameObject.ActiveInHierarchy, 60 * 6), "no emergency button");
        ads.emergencyNextButton.Click();
        // The button releases the service by itself; without that the game could not settle and
        // later advertisements would be blocked.
        Assert.False(ads.Playing);
        Settled(g);

        // The advertising goes on: the next one asked for plays.
        network.Behaviour = network.Behaviour with { StuckShare = 0 };
        Assert.True(g.FramesUntil(() => ads.InterstitialReady, 60 * 10));
        g.Manager.StartCoroutine(ads.CoShowInterstitial());
        Assert.True(g.FramesUntil(() => network.Views.IsPlaying, 60));
    }

    [Fact]
    public void Without_an_advertisement_the_claim_is_unavailable_and_the_fixed_control_does_not_fall_back()
    {
        using var g = new GameHarness([EconomyFixtures.Straight()], masterData: EconomyFixtures.SmallTables, ab: Ab(R.Fixed));
        // With a fill of 0 no load succeeds, so the offer opens with nothing to show.
        RewardFixtures.ReliableAds(g, fill: 0);
        g.Frames(2);
        EconomyFixtures.PlayToResult(g);
        var control = g.Manager.RewardControl;
        Assert.True(g.FramesUntil(() => control.IsWaiting, 600));
        Assert.True(control.ClaimUnavailable);
        // This control refuses the claim even though the offline bonus view accepts an
        // interstitial in its place.
        Assert.False(control.ShouldShowInterstitial);
        // A press on the marked button, and a claim asked for anyway, end at once.
        g.Press(control.ClaimButton);
        g.Manager.StartCoroutine(control.CoShowReward());
        g.Frames(40);
        Assert.False(RewardFixtures.Network(g).Views.IsPlaying);
        // The button press and the coroutine started directly each count as one miss, and the
        // offer stays open after both.
        Assert.Equal(2, control.RewardsMissed);
        Assert.True(control.IsWaiting);
    }

    [Fact]
    public void The_bar_sweeps_shows_the_multiplied_number_and_a_claim_keeps_it_without_multiplying_again()
    {
        using var g = AtOffer(R.Bar);
        var bar = Assert.IsType<LouletteBar>(g.Manager.RewardControl);
        // The bar takes the place of the ordinary control, which must not be visible at the same
        // time.
        Assert.False(g.Manager.Interface.RewardControl.GameObject.ActiveSelf);
        Assert.True(bar.Sweeping);
        var seen = new HashSet<int>();
        // Seventy frames are enough for the pointer to cross all three zones. In each frame the
        // pointer, the ratio and the number on the body must agree, for example 80 in the outer
        // zone and 200 in the middle.
        for (int i = 0; i < 70; i++)
        {
            g.Frames(1);
            int ratio = LouletteBar.RatioAt(bar.PointerX);
            seen.Add(ratio);
            Assert.Equal(ratio, bar.rewardRatio);
            Assert.Equal(40 * ratio, g.Player.CurrentNumber);
        }
        Assert.Equal(new HashSet<int> { 2, 3, 5 }, seen);

        // Claim when the pointer is over the middle.
        Assert.True(g.FramesUntil(() => LouletteBar.RatioAt(bar.PointerX) == 5, 120));
        bar.ClaimButton.Click();
        // The sweep stops in the click, which fixes the multiplier before the advertisement
        // starts.
        Assert.False(bar.Sweeping);
        RewardFixtures.WatchAd(g);
        var run = Settled(g);
        // The body already carried 200 when the claim was made, so paying must keep that number
        // and not turn it into 1000.
        Assert.Equal((200, 200), (run.Number, run.Income));
    }

    [Theory]
    [InlineData(R.Bar)]
    [InlineData(R.Fixed)]
    public void An_answered_offer_takes_no_further_claim_or_skip_and_the_bar_no_longer_writes_the_number(R pattern)
    {
        using var g = AtOffer(pattern);
        var control = g.Manager.RewardControl;
        var bar = control as LouletteBar;
        // Waiting for the middle zone gives the bar the same multiplier as the fixed pattern, so
        // both rows share one expected result.
        if (bar != null) Assert.True(g.FramesUntil(() => LouletteBar.RatioAt(bar.PointerX) == 5, 120));
        control.ClaimButton.Click();
        var views = RewardFixtures.Network(g).Views;
        // The card is left open at its end, so that the network can be changed before the close
        // grants the reward.
        Assert.True(g.FramesUntil(() => views.Finished, 60 * 10));
        // No advertisement is ready afterwards: a second claim would end at once and, on the bar, resume the sweep.
        RewardFixtures.Network(g).Behaviour = new AdNetworkBehaviour(0, 0.1, 0, 0);
        views.CloseButton.Click();
        // Pressed again in the first frame the claim has been granted, before the control is hidden.
        Assert.True(g.FramesUntil(() => control.OfferAnswered, 60));
        // Three ways to answer again are tried in the same frame: the claim button, the skip
        // button, and the claim coroutine without a button.
        control.ClaimButton.Click();
        control.SkipButton.Click();
        control.StartCoroutine(control.CoShowReward());
        for (int i = 0; i < 30; i++)
        {
            g.Frames(1);
            if (bar != null) Assert.False(bar.Sweeping);
        }
        var run = Settled(g);
        Assert.Equal((200, 40, 5, 200), (run.Number, run.Base, run.Reward, run.Income));
    }

    [Fact]
    public void Skipping_the_bar_gives_the_body_its_number_back()
    {
        using var g = AtOffer(R.Bar);
        g.Frames(20);
        // The bar writes the multiplied number onto the body while it sweeps, at least 80 here, so
        // a skip has something to undo.
        Assert.NotEqual(40, g.Player.CurrentNumber);
        g.Manager.RewardControl.SkipButton.Click();
        // The number is back within the click, with no frame in between.
        Assert.Equal(40, g.Player.CurrentNumber);
        var run = Settled(g);
        Assert.Equal((40, 40), (run.Number, run.Income));
    }

    [Fact]
    public void The_wheel_spins_lands_on_the_segment_it_returned_and_the_offer_uses_its_multiplier()
    {
        // The offer only starts waiting after the wheel has finished, so the spin is already over
        // when these checks begin.
        using var g = AtOffer(R.Loulette, waitForRewarded: true);
        var wheel = g.Manager.Interface.Roulette;
        Assert.False(wheel.GameObject.ActiveSelf);
        Assert.True(wheel.Clicks > 0);
        Assert.Equal(1, wheel.Wins);
        Assert.Equal(wheel.ResultIndex, wheel.SegmentUnderPointer);
        int ratio = wheel.Multipliers[wheel.ResultIndex];
        Assert.Equal(ratio, g.Manager.RewardControl.rewardRatio);
        // The bubble has pictures for 2, 3 and 5 only; for another multiplier on the wheel none
        // may show.
        Assert.Equal(ratio is 2 or 3 or 5, g.Player.rewardBubble.AnyShown);
        Claim(g);
        var run = Settled(g);
        Assert.Equal(40 * ratio, run.Number);
    }

    [Fact]
    public void Wheel_draws_follow_the_seed_and_every_segment_can_come_up()
    {
        // A bare world with a fixed seed is enough to run the wheel, and makes the forty draws the
        // same on each run.
        using var world = new World(new WorldOptions { AssetDirectory = Path.Combine(AppContext.BaseDirectory, "assets"), Seed = 5 });
        world.Log.WriteToConsole = false;
        var canvas = UiBuilder.Canvas(world, "Canvas", 0, 0.5f);
        var wheel = RouletteView.Build(canvas);
        wheel.GameObject.SetActive(true);
        var landed = new HashSet<int>();
        for (int spin = 0; spin < 40; spin++)
        {
            int ends = 0;
            // The multiplier is returned at once, while the callback comes when the wheel stops.
            // The loop steps up to five seconds for it, and the segment under the pointer must
            // then match the value returned earlier.
            int ratio = wheel.SpinTheWheel(() => ends++);
            for (int f = 0; f < 60 * 5 && ends == 0; f++) world.RunFrame(1 / 60.0);
            Assert.Equal(1, ends);
            Assert.Equal(ratio, wheel.Multipliers[wheel.SegmentUnderPointer]);
            landed.Add(wheel.SegmentUnderPointer);
        }
        // Segments are collected by index, so two that carry the same multiplier still have to be
        // landed on separately.
        Assert.Equal(wheel.Multipliers.Count, landed.Count);
    }

    [Fact]
    public void A_multiplier_other_than_2_3_or_5_shows_the_x3_picture_and_no_bubble()
    {
        using var g = new GameHarness([EconomyFixtures.Straight()], masterData: EconomyFixtures.SmallTables);
        g.Frames(2);
        var control = g.Manager.RewardControl;
        control.SetRewardText(10);
        control.SetRewardRatio(4);
        // Only the caption falls back to x3; the amount uses the real ratio, 10 × 4 = 40.
        Assert.Equal(("x3", "40"), (control.RatioCaption, control.RewardText));
        var bubble = g.Player.rewardBubble;
        bubble.SwitchBubble(4);
        Assert.False(bubble.AnyShown);
        bubble.SwitchBubble(5);
        Assert.True(bubble.Shows(5));
        // Asking for the bubble that is already shown must leave it visible and not switch it off.
        bubble.SwitchBubble(5);
        Assert.True(bubble.Shows(5));
    }

    [Fact]
    public void A_free_upgrade_is_paid_by_a_rewarded_ad_watched_to_the_end_and_not_by_one_closed_early()
    {
        using var g = new GameHarness([EconomyFixtures.Straight()], masterData: EconomyFixtures.SmallTables,
            ab: [new("RewardedType", "Unlimited")]);
        RewardFixtures.ReliableAds(g);
        g.Frames(2);
        RewardFixtures.WaitForRewarded(g);
        var button = g.Manager.Interface.Upgrades.StartNumber;
        Assert.True(g.FramesUntil(() => button.ShowsFree, 10));
        g.Press(button);
        RewardFixtures.WatchAd(g, toEnd: false);
        g.Frames(2);
        // Closing early leaves the level at 1, and the button offers the free upgrade again once
        // another advertisement is ready.
        Assert.Equal(1, g.Manager.playData!.startNumberLevel);

        RewardFixtures.WaitForRewarded(g);
        Assert.True(g.FramesUntil(() => button.ShowsFree, 10));
        g.Press(button);
        RewardFixtures.WatchAd(g);
        g.Frames(2);
        // The level rises by one and the money stays at 0, so the advertisement alone paid for it.
        Assert.Equal((2, 0), (g.Manager.playData.startNumberLevel, g.Manager.playData.money));
        // The new level takes effect on the body straight away, without starting another level.
        Assert.Equal(3, g.Player.CurrentNumber);
    }
}
