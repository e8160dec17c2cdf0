using System.Collections;

/// <summary>A rewarded-advertisement network the test controls: ready or not, paying its reward or not.</summary>
sealed class FakeRewardedAds : IRewardedAds
{
    public bool Ready { get; set; } = true;
    public bool PaysReward { get; set; } = true;
    public int Shown { get; private set; }
    public int Loads { get; private set; }

    public bool InterstitialReady => true;
    public bool RewardedReady => Ready;
    public bool LastRewardedReceived { get; private set; }

    public IEnumerator CoShowRewarded()
    {
        Shown++;
        LastRewardedReceived = false;
        yield return null;
        LastRewardedReceived = PaysReward;
    }

    public void LoadRewarded() => Loads++;
    public void HideBanner() { }
}

static class EconomyFixtures
{
    /// <summary>Small tables: start numbers 2, 3, 5 for 10 and 25; multipliers x1.0, x1.2, x1.5 for 40 and 100.</summary>
    public static readonly IReadOnlyDictionary<string, string> SmallTables = new Dictionary<string, string>
    {
        ["StartNumberLevel_2.txt"] = "0,2\n10,3\n25,5",
        ["IncomeLevel_2.txt"] = "0,100\n40,120\n100,150",
    };

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static LevelFile Straight(float length = 15f) => CourseHarness.Road(speed: 0.12f, length: length, width: 3.4f);

    public static GameHarness Game(string? dataDir = null, IReadOnlyDictionary<string, string>? tables = null) =>
        new([Straight(), Straight()], dataDir: dataDir, masterData: tables ?? SmallTables);

    /// <summary>Plays the placed level to its end with one touch (the straight road completes by itself).</summary>
    public static void PlayToResult(GameHarness g)
    {
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 3000));
    }

    public static void PlayLevel(GameHarness g)
    {
        PlayToResult(g);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 3000));
    }
}
