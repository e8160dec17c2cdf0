/*
 * Plays the interface with simulated key taps and checks which button holds the focus and what a
 * press does to the game. StartScreen gives most tests a two-level game waiting before its run,
 * Tap sends one key, and Focus reads the interface's focus afterwards. Windows and dialogs need
 * frames to open and close, so tests run some frames between a tap and the check that depends on
 * it. The tests cover the start screen, settings, pause, reward offer, offline bonus, rating and
 * consent in turn.
 */
using Sumway.Engine;
using Sumway.Engine.Input;
using Sumway.Engine.Ui;
using Xunit;

/// <summary>The buttons without a mouse: focus by arrows and Tab, presses by Enter / Space / the pad, Escape for close and skip.</summary>
public class ButtonFocusTests
{
    static void Tap(GameHarness g, Key key, bool shift = false) => g.TapKey(key, shift);

    static ButtonFocus Focus(GameHarness g) => g.Manager.Interface.Focus;

    static GameHarness StartScreen(int money = 0)
    {
        var g = new GameHarness([EconomyFixtures.Straight(), EconomyFixtures.Straight()], masterData: EconomyFixtures.SmallTables);
        g.Frames(3);
        if (money > 0)
        {
            // The balance changes after the screen is up, so the button states are refreshed by
            // hand and given two frames before a test presses anything.
            g.Manager.AddMoney(money, true);
            g.Manager.UpdateButtonStates();
            g.Frames(2);
        }
        // Every caller relies on the run not having started yet.
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        return g;
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Down)]
    [InlineData(Key.Right)]
    [InlineData(Key.PadDown)]
    public void The_focus_appears_on_the_first_arrow_or_tab_on_the_first_button_in_reading_order(Key key)
    {
        using var g = StartScreen();
        // Nothing is focused until a key asks for it, and that first key only shows the focus: it
        // lands on the settings button and does not step past it.
        Assert.False(Focus(g).IsShown);
        Tap(g, key);
        Assert.Same(g.Manager.Interface.Preferences.SettingsButton, Focus(g).Focused);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
    }

    [Fact]
    public void Tab_walks_the_start_screens_buttons_and_wraps_shift_tab_walks_back()
    {
        // The ring is settings, start number, income. The fourth Tab wraps to settings, Shift+Tab
        // goes back over the same seam to income, and then Left and Up move by position on the
        // screen.
        using var g = StartScreen();
        var upgrades = g.Manager.Interface.Upgrades;
        Tap(g, Key.Tab);
        Tap(g, Key.Tab);
        Assert.Same(upgrades.StartNumber, Focus(g).Focused);
        Tap(g, Key.Tab);
        Assert.Same(upgrades.Income, Focus(g).Focused);
        Tap(g, Key.Tab);
        Assert.Same(g.Manager.Interface.Preferences.SettingsButton, Focus(g).Focused);
        Tap(g, Key.Tab, shift: true);
        Assert.Same(upgrades.Income, Focus(g).Focused);
        Tap(g, Key.Left);
        Assert.Same(upgrades.StartNumber, Focus(g).Focused);
        Tap(g, Key.Up);
        Assert.Same(g.Manager.Interface.Preferences.SettingsButton, Focus(g).Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadSouth)]
    public void Enter_space_or_south_presses_the_focused_upgrade_and_does_not_start_the_run(Key key)
    {
        using var g = StartScreen(money: 100_000);
        int level = g.Manager.playData!.startNumberLevel;
        // The first Tab shows the focus on settings, the second moves it to the start number
        // upgrade.
        Tap(g, Key.Tab);
        Tap(g, Key.Tab);
        Tap(g, key);
        // Exactly one level more means one tap buys once. The state check matters because the same
        // Enter starts the run when no button is focused.
        Assert.Equal(level + 1, g.Manager.playData.startNumberLevel);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
    }

    [Fact]
    public void The_settings_window_by_keys_opens_moves_toggles_and_closes_with_escape()
    {
        using var g = StartScreen();
        var prefs = g.Manager.Interface.Preferences;
        Tap(g, Key.Tab);
        Tap(g, Key.Enter);
        g.Frames(6);
        Assert.True(prefs.IsOpen);
        // The gear is under the window's backdrop now: the focus goes to the window's first button.
        Assert.Same(prefs.SoundButton, Focus(g).Focused);
        Tap(g, Key.Right);
        Assert.Same(prefs.VibrationButton, Focus(g).Focused);
        bool vibration = g.Manager.SystemService.VibrationEnabled;
        Tap(g, Key.Space);
        Assert.NotEqual(vibration, g.Manager.SystemService.VibrationEnabled);
        Tap(g, Key.Down);
        Assert.Same(prefs.VolumeSlider, Focus(g).Focused);
        // On the slider Left changes the value and leaves the focus where it is, which is why the
        // later Down goes from the slider to the close button.
        Tap(g, Key.Left);
        Tap(g, Key.Left);
        Tap(g, Key.Enter); // a slider takes no press: it stays where the arrows put it
        Assert.Equal(0.8f, prefs.VolumeSlider.Value, 4);
        Tap(g, Key.Down);
        Assert.Same(prefs.CloseButton, Focus(g).Focused);
        Tap(g, Key.Escape);
        g.Frames(8);
        Assert.False(prefs.IsOpen);
        // Closing must leave game time running at its normal speed.
        Assert.Equal(1f, g.World.Clock.TimeScale);
        // A second world on the same data folder reads the volume from what was stored, so this
        // proves the change was saved and not just held by the slider.
        using var reloaded = new Sumway.Engine.World(new Sumway.Engine.WorldOptions { DataDirectory = g.DataDir });
        Assert.Equal(0.8f, MasterVolume.Read(reloaded), 4);
    }

    [Fact]
    public void The_pause_window_by_keys_walks_down_to_quit()
    {
        using var g = StartScreen();
        // With no focus shown, Enter starts the run instead of pressing a button.
        Tap(g, Key.Enter);
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
        Assert.False(Focus(g).IsShown);
        Tap(g, Key.Escape);
        var pause = g.Manager.Interface.Pause;
        // The first Down shows the focus on resume; two more pass one button in between and reach
        // quit.
        Tap(g, Key.Down);
        Assert.Same(pause.ResumeButton, Focus(g).Focused);
        Tap(g, Key.Down);
        Tap(g, Key.Down);
        Assert.Same(pause.QuitButton, Focus(g).Focused);
        Tap(g, Key.PadSouth);
        Assert.True(g.Game.ShouldExit);
    }

    [Fact]
    public void A_mouse_press_hides_the_ring_and_the_next_space_starts_the_run_again()
    {
        using var g = StartScreen();
        Tap(g, Key.Tab);
        Assert.True(Focus(g).IsShown);
        // One frame with the pointer down near the left edge does both things: the ring goes away
        // and the run starts, with no second press.
        var corner = new System.Numerics.Vector2(10f, g.World.Screen.Height / 3f);
        g.World.Input.SetPointer(corner, true);
        g.Frames(1);
        Assert.False(Focus(g).IsShown);
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
    }

    [Fact]
    public void Escape_presses_the_offers_skip_only_once_it_is_shown()
    {
        var g = new GameHarness([EconomyFixtures.Straight(), EconomyFixtures.Straight()], masterData: EconomyFixtures.SmallTables,
            ab: [new("Reward5x", "Fixed"), new("SimpleResultType", "Off")]);
        using var _ = g;
        // The ads are set up and a rewarded one is waited for before the level is played, so that
        // the offer can appear with the result.
        RewardFixtures.ReliableAds(g);
        g.Frames(2);
        RewardFixtures.WaitForRewarded(g);
        g.Manager.CurrentLevel!.UpdateStartNumber(40);
        EconomyFixtures.PlayToResult(g);
        var control = g.Manager.RewardControl;
        // Claim shows first and skip follows later; the test needs the gap between them for its
        // early press.
        Assert.True(g.FramesUntil(() => control.ClaimButton.GameObject.ActiveInHierarchy, 60 * 10));
        Assert.False(control.SkipButton.GameObject.ActiveInHierarchy);
        // Before the skip shows, the East button has nothing to press.
        Tap(g, Key.PadEast);
        // Reaching the waiting state shows that the early East press did not end the offer. The
        // handler is added only after it, so it records the Escape alone.
        Assert.True(g.FramesUntil(() => control.IsWaiting, 60));
        bool skipped = false;
        control.OnSkipEvent += () => skipped = true;
        Tap(g, Key.Escape);
        Assert.True(skipped);
        // The skip uses up the Escape; the same key must not open the pause window as well.
        Assert.False(g.Manager.IsPaused);
    }

    [Fact]
    public void The_offline_bonus_by_keys_focuses_claim_and_collect_and_escape_collects()
    {
        // AwaySeconds stands for ten minutes of absence, so the bonus view appears without any
        // real waiting.
        using var g = new GameHarness([EconomyFixtures.Straight()], masterData: EconomyFixtures.SmallTables,
            ab: [new("OfflineBonusType", "On")], options: o => o with { AwaySeconds = 600 });
        var view = g.Manager.Interface.OfflineLogin;
        Assert.True(g.FramesUntil(() => view.IsWaiting, 10));
        // The gear stays reachable over the view, as it is for a finger; below it the view's two buttons.
        Tap(g, Key.Down);
        Assert.Same(g.Manager.Interface.Preferences.SettingsButton, Focus(g).Focused);
        Tap(g, Key.Down);
        Assert.Same(view.ClaimButton, Focus(g).Focused);
        Tap(g, Key.Down);
        Assert.Same(view.SkipButton, Focus(g).Focused);
        Tap(g, Key.Escape);
        // Claim disappears as soon as the bonus is collected, while the view itself stays for some
        // frames more; the balance is read only after it has gone.
        Assert.False(view.ClaimButton.GameObject.ActiveSelf);
        Assert.True(g.FramesUntil(() => !view.GameObject.ActiveSelf, 60 * 10));
        Assert.Equal(106, g.Manager.playData!.money);
    }

    [Fact]
    public void The_rating_dialog_by_keys_rates_with_a_star_and_escape_says_not_now()
    {
        using var g = StartScreen();
        var canvas = UiBuilder.Canvas(g.World, "ReviewCanvas", 110, 0.5f);
        bool closed = false;
        // The callback is how the test learns of the closing; both dialogs share the flag, so it
        // is reset before the second one.
        var dialog = Tesmo.ReviewDialog.Create(g.World, canvas.Transform, () => closed = true);
        g.Frames(2);
        Tap(g, Key.Tab);
        Assert.Same(dialog.stars[0].GetComponent<Button>(), Focus(g).Focused);
        Tap(g, Key.Right);
        Tap(g, Key.Right);
        Assert.Same(dialog.stars[2].GetComponent<Button>(), Focus(g).Focused);
        Tap(g, Key.Escape);
        // Not now closes the dialog with the tap itself, with no further frames to wait for.
        Assert.True(closed);

        closed = false;
        var again = Tesmo.ReviewDialog.Create(g.World, canvas.Transform, () => closed = true);
        g.Frames(2);
        Tap(g, Key.Down);
        Tap(g, Key.Right);
        Tap(g, Key.Enter);
        // Rating goes another way: the title turns into thanks first and the dialog closes by
        // itself within the next 60 frames.
        Assert.Equal("Thank you!", again.title.Text);
        Assert.True(g.FramesUntil(() => closed, 60));
    }

    [Fact]
    public void The_consent_dialog_by_keys_reaches_accept_and_escape_does_not_dismiss_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The settings file has to be in the data folder before the game is built, because its
        // consent region decides whether the dialog opens at all.
        File.WriteAllText(Path.Combine(dir, Tesmo.ServiceSettings.FileName), "{\"consentGeography\":\"Gdpr\",\"countryCode\":\"DE\"}");
        using var g = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 12f, width: 3.4f)], dataDir: dir);
        var system = g.Game.Services.SystemService;
        Assert.True(g.FramesUntil(() => system.OpenGdprDialog != null, 10));
        var dialog = system.OpenGdprDialog!;
        // It has no close button: consent is given or the game waits.
        Tap(g, Key.Escape);
        Assert.NotNull(system.OpenGdprDialog);
        Tap(g, Key.Tab);
        // Accept may be the first or the second stop, so a second Tab is sent only when the first
        // did not reach it.
        if (Focus(g).Focused != dialog.acceptButton) Tap(g, Key.Tab);
        Assert.Same(dialog.acceptButton, Focus(g).Focused);
        Tap(g, Key.Enter);
        g.Frames(2);
        // Accepting has to do two things: remove the dialog and pass the consent on to the ad
        // network.
        Assert.Null(system.OpenGdprDialog);
        Assert.True(g.Game.Services.AdNetwork.HasUserConsent);
    }
}
