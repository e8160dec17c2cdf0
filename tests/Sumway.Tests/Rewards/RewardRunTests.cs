/*
 * Lets the bot play seeded games against a network that fails part of the time, then checks the
 * books kept by separate parts of the game against each other. The output lines are summed into a
 * running balance, which must match the balance on each line and the saved money at the end. The
 * advertisements the network counted must match the revenue records in the analytics log and in
 * the attribution recorder. A second test plays the same seed twice and compares the output.
 */
using System.Text.Json;
using Tesmo;

/// <summary>
/// A few levels of the real game with the bot, an unreliable ad network and each reward pattern: no error, a balance
/// that adds up line by line, and one revenue record in each log per advertisement shown.
/// </summary>
public class RewardRunTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Theory]
    [InlineData("Loulette", "Unlimited")]
    [InlineData("Bar", "Once")]
    [InlineData("Fixed", "OneSide")]
    [InlineData("FixedX3", "OnceTotal")]
    public void Levels_with_every_reward_flow_over_a_flaky_network_add_up(string pattern, string rewarded)
    {
        using var g = new GameHarness([], autoplay: true, runs: 4, seed: 3, assetDir: Assets, analyticsLog: true,
            ab: [new("Reward5x", pattern), new("RewardedType", rewarded), new("SimpleResultType", "Off"), new("OfflineBonusType", "On")],
            options: o => o with { AwaySeconds = 3600 });
        RewardFixtures.Network(g).Behaviour = new AdNetworkBehaviour(0.5, 1.0, 0.2, 0.05);
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60 * 6), "the runs did not end");
        // Missing resources are tolerated; another kind of error fails the test.
        Assert.DoesNotContain(g.Errors, e => !e.Contains("Resource not found"));

        int balance = 0;
        foreach (var line in g.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement))
        {
            int Field(string name) => line.GetProperty(name).GetInt32();
            // Starts from 0 and adds what each line earned less what it spent, so an unrecorded
            // payment shows up at the line where it happened.
            balance += Field("money") + Field("income") + Field("bonus") - Field("spent");
            Assert.Equal(balance, Field("balance"));
        }
        Assert.Equal(g.Manager.playData!.money, balance);
        // The offline bonus appears once in the results, at its base amount.
        Assert.Equal(LoginBonus(3600), g.Game.Results.Sum(r => r.Bonus));

        var network = RewardFixtures.Network(g);
        int shown = network.InterstitialsShown + network.RewardedShown + network.BannersShown;
        // Guards the comparisons below, which would pass trivially if nothing but banners had been
        // shown.
        Assert.True(network.InterstitialsShown + network.RewardedShown > 0, "no advertisement was played");
        ((LocalAnalytics)g.Platform.Analytics).Flush(TimeSpan.FromSeconds(5));
        // Read only after the flush above, as entries still waiting to be written would be missing
        // from the count.
        var revenue = AnalyticsLog.Read(g.DataDir).Where(l => l.GetProperty("name").GetString() == "ts_revenue").ToList();
        Assert.Equal(shown, revenue.Count);
        Assert.Equal(shown, ((RecordingAttribution)g.Platform.Attribution).Revenues.Count);
    }

    [Fact]
    public void A_seeded_run_with_ads_and_offers_repeats_exactly()
    {
        // Each call builds its own game with the same seed, so state carried over between games or
        // unseeded randomness would make the two texts differ.
        string Play()
        {
            using var g = new GameHarness([], autoplay: true, runs: 3, seed: 9, assetDir: Assets,
                ab: [new("Reward5x", "Bar"), new("RewardedType", "Unlimited"), new("SimpleResultType", "Off")]);
            RewardFixtures.Network(g).Behaviour = new AdNetworkBehaviour(0.6, 1.0, 0.1, 0.05);
            Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60 * 5));
            var n = RewardFixtures.Network(g);
            return g.Output + $"ads {n.InterstitialsShown} {n.RewardedShown} {n.TotalRevenue}";
        }
        Assert.Equal(Play(), Play());
    }

    /// <summary>
    /// Levels 1 and 1 are right because the bonus is worked out at the start of a new game, before
    /// an upgrade can be bought.
    /// </summary>
    static int LoginBonus(int seconds) => Game.LoginUtil.GetLoginBonus(seconds, 1, 1);
}
