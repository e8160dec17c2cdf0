/*
 * Plays sound effects through the manager of a SoundFixture and checks which channel each one
 * gets, how loud it is and when its channel and clip are released. Most tests call Loaded, which
 * has the clips ready before the first PlaySe; those about loading build the fixture themselves.
 * Time moves by Frames or Run, and changes such as a stop or a new volume are checked after an
 * update. Assertions compare the manager's channels with the plays and voices recorded by the
 * backend, and reference counts show whether a clip was let go.
 */
using Sumway.Engine;
using Tesmo;

namespace Sumway.Tests.Sound;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection("Statics")]
public sealed class SoundEffectTests
{
    /// <summary>
    /// Registers the clips with the loader, preloads them and runs one frame, so that a later
    /// PlaySe finds them loaded and can start at once.
    /// </summary>
    static SoundFixture Loaded(params (string Name, float Seconds)[] clips)
    {
        var f = new SoundFixture(loader =>
        {
            foreach (var (name, seconds) in clips) loader.Add(name, seconds);
        });
        f.Manager.Preload(clips.Select(c => c.Name));
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// The effects start together, so the shortest ends first: lengths 3, 1, 2, 4 give up channel
    /// 1. With equal lengths channel 0 is taken.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, 1f, 2f, 4f }, 1)]
    [InlineData(new[] { 2f, 2f, 2f, 2f }, 0)] // ties go to the lowest index
    [InlineData(new[] { 5f, 4f, 3f, 0.5f }, 3)]
    public void FifthEffectTakesTheChannelThatEndsFirst(float[] lengths, int expected)
    {
        using var f = Loaded(lengths.Select((s, i) => ($"s{i}", s)).Append(("fifth", 1f)).ToArray());
        for (int i = 0; i < lengths.Length; i++) Assert.Equal(i, f.Manager.PlaySe($"s{i}"));
        f.Frames(3);

        Assert.Equal(expected, f.Manager.PlaySe("fifth"));
        Assert.Equal("fifth", f.Se(expected).ClipName);
        Assert.Equal(3, Enumerable.Range(0, 4).Count(i => f.Se(i).ClipName?.StartsWith('s') == true));
        // The displaced clip must lose its reference, or it would count as in use with no channel
        // playing it.
        Assert.Equal(0, f.Manager.Clips.Find($"s{expected}")!.ReferenceCount);
    }

    [Fact]
    public void WithEveryChannelLoopingAFifthEffectIsDropped()
    {
        using var f = Loaded(("loop", 1f), ("a", 1f), ("b", 1f), ("c", 1f), ("fifth", 0.2f));
        foreach (var name in new[] { "loop", "a", "b", "c" }) f.Manager.PlaySe(name, loop: true);
        int plays = f.Backend.Plays.Count;

        // A looping effect has no end to wait for, so no channel may be taken over.
        Assert.Equal(SoundManager.NoChannel, f.Manager.PlaySe("fifth"));
        // Three seconds outlast the clips, so an effect that was queued instead of dropped would
        // show up as a further play.
        f.Run(3f);
        Assert.Equal(plays, f.Backend.Plays.Count);
        Assert.All(f.Manager.SeChannels, c => Assert.True(c.Playing && c.Looping));
    }

    [Fact]
    public void StopSameRestartsOnTheSameChannelEvenWithAnEarlierFreeChannel()
    {
        using var f = Loaded(("x", 2f), ("y", 2f));
        Assert.Equal(0, f.Manager.PlaySe("x"));
        Assert.Equal(1, f.Manager.PlaySe("y"));
        // Frees channel 0, which a plain search for a free channel would pick first; the restart
        // of y must still go to channel 1.
        f.Manager.StopSe(0);
        f.Frames(1);
        Assert.False(f.Se(0).Busy);

        Assert.Equal(1, f.Manager.PlaySe("y"));
        Assert.Equal(2, f.PlaysOf("y"));
        Assert.All(f.Backend.Plays.Where(p => p.Clip == "y"), p => Assert.Equal(f.Backend.Plays.First(q => q.Clip == "y").Voice, p.Voice));
        // The restart lets go of its old reference before or after taking the new one; a count of
        // 2 would keep the clip in use for good.
        Assert.Equal(1, f.Manager.Clips.Find("y")!.ReferenceCount);

        // Without stopSame the same clip overlaps on the free channel.
        Assert.Equal(0, f.Manager.PlaySe("y", stopSame: false));
    }

    /// <summary>
    /// The three volumes add up in decibels, and a sum of -80 or less is refused: -40 - 40 + 0 =
    /// -80 is refused, while 10 + 0 - 85 = -75 plays. Muting refuses an effect at any volume.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -80f, false, true)]
    [InlineData(0f, 0f, -79.9f, false, false)]
    [InlineData(-40f, -40f, 0f, false, true)]
    [InlineData(10f, 0f, -85f, false, false)]
    [InlineData(0f, -100f, 20f, false, true)]
    [InlineData(0f, 0f, 0f, true, true)]
    public void TooQuietOrMutedEffectsAreRefused(float master, float se, float volume, bool muted, bool refused)
    {
        using var f = Loaded(("x", 1f));
        f.Manager.MasterVolume = master;
        f.Manager.seVolume = se;
        f.Manager.Muted = muted;

        int index = f.Manager.PlaySe("x", volume);

        Assert.Equal(refused, index == SoundManager.NoChannel);
        Assert.Equal(refused ? 0 : 1, f.PlaysOf("x"));
    }

    [Fact]
    public void VolumesInDecibelsReachTheSourceWithMasterAndEffectVolumes()
    {
        using var f = Loaded(("x", 5f));
        f.Manager.masterVolume = -6f;
        f.Manager.seVolume = -14f;
        int index = f.Manager.PlaySe("x", volume: 0f);
        var voice = f.Backend.Voices[f.Backend.Plays[^1].Voice];
        // -6 - 14 + 0 = -20 dB, which is a factor of 0.1.
        Assert.Equal(0.1f, voice.Volume, 4);

        f.Manager.SetSeVolume(index, -20f);
        f.Frames(1);
        // The effect's own -20 dB brings the sum to -40 dB, a factor of 0.01.
        Assert.Equal(0.01f, voice.Volume, 4);

        // The master volume applies to what already plays.
        f.Manager.MasterVolume = 14f;
        f.Frames(1);
        // 14 - 14 - 20 = -20 dB again, so the voice returns to 0.1.
        Assert.Equal(SoundManager.FromDecibel(-20f), voice.Volume, 4);
    }

    [Fact]
    public void AMissingClipIsReportedOnceAndNeverPlayed()
    {
        using var f = Loaded(("x", 1f));
        f.Manager.PlaySe("Sounds/Nope");
        // Gives the first request time to fail; from then on the clip is known to be missing, and
        // PlaySe refuses it without a new load or report.
        f.Frames(2);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(SoundManager.NoChannel, f.Manager.PlaySe("Sounds/Nope"));
            f.Frames(1);
        }

        var reports = f.Messages.Where(m => m.Message.Contains("can't load asset name=Sounds/Nope")).ToList();
        Assert.Single(reports);
        Assert.Equal(LogType.Exception, reports[0].Type);
        Assert.Equal(0, f.PlaysOf("Sounds/Nope"));
        Assert.False(f.Manager.SePlaying("Sounds/Nope"));
        Assert.All(f.Manager.SeChannels, c => Assert.False(c.Busy));
        Assert.Single(f.Loader.Requested, r => r == "Sounds/Nope");
        // Nothing was stolen from what plays.
        f.Manager.PlaySe("x", loop: true);
        Assert.Equal(SoundManager.NoChannel, f.Manager.PlaySe("Sounds/Nope"));
        Assert.True(f.Se(0).Playing);
    }

    [Fact]
    public void AnAssetThatIsNotAClipIsReportedWithItsType()
    {
        using var f = new SoundFixture(l => l.AddAsset("odd", "some text"));
        f.Manager.PlaySe("odd");
        f.Frames(3);

        Assert.Single(f.Messages, m => m.Message.Contains("the asset is not AudioClip type=String"));
        Assert.Equal(0, f.PlaysOf("odd"));
        // The channel must release even a clip it could never play.
        Assert.Equal(0, f.Manager.Clips.Find("odd")!.ReferenceCount);
    }

    [Fact]
    public void AnEffectRequestedWhileItsClipLoadsStartsOnceLoaded()
    {
        using var f = new SoundFixture(l => l.Add("slow", 1f));
        f.Loader.HoldLoads = true;
        int index = f.Manager.PlaySe("slow");
        f.Frames(5);
        Assert.True(f.Manager.IsClipLoading("slow"));
        // The channel is reserved while the clip loads, so it is busy before anything is heard.
        Assert.True(f.Se(index).Busy);
        Assert.False(f.Se(index).Playing);
        Assert.Equal(0, f.PlaysOf("slow"));

        f.Loader.FinishAll();
        f.Frames(1);
        Assert.True(f.Se(index).Playing);
        Assert.False(f.Manager.IsAnyClipLoading(["slow"]));
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.004f, 1f)] // ends between two frames without a moved play position ever seen
    public void AOneShotEndsFreesItsChannelAndReleasesItsClip(float seconds, float pitch)
    {
        using var f = Loaded(("x", seconds));
        int index = f.Manager.PlaySe("x", pitch: pitch);
        f.Run(seconds / pitch * 0.5f);
        // The shortest clip, 0.004 seconds, may already be over at this point, so only the longer
        // ones are checked.
        if (seconds > 0.1f) Assert.True(f.Se(index).Playing);

        // Plays the second half and allows two more frames for the end to be noticed. At pitch 2
        // the half-second clip lasts 0.25 seconds.
        f.Run(seconds / pitch * 0.5f + 2 * SoundFixture.Frame);

        Assert.False(f.Se(index).Busy);
        Assert.Null(f.Se(index).ClipName);
        Assert.Equal(0, f.Manager.Clips.Find("x")!.ReferenceCount);
    }

    [Fact]
    public void ADelayedEffectStartsAfterItsDelay()
    {
        using var f = Loaded(("x", 1f));
        f.Manager.PlaySe("x", delay: 0.5f);
        f.Run(0.45f);
        Assert.Equal(0, f.PlaysOf("x"));
        f.Run(0.1f);
        Assert.Equal(1, f.PlaysOf("x"));
    }

    [Fact]
    public void StopSeFadesOutAndAZeroFadeStopsAtTheNextUpdate()
    {
        using var f = Loaded(("a", 10f), ("b", 10f));
        int a = f.Manager.PlaySe("a", loop: true);
        int b = f.Manager.PlaySe("b", loop: true);
        var voiceA = f.Backend.Voices[f.Backend.Plays[0].Voice];

        f.Manager.StopSe(a, 1f);
        f.Manager.StopSe(b);
        f.Manager.ManualUpdate(0f); // a zero frame must not turn the instant fade into NaN
        Assert.False(f.Se(b).Busy);

        var heard = new List<float>();
        // Bounded at 70 frames so that a fade that never ends fails the next assertion instead of
        // looping forever.
        for (int i = 0; i < 70 && f.Se(a).Busy; i++)
        {
            f.Frames(1);
            heard.Add(voiceA.Volume);
        }
        Assert.False(f.Se(a).Busy);
        // A fade of one second takes about 60 frames; the range leaves two on either side.
        Assert.InRange(heard.Count, 58, 62);
        // Equal to its own descending sort, so the volume never rises during the fade.
        Assert.Equal(heard.OrderByDescending(v => v), heard);
        Assert.All(heard, v => Assert.False(float.IsNaN(v)));
    }

    [Fact]
    public void StoppingByNameAndStoppingLoopsLeaveOtherEffectsAlone()
    {
        using var f = Loaded(("tick", 1f), ("pop", 5f), ("hum", 1f));
        f.Manager.PlaySe("tick", loop: true);
        f.Manager.PlaySe("pop");
        f.Manager.PlaySe("hum", loop: true);

        f.Manager.StopSe("tick");
        f.Frames(1);
        Assert.False(f.Manager.SePlaying("tick"));
        Assert.True(f.Manager.SePlaying("hum"));

        f.Manager.StopAllLoopSe();
        // Checked without a frame in between: unlike StopSe by name above, this is expected to act
        // at once.
        Assert.False(f.Manager.SePlaying("hum"));
        Assert.True(f.Manager.SePlaying("pop"));

        f.Manager.StopAllSe();
        Assert.All(f.Manager.SeChannels, c => Assert.False(c.Busy));
    }

    /// <summary>
    /// Valid indices are 0 to 3. Ignoring NoChannel lets a caller pass on the result of a refused
    /// PlaySe without checking it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MinValue)]
    [InlineData(SoundManager.NoChannel)]
    public void InvalidChannelIndicesAreIgnored(int index)
    {
        using var f = Loaded(("x", 5f));
        f.Manager.PlaySe("x");
        f.Manager.StopSe(index);
        f.Manager.SetSeVolume(index, -30f);
        f.Manager.SetSePitch(index, 2f);
        f.Frames(1);
        Assert.True(f.Se(0).Playing);
        Assert.Equal(0f, f.Se(0).Volume);
        Assert.Equal(1f, f.Se(0).Pitch);
    }

    /// <summary>
    /// Follows 20 * log10(value), so 0.1 gives -20. Zero and negative values have no logarithm and
    /// give the lowest float instead of an infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, -3.4028235e38f)]
    [InlineData(-1f, -3.4028235e38f)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(10f, 20f)]
    public void ToDecibel(float value, float expected) => Assert.Equal(expected, SoundManager.ToDecibel(value), 4);

    /// <summary>
    /// The inverse, 10^(decibel / 20): -80 gives 0.0001 and 6.0206 doubles the amplitude.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0.0001f)]
    [InlineData(6.0206f, 2f)]
    public void FromDecibel(float decibel, float expected) => Assert.Equal(expected, SoundManager.FromDecibel(decibel), 4);

    [Fact]
    public void PausedEffectsHoldWhereTheyAreAndPlayOnWhenResumed()
    {
        using var f = Loaded(("hit", 1f), ("loop", 0.5f));
        int hit = f.Manager.PlaySe("hit");
        int loop = f.Manager.PlaySe("loop", loop: true);
        f.Run(0.3f);
        float at = f.Backend.Voices.Single(v => v.Clip?.Name == "hit").Time;

        f.Manager.PauseAllSe();
        // Far longer than the 0.7 seconds left of hit, so it would have ended if the pause did not
        // hold it.
        f.Run(2f);
        Assert.True(f.Se(hit).Playing && f.Se(hit).Held && f.Se(loop).Held);
        Assert.Equal(at, f.Backend.Voices.Single(v => v.Clip?.Name == "hit").Time);

        f.Manager.ResumeAllSe();
        // 0.3 + 0.5 = 0.8 seconds played, still short of the clip's one second; the 0.4 seconds
        // run later take it past the end.
        f.Run(0.5f);
        Assert.False(f.Se(hit).Held);
        Assert.True(f.Se(hit).Playing, "the effect plays out the rest of its second");
        f.Run(0.4f);
        Assert.False(f.Se(hit).Playing);
        Assert.True(f.Se(loop).Playing);
    }
}
