/*
 * Tests the audio backend that makes no sound but still keeps time, so that game code depending on
 * voices ending or looping behaves without a device. Most tests get a started voice from Playing,
 * move time on with Update and then read the voice or the backend's list of recorded starts. Time
 * passes only through Update, which makes the results exact and repeatable.
 */
using Sumway.Engine.Audio;

namespace Sumway.Engine.Tests.Audio;

public sealed class NullAudioBackendTests
{
    static (NullAudioBackend Backend, IAudioVoice Voice) Playing(float seconds, bool loop = false, float pitch = 1f)
    {
        var backend = new NullAudioBackend();
        var voice = backend.CreateVoice();
        // At 1000 samples per second in mono, the sample count is simply the length in
        // milliseconds.
        voice.Clip = backend.CreateClip("c", new WavData(1000, 1, new short[(int)(seconds * 1000)]));
        voice.Loop = loop;
        voice.Pitch = pitch;
        voice.Volume = 0.5f;
        voice.Play();
        return (backend, voice);
    }

    /// <summary>
    /// Length divided by pitch gives the playing time: one second at pitch 2 lasts 0.5 s. At 0.45 s
    /// the voice is at clip position 0.9; at 0.55 s it has stopped and its position is back at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.95f, true)]
    [InlineData(1f, 1f, 1.01f, false)]
    [InlineData(1f, 2f, 0.45f, true)]
    [InlineData(1f, 2f, 0.55f, false)]
    [InlineData(0.01f, 1f, 0.1f, false)]
    public void AOneShotPlaysForItsLengthOverThePitch(float seconds, float pitch, float elapsed, bool stillPlaying)
    {
        var (backend, voice) = Playing(seconds, pitch: pitch);
        backend.Update(elapsed);

        Assert.Equal(stillPlaying, voice.IsPlaying);
        Assert.Equal(stillPlaying ? elapsed * pitch : 0f, voice.Time, 4);
    }

    [Fact]
    public void ALoopWrapsAndKeepsPlaying()
    {
        var (backend, voice) = Playing(1f, loop: true);
        // 25 updates of 0.1 s make 2.5 s, so the one-second clip wraps twice and stands at 0.5.
        for (int i = 0; i < 25; i++) backend.Update(0.1f);

        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5f, voice.Time, 3);
    }

    [Fact]
    public void EveryStartIsRecorded()
    {
        var (backend, voice) = Playing(1f);
        backend.Update(0.25f);
        voice.Pitch = 1.5f;
        voice.Play();

        // Each record holds the volume and pitch as they were at the start, plus the backend time:
        // the second start comes after 0.25 s of updates, and its new pitch does not alter the
        // first record.
        Assert.Equal([new PlayRecord("c", 0.5f, 1f, false, 0, 0), new PlayRecord("c", 0.5f, 1.5f, false, 0.25, 0)], backend.Plays);
    }

    [Fact]
    public void TheRecordKeepsTheMostRecentStartsWithinItsLimit()
    {
        var backend = new NullAudioBackend(recordLimit: 4);
        var voice = backend.CreateVoice();
        voice.Clip = backend.CreateClip("c", new WavData(1000, 1, new short[1000]));
        for (int i = 0; i < 11; i++)
        {
            // Pitch serves as a serial number, so the records show which starts were kept and in
            // what order.
            voice.Pitch = i;
            voice.Play();
        }

        // Only the upper limit and a non-empty list are required, which leaves open how many old
        // records are dropped at a time.
        Assert.InRange(backend.Plays.Count, 1, 4);
        Assert.Equal(10f, backend.Plays[^1].Pitch);
        Assert.Equal(backend.Plays.Select(p => p.Pitch).Order(), backend.Plays.Select(p => p.Pitch));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeStaysWithinZeroAndOne(float set, float expected)
    {
        var (_, voice) = Playing(1f);
        voice.Volume = set;
        Assert.Equal(expected, voice.Volume);
    }

    [Fact]
    public void ChangingOrDisposingTheClipStopsTheVoice()
    {
        // A loop does not end by itself, so a stopped voice can only be due to the clip.
        var (backend, voice) = Playing(5f, loop: true);
        var clip = voice.Clip!;
        clip.Dispose();
        backend.Update(0.1f);
        Assert.False(voice.IsPlaying);

        voice.Play();
        Assert.False(voice.IsPlaying);
        voice.Clip = backend.CreateClip("d", new WavData(1000, 1, new short[100]));
        voice.Play();
        voice.Clip = null;
        Assert.False(voice.IsPlaying);
    }
}
