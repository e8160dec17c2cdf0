/// <summary>The "reduce flashes and shake" switch in the settings window, pressed as a player would.</summary>
public class ReduceFlashesSwitchTests
{
    [Fact]
    public void Pressing_the_switch_flips_the_choice_says_so_and_keeps_it()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.1f, length: 40f)]);
        g.Frames(3);
        var window = g.Manager.Interface.Preferences;
        g.Press(window.SettingsButton);
        // The window fades in, so the switch is pressed only once the fade is over, within 30
        // frames at most.
        Assert.True(g.FramesUntil(() => !g.Manager.PreferencesWindowFading, 30));
        var toggle = window.ReduceFlashes!;
        Assert.EndsWith(": Off", toggle.Text);
        g.Press(toggle.Button);
        // Label and stored number are checked together after each press, On with 1 and Off with 0,
        // so a switch that changed only its text would fail.
        Assert.EndsWith(": On", toggle.Text);
        Assert.Equal(1, g.World.Preferences.GetInt(EffectSettings.PrefsKey));
        g.Press(toggle.Button);
        Assert.EndsWith(": Off", toggle.Text);
        Assert.Equal(0, g.World.Preferences.GetInt(EffectSettings.PrefsKey));
    }
}
