using System.Text.Json;

public class AutoplayRunTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    static (string Output, string State) Play(int seed, int runs)
    {
        using var g = new GameHarness([], autoplay: true, runs: runs, seed: seed, assetDir: Assets);
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60 * 5), "the runs did not end");
        Assert.Equal(0, g.Game.ExitCode);
        var p = g.Manager.CurrentLevel!.Player;
        string state = $"{g.Manager.LevelIndex}|{g.World.Clock.FrameCount}|{p.Transform.Position}|{p.CurrentNumber}|{p.CurrentState}";
        return (g.Output.ToString(), state);
    }

    [Fact]
    public void Three_autoplayed_runs_print_three_json_lines_and_ask_to_exit()
    {
        var (output, _) = Play(seed: 5, runs: 3);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            Assert.True(r.GetProperty("level").GetInt32() >= 1);
            Assert.Contains(r.GetProperty("result").GetString(), new[] { "complete", "failed" });
            Assert.True(r.GetProperty("number").GetInt32() >= 0);
            Assert.True(r.GetProperty("money").GetInt32() >= 0);
            Assert.True(r.GetProperty("seconds").GetDouble() > 0);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_runs_to_the_same_state()
    {
        var a = Play(seed: 11, runs: 2);
        var b = Play(seed: 11, runs: 2);
        Assert.Equal(a.Output, b.Output);
        Assert.Equal(a.State, b.State);
    }
}
