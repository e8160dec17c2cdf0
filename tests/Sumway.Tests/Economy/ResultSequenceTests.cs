/*
 * Checks what happens between the end of a run and the next level: when a reward is offered, how
 * much income is paid, and that closing the game part way still settles a completed level once.
 * The rule tests call Manager directly. The others play to the result, then click, wait or quit,
 * and read the results, level index and play data. WithOffer prepares a game that is held at the
 * offer. Where saved progress matters, a second game opens the same folder after the first is
 * disposed.
 */
using Sumway.Engine;
using R = ABTestParameters.Reward5xPattern;
using S = ABTestParameters.SimpleResult;

public class ResultSequenceTests
{
    /// <summary>
    /// Under OnlyShowOver1000 the limit itself counts: 999 gets no offer and 1000 does.
    /// HideWhenLoading looks at readiness and not at the number, Off asks for neither, and without
    /// a pattern nothing is offered.
    /// </summary>
    [Theory]
    [InlineData(R.Fixed, S.OnlyShowOver1000, true, 999, false)]
    [InlineData(R.Fixed, S.OnlyShowOver1000, true, 1000, true)]
    [InlineData(R.Bar, S.HideWhenLoading, false, 5000, false)]
    [InlineData(R.Bar, S.HideWhenLoading, true, 5, true)]
    [InlineData(R.Loulette, S.Off, false, 0, true)]
    [InlineData(R.None, S.Off, true, 5000, false)]
    public void The_reward_offer_needs_a_pattern_and_the_simple_results_conditions(R reward, S simple, bool ready, int number, bool offered)
    {
        Assert.Equal(offered, Manager.OffersReward(false, reward, simple, ready, number));
        // A true first argument refuses the offer in each row, including those that would
        // otherwise get one.
        Assert.False(Manager.OffersReward(true, reward, simple, ready, number));
    }

    /// <summary>
    /// 1.2 x 101 = 121.2 goes up to 122, while 1.5 x 2 is exactly 3 and stays. 10 x 300,000,000
    /// does not fit an int, so it stops at int.MaxValue instead of wrapping to a negative income.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 101, 122)]
    [InlineData(1f, 0, 0)]
    [InlineData(1.5f, 2, 3)]
    [InlineData(10f, 300_000_000, int.MaxValue)]
    public void Income_is_the_multiplier_times_the_final_number_rounded_up(float multiplier, int number, int income)
    {
        Assert.Equal(income, Manager.IncomeOf(multiplier, number));
    }

    /// <summary>
    /// Returns a game waiting at the reward offer with the given number; the caller has to dispose
    /// it. S.Off lets small numbers such as 40 get an offer. The advertisement is waited for before
    /// the run is played, so that it is ready when the player claims.
    /// </summary>
    static GameHarness WithOffer(int number)
    {
        var g = EconomyFixtures.Game();
        ABTestParameters.Reward5x = R.Fixed;
        ABTestParameters.SimpleResultType = S.Off;
        RewardFixtures.ReliableAds(g);
        g.Frames(2);
        RewardFixtures.WaitForRewarded(g);
        g.Manager.CurrentLevel!.UpdateStartNumber(number);
        EconomyFixtures.PlayToResult(g);
        // The offer waits for the player's decision, however long it takes.
        g.Frames(6 * 60);
        Assert.True(g.Manager.ShowReward);
        Assert.True(g.Manager.ResultPending);
        // The level index and the results stay untouched until the income is settled, which is
        // what lets a later quit count the level exactly once.
        Assert.Equal(0, g.Manager.LevelIndex);
        Assert.Empty(g.Game.Results);
        return g;
    }

    [Fact]
    public void Claiming_five_times_multiplies_the_number_and_pays_the_income_on_it()
    {
        using var g = WithOffer(40);
        g.Manager.RewardControl.ClaimButton.Click();
        RewardFixtures.WatchAd(g);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 600));
        var run = Assert.Single(g.Game.Results);
        // 40 x 5 = 200, and the first income level's multiplier of 1 leaves the income equal to
        // the number.
        Assert.Equal((200, 200), (run.Number, run.Income));
        Assert.Equal(5, g.Manager.RewardRatio);
        Assert.Equal(1, g.Manager.LevelIndex);
    }

    [Fact]
    public void Closing_the_game_after_a_claimed_reward_before_the_number_grows_still_pays_on_the_multiplied_number()
    {
        using var g = WithOffer(40);
        g.Manager.RewardControl.ClaimButton.Click();
        RewardFixtures.WatchAd(g);
        // Waits only until the ratio is set, because the number on the player grows later and the
        // quit has to fall between the two.
        Assert.True(g.FramesUntil(() => g.Manager.RewardRatio == 5, 120));
        // The advertisement has paid; the bubble is still on its way into the body.
        Assert.Equal(40, g.Player.CurrentNumber);
        int before = g.Manager.playData!.money;
        g.Game.Quit();
        var run = Assert.Single(g.Game.Results);
        Assert.Equal((200, 200), (run.Number, run.Income));
        // Quit settles the result before it returns, using the claimed ratio, although the player
        // still shows 40.
        Assert.Equal(before + 200, g.Manager.playData.money);
        Assert.Equal(1, g.Manager.LevelIndex);
    }

    [Fact]
    public void Skipping_the_offer_pays_on_the_number_as_it_is()
    {
        using var g = WithOffer(40);
        g.Manager.RewardControl.SkipButton.Click();
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 600));
        var run = Assert.Single(g.Game.Results);
        Assert.Equal((40, 40), (run.Number, run.Income));
        Assert.False(g.Manager.ShowReward);
    }

    [Fact]
    public void Without_a_reward_pattern_the_line_is_printed_once_the_income_is_paid()
    {
        using var g = EconomyFixtures.Game();
        g.Frames(2);
        EconomyFixtures.PlayToResult(g);
        Assert.Empty(g.Game.Results);
        Assert.Equal("", g.Output.ToString());
        // The run is recorded before the level index moves on, so there is a stretch where one
        // result exists and the index is still 0.
        Assert.True(g.FramesUntil(() => g.Game.Results.Count == 1, 200));
        // Label 0.35 s and the 1 s pause, no 0.5 s of an offer.
        Assert.Equal(0, g.Manager.LevelIndex);
        // Parsing the whole output as one JSON document also proves that a single line was
        // printed, since a second one would make Parse throw.
        var line = System.Text.Json.JsonDocument.Parse(g.Output.ToString().Trim()).RootElement;
        Assert.Equal(2, line.GetProperty("income").GetInt32());
        Assert.Equal(g.Manager.playData!.money, line.GetProperty("balance").GetInt32());
        Assert.Equal(1, line.GetProperty("startLevel").GetInt32());
        Assert.Equal(1, line.GetProperty("incomeLevel").GetInt32());
    }

    /// <summary>Frames after the run's end at which the game is closed: the label, the pause, just before and during the income, the last second.</summary>
    public static TheoryData<int> ResultSteps => new() { 0, 10, 60, 80, 84, 100, 130, 170, 215 };

    [Theory]
    [MemberData(nameof(ResultSteps))]
    public void Closing_the_game_at_any_step_of_the_result_keeps_the_completed_level(int framesAfterEnd)
    {
        string data = EconomyFixtures.NewDataDir();
        int panelMoney;
        {
            using var g = EconomyFixtures.Game(data);
            g.Frames(2);
            g.Manager.CurrentLevel!.UpdateStartNumber(40);
            EconomyFixtures.PlayToResult(g);
            // Money collected during the level is read at the run's end, before the income is
            // added, so the final balance can be split into the two.
            panelMoney = g.Manager.LevelMoney;
            g.Frames(framesAfterEnd);
            // Guards the test data: each chosen step must fall before the level is settled, or the
            // quit would have nothing left to do.
            Assert.Equal(0, g.Manager.LevelIndex);
            g.Game.Quit();
            Assert.False(g.Manager.ResultPending);
            Assert.Equal(1, g.Manager.LevelIndex);
            Assert.Single(g.Game.Results);
            // Nothing more happens if the loop still runs a frame or two before the host closes.
            g.Frames(3);
            Assert.Equal(1, g.Manager.LevelIndex);
        }
        using var again = EconomyFixtures.Game(data);
        again.Frames(2);
        Assert.Equal(1, again.Manager.LevelIndex);
        // The balance is the level's own money plus the income of 40 x 1, while totalIncome counts
        // only the income.
        Assert.Equal(panelMoney + 40, again.Manager.playData!.money);
        Assert.Equal(40, again.Manager.playData.totalIncome);
        EconomyFixtures.DeleteDir(data);
    }

    /// <summary>
    /// Nobody calls Quit here; leaving the inner block disposes the game half a second into the
    /// result, and that alone has to pay and save.
    /// </summary>
    [Fact]
    public void A_world_torn_down_during_the_result_settles_it_too()
    {
        string data = EconomyFixtures.NewDataDir();
        {
            using var g = EconomyFixtures.Game(data);
            g.Frames(2);
            EconomyFixtures.PlayToResult(g);
            g.Frames(30);
        }
        using var again = EconomyFixtures.Game(data);
        again.Frames(2);
        Assert.Equal(1, again.Manager.LevelIndex);
        Assert.Equal(2, again.Manager.playData!.totalIncome);
        EconomyFixtures.DeleteDir(data);
    }

    [Fact]
    public void Closing_after_a_failure_changes_nothing_and_the_same_level_is_played_again()
    {
        string data = EconomyFixtures.NewDataDir();
        {
            // The enemy of 12 stands in the road to make the run fail, so the game ends in
            // GameOver and not in a result.
            using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 30f, width: 3.4f,
                enemies: [new EnemySpec { Z = 3f, Number = 12 }])], dataDir: data, masterData: EconomyFixtures.SmallTables);
            g.Frames(2);
            g.Tap();
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 600));
            g.Frames(20);
            g.Game.Quit();
            // A failed run leaves nothing pending, so quitting must not advance the level or pay
            // income.
            Assert.Equal(0, g.Manager.LevelIndex);
        }
        using var again = EconomyFixtures.Game(data);
        again.Frames(2);
        Assert.Equal(0, again.Manager.LevelIndex);
        Assert.Equal(0, again.Manager.playData!.money);
        EconomyFixtures.DeleteDir(data);
    }
}
