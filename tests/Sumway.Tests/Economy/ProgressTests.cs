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
        Assert.Equal(before.Start - 1 + before.Income - 1, purchases);
        Assert.True(runs[1].StartLevel + runs[1].IncomeLevel > 2, "the first upgrade is bought after the first level");
        Assert.Equal(runs.Sum(r => r.Income), before.Total);
        Assert.Equal(runs[^1].Balance, before.Money);

        using var again = new GameHarness([], dataDir: data, assetDir: Assets);
        again.Frames(2);
        var q = again.Manager.playData!;
        Assert.Equal(before, (q.money, q.startNumberLevel, q.incomeLevel, q.totalIncome));
        Assert.Equal(5, again.Manager.LevelIndex);
        Assert.Equal("Level 6", again.Manager.Interface.LevelText.Text);
        Assert.Equal(StartNumberLevelData.Get(before.Start)!.number, again.Player.CurrentNumber);
        EconomyFixtures.DeleteDir(data);
    }
}
