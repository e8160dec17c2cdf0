/*
 * Drives the developer shortcuts and the hidden debug menu through a running game. The key tests
 * set keys on the world's input, run a frame and call the manager's ProcessDebugKey themselves,
 * then look at the money, the level index or the time scale. The menu tests write a service
 * settings file holding a tap sequence, tap the matching cells of the screen, and then click the
 * menu's controls. In both, input is followed by frames before the outcome is read.
 */
using Sumway.Engine.Input;
using Xunit;
using static ScreenInput;

public class DebugKeyTests
{
    /// <summary>
    /// Two courses are enough for these tests: the level index runs past them, up to 3 in the test
    /// of keys pressed together.
    /// </summary>
    static GameHarness Game(string? dataDir = null) =>
        new([CourseHarness.Road(speed: 0.3f, length: 40f, width: 3.4f), CourseHarness.Road(speed: 0.3f, length: 40f, width: 3.4f)], dataDir: dataDir);

    /// <summary>
    /// A whole key stroke. The handler is called once with the key down and once after its release,
    /// so a following Press of the same key counts as a new one.
    /// </summary>
    static void Press(GameHarness g, Key key)
    {
        g.World.Input.SetKey(key, true);
        g.Frames(1);
        g.Manager.ProcessDebugKey();
        g.World.Input.SetKey(key, false);
        g.Frames(1);
        g.Manager.ProcessDebugKey();
    }

    /// <summary>
    /// Doubling nothing would give nothing, so 0 becomes 100, while 250 becomes 500.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(250, 500)]
    public void The_money_key_doubles_the_money_or_gives_a_hundred_and_saves(int money, int expected)
    {
        using var g = Game();
        g.Frames(3);
        g.Manager.playData!.money = money;
        Press(g, Key.M);
        Assert.Equal(expected, g.Manager.playData.money);
        // The second game opens the same data folder while the first is still running, so the
        // money must have been saved by the key press itself and not on closing.
        using var reloaded = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 40f, width: 3.4f)], dataDir: g.DataDir);
        reloaded.Frames(3);
        Assert.Equal(expected, reloaded.Manager.playData!.money);
    }

    [Fact]
    public void The_arrows_move_between_levels_and_space_stops_and_starts_the_clock()
    {
        using var g = Game();
        g.Frames(3);
        Press(g, Key.Right);
        g.Frames(2);
        Assert.Equal(1, g.Manager.LevelIndex);
        Press(g, Key.Down);
        g.Frames(2);
        Assert.Equal(0, g.Manager.LevelIndex);
        Press(g, Key.Down);
        g.Frames(2);
        Assert.Equal(0, g.Manager.LevelIndex); // never below the first level
        Press(g, Key.Space);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        Press(g, Key.Space);
        Assert.Equal(1f, g.World.Clock.TimeScale);

        // Shift works only while held, so Press, which also releases, cannot be used: the speed
        // has to be read between the two. The handler must run once more after the release to
        // bring the scale back to 1.
        g.World.Input.SetKey(Key.LeftShift, true);
        g.Frames(1);
        g.Manager.ProcessDebugKey();
        Assert.Equal(3f, g.World.Clock.TimeScale);
        g.World.Input.SetKey(Key.LeftShift, false);
        g.Frames(1);
        g.Manager.ProcessDebugKey();
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    /// <summary>
    /// Starting from level 2, only the first key in the order acts. Up with Down gives 1, as Down
    /// comes first; Right with Down gives 3; Left with Right stays at 2, as Left comes first and
    /// keeps the index.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Up, Key.Down }, 1)]
    [InlineData(new[] { Key.Right, Key.Down }, 3)]
    [InlineData(new[] { Key.Left, Key.Right }, 2)]
    public void Keys_pressed_together_are_taken_in_the_order_left_right_down_up(Key[] keys, int index)
    {
        using var g = Game();
        g.Frames(3);
        Press(g, Key.Right);
        Press(g, Key.Right);
        g.Frames(2);
        Assert.Equal(2, g.Manager.LevelIndex);
        foreach (var key in keys) g.World.Input.SetKey(key, true);
        g.Frames(1);
        g.Manager.ProcessDebugKey();
        foreach (var key in keys) g.World.Input.SetKey(key, false);
        g.Frames(3);
        Assert.Equal(index, g.Manager.LevelIndex);
    }

    [Fact]
    public void Each_key_is_a_setting_an_unknown_name_keeps_the_default_and_an_empty_one_switches_the_shortcut_off()
    {
        using var g = Game();
        // The settings are stored before the first frame, and the presses further down show the
        // running game obeying them.
        g.World.Preferences.SetString(DebugKeys.Prefix + "Money", "F5");
        g.World.Preferences.SetString(DebugKeys.Prefix + "Next", "Banana");
        g.World.Preferences.SetString(DebugKeys.Prefix + "Pause", "");
        var keys = DebugKeys.Read(g.World);
        Assert.Equal(Key.F5, keys.Money);
        Assert.Equal(Key.Right, keys.Next);
        Assert.Null(keys.Pause);
        Assert.Contains(g.Errors, e => e.Contains("Banana"));
        // Comparing with the defaults changed in just two places shows that the remaining
        // shortcuts, Next included, kept theirs.
        Assert.Equal(DebugKeys.Defaults with { Money = Key.F5, Pause = null }, keys);

        g.Frames(3);
        g.Manager.playData!.money = 10;
        Press(g, Key.M);
        Assert.Equal(10, g.Manager.playData.money);
        Press(g, Key.F5);
        Assert.Equal(20, g.Manager.playData.money);
        Press(g, Key.Space);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }
}

public class DebugMenuTests
{
    /// <summary>
    /// The digits of the password are the screen cells to tap, in order. The settings file is
    /// written before the harness is built, so the services find it when they start.
    /// </summary>
    static GameHarness Game(string password = "1397")
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Tesmo.ServiceSettings.FileName), $"{{\"hiddenCommandPassword\":\"{password}\"}}");
        return new GameHarness([CourseHarness.Road(speed: 0.3f, length: 40f, width: 3.4f)], dataDir: dir);
    }

    [Fact]
    public void A_broken_sequence_opens_nothing_and_the_whole_one_opens_the_menu_with_eleven_group_lines()
    {
        using var g = Game("258");
        g.Frames(3);
        var system = g.Game.Services.SystemService;
        // The stray 1 breaks the sequence, so the 8 after it does not complete it; the taps have
        // to begin again from 2.
        foreach (int cell in new[] { 2, 5, 1, 8 }) TapAt(g.World, Cell(g.World, cell));
        Assert.Null(system.DebugMenu);
        foreach (int cell in new[] { 2, 5, 8 }) TapAt(g.World, Cell(g.World, cell));
        var menu = system.DebugMenu!;
        Assert.True(menu.Visible);
        var lines = menu.TestGroupText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A group without a value gives just its number and a colon. Line ends are trimmed on both
        // sides, so a trailing space makes no difference.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => ($"{i}: " + (system.GetTestGroupRawValue(i) ?? "")).TrimEnd()), lines.Select(l => l.TrimEnd()));
        Assert.Equal($"{system.ScreenWidth} x {system.ScreenHeight} dpi={system.ScreenDpi.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            menu.ResolutionText);

        // The ad start-up's use of the same taps goes on beside the menu: the network's debugger was asked for too.
        var network = (Tesmo.LocalAdNetwork)g.Game.Services.AdNetwork;
        Assert.Equal(1, network.MediationDebuggerOpened);

        Click(g.World, menu.CloseButton);
        Assert.False(menu.Visible);
        // Tapping the sequence again raises the debugger count by exactly one and brings back the
        // same menu object, so references to it stay good.
        foreach (int cell in new[] { 2, 5, 8 }) TapAt(g.World, Cell(g.World, cell));
        Assert.Equal(2, network.MediationDebuggerOpened);
        Assert.Same(menu, system.DebugMenu); // made once, shown again
        Assert.True(menu.Visible);
    }

    [Fact]
    public void The_overlay_switch_shows_and_hides_the_overlay_and_the_mediation_debugger_shows_the_network()
    {
        using var g = Game();
        g.Frames(3);
        var system = g.Game.Services.SystemService;
        foreach (int cell in new[] { 1, 3, 9, 7 }) TapAt(g.World, Cell(g.World, cell));
        var menu = system.DebugMenu!;
        Assert.False(menu.FpsToggle.IsOn);
        // The overlay is made only when first switched on; after that it is hidden and kept.
        Assert.Null(system.FpsView);
        Click(g.World, menu.FpsToggle);
        Assert.True(system.FpsView!.Shown);
        Click(g.World, menu.FpsToggle);
        Assert.False(system.FpsView.Shown);

        g.Frames(600); // the ad service loads its placements meanwhile
        Click(g.World, menu.MediationDebuggerButton);
        Assert.True(menu.MediationView.Visible);
        var status = system.DebugMenu!.MediationView.Status!;
        Assert.True(status.Initialized);
        var inter = status.Placements.Single(p => p.Format == "Interstitial");
        Assert.True(inter.Loads >= 1);
        // Holds when the counted loads have all ended, either as a fill or as a failure.
        Assert.Equal(inter.Loads, inter.Fills + inter.Failures);
        Assert.Contains($"loads {inter.Loads}  fills {inter.Fills}  failures {inter.Failures}", menu.MediationView.Text);
        Assert.Contains("Total revenue $", menu.MediationView.Text);
        Click(g.World, menu.MediationView.CloseButton);
        Assert.False(menu.MediationView.Visible);
        // Closing the network's view leaves the menu beneath it open.
        Assert.True(menu.Visible);
    }
}
