/// <summary>--level N: a designer's run placed at level N with the upgrades a player is expected to hold there.</summary>
public class StartLevelTests
{
    // Two levels, so that level 3 is the first one's mirrored pass; the enemy shows which side is which.
    static readonly LevelFile[] Levels =
    [
        CourseHarness.Road(speed: 0.12f, length: 15f, width: 3.4f, enemies: [new EnemySpec { X = 1f, Z = 8f, Number = 1 }]),
        EconomyFixtures.Straight(),
    ];

    static GameHarness StartAt(int level, string? dataDir = null) =>
        new(Levels, dataDir: dataDir, masterData: EconomyFixtures.SmallTables, options: o => o with { StartLevel = level });

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("x")]
    [InlineData("2147483648")]
    [InlineData("--levels")]
    public void A_bad_level_is_refused_with_the_options_name(string value)
    {
        Assert.Null(LaunchOptions.Parse(["--level", value], out var error));
        Assert.StartsWith("--level", error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void The_level_is_one_based_up_to_the_largest_label()
    {
        Assert.Equal(1, LaunchOptions.Parse(["--level", "1"], out _)!.StartLevel);
        Assert.Equal(int.MaxValue, LaunchOptions.Parse(["--level", "2147483647"], out _)!.StartLevel);
    }

    [Theory]
    // Expected start numbers 2 (level 3) and 12 (level 4): the small table's rows at or below them are 2 and 5 (level 3);
    // the income rows no dearer than that start row's price of 25 are the first one only.
    [InlineData(3, 1, 2, 1, -1f)]
    [InlineData(4, 3, 5, 1, 0f)]
    public void Without_a_save_the_level_plays_with_the_expected_rows_and_the_tables_loop(int level, int startLevel, int number,
        int incomeLevel, float enemyX)
    {
        using var g = StartAt(level);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 600));
        Assert.Equal(level - 1, g.Manager.LevelIndex);
        Assert.Equal($"Level {level}", g.Manager.Interface.LevelText.Text);
        Assert.Equal((startLevel, incomeLevel), (g.Manager.playData!.startNumberLevel, g.Manager.playData.incomeLevel));
        Assert.Equal(number, g.Player.CurrentNumber);
        // Level 3 is the first entry's second pass, mirrored; level 4 the second entry's, whose enemy stays.
        if (level == 3) Assert.Equal(enemyX, g.Manager.CurrentLevel!.Enemies[0].Transform.Position.X, 3);
    }

    [Fact]
    public void With_a_save_its_money_stays_and_the_upgrades_are_the_expected_ones()
    {
        string data = EconomyFixtures.NewDataDir();
        try
        {
            int money;
            using (var first = EconomyFixtures.Game(data))
            {
                first.Frames(2);
                EconomyFixtures.PlayLevel(first);
                money = first.Manager.playData!.money;
                Assert.True(money > 0);
            }
            using var g = StartAt(4, data);
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 600));
            Assert.Equal(money, g.Manager.playData!.money);
            Assert.Equal((3, 1), (g.Manager.playData.startNumberLevel, g.Manager.playData.incomeLevel));
            Assert.Equal(3, g.Manager.LevelIndex);
            // It plays on from there: the completed level counts on to the next one.
            g.Frames(2);
            EconomyFixtures.PlayLevel(g);
            Assert.Equal(4, g.Manager.LevelIndex);
        }
        finally { EconomyFixtures.DeleteDir(data); }
    }

    [Fact]
    public void Without_a_data_folder_the_players_own_is_never_written()
    {
        using var c = new ProcessCase();
        string xdg = Path.Combine(c.Root, "xdg");
        Directory.CreateDirectory(xdg);
        var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--level", "31"], env: new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.StartsWith("{\"level\":31,", r.RunLines.Single());
        Assert.Empty(Directory.GetFileSystemEntries(xdg));
    }

    [Fact]
    public void A_bad_level_ends_the_process_with_status_2()
    {
        var r = GameProcess.Run(["--headless", "--level", "0"]);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("Sumway: --level", r.OwnLines.First());
    }
}
