/*
 * Covers background music, which runs on two channels so that an old track can fade out while the
 * next one starts. PlayBgm replaces the current track, ReserveBgm queues one behind it, and frames
 * carry out fades, delayed starts and handovers. BgmName already reports the newest track while it
 * waits for its turn. Requests made while muted are kept as pending, and a stop discards them.
 */
using Tesmo;

namespace Sumway.Tests.Sound;

[Collection("Statics")]
public sealed class SoundMusicTests
{
    /// <summary>
    /// All four clips are loaded in advance, so the start times measured by the tests contain no
    /// loading delay.
    /// </summary>
    static SoundFixture Loaded()
    {
        var f = new SoundFixture(l => l.Add("birds", 30f).Add("other", 30f).Add("short", 1f).Add("next", 20f));
        f.Manager.Preload(["birds", "other", "short", "next"]);
        f.Frames(1);
        return f;
    }

    [Fact]
    public void TheFirstMusicStartsAtOnce()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("birds");

        Assert.Equal(1, f.PlaysOf("birds"));
        Assert.True(f.Manager.BgmPlaying);
        Assert.True(f.Manager.BgmLooping);
        Assert.Equal("birds", f.Manager.BgmName);
    }

    [Fact]
    public void TheCurrentMusicWithIgnoreSameIsLeftAlone()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("birds");
        f.Run(1f);
        // The same name is ignored by default; the cross-fade test passes ignoreSame: false to
        // force a restart.
        f.Manager.PlayBgm("birds");
        f.Run(2f);

        Assert.Equal(1, f.PlaysOf("birds"));
        Assert.Equal(1, f.Manager.BgmChannels.Count(c => c.Busy));
        // 0 dB is full volume, so the second request did not begin a fade either.
        Assert.Equal(0f, f.Manager.BgmChannels.Single(c => c.Busy).Volume);
    }

    /// <summary>
    /// The new track starts after the fade-out less the overlap: 1 - 0.25 = 0.75 seconds. With no
    /// fade it starts right away.
    /// </summary>
    [Theory]
    [InlineData("birds", 0.5f, 0f, 0.5f)]
    [InlineData("other", 0.5f, 0f, 0.5f)]
    [InlineData("other", 1f, 0.25f, 0.75f)]
    [InlineData("other", 0f, 0f, 0f)]
    public void NewMusicCrossFadesOnTheOtherChannel(string name, float fadeOut, float overlap, float startsAfter)
    {
        using var f = Loaded();
        f.Manager.PlayBgm("birds");
        f.Run(1f);
        var old = f.Manager.BgmChannels.Single(c => c.Busy);
        double requested = f.Backend.Time;

        f.Manager.PlayBgm(name, fadeOutDuration: fadeOut, overlapDuration: overlap, ignoreSame: false);
        var fresh = f.Manager.BgmChannels.Single(c => c != old);
        // The name changes with the request, before the new track is heard.
        Assert.Equal(name, f.Manager.BgmName);
        f.Run(startsAfter + 0.1f);

        var start = f.Backend.Plays.Last();
        Assert.Equal(name, start.Clip);
        // Starts happen on frame boundaries, so up to three frames of lateness are accepted.
        Assert.InRange(start.Time - requested, startsAfter - 0.01, startsAfter + 0.05);
        Assert.True(fresh.Playing);
        f.Run(fadeOut);
        Assert.False(old.Busy);
        // When the track restarts itself, the fresh channel rightly holds one reference, which is
        // subtracted; for another track the old clip must be at zero.
        Assert.Equal(0, f.Manager.Clips.Find("birds")!.ReferenceCount - (name == "birds" ? 1 : 0));
    }

    [Fact]
    public void TheOldMusicFadesOutOverTheFadeTime()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("birds");
        f.Run(0.5f);
        var voice = f.Backend.Voices[f.Backend.Plays[0].Voice];
        f.Manager.PlayBgm("other", fadeOutDuration: 2f);

        f.Run(1f);
        // The fade is linear in decibels, from 0 down to -80. Halfway through two seconds it
        // stands at -40 dB, an amplitude of 0.01.
        Assert.Equal(SoundManager.FromDecibel(-40f), voice.Volume, 3);
        Assert.True(voice.IsPlaying);
        f.Run(1.05f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void AFadeInRisesFromSilenceToTheRequestedVolumeAndStaysThere()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("birds", volume: -10f, fadeInDuration: 1f);
        var voice = f.Backend.Voices[f.Backend.Plays[0].Voice];
        Assert.Equal(SoundManager.FromDecibel(-80f), voice.Volume, 5);

        f.Run(0.5f);
        // Halfway between -80 and -10 dB is -45 dB.
        Assert.Equal(SoundManager.FromDecibel(-45f), voice.Volume, 2);
        // Running well past the fade shows that the volume stops at its target instead of climbing
        // on.
        f.Run(3f);
        Assert.Equal(SoundManager.FromDecibel(-10f), voice.Volume, 4);
    }

    [Fact]
    public void ReservedMusicWaitsForTheCurrentMusicToEnd()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("short", loop: false);
        f.Manager.ReserveBgm("next");
        f.Run(0.5f);
        Assert.Equal(0, f.PlaysOf("next"));
        // The reserved track is already the reported one although the short clip is still what
        // plays.
        Assert.Equal("next", f.Manager.BgmName);

        // 1.1 seconds have now passed, so the one-second clip has ended and released the
        // reservation.
        f.Run(0.6f);
        Assert.Equal(1, f.PlaysOf("next"));
        Assert.InRange(f.Backend.Plays.Last().Time, 1.0, 1.1);
        Assert.False(f.Manager.BgmReserved);
    }

    [Fact]
    public void MusicReservedBehindALoopIsHeldAndAStopSilencesBoth()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("birds");
        f.Manager.ReserveBgm("next");
        // Long enough for the 30-second loop to wrap twice. The backend repeats it within one
        // play, so the count stays at 1.
        f.Run(65f);
        Assert.Equal(0, f.PlaysOf("next"));
        Assert.Equal("next", f.Manager.BgmName);
        Assert.True(f.Manager.BgmPlaying);
        Assert.Equal(1, f.PlaysOf("birds"));

        // The stop must also discard the reservation; otherwise the end of the loop would count as
        // its cue and "next" would start.
        f.Manager.StopBgm(0.5f);
        f.Run(1f);

        Assert.False(f.Manager.BgmPlaying);
        Assert.All(f.Manager.BgmChannels, c => Assert.False(c.Busy));
        Assert.Equal(0, f.PlaysOf("next"));
        Assert.All(f.Backend.Voices, v => Assert.False(v.IsPlaying));
    }

    [Fact]
    public void ANewerReservationReplacesTheHeldOneAndStillWaits()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("short", loop: false);
        f.Manager.ReserveBgm("next");
        // Only one reservation is held, so "next" is forgotten here, and the replacement must not
        // cut off the current track.
        f.Manager.ReserveBgm("other");
        f.Run(0.5f);
        Assert.True(f.Manager.BgmPlaying);
        Assert.Equal(1, f.PlaysOf("short"));

        f.Run(1f);
        Assert.Equal(0, f.PlaysOf("next"));
        Assert.Equal(1, f.PlaysOf("other"));
        Assert.Equal("other", f.Manager.BgmName);
    }

    [Fact]
    public void StopAllFadesTheMusicAndStopsEffectsAtOnce()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("birds");
        f.Manager.PlaySe("short", loop: true);
        // Effects stop without a frame in between, while the music fades: still audible after 0.25
        // seconds, gone after 0.55.
        f.Manager.StopAll();

        Assert.False(f.Manager.SePlaying("short"));
        f.Run(0.25f);
        Assert.True(f.Manager.BgmPlaying);
        f.Run(0.3f);
        Assert.False(f.Manager.BgmPlaying);
        Assert.Null(f.Manager.BgmName);

        f.Manager.PlayBgm("birds");
        // The immediate variant skips the fade, so a single frame is enough.
        f.Manager.StopAll(immediately: true);
        f.Frames(1);
        Assert.False(f.Manager.BgmPlaying);
    }

    [Fact]
    public void FadesRunOnUnscaledTimeSoAPausedGameStillStopsItsMusic()
    {
        using var f = Loaded();
        f.Manager.PlayBgm("birds");
        // A time scale of 0 freezes scaled time; a fade counted in it would never finish.
        f.World.Clock.TimeScale = 0f;
        f.Manager.StopBgm(0.5f);
        f.Run(0.6f);

        Assert.False(f.Manager.BgmPlaying);
    }

    [Fact]
    public void MutedOrTooQuietMusicDoesNotStart()
    {
        using var f = Loaded();
        f.Manager.Muted = true;
        f.Manager.PlayBgm("birds");
        f.Manager.ReserveBgm("other");
        f.Run(1f);
        Assert.Empty(f.Backend.Plays);

        // Clears the requests remembered while muted, so unmuting on the next line does not start
        // them.
        f.Manager.StopBgm();
        f.Manager.Muted = false;
        f.Manager.bgmVolume = -50f;
        // -50 - 30 reaches the limit of -80 dB, so the request is refused. Unlike a muted one, it
        // leaves no track name behind.
        f.Manager.PlayBgm("birds", volume: -30f);
        f.Run(1f);

        Assert.Empty(f.Backend.Plays);
        Assert.Null(f.Manager.BgmName);
    }

    [Fact]
    public void Music_asked_for_while_muted_starts_when_the_sound_is_switched_back_on()
    {
        using var f = Loaded();
        f.Manager.Muted = true;
        f.Manager.PlayBgm("birds");
        f.Run(1f);
        Assert.Empty(f.Backend.Plays);
        Assert.Equal("birds", f.Manager.PendingBgmName);

        f.Manager.Muted = false;
        // Unmuting starts nothing by itself here; the pending track is picked up in the frames
        // that follow, with its loop setting intact.
        f.Run(0.1f);

        Assert.True(f.Manager.BgmPlaying);
        Assert.Equal("birds", f.Manager.BgmName);
        Assert.True(f.Manager.BgmLooping);
        Assert.Null(f.Manager.PendingBgmName);
    }

    [Fact]
    public void A_stop_while_muted_forgets_the_music_so_unmuting_plays_nothing()
    {
        using var f = Loaded();
        f.Manager.Muted = true;
        f.Manager.PlayBgm("birds");
        // Nothing is playing yet, so the only thing left to stop is the pending request.
        f.Manager.StopAll();
        f.Manager.Muted = false;
        f.Run(0.5f);

        Assert.Empty(f.Backend.Plays);
    }
}
