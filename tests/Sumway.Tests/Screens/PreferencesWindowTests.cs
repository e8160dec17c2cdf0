/*
 * Checks the settings window: opening and closing it, its effect on the running game, and the
 * saving of the sound and vibration switches. Some tests click the real buttons, which also proves
 * that the buttons can be reached, while others call the Manager directly to hit an exact moment.
 * Persistence is tested by starting several games one after another on the same data folder.
 */
using Sumway.Engine.Audio;
using Xunit;
using static ScreenInput;

public class PreferencesWindowTests
{
    static GameHarness Game(string? dataDir = null, bool withSound = false) =>
        new([CourseHarness.Road(speed: 0.3f, length: 40f, width: 3.4f)], dataDir: dataDir, withSound: withSound);

    static PreferencesWindow Prefs(GameHarness g) => g.Manager.Interface.Preferences;

    [Fact]
    public void The_gear_opens_the_window_over_five_frames_with_the_run_paused_and_closing_resumes_it()
    {
        using var g = Game();
        g.Frames(3);
        g.Tap(); // the run starts
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
        Click(g.World, Prefs(g).SettingsButton);
        // The position is read after the click, because the click itself runs two frames, one held
        // and one released.
        float z = g.Player.Transform.Position.Z;
        Assert.True(Prefs(g).IsOpen);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        Assert.True(g.Player.Paused);
        Assert.True(g.Manager.PreferencesWindowFading);
        // The fade completes in these five frames although the time scale is 0, so it can't be
        // driven by scaled game time.
        g.Frames(5);
        Assert.False(g.Manager.PreferencesWindowFading);
        Assert.Equal(1f, Prefs(g).Window.Alpha);
        g.Frames(60);
        Assert.Equal(z, g.Player.Transform.Position.Z, 4);
        // The open window covers the top band and the buttons: the gear under it takes no second press.
        Click(g.World, Prefs(g).SettingsButton);
        Assert.Equal(1f, Prefs(g).Window.Alpha);
        Assert.False(g.Manager.PreferencesWindowFading);

        Click(g.World, Prefs(g).CloseButton);
        Assert.Equal(0f, g.World.Clock.TimeScale); // the fade-out runs first
        // The two halves of the pause end at different moments: the player's flag clears on the
        // closing click, while the time scale returns only when the fade-out is done.
        Assert.False(g.Player.Paused);
        g.Frames(5);
        Assert.False(Prefs(g).IsOpen);
        Assert.Equal(1f, g.World.Clock.TimeScale);
        g.Frames(30);
        Assert.True(g.Player.Transform.Position.Z > z);
    }

    [Fact]
    public void Open_twice_quickly_opens_once_and_close_during_the_fade_in_does_nothing()
    {
        using var g = Game();
        g.Frames(3);
        // The calls go to the Manager because the second must arrive mid-fade. After two of the
        // five frames, neither the second opening nor the closing may alter the fade, so three
        // more frames finish it at full alpha.
        g.Manager.OpenPreferenceWindow();
        g.Frames(2);
        float alpha = Prefs(g).Window.Alpha;
        g.Manager.OpenPreferenceWindow();
        Assert.Equal(alpha, Prefs(g).Window.Alpha);
        g.Manager.ClosePreferenceWindow();
        g.Frames(3);
        Assert.True(Prefs(g).IsOpen);
        Assert.Equal(1f, Prefs(g).Window.Alpha);
        Assert.Equal(0f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void The_switches_persist_across_a_restart_and_show_their_state_at_start()
    {
        // A fresh folder name for each run keeps saved switches from leaking between runs; the
        // finally block removes the folder.
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Each game is disposed before the next one opens the same folder, which is what makes
            // this a restart.
            using (var g = Game(dir))
            {
                g.Frames(3);
                Assert.Same(Prefs(g).Icons.SoundOn, Prefs(g).SoundImage.Sprite);
                Assert.Same(Prefs(g).Icons.VibrationOn, Prefs(g).VibrationImage.Sprite);
                Click(g.World, Prefs(g).SettingsButton);
                g.Frames(5);
                int weak = g.Game.Services.SystemService.WeakRequests;
                Click(g.World, Prefs(g).SoundButton);
                Click(g.World, Prefs(g).VibrationButton);
                Assert.Equal(weak, g.Game.Services.SystemService.WeakRequests); // switching off does not vibrate
                // The fallback is 1, so a missing key would fail this check. Further down the
                // fallback is 0 for the same reason, when 1 is expected.
                Assert.Equal(0, g.World.Preferences.GetInt("QB_Sound", 1));
                Assert.Same(Prefs(g).Icons.SoundOff, Prefs(g).SoundImage.Sprite);
                Assert.Same(Prefs(g).Icons.VibrationOff, Prefs(g).VibrationImage.Sprite);
            }
            using (var g = Game(dir))
            {
                g.Frames(3);
                Assert.Same(Prefs(g).Icons.SoundOff, Prefs(g).SoundImage.Sprite);
                Assert.Same(Prefs(g).Icons.VibrationOff, Prefs(g).VibrationImage.Sprite);
                Assert.False(g.Game.Services.SystemService.VibrationEnabled);
                int weak = g.Game.Services.SystemService.WeakRequests;
                // Both switches were loaded as off, so one toggle turns each on. The weak count
                // rises by exactly one, from the vibration switch.
                g.Manager.ToggleVibration();
                Assert.Equal(weak + 1, g.Game.Services.SystemService.WeakRequests); // the sample on switching on
                g.Manager.ToggleSound();
                Assert.Equal(1, g.World.Preferences.GetInt("QB_Sound", 0));
            }
            using (var g = Game(dir))
            {
                g.Frames(3);
                Assert.Same(Prefs(g).Icons.SoundOn, Prefs(g).SoundImage.Sprite);
                Assert.True(g.Game.Services.SystemService.VibrationEnabled);
            }
        }
        finally { TestFolders.Remove(dir); }
    }

    [Fact]
    public void A_game_started_muted_gets_its_music_when_the_player_unmutes()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = Game(dir))
            {
                // The first game serves only to write the muted setting to disk; the second then
                // reads it at startup, before any music could begin.
                g.World.Preferences.SetInt("QB_Sound", 0);
                g.World.Preferences.Save();
            }
            using (var g = Game(dir, withSound: true))
            {
                var audio = (NullAudioBackend)g.Platform.Audio;
                g.Frames(30);
                // Nothing at all was sent to the backend, so the music wasn't merely started
                // silently. Unmuting must therefore start the looping track itself.
                Assert.Empty(audio.Plays);
                Assert.True(GameSounds.For(g.World)!.Muted);

                g.Manager.ToggleSound();
                g.Frames(10);
                Assert.Contains(audio.Plays, p => p.Clip.Contains("bgm_2_birds") && p.Loop);
                Assert.Equal(GameSounds.Bgm, GameSounds.For(g.World)!.BgmName);
            }
        }
        finally { TestFolders.Remove(dir); }
    }
}
