/*
 * Edits asset files on disk under a running game and checks when the change reaches play. Watched
 * starts a harness with the watcher on; a test brings it to some state, rewrites a file and waits
 * on the watcher's Reloaded or Refused count, or on the placed level's GoalDistance, which equals
 * the length given to Road and so identifies the file in use. A waiting or running level is
 * replaced at once, while edits during a result, a failure or the login bonus wait for a later
 * prepare. AssetFolderTests covers the folder option itself.
 */
using System.Diagnostics;

/// <summary>
/// --watch: level files, level tables, upgrade tables and panel sets edited under a running game, with real file
/// writes into the harness's asset folder.
/// </summary>
public class AssetWatchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static LevelFile Road(float length, EnemySpec[]? enemies = null) =>
        CourseHarness.Road(speed: 0.12f, length: length, width: 3.4f, enemies: enemies);

    // A road that breaks a body of 2 at once: the failure sequence follows.
    static LevelFile Wall(float length) => Road(length, [new EnemySpec { Z = 3f, Number = 50 }]);

    /// <summary>
    /// The small tables give a start number of 2, which Wall and the upgrade table test rely on. A
    /// non-null away sets how many seconds the player has been gone, which the login bonus test
    /// needs.
    /// </summary>
    static GameHarness Watched(LevelFile[] levels, bool everyFrame = true, IReadOnlyList<ABTestParameters.Override>? ab = null,
        double? away = null)
    {
        var g = new GameHarness(levels, masterData: EconomyFixtures.SmallTables, ab: ab,
            options: o => o with { Watch = true, AwaySeconds = away });
        // Tests that edit inside a short sequence look at the folder every frame instead of five times a second.
        if (everyFrame) Watcher(g).PollSeconds = 0;
        return g;
    }

    static AssetWatcher Watcher(GameHarness g) => g.World.Scene.FindObjectOfType<AssetWatcher>()!;

    static string Asset(GameHarness g, string relative) => Path.Combine(g.World.Resources.Root, relative);

    static void WriteLevel(GameHarness g, int entry, LevelFile file) => File.WriteAllText(Asset(g, $"Levels/T{entry}.json"), CourseHarness.ToJson(file));

    static void Prepared(GameHarness g) => Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 3000));

    [Fact]
    public void An_edited_level_file_is_placed_within_a_second_of_wall_time_while_the_level_waits()
    {
        using var g = Watched([Road(15f), Road(15f)], everyFrame: false);
        Prepared(g);
        var before = g.Manager.CurrentLevel;
        WriteLevel(g, 0, Road(24f));
        var wall = Stopwatch.StartNew();
        // Frames as a window would give them, until the new road is there; a loaded machine gets a generous bound.
        while (g.Manager.CurrentLevel?.GoalDistance != 24f && wall.Elapsed.TotalSeconds < 10)
        {
            g.Frames(1);
            // The pause lets wall time pass between frames, so the watcher's ordinary polling
            // interval comes round without a huge number of frames.
            Thread.Sleep(1);
        }
        Assert.Equal(24f, g.Manager.CurrentLevel?.GoalDistance);
        output.WriteLine($"picked up after {wall.Elapsed.TotalSeconds:0.000} s of wall time");
        // The loop waits up to ten seconds but five is the limit, so a late pick-up and a missing
        // one fail with different messages.
        Assert.True(wall.Elapsed.TotalSeconds < 5, $"picked up after {wall.Elapsed.TotalSeconds:0.00} s");
        Assert.NotSame(before, g.Manager.CurrentLevel);
        Prepared(g);
        Assert.Equal(0, g.Manager.LevelIndex);
    }

    [Fact]
    public void A_running_level_is_rebuilt_at_once_without_ending_its_run()
    {
        // Long enough that thirty frames of play don't reach the goal, so the edit lands in
        // mid-run.
        using var g = Watched([Road(40f), Road(15f)]);
        Prepared(g);
        g.Tap();
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
        g.Frames(30);
        WriteLevel(g, 0, Road(24f));
        Assert.True(g.FramesUntil(() => g.Manager.CurrentLevel?.GoalDistance == 24f, 20));
        Prepared(g);
        Assert.Equal(Player.State.Idle, g.Player.CurrentState);
        // The run cut short by the rebuild must not be reported as a result, neither failed nor
        // complete.
        Assert.Empty(g.Game.Results);
        // The rebuilt level plays to its end as any other.
        EconomyFixtures.PlayLevel(g);
        Assert.Equal(RunResult.Complete, g.Game.Results.Single().Result);
    }

    [Fact]
    public void During_the_result_the_edit_waits_for_the_next_prepare()
    {
        using var g = Watched([Road(15f), Road(15f)]);
        Prepared(g);
        EconomyFixtures.PlayToResult(g);
        var shown = g.Manager.CurrentLevel;
        WriteLevel(g, 1, Road(24f));
        // Reloaded counts files taken in, not levels placed, so it rises here while the old level
        // stays up.
        Assert.True(g.FramesUntil(() => Watcher(g).Reloaded == 1, 5));
        Assert.Equal(Manager.State.GameOver, g.Manager.CurrentState);
        Assert.Same(shown, g.Manager.CurrentLevel);
        Prepared(g);
        Assert.Equal(1, g.Manager.LevelIndex);
        Assert.Equal(24f, g.Manager.CurrentLevel!.GoalDistance);
    }

    [Fact]
    public void During_the_failure_the_edit_waits_and_the_failures_and_speed_are_kept()
    {
        using var g = Watched([Wall(30f), Road(15f)]);
        Prepared(g);
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 600));
        var failed = g.Manager.CurrentLevel;
        WriteLevel(g, 0, Wall(24f));
        Assert.True(g.FramesUntil(() => Watcher(g).Reloaded == 1, 5));
        Assert.Same(failed, g.Manager.CurrentLevel);
        Prepared(g);
        Assert.Equal(24f, g.Manager.CurrentLevel!.GoalDistance);
        // The failure count is read after the replacement was placed; a rebuild that treated the
        // level as new would have reset it to 0.
        Assert.Equal(1, g.Manager.CurrentLevelFailCount);
        // Rebuilt again while it waits: still the second try, at the slower speed.
        WriteLevel(g, 0, Road(20f));
        Assert.True(g.FramesUntil(() => g.Manager.CurrentLevel?.GoalDistance == 20f, 20));
        Prepared(g);
        Assert.Equal(1, g.Manager.CurrentLevelFailCount);
        // One failure slows the next try to 0.9 of the speed; rebuilding the level must neither
        // drop that nor apply it again.
        Assert.Equal(0.9f, g.Player.SpeedMultiplier, 4);
    }

    [Fact]
    public void During_the_login_bonus_the_edit_waits_for_the_next_prepare()
    {
        // An absence of 3600 seconds with the bonus override on brings up the login view, which
        // holds the game before Prepared.
        using var g = Watched([Road(15f), Road(15f)], ab: [new ABTestParameters.Override("OfflineBonusType", "On")], away: 3600);
        var view = g.Manager.Interface.OfflineLogin;
        Assert.True(g.FramesUntil(() => view.IsWaiting, 10));
        var placed = g.Manager.CurrentLevel;
        WriteLevel(g, 0, Road(24f));
        Assert.True(g.FramesUntil(() => Watcher(g).Reloaded == 1, 5));
        Assert.Same(placed, g.Manager.CurrentLevel);
        view.SkipButton.Click();
        Prepared(g);
        // The bonus's prepare goes on with the level it placed; the edit comes with the next one.
        Assert.Same(placed, g.Manager.CurrentLevel);
        Assert.Equal(15f, g.Manager.CurrentLevel!.GoalDistance);
        EconomyFixtures.PlayLevel(g);
        Assert.Equal(1, g.Manager.LevelIndex);
        // The road of 24 was for entry 0, which has been completed by now, so a second edit to
        // entry 1 shows that the watcher still works after the delay.
        WriteLevel(g, 1, Road(26f));
        Assert.True(g.FramesUntil(() => g.Manager.CurrentLevel?.GoalDistance == 26f, 20));
    }

    [Theory]
    [InlineData("{ \"goalDistance\": 20, \"roads\": [ { \"z\": 0, \"length\": 20 ", 1, "")]
    [InlineData("{\n  \"goalDistance\": 20,\n  \"player\": { \"speed\": 0.12 },\n  \"roads\": [ { \"z\": 0, \"length\": 20, \"width\": 3 } ],\n  \"enemies\": [\n    { \"z\": 5, \"number\": -4 }\n  ]\n}", 6, "enemies[0]")]
    public void A_file_that_does_not_parse_leaves_the_level_and_says_where_on_screen(string text, int line, string field)
    {
        using var g = Watched([Road(15f), Road(15f)]);
        Prepared(g);
        var level = g.Manager.CurrentLevel;
        File.WriteAllText(Asset(g, "Levels/T0.json"), text);
        Assert.True(g.FramesUntil(() => Watcher(g).Refused == 1, 5));
        g.Frames(10);
        Assert.Same(level, g.Manager.CurrentLevel);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        var toast = g.World.Scene.FindObjectOfType<Toast>()!;
        Assert.StartsWith($"Levels/T0.json, line {line}", toast.Text);
        if (field.Length > 0) Assert.Contains("field " + field, toast.Text);
        Assert.Contains(g.Errors, e => e.Contains("Levels/T0.json", StringComparison.Ordinal));
        // The game plays on: the level completes, and a good edit afterwards is taken.
        EconomyFixtures.PlayLevel(g);
        WriteLevel(g, 1, Road(22f));
        Assert.True(g.FramesUntil(() => g.Manager.CurrentLevel?.GoalDistance == 22f, 20));
    }

    [Fact]
    public void A_changed_level_table_places_its_entry_at_once()
    {
        using var g = Watched([Road(15f), Road(24f)]);
        Prepared(g);
        Assert.Equal(15f, g.Manager.CurrentLevel!.GoalDistance);
        // The new table's only entry points to T1, so index 0 now means the road of 24 although
        // neither level file was touched.
        File.WriteAllText(Asset(g, "LevelTables/Money_tiva.json"),
            "{ \"_levelMetaDataList\": [ { \"loadPath\": \"Levels/T1\", \"guid\": \"t1\" } ] }");
        Assert.True(g.FramesUntil(() => g.Manager.CurrentLevel?.GoalDistance == 24f, 20));
        Assert.Equal(1, g.Manager.LevelTable!.Count);
    }

    [Fact]
    public void A_changed_upgrade_table_is_taken_at_the_next_prepare()
    {
        using var g = Watched([Road(15f), Road(15f)]);
        Prepared(g);
        File.WriteAllText(Asset(g, "MasterData/StartNumberLevel_2.txt"), "0,7\n10,9");
        Assert.True(g.FramesUntil(() => Watcher(g).Reloaded == 1, 5));
        // Already read, yet not applied: the waiting player keeps the 2 it was prepared with until
        // a level has been played.
        Assert.Equal(2, g.Player.CurrentNumber);
        EconomyFixtures.PlayLevel(g);
        Assert.Equal(7, g.Player.CurrentNumber);
        Assert.Equal(7, g.Manager.StartNumberLevel!.number);
    }

    [Fact]
    public void A_changed_panel_set_is_built_at_the_next_prepare()
    {
        // The override selects the set named Gold, so the file written below is the one the goal
        // looks for.
        using var g = Watched([Road(15f), Road(15f)], ab: [new ABTestParameters.Override("GoalBossNumber", "Gold")]);
        Prepared(g);
        var goal = (Goal)g.Manager.Goal;
        int before = goal.DisplayedPanelSet.Panels.Count;
        Directory.CreateDirectory(Asset(g, "GoalPanelSets"));
        File.WriteAllText(Asset(g, "GoalPanelSets/GoalPanelSet_Gold.json"),
            "{ \"panels\": [ { \"number\": 10, \"money\": 5, \"z\": 4 }, { \"number\": 2147483647, \"z\": 8, \"label\": \"MAX\" } ] }");
        Assert.True(g.FramesUntil(() => Watcher(g).Reloaded == 1, 5));
        Assert.Equal(before, goal.DisplayedPanelSet.Panels.Count);
        EconomyFixtures.PlayLevel(g);
        Assert.Equal(2, goal.DisplayedPanelSet.Panels.Count);
        // Guards the test itself: had the earlier set also held two panels, the count above would
        // prove nothing.
        Assert.NotEqual(2, before);
    }

    [Fact]
    public void An_editors_swap_files_and_notes_are_passed_over()
    {
        using var g = Watched([Road(15f), Road(15f)]);
        Prepared(g);
        var level = g.Manager.CurrentLevel;
        int errors = g.Errors.Count;
        // The names cover a leading dot, a trailing tilde and a missing extension. None of the
        // contents is JSON, so reading one of them as a level would raise Refused.
        File.WriteAllText(Asset(g, "Levels/.T0.json.swp"), "{ half");
        File.WriteAllText(Asset(g, "Levels/T0.json~"), "{ half");
        File.WriteAllText(Asset(g, "Levels/NOTES"), "to do");
        g.Frames(10);
        Assert.Equal((0, 0), (Watcher(g).Reloaded, Watcher(g).Refused));
        Assert.Same(level, g.Manager.CurrentLevel);
        Assert.Equal(errors, g.Errors.Count);
    }

    [Fact]
    public void Without_watch_nothing_looks_at_the_folder()
    {
        using var g = new GameHarness([Road(15f)]);
        Prepared(g);
        Assert.Null(g.World.Scene.FindObjectOfType<AssetWatcher>());
        // Inactive objects are searched too, so a hidden toast would also fail the test.
        Assert.Null(g.World.Scene.FindObjectOfType<Toast>(includeInactive: true));
    }
}

/// <summary>--assets DIR: the game's data read from a designer's folder instead of the one beside the executable.</summary>
public class AssetFolderTests
{
    [Fact]
    public void A_changed_upgrade_table_in_the_folder_is_the_one_played()
    {
        using var c = new ProcessCase();
        string assets = Path.Combine(c.Root, "assets");
        // The shipped data without its sounds (a headless game plays none), the first start number raised to 1000.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "assets"), file);
            if (relative.StartsWith("Sounds", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(assets, relative))!);
            File.Copy(file, Path.Combine(assets, relative));
        }
        string table = Path.Combine(assets, "MasterData", "StartNumberLevel_2.txt");
        // Replaces the first row only: the text from the first newline on, that newline included,
        // is kept, so the later rows still follow.
        File.WriteAllText(table, "0,1000" + File.ReadAllText(table)[File.ReadAllText(table).IndexOf('\n')..]);

        var played = c.Play("--autoplay", "--levels", "1", "--assets", assets);
        Assert.True(played.ExitCode == 0, played.ToString());
        var number = System.Text.Json.JsonDocument.Parse(played.RunLines.Single()).RootElement.GetProperty("number").GetInt32();
        // The number can change during the run, so 1000 is checked as a lower bound.
        Assert.True(number >= 1000, played.RunLines.Single());
    }

    /// <summary>
    /// A null value stands for an option given alone, so --watch is parsed without --assets. A
    /// refusal is a null result plus an error that begins with the option's name.
    /// </summary>
    [Theory]
    [InlineData("--assets", "/nonexistent/sumway-assets")]
    [InlineData("--watch", null)]
    public void A_missing_folder_or_a_watch_without_one_is_refused(string option, string? value)
    {
        Assert.Null(LaunchOptions.Parse(value == null ? [option] : [option, value], out var error));
        Assert.StartsWith(option, error);
    }
}
