/// <summary>The A/B simulation: seeded players, so the same seeds give the same table however they are spread over threads.</summary>
public class AbSimulationTests
{
    static List<AbGroup> Groups(params string[] values) => values.Select(v => new AbGroup(v, new ABTestParameters.Override("Reward5x", v))).ToList();

    static string Table(int threads, int seed, float claimShare = BuyingPolicy.DefaultClaimShare)
    {
        string dir = EconomyFixtures.NewDataDir();
        try
        {
            var groups = Groups("None", "Fixed");
            var outcomes = AbSimulation.Run(groups, players: 3, levels: 2, seed, new PlayerModel { ClaimShare = claimShare, PlayMinutes = 0.5 }, dir, threads);
            Assert.Equal(6, outcomes.Count);
            Assert.All(outcomes, o => Assert.Equal(2, o.LevelsCompleted));
            // Each player leaves its data folder, with its analytics log, for the funnel.
            Assert.Equal(6, Directory.GetDirectories(dir).Count(d => Directory.GetFiles(d, "analytics-*.jsonl").Length == 1));
            return AbSimulation.Table(groups, outcomes, 2);
        }
        finally { EconomyFixtures.DeleteDir(dir); }
    }

    [Fact]
    public void The_same_seeds_give_the_same_table_on_one_thread_or_several()
    {
        string one = Table(threads: 1, seed: 4);
        Assert.Equal(one, Table(threads: 3, seed: 4));
        Assert.Contains("Fixed (vs None)", one);
        Assert.Contains("levels reached in play time", one);
    }

    [Fact]
    public void Quantiles_and_paired_differences_follow_their_definitions()
    {
        double[] v = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
        Assert.Equal((2, 6, 10), (AbSimulation.Quantile(v, 0.1), AbSimulation.Quantile(v, 0.5), AbSimulation.Quantile(v, 0.9)));
        // Differences 1, 1, 1, 3: mean 1.5, sd 1, t(3) 3.182 over √4.
        var (mean, half) = AbSimulation.PairedDifference([1, 2, 3, 4], [2, 3, 4, 7]);
        Assert.Equal(1.5, mean, 9);
        Assert.Equal(3.182 / 2, half, 3);
    }
}
