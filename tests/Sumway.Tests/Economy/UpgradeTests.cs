/*
 * Checks the two upgrade buttons of a composed game: what they show, what a press costs and
 * raises, when an advertisement pays instead of money, and how cooldowns, saved levels and upgrade
 * tables affect them. Many tests call Ready, which composes the game, sets the test parameters,
 * runs to the first prepare and hands over the money; they then press a button and read its labels
 * and playData. The tests on tables and saved data compose the game themselves. Unless a test
 * brings its own tables, the prices are 10 and 25 for the start numbers 2, 3, 5, and 40 and 100
 * for the multipliers x1, x1.2, x1.5.
 */
using System.Numerics;
using Sumway.Engine;

public class UpgradeTests
{
    static StartNumberButton StartButton(GameHarness g) => g.Manager.Interface.Upgrades.StartNumber;
    static IncomeButton IncomeButton(GameHarness g) => g.Manager.Interface.Upgrades.Income;

    /// <summary>
    /// The parameters and the advertisement source have to be in place before the two frames that
    /// prepare the level. The money is added once the level waits, and UpdateButtonStates then
    /// judges prices and free offers against the new balance. A negative cooldown, the default,
    /// leaves cooldowns off.
    /// </summary>
    static GameHarness Ready(int money, ABTestParameters.Rewarded rewarded = ABTestParameters.Rewarded.None,
        FakeRewardedAds? ads = null, float cooldown = -1f)
    {
        var g = EconomyFixtures.Game();
        // Read at the first prepare, after the manager's creation took its no-group values.
        ABTestParameters.RewardedType = rewarded;
        ABTestParameters.UpgradeCooldown = cooldown;
        if (ads != null) g.Manager._rewardedAds = ads;
        g.Frames(2);
        g.Manager.AddMoney(money, false);
        g.Manager.UpdateButtonStates();
        return g;
    }

    /// <summary>
    /// Money equal to the price is enough: 10 − 10 leaves 0, the level goes from 1 to 2 and the
    /// number from 2 to 3. The body already standing on the waiting level takes the new number
    /// without another prepare.
    /// </summary>
    [Fact]
    public void Paying_exactly_the_price_leaves_nothing_upgrades_the_waiting_body_at_once_and_saves()
    {
        using var g = Ready(10);
        Assert.Equal("10", StartButton(g).CostText);
        Assert.Equal(StartButton(g)._costTextColor, StartButton(g).CostTextColor);
        Assert.Equal(("2", "3"), (StartButton(g).CurrentText, StartButton(g).NextText));
        Assert.Equal(("NUMBER Lv.1", "INCOME Lv.1"), (StartButton(g).TitleText, IncomeButton(g).TitleText));

        g.Press(StartButton(g));
        Assert.Equal(0, g.Manager.playData!.money);
        Assert.Equal(2, g.Manager.playData.startNumberLevel);
        Assert.Equal(3, g.Player.CurrentNumber);
        Assert.Equal("0", g.Manager.Interface.Money.Text);
        Assert.Equal(("3", "5", "25"), (StartButton(g).CurrentText, StartButton(g).NextText, StartButton(g).CostText));
        Assert.Equal("NUMBER Lv.2", StartButton(g).TitleText);
        // With 0 left against a next price of 25 the cost takes its shortage colour; at 10 against
        // 10 it still had the normal one.
        Assert.Equal(StartButton(g)._costTextColorShortage, StartButton(g).CostTextColor);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);

        // Reads the same store through a fresh PlayData, so the press itself must have written the
        // values and not only changed them in memory.
        var saved = PlayData.Load(new PlayDataFile(g.World.Store, new RandomSource(2), g.World.Log), 2);
        Assert.Equal((0, 2), (saved.money, saved.startNumberLevel));
    }

    /// <summary>
    /// 39 is one short of the income price of 40. The press must not reach the touch surface
    /// either, which would start the run, and the unchanged scale shows that no squeeze began.
    /// </summary>
    [Fact]
    public void A_press_without_enough_money_changes_nothing_and_does_not_start_the_run()
    {
        using var g = Ready(39);
        g.Press(IncomeButton(g));
        Assert.Equal((39, 1), (g.Manager.playData!.money, g.Manager.playData.incomeLevel));
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        Assert.Equal(Vector3.One, IncomeButton(g).Transform.LocalScale);
    }

    [Fact]
    public void The_income_upgrade_raises_the_multiplier_the_result_pays_with()
    {
        using var g = Ready(40);
        g.Press(IncomeButton(g));
        Assert.Equal(1.2f, g.Manager.IncomeMultiplier, 5);
        Assert.Equal(("x1.2", "x1.5", "100"), (IncomeButton(g).CurrentText, IncomeButton(g).NextText, IncomeButton(g).CostText));
        // 101 makes the rounding visible: the product lies nearer to 121, so a payout of 122
        // proves that fractions are rounded up.
        g.Manager.CurrentLevel!.UpdateStartNumber(101);
        EconomyFixtures.PlayLevel(g);
        // 1.2 × 101 = 121.2, paid as 122, on top of what the goal's panels paid.
        var run = Assert.Single(g.Game.Results);
        Assert.Equal(122, run.Income);
        Assert.Equal(122, g.Manager.playData!.totalIncome);
        // The balance started this run at 0 because the upgrade spent all 40, so it holds just the
        // run's own money and the payout.
        Assert.Equal(run.Money + 122, g.Manager.playData.money);
        Assert.Equal(run.Money + 122, run.Balance);
    }

    /// <summary>
    /// 35 buys both start number steps (10 + 25) and 140 both income steps (40 + 100), so the
    /// balance ends at exactly 0.
    /// </summary>
    [Fact]
    public void At_the_last_row_the_button_shows_its_maximum_and_ignores_presses()
    {
        using var g = Ready(35 + 140);
        g.Press(StartButton(g));
        g.Press(StartButton(g));
        g.Press(IncomeButton(g));
        g.Press(IncomeButton(g));
        Assert.Equal(0, g.Manager.playData!.money);
        Assert.True(StartButton(g).ShowsMax);
        Assert.Equal("MAX:5", StartButton(g).MaxText);
        Assert.Equal(("NUMBER Lv.3", "INCOME Lv.3"), (StartButton(g).TitleText, IncomeButton(g).TitleText));
        Assert.Equal("---", StartButton(g).CostText);
        Assert.True(IncomeButton(g).ShowsMax);
        Assert.StartsWith("MAX:x1", IncomeButton(g).MaxText);
        g.Manager.AddMoney(1000, false);
        g.Press(StartButton(g));
        // Calls the handler directly, past the button, so the limit must hold in the manager too.
        // The 1000 stays unspent and the number stays 5.
        g.Manager.OnStartNumberButtonClicked(false);
        Assert.Equal(1000, g.Manager.playData.money);
        Assert.Equal(5, g.Player.CurrentNumber);
    }

    [Fact]
    public void A_run_start_hides_both_buttons_and_the_next_prepare_shows_them_again()
    {
        using var g = Ready(0);
        Assert.True(StartButton(g).GameObject.ActiveSelf);
        g.Tap();
        Assert.False(StartButton(g).GameObject.ActiveSelf);
        Assert.False(IncomeButton(g).GameObject.ActiveSelf);
        // 3000 frames, 50 seconds of game time, is only an upper limit for the run to end and the
        // next level to be prepared.
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 3000));
        Assert.True(StartButton(g).GameObject.ActiveSelf && IncomeButton(g).GameObject.ActiveSelf);
    }

    /// <summary>
    /// Without money both prices are out of reach, so both buttons start free. Using the start
    /// number's offer uses up only that one: its button returns to the price of 25 while income
    /// stays free.
    /// </summary>
    [Fact]
    public void With_once_each_button_offers_one_free_upgrade_per_level_and_only_when_the_price_is_out_of_reach()
    {
        var ads = new FakeRewardedAds();
        using var g = Ready(0, ABTestParameters.Rewarded.Once, ads);
        Assert.True(StartButton(g).ShowsFree && IncomeButton(g).ShowsFree);

        g.Press(StartButton(g));
        g.Frames(2);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(2, g.Manager.playData!.startNumberLevel);
        Assert.Equal(0, g.Manager.playData.money);
        Assert.False(StartButton(g).ShowsFree);
        Assert.Equal("25", StartButton(g).CostText);
        Assert.True(IncomeButton(g).ShowsFree);

        // The next prepare renews both offers. This also relies on the run paying less than 25,
        // since a price within reach would bring back the paid button.
        EconomyFixtures.PlayLevel(g);
        Assert.True(StartButton(g).ShowsFree && IncomeButton(g).ShowsFree);

        // Money enough for the price: a paid button, even with an advertisement ready.
        g.Manager.AddMoney(100, false);
        g.Manager.UpdateButtonStates();
        Assert.False(StartButton(g).ShowsFree);
        Assert.Equal("25", StartButton(g).CostText);
    }

    /// <summary>
    /// Here both buttons share one allowance. The income reward uses it up, so the start number
    /// button loses its offer without having been pressed, until the next prepare restores both.
    /// </summary>
    [Fact]
    public void With_once_total_one_free_upgrade_on_either_button_turns_both_back_to_prices()
    {
        var ads = new FakeRewardedAds();
        using var g = Ready(0, ABTestParameters.Rewarded.OnceTotal, ads);
        g.Press(IncomeButton(g));
        g.Frames(2);
        Assert.Equal(2, g.Manager.playData!.incomeLevel);
        Assert.False(StartButton(g).ShowsFree);
        Assert.False(IncomeButton(g).ShowsFree);
        Assert.Equal((0, 0, 0), g.Manager.RemainRewarded);
        EconomyFixtures.PlayLevel(g);
        Assert.True(StartButton(g).ShowsFree && IncomeButton(g).ShowsFree);
    }

    /// <summary>
    /// An advertisement is ready and the money is 0, the setting in which Once offers both
    /// upgrades, so only the group keeps them away. The press finds a price it cannot pay and must
    /// not open the advertisement.
    /// </summary>
    [Fact]
    public void With_none_no_button_ever_offers_a_free_upgrade()
    {
        var ads = new FakeRewardedAds();
        using var g = Ready(0, ABTestParameters.Rewarded.None, ads);
        Assert.Equal((0, 0, int.MaxValue), g.Manager.RemainRewarded);
        Assert.False(StartButton(g).ShowsFree || IncomeButton(g).ShowsFree);
        g.Press(StartButton(g));
        Assert.Equal(0, ads.Shown);
    }

    /// <summary>
    /// The advertisement counts as shown, but without its reward the level stays 1 and the offer
    /// remains usable.
    /// </summary>
    [Fact]
    public void An_advertisement_closed_early_changes_nothing_and_asks_for_a_new_one()
    {
        var ads = new FakeRewardedAds { PaysReward = false };
        using var g = Ready(0, ABTestParameters.Rewarded.Unlimited, ads);
        g.Press(StartButton(g));
        g.Frames(3);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(1, g.Manager.playData!.startNumberLevel);
        Assert.True(StartButton(g).ShowsFree);
        Assert.True(ads.Loads >= 1);
    }

    /// <summary>
    /// The offer is not settled once at prepare: while the level waits the button follows Ready,
    /// and shows the offer one frame after it turns true.
    /// </summary>
    [Fact]
    public void The_free_offer_appears_as_soon_as_an_advertisement_arrives_before_the_run()
    {
        var ads = new FakeRewardedAds { Ready = false };
        using var g = Ready(0, ABTestParameters.Rewarded.Once, ads);
        Assert.False(StartButton(g).ShowsFree);
        ads.Ready = true;
        g.Frames(1);
        Assert.True(StartButton(g).ShowsFree);
    }

    /// <summary>
    /// 40 pays for the step to x1.2 and leaves 0 against the next price of 100, so the button turns
    /// free right under the finger that pressed it. A cooldown of 3 blocks it for three seconds;
    /// with −1 it can be pressed again at once.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(-1f, false)]
    public void A_paid_upgrade_that_leaves_the_next_row_out_of_reach_puts_the_button_on_cooldown_while_a_free_one_waits(
        float cooldown, bool expected)
    {
        var ads = new FakeRewardedAds();
        using var g = Ready(40, ABTestParameters.Rewarded.Once, ads, cooldown);
        Assert.False(IncomeButton(g).ShowsFree);
        g.Press(IncomeButton(g));
        Assert.Equal(2, g.Manager.playData!.incomeLevel);
        Assert.True(IncomeButton(g).ShowsFree);
        Assert.Equal(expected, IncomeButton(g).IsInCountdown);
        Assert.Equal(expected, IncomeButton(g)._countdownObject.ActiveSelf);
        if (!expected) return;

        // A press during the cooldown is ignored and opens no advertisement.
        g.Press(IncomeButton(g));
        Assert.Equal(0, ads.Shown);
        // A second cooldown during the first does not extend it.
        IncomeButton(g).SetCooldown(10f);
        // 180 frames are the 3 seconds of the first cooldown. Had the 10 seconds been accepted, it
        // would still be running.
        g.Frames(3 * 60);
        Assert.False(IncomeButton(g).IsInCountdown);
        g.Press(IncomeButton(g));
        g.Frames(2);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(3, g.Manager.playData.incomeLevel);
    }

    /// <summary>
    /// 30 seconds is far longer than the two frames of a tap, so only the run start can have ended
    /// this cooldown and hidden its object.
    /// </summary>
    [Fact]
    public void A_negative_cooldown_does_nothing_and_the_run_start_ends_a_cooldown()
    {
        using var g = Ready(0);
        StartButton(g).SetCooldown(-0.5f);
        Assert.False(StartButton(g).IsInCountdown);
        StartButton(g).SetCooldown(30f);
        Assert.True(StartButton(g).IsInCountdown);
        g.Tap();
        Assert.False(StartButton(g).IsInCountdown);
        Assert.False(StartButton(g)._countdownObject.ActiveSelf);
    }

    /// <summary>
    /// A press takes two frames, so the second lands during the squeeze of the first. Taking the
    /// half-shrunk scale as the resting size would leave the button smaller. Both upgrades (10 + 25
    /// = 35) must still go through.
    /// </summary>
    [Fact]
    public void Two_quick_presses_complete_the_first_squeeze_so_the_button_never_shrinks_for_good()
    {
        using var g = Ready(35);
        g.Press(StartButton(g));
        g.Press(StartButton(g));
        g.Frames(30);
        Assert.Equal(Vector3.One, StartButton(g).Transform.LocalScale);
        Assert.Equal(3, g.Manager.playData!.startNumberLevel);
    }

    /// <summary>
    /// In plain 32-bit arithmetic int.MaxValue − 50 + 100 would wrap to a negative balance; the sum
    /// has to stop at the limit instead, in both directions.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(int.MinValue + 50, -100, int.MinValue)]
    [InlineData(7, 5, 12)]
    public void Money_additions_saturate_at_the_32_bit_limits(int start, int add, int expected)
    {
        using var g = Ready(0);
        g.Manager.playData!.money = start;
        g.Manager.AddMoney(add, false);
        Assert.Equal(expected, g.Manager.playData.money);
        // Sets the balance back so that the second way of adding money meets the same sum and must
        // keep the same limits.
        g.Manager.playData.money = start;
        g.Manager.AddMoneyAndCountUpWithAccumulateAddingMoneyText(add, false);
        Assert.Equal(expected, g.Manager.playData.money);
        Assert.Equal(0, g.Manager.playData.totalIncome);
    }

    /// <summary>
    /// 50 buys one step of each kind (10 + 40). The event goes out with the run that follows, not
    /// at the press, and covers both upgrades; the run after that has no new level to report.
    /// </summary>
    [Fact]
    public void The_run_after_upgrades_sends_one_levelup_event_with_the_new_levels_and_the_next_run_none()
    {
        using var g = Ready(50);
        g.Press(StartButton(g));
        g.Press(IncomeButton(g));
        Assert.Equal(0, g.Game.Analytics.Count("levelup"));
        EconomyFixtures.PlayLevel(g);
        var e = Assert.Single(g.Game.Analytics.Events, x => x.Name == "levelup");
        Assert.Equal(new[] { "start_number=2", "income=2" }, e.Parameters.Select(p => p.ToString()));
        EconomyFixtures.PlayLevel(g);
        Assert.Equal(1, g.Game.Analytics.Count("levelup"));
    }

    /// <summary>
    /// Version 3 has a start number table here but no income table, and a version counts only with
    /// both. The number is therefore 2 from the version 2 table, not 9, and the stored dataVersion
    /// is set back to 2.
    /// </summary>
    [Fact]
    public void A_table_version_without_tables_falls_back_to_version_two_for_both()
    {
        var tables = new Dictionary<string, string>(EconomyFixtures.SmallTables) { ["StartNumberLevel_3.txt"] = "0,9\n1,10" };
        string data = EconomyFixtures.NewDataDir();
        {
            // The inner block disposes this game before the second one opens the same data
            // directory.
            using var first = EconomyFixtures.Game(data, tables);
            first.Frames(2);
            first.Manager.playData!.dataVersion = 3;
            first.Manager.playData.Save();
        }
        using var g = EconomyFixtures.Game(data, tables);
        g.Frames(2);
        Assert.Equal(2, g.Manager.playData!.dataVersion);
        Assert.Equal(2, g.Player.CurrentNumber);
        Assert.Equal(3, StartNumberLevelData.Count);
        EconomyFixtures.DeleteDir(data);
    }

    /// <summary>
    /// 70 lies past the three rows and plays the last, number 5. −3 lies before the first row and
    /// is read back as level 1.
    /// </summary>
    [Fact]
    public void A_saved_level_beyond_the_table_plays_its_last_row()
    {
        string data = EconomyFixtures.NewDataDir();
        {
            using var first = EconomyFixtures.Game(data);
            first.Frames(2);
            first.Manager.playData!.startNumberLevel = 70;
            first.Manager.playData.incomeLevel = -3;
            first.Manager.playData.Save();
        }
        using var g = EconomyFixtures.Game(data);
        g.Frames(2);
        Assert.Equal(5, g.Player.CurrentNumber);
        Assert.True(StartButton(g).ShowsMax);
        Assert.Equal(1, g.Manager.playData!.incomeLevel);
        EconomyFixtures.DeleteDir(data);
    }

    /// <summary>
    /// The table holds percentages, so the rows mean x9, x10 and x11. At level 1 only the next
    /// value reaches ten and is drawn smaller; after paying 10 the current one does too.
    /// </summary>
    [Fact]
    public void A_multiplier_of_ten_or_more_is_shown_eight_units_smaller()
    {
        var tables = new Dictionary<string, string>(EconomyFixtures.SmallTables) { ["IncomeLevel_2.txt"] = "0,900\n10,1000\n20,1100" };
        using var g = EconomyFixtures.Game(tables: tables);
        g.Frames(2);
        var button = IncomeButton(g);
        float size = button._currentMultiplierTextSize;
        Assert.Equal((size, size - 8f), (button.CurrentTextSize, button.NextTextSize));
        g.Manager.AddMoney(10, false);
        g.Manager.UpdateButtonStates();
        g.Press(button);
        Assert.Equal((size - 8f, size - 8f), (button.CurrentTextSize, button.NextTextSize));
    }

    /// <summary>
    /// The unreadable second line makes the start number table unusable. The fallbacks, number 2
    /// and x1, still let a level be played and pay 2 × 1 = 2.
    /// </summary>
    [Fact]
    public void Without_any_usable_table_the_game_plays_from_number_two_at_x1_with_the_buttons_at_their_maximum()
    {
        var tables = new Dictionary<string, string> { ["StartNumberLevel_2.txt"] = "0,2\nbroken", ["IncomeLevel_2.txt"] = "0,100" };
        using var g = EconomyFixtures.Game(tables: tables);
        g.Frames(2);
        Assert.Equal(2, g.Player.CurrentNumber);
        Assert.Equal(1f, g.Manager.IncomeMultiplier);
        Assert.True(StartButton(g).ShowsMax && IncomeButton(g).ShowsMax);
        Assert.Contains(g.Errors, e => e.Contains("StartNumberLevel_2"));
        Assert.Contains(g.Errors, e => e.Contains("no usable upgrade tables"));
        EconomyFixtures.PlayLevel(g);
        Assert.Equal(2, g.Manager.playData!.totalIncome);
    }
}
