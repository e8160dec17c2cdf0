using Sumway.Engine.Audio;
using Xunit;
using static ScreenInput;

/// <summary>A new player with the mouse alone, through the game as a window composes it (loading screen first).</summary>
public class NewPlayerFlowTests
{
    [Fact]
    public void Settings_mute_and_unmute_with_the_music_back_close_play_on_then_the_debug_menu_and_its_overlay()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 60f, width: 3.4f)], withSound: true,
            options: o => o with { Headless = false });
        var ui = g.Manager.Interface;
        var audio = (NullAudioBackend)g.Platform.Audio;

        // The window opens on the loading screen, which takes the touches until it has gone.
        Assert.True(ui.Loading.Visible);
        g.Tap();
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        Assert.True(g.FramesUntil(() => ui.Loading.Done, 3 * 60));
        Assert.True(GameSounds.For(g.World)!.BgmPlaying);

        Click(g.World, ui.Preferences.SettingsButton);
        Frames(g.World, 5);
        Click(g.World, ui.Preferences.SoundButton);
        Frames(g.World, 40);
        Assert.False(GameSounds.For(g.World)!.BgmPlaying);
        int plays = audio.Plays.Count;
        Click(g.World, ui.Preferences.SoundButton);
        Frames(g.World, 5);
        Assert.True(GameSounds.For(g.World)!.BgmPlaying);
        Assert.True(audio.Plays.Count > plays);
        Click(g.World, ui.Preferences.CloseButton);
        Frames(g.World, 5);
        Assert.False(ui.Preferences.IsOpen);

        g.Tap();
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);

        var system = g.Game.Services.SystemService;
        foreach (int cell in new[] { 1, 3, 9, 7 }) TapAt(g.World, Cell(g.World, cell));
        var menu = system.DebugMenu;
        Assert.NotNull(menu);
        Assert.True(menu.Visible);
        Assert.Matches("^app: .+\nbuild: .*\nSumway.Engine .+\n$", menu.VersionsText);
        Assert.StartsWith("0: ", menu.TestGroupText);

        Click(g.World, menu.FpsToggle);
        Assert.NotNull(system.FpsView);
        Assert.True(system.FpsView.Shown);
        // The averages start from zero and read high at first; settled, they show the frame rate.
        Frames(g.World, 2);
        Assert.DoesNotContain("AVG: 60.0", system.FpsView.Text);
        Frames(g.World, 400);
        Assert.StartsWith("AVG: 60.0\nSPK: 60.0\n", system.FpsView.Text);

        Click(g.World, menu.CloseButton);
        Assert.False(menu.Visible);
        Assert.True(system.FpsView.Shown); // the overlay stays on after the menu closes
    }
}
