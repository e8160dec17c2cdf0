/*
 * Lets the bot play thirty runs in one game and then reads the printed output, where each
 * non-empty line must be one JSON record. The seed is fixed, and exceptions reported to the log
 * are collected along the way, so one that does not stop the game still fails the test.
 */
using System.Text.Json;

/// <summary>The shipped table played through the real level cycle by the bot.</summary>
[Collection("Statics")]
public class TableRunTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Thirty_autoplayed_levels_print_thirty_lines_without_an_exception()
    {
        using var g = new GameHarness([], autoplay: true, runs: 30, seed: 3, assetDir: Assets);
        var exceptions = new List<string>();
        g.World.Log.MessageReceived += (m, _, t) => { if (t == Sumway.Engine.LogType.Exception) exceptions.Add(m); };
        // The limit is 144,000 frames, or 80 seconds of game time per run at 60 frames a second.
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60 * 40), "the runs did not end");

        var lines = g.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(30, lines.Length);
        int completed = 0, money = 0;
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("result").GetString() == "complete") completed++;
            money += doc.RootElement.GetProperty("money").GetInt32();
        }
        // Up to three runs may end without completing.
        Assert.True(completed >= 27, $"{completed} of 30 completed");
        Assert.True(money > 0);
        Assert.Empty(exceptions);
    }
}
