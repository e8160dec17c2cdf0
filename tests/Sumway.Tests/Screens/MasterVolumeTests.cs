/*
 * Checks the master volume twice: as a plain function from slider position to decibels, and
 * through the real settings window with sound running. The second part drags the slider by pointer
 * input and reads the result from the shared SoundManager instance, so it belongs to a collection
 * whose tests do not run in parallel with one another.
 */
using System.Numerics;
using Sumway.Engine;
using Xunit;

public class MasterVolumeCurveTests
{
    /// <summary>
    /// 40 * log10(0.5) is -12.04 and 40 * log10(0.1) is -40. At 0.01 the formula gives -80, which
    /// the floor replaces; zero and NaN end at the floor too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -12.04f)]
    [InlineData(0.1f, -40f)]
    [InlineData(0.01f, MasterVolume.FloorDb)]
    [InlineData(0f, MasterVolume.FloorDb)]
    [InlineData(float.NaN, MasterVolume.FloorDb)]
    public void The_position_is_heard_as_forty_times_its_logarithm_down_to_the_floor(float position, float db) =>
        Assert.Equal(db, MasterVolume.ToDecibels(position), 2);

    [Fact]
    public void The_floor_and_the_pause_together_stay_above_the_silence_line()
    {
        Assert.True(MasterVolume.FloorDb + Manager.PausedMusicDb > new Tesmo.SoundManager().silenceDb + 10f);
    }
}

[Collection("Statics")]
public class MasterVolumeSliderTests
{
    [Fact]
    public void A_drag_on_the_slider_sets_the_master_volume_and_the_music_plays_on_from_the_lowest_setting()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.1f, length: 30f, width: 4f)], withSound: true);
        g.Frames(3);
        var prefs = g.Manager.Interface.Preferences;
        g.Press(prefs.SettingsButton);
        g.Frames(6);
        var track = prefs.VolumeSlider.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect;
        // Pressed at the track's right end, dragged to its left end.
        var at = new Vector2(track.X + track.Width - 1f, track.Y + track.Height / 2f);
        g.World.Input.SetPointer(at, true);
        g.Frames(1);
        // Ten steps of a tenth of the track end one pixel left of it, which still has to read as
        // zero.
        for (int i = 0; i < 10; i++)
        {
            at.X -= track.Width / 10f;
            g.World.Input.SetPointer(at, true);
            g.Frames(1);
        }
        g.World.Input.SetPointer(at, false);
        g.Frames(1);
        var sound = Tesmo.SoundManager.Instance!;
        Assert.Equal(0f, prefs.VolumeSlider.Value, 2);
        Assert.Equal(MasterVolume.FloorDb, sound.MasterVolume, 2);

        // The sound switched off and on again at the lowest setting: the music starts, and is there when raised.
        g.Press(prefs.SoundButton);
        g.Press(prefs.SoundButton);
        g.Frames(30);
        Assert.True(sound.BgmPlaying);
        prefs.VolumeSlider.Value = 0.5f;
        g.Frames(2);
        Assert.Equal(-12.04f, sound.MasterVolume, 2);
        Assert.True(sound.BgmPlaying);
    }
}
