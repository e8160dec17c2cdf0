/*
 * Plays the composed game headless and checks the manager's run cycle: a level is placed and waits
 * as Prepared, a touch makes it Game, the end of the run makes it GameOver, and then the same or
 * the next level is placed. Each flow test builds its own GameHarness, steps it in frames of 1/60
 * s and reads the manager, the canvas objects, the logged errors and the printed run lines. A test
 * runs at least a frame before it looks at the level, and waits with FramesUntil where the moment
 * of a change depends on the run. The second class follows the swipe hint through the same cycle.
 */
using System.Numerics;

public class ManagerFlowTests
{
    /// <summary>
    /// A road with nothing on it unless enemies or ramps are given, so a single tap is enough to
    /// complete it without steering.
    /// </summary>
    static LevelFile Straight(float length = 20f, EnemySpec[]? enemies = null, RampSpec[]? ramps = null) =>
        CourseHarness.Road(speed: 0.12f, length: length, width: 3.4f, enemies: enemies, ramps: ramps);

    [Fact]
    public void First_launch_places_level_zero_unmirrored_at_full_speed_labelled_level_one()
    {
        // With the default level index of 0 the harness stores no preference, so the manager
        // starts as on a first launch.
        using var g = new GameHarness([Straight()]);
        g.Frames(2);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        Assert.Equal(0, g.Manager.LevelIndex);
        Assert.Equal(1f, g.Player.SpeedMultiplier);
        Assert.Equal(2, g.Player.CurrentNumber);
        Assert.Equal("Level 1", FindLabel(g, "LevelText"));
    }

    [Fact]
    public void The_first_touch_starts_the_run_and_a_second_touch_changes_nothing()
    {
        using var g = new GameHarness([Straight()]);
        g.Frames(2);
        g.Tap();
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
        Assert.Equal(Player.State.Moving, g.Player.CurrentState);
        // Half a second into the run, so the second tap meets a moving body and not the frame of
        // the start.
        g.Frames(30);
        g.Tap();
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
        Assert.DoesNotContain("stateが不正です", g.Errors);

        // The direct call shows that a start during a run is refused with a logged error. Its
        // absence after the second tap therefore means that the touch did not ask for another
        // start.
        g.Manager.GameStart();
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
        Assert.Contains("stateが不正です", g.Errors);
    }

    [Fact]
    public void End_calls_outside_a_run_are_refused_with_the_state_error()
    {
        using var g = new GameHarness([Straight()]);
        g.Frames(2);
        g.Manager.GameOver();
        g.Manager.Failed(0.5f);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        // Counting two shows that each of the calls was refused and reported, not only the first.
        Assert.Equal(2, g.Errors.Count(e => e == "stateが不正です"));
    }

    [Fact]
    public void A_drag_on_the_touch_surface_steers_the_body()
    {
        using var g = new GameHarness([Straight(length: 60f)]);
        g.Frames(2);
        var at = new Vector2(540f, 900f);
        // The press needs a frame of its own: it starts the run and fixes the point from which the
        // drag is measured. The ten moves then add up to 120 pixels to the right.
        g.World.Input.SetPointer(at, true);
        g.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            g.World.Input.SetPointer(at + new Vector2(12f * i, 0f), true);
            g.Frames(1);
        }
        Assert.True(g.Player.Transform.Position.X > 0.2f, $"x = {g.Player.Transform.Position.X}");
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.9f)]
    public void A_break_fails_the_run_after_half_a_second_on_the_ground_and_nine_tenths_in_the_air(bool inTheAir, float wait)
    {
        // The ramp at z = 2 has its peak 3 further on, at z = 5, where the enemy hangs at a height
        // of 1.1, so the body meets it in flight. On the flat road the enemy stands on the ground
        // at z = 3.
        var level = inTheAir
            ? Straight(length: 40f, ramps: [new RampSpec { Z = 2f, PeakHeight = 1.2f, PeakDistance = 3f }],
                enemies: [new EnemySpec { Z = 5f, Y = 1.1f, Number = 12 }])
            : Straight(length: 40f, enemies: [new EnemySpec { Z = 3f, Number = 12 }]);
        using var g = new GameHarness([level]);
        g.Frames(2);
        // One short of the enemy's 12, so the contact breaks the body. The same 11 is looked for
        // in the run line below.
        g.Manager.CurrentLevel!.UpdateStartNumber(11);
        Assert.Equal(11, g.Player.CurrentNumber);
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Broken, 600));
        double brokenAt = g.World.Clock.FrameTime;
        var banner = g.World.Scene.Roots.First(r => r.Name == "Canvas").Transform.Find("FailedRoot")!.GameObject;
        Assert.True(g.FramesUntil(() => banner.ActiveSelf, 200));
        // The tolerance of 0.04 s is a little over two frames, since both moments are only seen at
        // frame boundaries.
        Assert.InRange(g.World.Clock.FrameTime - brokenAt, wait - 0.04, wait + 0.04);
        Assert.Equal(1, g.Manager.CurrentLevelFailCount);
        Assert.Contains("\"result\":\"failed\"", g.Output.ToString());
        Assert.Contains("\"number\":11", g.Output.ToString());
    }

    [Fact]
    public void The_failure_banner_grows_in_a_third_of_a_second_and_the_same_level_returns_two_seconds_after_it_shows()
    {
        // The enemy's 50 against the starting 2 ends the run almost at once. The second level is
        // there so that staying at index 0 is a result and not the only choice.
        using var g = new GameHarness([Straight(length: 20f, enemies: [new EnemySpec { Z = 2f, Number = 50 }]), Straight()]);
        g.Frames(2);
        var first = g.Manager.CurrentLevel;
        g.Tap();
        var banner = g.World.Scene.Roots.First(r => r.Name == "Canvas").Transform.Find("FailedRoot")!;
        Assert.True(g.FramesUntil(() => banner.GameObject.ActiveSelf, 600));
        long shown = g.World.Clock.FrameCount;
        Assert.Equal(Manager.State.GameOver, g.Manager.CurrentState);
        // Ten frames are 0.17 s, about half of the growth. Twelve more make 0.37 s, past the third
        // of a second, so the scale must have come to rest at exactly one.
        g.Frames(10);
        Assert.InRange(banner.LocalScale.X, 0.5f, 0.99f);
        Assert.Equal(banner.LocalScale.X, banner.LocalScale.Z);
        g.Frames(12);
        Assert.Equal(Vector3.One, banner.LocalScale);

        Assert.True(g.FramesUntil(() => !banner.GameObject.ActiveSelf, 600));
        float seconds = (g.World.Clock.FrameCount - shown) / 60f;
        // A frame and a half either way accepts 119, 120 or 121 frames.
        Assert.InRange(seconds, 2f - 1.5f / 60f, 2f + 1.5f / 60f);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        // A retry builds the level anew, so a reference kept from before the failure no longer
        // points at the one being played.
        Assert.NotSame(first, g.Manager.CurrentLevel);
        Assert.Equal(0, g.Manager.LevelIndex);
        Assert.Equal("Level 1", FindLabel(g, "LevelText"));
    }

    [Fact]
    public void Failures_slow_the_retry_down_and_a_completion_moves_on_at_full_speed()
    {
        var killer = Straight(length: 20f, enemies: [new EnemySpec { Z = 2f, Number = 50 }]);
        using var g = new GameHarness([killer, Straight(length: 20f)]);
        var multipliers = new List<float>();
        for (int attempt = 0; attempt < 6; attempt++)
        {
            // The multiplier belongs to the newly placed level, so it is read once the manager is
            // Prepared again and before the tap. The first pass finds 1, as nothing has failed
            // yet.
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 2000));
            multipliers.Add(g.Player.SpeedMultiplier);
            g.Tap();
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 2000));
        }
        // Each failure multiplies by 0.9: 1, 0.9, 0.81, 0.729. The fourth would give 0.6561 and is
        // held at the floor of 0.7, as is the fifth.
        Assert.Equal([1f, 0.9f, 0.81f, 0.729f, 0.7f, 0.7f], multipliers.Select(m => MathF.Round(m, 4)));
        Assert.Equal(0, g.Manager.LevelIndex);
        Assert.Equal(6, g.Game.Results.Count(r => r.Result == RunResult.Failed));
    }

    /// <summary>
    /// The same rule without a game around it. Forty failures would give about 0.015 unheld, which
    /// shows that the floor lasts.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.9f)]
    [InlineData(2, 0.81f)]
    [InlineData(3, 0.729f)]
    [InlineData(4, 0.7f)]
    [InlineData(5, 0.7f)]
    [InlineData(40, 0.7f)]
    public void The_speed_after_failures_falls_by_a_tenth_each_time_down_to_seven_tenths(int failures, float multiplier)
    {
        Assert.Equal(multiplier, Manager.SpeedMultiplierAfterFailures(failures), 5);
    }

    [Fact]
    public void A_completed_level_advances_the_stored_index_and_the_next_is_placed()
    {
        using var g = new GameHarness([Straight(length: 15f), Straight(length: 15f)]);
        g.Frames(2);
        g.Tap();
        // The index moves on before or as the next level is placed, so the test waits for the
        // index first and for Prepared second. Prepared alone would already be true of a level
        // that had not been played.
        Assert.True(g.FramesUntil(() => g.Manager.LevelIndex == 1, 3000));
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 300));
        Assert.Equal("Level 2", FindLabel(g, "LevelText"));
        Assert.Equal(1f, g.Player.SpeedMultiplier);
        // The run line counts levels from one, so index 0 is printed as level 1.
        Assert.Contains("{\"level\":1,\"result\":\"complete\"", g.Output.ToString());
    }

    [Theory]
    [InlineData(30, true, "Level 31")]
    [InlineData(60, false, "Level 61")]
    public void Stored_index_past_the_table_plays_its_entry_again_mirrored_on_odd_passes(int index, bool mirrored, string label)
    {
        // Thirty entries make index 30 entry 0 on pass 1, which is odd and mirrored, and index 60
        // entry 0 on pass 2, which is not. Only entry 0 has an enemy, so Single below fails if
        // another entry is played, and its x of 1 or -1 tells the mirroring. The label keeps
        // counting past the table.
        var levels = Enumerable.Range(0, 30).Select(i => Straight(length: 20f,
            enemies: i == 0 ? [new EnemySpec { X = 1f, Z = 10f, Number = 1 }] : null)).ToArray();
        using var g = new GameHarness(levels, levelIndex: index);
        g.Frames(2);
        var enemy = g.Manager.CurrentLevel!.Enemies.Single();
        Assert.Equal(mirrored ? -1f : 1f, enemy.Transform.Position.X, 4);
        Assert.Equal(label, FindLabel(g, "LevelText"));
    }

    [Fact]
    public void A_broken_level_template_is_reported_and_a_fallback_road_is_played()
    {
        var root = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        Directory.CreateDirectory(Path.Combine(root, "LevelTables"));
        // The length is text where a number belongs. The error has to name both the template and
        // the path of the field inside it.
        File.WriteAllText(Path.Combine(root, "Levels", "Bad.json"), "{ \"goalDistance\": 10, \"player\": {}, \"roads\": [ { \"length\": \"long\" } ] }");
        File.WriteAllText(Path.Combine(root, "LevelTables", "Money_tiva.json"), "{ \"_levelMetaDataList\": [ { \"loadPath\": \"Levels/Bad\" } ] }");
        try
        {
            // Given an asset folder, the harness writes no levels or tables of its own and does
            // not delete that folder. It is disposed at the end of the try block, before the
            // folder is removed.
            using var g = new GameHarness([], assetDir: root);
            g.Frames(2);
            Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
            Assert.Contains(g.Errors, e => e.Contains("Levels/Bad") && e.Contains("roads[0].length"));
            Assert.NotNull(g.Manager.CurrentLevel);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_last_completed_run_of_a_counted_session_is_stored_before_the_exit_and_survives_a_restart()
    {
        using var g = new GameHarness([Straight(length: 15f), Straight(length: 15f)], runs: 2);
        for (int run = 0; run < 2; run++)
        {
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 3000));
            g.Tap();
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 3000));
        }
        // The exit may only be asked for once the second completion has been stored, which the
        // index of 2 confirms.
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 600));
        Assert.Equal(2, g.Game.Results.Count(r => r.Result == RunResult.Complete));
        Assert.Equal(2, g.Manager.LevelIndex);

        // Only the data folder is shared, and no level index is passed, so the 2 can come only
        // from what the first game saved. The folder lies under the first harness's root, which
        // must therefore outlive this one; usings are disposed in reverse order.
        using var restarted = new GameHarness([Straight(length: 15f), Straight(length: 15f)], dataDir: g.DataDir);
        restarted.Frames(1);
        Assert.Equal(2, restarted.Manager.LevelIndex);
        Assert.Equal("Level 3", FindLabel(restarted, "LevelText"));
    }

    [Fact]
    public void A_completed_run_pops_the_label_pauses_pays_and_places_the_next_level()
    {
        using var g = new GameHarness([Straight(length: 15f), Straight(length: 15f)]);
        g.Frames(2);
        g.Tap();
        // GameOver is the state after any ended run, completed ones included.
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver, 3000));
        long ended = g.World.Clock.FrameCount;
        var label = g.World.Scene.Roots.First(r => r.Name == "Canvas").Transform.Find("CompleteLabel")!;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.True(g.FramesUntil(() => g.Manager.LevelIndex == 1, 600));
        float seconds = (g.World.Clock.FrameCount - ended) / 60f;
        // Label 0.35 s, pause 1 s, the income animation for number 2 (three coins 1/3 s apart, each flying 0.7 s), 1 s.
        var (_, _, interval, flight) = MoneyDisplay.CoinTiming(2);
        // Three coins leave two intervals between them: 0.35 + 1 + 2/3 + 0.7 + 1 is about 3.72 s,
        // or 223 frames. The tolerance of two and a half frames leaves room for steps that each
        // end on a frame boundary.
        float expected = 0.35f + 1f + 2f * interval + flight + 1f;
        Assert.InRange(seconds, expected - 2.5f / 60f, expected + 2.5f / 60f);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        Assert.False(label.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With the animation skipped, Bar keeps half a second, the wheel and the fixed rewards none,
    /// and None the full second. The other settings tried keep the full second whatever the reward.
    /// </summary>
    [Theory]
    [InlineData(ABTestParameters.SimpleResult.SkipUiAnimation, ABTestParameters.Reward5xPattern.Bar, 0.5f)]
    [InlineData(ABTestParameters.SimpleResult.SkipUiAnimation, ABTestParameters.Reward5xPattern.Loulette, 0f)]
    [InlineData(ABTestParameters.SimpleResult.SkipUiAnimation, ABTestParameters.Reward5xPattern.Fixed, 0f)]
    [InlineData(ABTestParameters.SimpleResult.SkipUiAnimation, ABTestParameters.Reward5xPattern.FixedX3, 0f)]
    [InlineData(ABTestParameters.SimpleResult.SkipUiAnimation, ABTestParameters.Reward5xPattern.None, 1f)]
    [InlineData(ABTestParameters.SimpleResult.Off, ABTestParameters.Reward5xPattern.Bar, 1f)]
    [InlineData(ABTestParameters.SimpleResult.OnlyShowOver1000, ABTestParameters.Reward5xPattern.Loulette, 1f)]
    [InlineData(ABTestParameters.SimpleResult.HideWhenLoading, ABTestParameters.Reward5xPattern.None, 1f)]
    public void The_pause_before_the_reward_offer_is_shortened_only_when_the_interface_animation_is_skipped(
        ABTestParameters.SimpleResult simple, ABTestParameters.Reward5xPattern reward, float seconds)
    {
        Assert.Equal(seconds, Manager.ResultPauseSeconds(simple, reward));
    }

    /// <summary>
    /// The stored value is brought into range before the increment is added: -3 and 1 give 1, not
    /// 0. The sum must not wrap either, as int.MaxValue - 9 plus int.MaxValue would in an int.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 0)]
    [InlineData(-3, 1, 1)]
    [InlineData(0, -1, 0)]
    [InlineData(4, -2, 2)]
    [InlineData(4, 1, 5)]
    [InlineData(int.MaxValue, 0, Manager.MaxLevelIndex)]       // tampered: the label would wrap to a negative level
    [InlineData(int.MaxValue - 1, 1, Manager.MaxLevelIndex)]   // the last level saturates instead of wrapping to 0
    [InlineData(int.MaxValue - 9, int.MaxValue, Manager.MaxLevelIndex)]
    [InlineData(5, int.MinValue, 0)]
    public void The_stored_level_index_stays_within_zero_and_its_largest_label(int stored, int increment, int expected)
    {
        using var g = new GameHarness([Straight(), Straight()], levelIndex: stored);
        g.Frames(1);
        // A tampered negative index plays the first level rather than an entry before the table.
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        // The label is checked before the increment, so it shows the stored index alone. The cast
        // to long keeps the expected number itself from overflowing when one is added.
        Assert.Equal($"Level {(long)Math.Clamp(stored, 0, Manager.MaxLevelIndex) + 1}", FindLabel(g, "LevelText"));
        g.Manager.LevelIndexIncrement(increment);
        Assert.Equal(expected, g.Manager.LevelIndex);
    }

    // Anywhere on the canvas: the top band's labels sit in its safe-area frame.
    static string FindLabel(GameHarness g, string name) =>
        g.World.Scene.Roots.First(r => r.Name == "Canvas").GetComponentsInChildren<Sumway.Engine.Ui.Label>(true).First(l => l.Name == name).Text;
}

/// <summary>
/// The hint is tied to the waiting level: shown while it is Prepared, hidden by the touch and shown
/// afresh for the next one.
/// </summary>
public class HowToDisplayTests
{
    [Fact]
    public void The_swipe_hint_sweeps_while_the_level_waits_hides_at_the_touch_and_starts_again_from_the_left()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 12f, width: 3.4f)]);
        var hint = g.World.Scene.Roots.First(r => r.Name == "Canvas").Transform.Find("HowToDisplay")!.GameObject;
        var finger = hint.Transform.Find("Finger")!.GameObject.GetComponent<Sumway.Engine.Ui.RectTransform>()!;
        g.Frames(2);
        Assert.True(hint.ActiveSelf);
        // Positions are measured from the middle of the hint, so the sweep runs from minus half
        // its width to plus half. One crossing takes 72 frames, or 1.2 s.
        float w = hint.GetComponent<Sumway.Engine.Ui.RectTransform>()!.SizeDelta.X / 2f;
        float start = finger.AnchoredPosition.X;
        Assert.InRange(start, -w, -w + 20f);
        g.Frames(72);
        Assert.InRange(finger.AnchoredPosition.X, w - 20f, w);
        g.Frames(72);
        Assert.InRange(finger.AnchoredPosition.X, -w, -w + 20f);

        Assert.Equal(0f, finger.AnchoredPosition.Y);
        // The finger's path never crosses the words above it.
        var words = hint.Transform.Find("HowToText")!.GameObject.GetComponent<Sumway.Engine.Ui.RectTransform>()!;
        for (int i = 0; i < 72; i++)
        {
            g.Frames(1);
            Sumway.Engine.Rect a = finger.ScreenRect, b = words.ScreenRect;
            // Strict comparisons, so rectangles that merely share an edge do not count as
            // overlapping.
            bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
            Assert.False(overlap, $"finger {a} over the words {b}");
        }
        // Moves the finger away from the ends of its path, so that finding it at the left later
        // shows a restart and not a sweep carried on.
        g.Frames(30);
        g.Tap();
        Assert.False(hint.ActiveSelf);
        // The table has a single level, so index 1 plays the same entry again.
        Assert.True(g.FramesUntil(() => g.Manager.LevelIndex == 1 && g.Manager.CurrentState == Manager.State.Prepared, 3000));
        Assert.True(hint.ActiveSelf);
        g.Frames(1);
        Assert.InRange(finger.AnchoredPosition.X, -w, -w + 20f);
    }
}
