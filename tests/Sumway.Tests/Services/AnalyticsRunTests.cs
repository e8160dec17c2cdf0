/*
 * Plays a short seeded game to its end and checks that the analytics log on disk tells the same
 * story as the run lines the game printed. Play returns both records of one game. The test pairs
 * them by position, then plays again with the same seed and compares the two games, with
 * WithoutClock dropping the one field that may differ.
 */
using System.Text.Json;

/// <summary>A seeded headless game writes level events that match its run lines, the same on every run apart from the clock.</summary>
public class AnalyticsRunTests
{
    /// <summary>
    /// The test expects both outcomes among its six runs, and the gap in the second level is there
    /// to supply the failures.
    /// </summary>
    static readonly LevelFile[] Levels =
    [
        CourseHarness.Road(speed: 0.3f, length: 12f, width: 3.4f),
        // A gap across the whole road: the body drops, and the level is tried again.
        CourseHarness.Road(speed: 0.3f, length: 20f, width: 3.4f,
            roads: [new RoadSpec { Z = -5f, Length = 10f, Width = 3.4f }, new RoadSpec { Z = 9f, Length = 16f, Width = 3.4f }]),
        CourseHarness.Road(speed: 0.3f, length: 14f, width: 3.4f),
    ];

    /// <summary>
    /// The log is read into memory by the return expression, before the using declaration disposes
    /// the harness.
    /// </summary>
    static (List<string> Runs, List<JsonElement> Log) Play(int seed)
    {
        using var g = new GameHarness(Levels, autoplay: true, runs: 6, seed: seed, analyticsLog: true);
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 600));
        var runs = g.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        g.World.Dispose();
        return (runs, AnalyticsLog.Read(g.DataDir));
    }

    /// <summary>
    /// Keeps field order and raw JSON text, so {"seq":1,"utc":"x","name":"a"} becomes
    /// seq=1;name="a".
    /// </summary>
    static string WithoutClock(JsonElement line)
    {
        var fields = line.EnumerateObject().Where(p => p.Name != "utc").Select(p => $"{p.Name}={p.Value.GetRawText()}");
        return string.Join(";", fields);
    }

    [Fact]
    public void Level_events_match_the_run_lines_one_for_one_and_repeat_with_the_seed()
    {
        var (runs, log) = Play(seed: 7);
        Assert.Equal(6, runs.Count);
        var ends = log.Where(l => l.GetProperty("name").GetString() is "level_end" or "ts_level_fail")
            .Select(l => l.GetProperty("name").GetString() == "level_end" ? "complete" : "failed").ToList();
        var results = runs.Select(r => JsonDocument.Parse(r).RootElement.GetProperty("result").GetString()!).ToList();
        Assert.Equal(results, ends);
        // Each level event names the level its run line shows.
        var levels = runs.Select(r => JsonDocument.Parse(r).RootElement.GetProperty("level").GetInt32()).ToList();
        var eventLevels = log.Where(l => l.GetProperty("name").GetString() is "level_end" or "ts_level_fail")
            .Select(l => l.GetProperty("params").GetProperty("level").GetInt32()).ToList();
        Assert.Equal(levels, eventLevels);
        Assert.Contains("failed", results);
        Assert.Contains("complete", results);
        // Six results go with seven starts: one level is begun and has no end event.
        Assert.Equal(runs.Count + 1, log.Count(l => l.GetProperty("name").GetString() == "level_start"));
        Assert.Equal(Enumerable.Range(1, log.Count).Select(i => (long)i), log.Select(l => l.GetProperty("seq").GetInt64()));

        var (runsAgain, logAgain) = Play(seed: 7);
        Assert.Equal(runs, runsAgain);
        Assert.Equal(log.Select(WithoutClock), logAgain.Select(WithoutClock));
    }
}
