/*
 * Plays whole games frame by frame through GameHarness and checks what stops the game's time, what
 * starts it again and what stays as it was meanwhile. Game builds a level still waiting for its
 * start, and Running takes it on into State.Game. The tests then act through keys, window buttons
 * or the app's focus and pause notices, and read the outcome from the manager, the clock and the
 * player's position. The last class checks the music across the same pause and resume.
 */
using Sumway.Engine.Input;
using Xunit;

/// <summary>The pause window: Escape (or the pad's Start) while the game's time runs, its own hold on the game, focus loss, Quit.</summary>
public class PauseWindowTests
{
    static GameHarness Game(int? runs = null) =>
        new([CourseHarness.Road(speed: 0.1f, length: 30f, width: 4f), CourseHarness.Road(speed: 0.1f, length: 30f, width: 4f)], runs: runs);

    static void Tap(GameHarness g, Key key, bool shift = false) => g.TapKey(key, shift);

    /// <summary>
    /// Returns a game that is already under way. The state is asserted here so that a run that
    /// never started fails at once, not later as a puzzling pause result. The caller disposes the
    /// harness.
    /// </summary>
    static GameHarness Running()
    {
        var g = Game();
        g.Frames(3);
        Tap(g, Key.Space);
        g.Frames(10);
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
        return g;
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadStart)]
    public void Escape_pauses_a_run_game_time_stands_still_and_escape_resumes(Key key)
    {
        using var g = Running();
        Tap(g, key);
        Assert.True(g.Manager.IsPaused);
        double time = g.World.Clock.Time;
        float z = g.Player.Transform.Position.Z;
        g.Frames(60);
        // Compared without a tolerance: 60 frames have run, and even a tiny step of the clock in
        // one of them would show.
        Assert.Equal(time, g.World.Clock.Time);
        Assert.Equal(z, g.Player.Transform.Position.Z);
        // Keys steer nothing meanwhile.
        g.World.Input.SetKey(Key.Right, true);
        g.Frames(10);
        // Released while still paused, so the key can't steer the run once it resumes.
        g.World.Input.SetKey(Key.Right, false);
        Assert.Equal(0f, g.Player.Transform.Position.X);

        Tap(g, key);
        Assert.False(g.Manager.IsPaused);
        g.Frames(10);
        Assert.True(g.Player.Transform.Position.Z > z);
    }

    [Fact]
    public void Settings_from_the_pause_and_back_leave_the_game_paused_until_resume()
    {
        using var g = Running();
        Tap(g, Key.Escape);
        g.Press(g.Manager.Interface.Pause.SettingsButton);
        g.Frames(6);
        Assert.True(g.Manager.Interface.Preferences.IsOpen);
        // The pause and the settings each hold the game's time. Closing the settings gives back
        // one hold of the two, so the time scale stays 0 until Resume gives back the other.
        Assert.Equal(2, g.Manager.GameTimeHolds);
        g.Press(g.Manager.Interface.Preferences.CloseButton);
        g.Frames(8);
        Assert.False(g.Manager.Interface.Preferences.IsOpen);
        Assert.True(g.Manager.IsPaused);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        float z = g.Player.Transform.Position.Z;
        g.Frames(20);
        Assert.Equal(z, g.Player.Transform.Position.Z);

        g.Press(g.Manager.Interface.Pause.ResumeButton);
        Assert.False(g.Manager.IsPaused);
        Assert.Equal(1f, g.World.Clock.TimeScale);
        g.Frames(10);
        Assert.True(g.Player.Transform.Position.Z > z);
    }

    [Fact]
    public void Escape_closes_the_settings_over_the_pause_first_then_the_pause()
    {
        using var g = Running();
        Tap(g, Key.Escape);
        g.Press(g.Manager.Interface.Pause.SettingsButton);
        g.Frames(6);
        Tap(g, Key.Escape);
        g.Frames(6);
        Assert.False(g.Manager.Interface.Preferences.IsOpen);
        Assert.True(g.Manager.IsPaused);
        // Had the first Escape reached both windows, IsPaused would already be false above. This
        // second one releases the last hold.
        Tap(g, Key.Escape);
        Assert.False(g.Manager.IsPaused);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void Nothing_pauses_while_a_level_waits_for_its_first_touch()
    {
        using var g = Game();
        // No Space here, unlike Running, so the level is still waiting when Escape and the focus
        // loss arrive. The time scale of 1 shows that neither left a hold behind.
        g.Frames(3);
        Tap(g, Key.Escape);
        g.World.App.NotifyFocus(false);
        g.Frames(1);
        Assert.False(g.Manager.IsPaused);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_focus_or_being_minimised_pauses_a_run(bool focus)
    {
        using var g = Running();
        // The two notices have opposite senses: losing the focus is false, being minimised is
        // true.
        if (focus) g.World.App.NotifyFocus(false);
        else g.World.App.NotifyPause(true);
        g.Frames(1);
        Assert.True(g.Manager.IsPaused);
        if (focus) g.World.App.NotifyFocus(true);
        else g.World.App.NotifyPause(false);
        g.Frames(5);
        Assert.True(g.Manager.IsPaused); // back to the window, the player resumes when ready
    }

    [Fact]
    public void The_result_sequence_freezes_under_the_pause_and_quit_settles_the_level_as_closing_does()
    {
        using var g = Game(runs: 1);
        g.Frames(3);
        Tap(g, Key.Space);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.GameOver));
        // Read after the run has ended but before its income is paid, so the rise checked at the
        // end is that income.
        int money = g.Manager.playData!.money;
        Tap(g, Key.Escape);
        Assert.True(g.Manager.IsPaused);
        // Ten seconds at 60 frames a second.
        g.Frames(600);
        Assert.Equal(0, g.Manager.LevelIndex); // frozen: the income is not paid meanwhile
        Assert.Empty(g.Game.Results);

        g.Press(g.Manager.Interface.Pause.QuitButton);
        Assert.True(g.Game.ShouldExit);
        // Called by hand because no host loop runs here. The level index goes from 0 to 1 and the
        // money rises although the result sequence never ran on.
        g.Game.Quit(); // what the host does when its loop ends
        Assert.Equal(1, g.Manager.LevelIndex);
        Assert.True(g.Manager.playData.money > money);
    }
}

/// <summary>
/// SoundManager.Instance is shared by the whole process. xUnit runs classes of one collection one
/// after another, so no other class in it can change the volume between the readings.
/// </summary>
[Collection("Statics")]
public class PauseSoundTests
{
    [Fact]
    public void The_music_plays_on_softly_while_paused_and_comes_back_on_resume()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.1f, length: 30f, width: 4f)], withSound: true);
        g.Frames(3);
        g.World.Input.SetKey(Sumway.Engine.Input.Key.Space, true);
        g.Frames(1);
        g.World.Input.SetKey(Sumway.Engine.Input.Key.Space, false);
        g.Frames(5);
        var sound = Tesmo.SoundManager.Instance!;
        float before = sound.BgmVolume;
        g.Manager.OpenPause();
        g.Frames(30);
        // The offset is added to the volume, not multiplied, and is checked after 30 frames.
        Assert.Equal(before + Manager.PausedMusicDb, sound.BgmVolume);
        Assert.True(sound.BgmPlaying);
        g.Manager.ResumeFromPause();
        // No frame runs between the resume and this check, so the volume has to be back within the
        // call itself.
        Assert.Equal(before, sound.BgmVolume);
    }
}
