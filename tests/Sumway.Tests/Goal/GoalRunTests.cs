using System.Text.Json;

/// <summary>The goal inside the whole game: the run's end at a panel and the money in the run line.</summary>
// The body's sounds go to the process-wide sound manager: keep clear of the tests that own it.
[Collection("Statics")]
public class GoalRunTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    // 2 → 4 → 8 → 16 → 32 → 42 along the road.
    static readonly EnemySpec[] Growing = [.. new[] { 2, 4, 8, 16, 10 }.Select((n, i) => new EnemySpec { Z = 3f + 2f * i, Number = n })];

    /// <summary>An asset folder with one short level and the game's panel sets.</summary>
    static string AssetsWith(LevelFile level)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        Directory.CreateDirectory(Path.Combine(dir, "LevelTables"));
        Directory.CreateDirectory(Path.Combine(dir, "GoalPanelSets"));
        File.WriteAllText(Path.Combine(dir, "Levels", "G0.json"), CourseHarness.ToJson(level));
        File.WriteAllText(Path.Combine(dir, "LevelTables", "Money_tiva.json"),
            "{ \"_levelMetaDataList\": [ { \"loadPath\": \"Levels/G0\", \"guid\": \"g0\" } ] }");
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "GoalPanelSets")))
            File.Copy(f, Path.Combine(dir, "GoalPanelSets", Path.GetFileName(f)));
        return dir;
    }

    [Fact]
    public void At_a_later_goal_the_frames_from_the_stop_and_the_money_count_up_until_the_run_end_allocate_nothing()
    {
        // The bot plays the level twice; the first goal fills the pools (tweens, physics contacts, queues) the second reuses.
        var level = CourseHarness.Road(speed: 0.12f, length: 16f, width: 3.4f, enemies: Growing);
        string dir = AssetsWith(level);
        try
        {
            using var g = new GameHarness([], autoplay: true, runs: 2, assetDir: dir);
            g.Game.Bot!.BuysUpgrades = false;
            int ended = 0;
            g.Manager.RunEnded += _ => ended++;
            Assert.True(g.FramesUntil(() => ended == 1, 60 * 60));
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Game && g.Player.CurrentState == Player.State.Stop, 60 * 60));
            var goal = (Goal)g.Manager.Goal;
            Assert.True(goal.BrokenPanelCount >= 3);
            long bytes = 0;
            int frames = 0;
            // Up to the frame that ends the run (it writes the run's record and opens the result), which is left out.
            while (g.Manager.CurrentState == Manager.State.Game && frames < 60 * 5)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                g.World.RunFrame(1.0 / 60.0);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (g.Manager.CurrentState != Manager.State.Game) break;
                bytes += allocated;
                frames++;
            }
            // The money counting up, the body's last turn, the level-complete call, camera shakes, pieces retiring and
            // the first pieces cleared.
            Assert.InRange(frames, 90, 60 * 3);
            Assert.Equal(0, bytes);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Stopping_at_a_panel_completes_the_run_two_seconds_after_the_hit_with_the_panel_money_in_its_line()
    {
        // 2 + 40 = 42 breaks the rainbow panels 10, 20 and 35 (money 10 + 10 + 15) and stops at 50.
        var level = CourseHarness.Road(speed: 0.12f, length: 16f, width: 3.4f, enemies: Growing);
        string dir = AssetsWith(level);
        try
        {
            using var g = new GameHarness([], runs: 1, assetDir: dir);
            g.Frames(2);
            g.Tap();
            Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Stop, 60 * 30));
            long hit = g.World.Clock.FrameCount;
            Assert.Equal(42, g.Player.CurrentNumber);
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 60 * 5));
            float seconds = (g.World.Clock.FrameCount - hit) / 60f;
            Assert.InRange(seconds, 2.0f - 1.5f / 60f, 2.0f + 1.5f / 60f);

            // The line is written once the result has paid the income.
            Assert.True(g.FramesUntil(() => g.Output.ToString().Length > 0, 60 * 3));
            using var line = JsonDocument.Parse(g.Output.ToString().Trim());
            Assert.Equal("complete", line.RootElement.GetProperty("result").GetString());
            Assert.Equal(42, line.RootElement.GetProperty("number").GetInt32());
            Assert.Equal(35, line.RootElement.GetProperty("money").GetInt32());
            Assert.DoesNotContain(g.Errors, e => e.Contains("GoalPanelSet"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_next_level_finds_the_goal_whole_again_behind_its_own_road()
    {
        var level = CourseHarness.Road(speed: 0.12f, length: 16f, width: 3.4f, enemies: Growing);
        string dir = AssetsWith(level);
        try
        {
            using var g = new GameHarness([], assetDir: dir);
            g.Frames(2);
            g.Tap();
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 60 * 30));
            var goal = (Goal)g.Manager.Goal;
            Assert.Equal(3, goal.BrokenPanelCount);
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 60 * 10));
            Assert.Equal(0, goal.BrokenPanelCount);
            Assert.All(goal.DisplayedPanelSet.Panels, p => Assert.False(p.IsBroken));
            Assert.Equal(16f, goal.Transform.Position.Z);
            Assert.Equal("GoalPanelSet_Rainbow", goal.DisplayedPanelSet.GameObject.Name);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
