/// <summary>
/// Plays five levels with the bot, then opens a second harness on the same data folder and compares
/// money, upgrade levels, total income and level index. The first game runs in an inner block so
/// that it is disposed before the second one reads the folder; the values to compare are copied out
/// before that. The recorded runs are also checked against the play data, so purchases and income
/// have to add up.
/// </summary>
public class ProgressTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Five_levels_with_the_bot_then_a_restart_on_the_same_folder_finds_the_progress_as_it_was()
    {
        string data = EconomyFixtures.NewDataDir();
        (int Money, int Start, int Income, int Total) before;
        int purchases;
        List<RunResult> runs;
        {
            using var g = new GameHarness([], autoplay: true, runs: 5, seed: 7, dataDir: data, assetDir: Assets);
            // The limit is five minutes of game time at 60 frames a second; reaching it fails the
            // test instead of looping on.
            Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60 * 5));
            g.Game.Quit();
            var p = g.Manager.playData!;
            before = (p.money, p.startNumberLevel, p.incomeLevel, p.totalIncome);
            purchases = g.Game.Bot!.Purchases;
            runs = g.Game.Results.ToList();
            Assert.Equal(5, g.Manager.LevelIndex);
            Assert.Empty(g.Errors);
        }
        Assert.Equal(5, runs.Count(r => r.Result == RunResult.Complete));
        // The bot bought with the money the runs brought, through the buttons, and the runs' lines say so.
        Assert.True(purchases >= 2, $"{purchases} purchases");
        // Both upgrade levels start at 1 and a purchase raises one of them by one. Start level 3
        // and income level 2, for example, mean 2 + 1 = 3 purchases.
        Assert.Equal(before.Start - 1 + before.Income - 1, purchases);
        Assert.True(runs[1].StartLevel + runs[1].IncomeLevel > 2, "the first upgrade is bought after the first level");
        Assert.Equal(runs.Sum(r => r.Income), before.Total);
        Assert.Equal(runs[^1].Balance, before.Money);

        using var again = new GameHarness([], dataDir: data, assetDir: Assets);
        again.Frames(2);
        var q = again.Manager.playData!;
        Assert.Equal(before, (q.money, q.startNumberLevel, q.incomeLevel, q.totalIncome));
        Assert.Equal(5, again.Manager.LevelIndex);
        // The index counts from zero and the label from one, so index 5 reads "Level 6".
        Assert.Equal("Level 6", again.Manager.Interface.LevelText.Text);
        Assert.Equal(StartNumberLevelData.Get(before.Start)!.number, again.Player.CurrentNumber);
        EconomyFixtures.DeleteDir(data);
    }
}

/// <summary>
/// Stops the real host half way through the first level's result and checks that the level still
/// counts. The frame to stop at is measured first in a harness, which works only while harness and
/// host play the same way from seed 7.
/// </summary>
public class HostQuitTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_host_stopping_at_its_frame_limit_in_the_middle_of_a_result_still_counts_the_level()
    {
        // Where the first level's result runs, found with the same seed in a harness.
        long endFrame, settleFrame;
        {
            using var g = new GameHarness([], autoplay: true, seed: 7, assetDir: Assets);
            Assert.True(g.FramesUntil(() => g.Manager.ResultPending, 60 * 60));
            endFrame = g.World.Clock.FrameCount;
            Assert.True(g.FramesUntil(() => !g.Manager.ResultPending, 60 * 10));
            settleFrame = g.World.Clock.FrameCount;
        }
        string data = EconomyFixtures.NewDataDir();
        // The midpoint keeps clear of both ends: a result pending from frame 1000 to 1200 would
        // stop the host at 1100.
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "--seed", "7", "--data-dir", data,
            "--frames", ((endFrame + settleFrame) / 2).ToString(System.Globalization.CultureInfo.InvariantCulture)], out var error);
        Assert.Null(error);
        // Console.Out belongs to the whole process, so it is silenced only while the host runs and
        // put back even if the run throws.
        var saved = Console.Out;
        Console.SetOut(TextWriter.Null);
        try { Assert.Equal(0, GameHost.Run(options!)); }
        finally { Console.SetOut(saved); }

        using var again = new GameHarness([], dataDir: data, assetDir: Assets);
        again.Frames(2);
        Assert.Equal(1, again.Manager.LevelIndex);
        Assert.True(again.Manager.playData!.totalIncome > 0);
        EconomyFixtures.DeleteDir(data);
    }
}
