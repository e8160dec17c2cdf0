using System.Text.Json;
using Tesmo;

/// <summary>
/// Whole runs of the shipped levels with the bot and an offer every level: each run line's number is its base times
/// its reward, and its income is that number times the income level's multiplier, rounded up.
/// </summary>
public class RewardLineTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    static List<JsonElement> Play(string pattern, int seed, int runs, int? frames = null)
    {
        using var g = new GameHarness([], autoplay: true, runs: runs, seed: seed, assetDir: Assets,
            ab: [new("Reward5x", pattern), new("SimpleResultType", "Off")]);
        if (frames is int n)
        {
            g.Frames(n);
            g.Manager.FinishPendingResult();
        }
        else Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60 * 40), "the runs did not end");
        var lines = g.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        foreach (var line in lines) AssertAddsUp(line, pattern, seed);
        return lines;
    }

    static void AssertAddsUp(JsonElement line, string pattern, int seed)
    {
        int Field(string name) => line.GetProperty(name).GetInt32();
        string where = $"{pattern} seed {seed}: {line}";
        Assert.True(Field("number") == Field("base") * Field("reward"), where);
        if (line.GetProperty("result").GetString() != RunResult.Complete) return;
        // The tables are loaded per thread by the game that just ran.
        float multiplier = IncomeLevelData.Get(Field("incomeLevel"))!.multiplier;
        Assert.True(Field("income") == Manager.IncomeOf(multiplier, Field("number")), where);
    }

    [Theory]
    [InlineData("Bar", 1)]
    [InlineData("Bar", 7)]
    [InlineData("Fixed", 2)]
    [InlineData("FixedX3", 3)]
    [InlineData("Loulette", 4)]
    [InlineData("None", 5)]
    public void Every_run_line_pays_its_base_times_its_reward(string pattern, int seed)
    {
        var lines = Play(pattern, seed, 30);
        Assert.Equal(30, lines.Count);
        if (pattern != "None") Assert.Contains(lines, l => l.GetProperty("reward").GetInt32() > 1);
    }

    [Fact]
    public void A_claim_pressed_through_a_closing_advertisement_pays_on_the_claimed_number()
    {
        // Seed 7's third level: the advertisement's emergency button is pressed in the frame the advertisement ends.
        var third = Play("Bar", 7, 3)[2];
        Assert.Equal(5, third.GetProperty("reward").GetInt32());
        Assert.Equal(350 * 5, third.GetProperty("number").GetInt32());
    }

    [Fact]
    public void Closing_during_an_open_offer_reports_the_multiplier_the_paid_number_carries()
    {
        // Seed 7's fourth level ends with its offer open; the third claimed x5.
        var fourth = Play("Fixed", 7, 30, frames: 6132)[3];
        Assert.Equal(1, fourth.GetProperty("reward").GetInt32());
        Assert.Equal(fourth.GetProperty("base").GetInt32(), fourth.GetProperty("number").GetInt32());
    }
}
