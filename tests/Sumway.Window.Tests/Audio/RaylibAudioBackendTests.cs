/*
 * Checks that the audio backend shows the same behaviour with a sound device and without one. Open
 * pairs a new backend with a live list of what it logs, and Tone makes the samples for the clips
 * in memory. Each test then plays voices and moves them on by calling backend.Update with a time
 * step before it reads their state.
 */
using Sumway.Engine;
using Sumway.Engine.Audio;
using Sumway.Window.Audio;

namespace Sumway.Window.Tests.Audio;

// The audio device needs no window, but raylib's state is global: run with the other raylib tests, one at a time.
[Collection("Window")]
public sealed class RaylibAudioBackendTests
{
    static (RaylibAudioBackend Backend, List<(LogType Type, string Message)> Log) Open()
    {
        var log = new Log { WriteToConsole = false };
        var messages = new List<(LogType, string)>();
        // The handler is attached before the backend is constructed, so a warning raised by the
        // constructor lands in the list.
        log.MessageReceived += (m, _, t) => messages.Add((t, m));
        return (new RaylibAudioBackend(log), messages);
    }

    static WavData Tone(float seconds, int rate = 22050)
    {
        // The cast drops a fraction of a sample: 0.5 s at 22050 Hz gives 11025 samples, 0.05 s
        // gives 1102.
        var samples = new short[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(3000 * Math.Sin(i * 0.05));
        return new WavData(rate, 1, samples);
    }

    [Fact]
    public void WithOrWithoutADeviceItSaysAtMostOneThingAndPlaysThrough()
    {
        var (backend, log) = Open();
        using (backend)
        {
            Assert.Equal(backend.HasDevice ? 0 : 1, log.Count);
            if (!backend.HasDevice)
                Assert.Equal((LogType.Warning, "sound: no audio device could be opened; the game runs silently"), log[0]);

            var clip = backend.CreateClip("tone", Tone(0.5f));
            Assert.Equal(0.5f, clip.Length, 3);
            var a = backend.CreateVoice();
            var b = backend.CreateVoice();
            a.Clip = clip;
            b.Clip = clip;
            a.Play();
            b.Play();
            backend.Update(0.1f);
            Assert.True(a.IsPlaying && b.IsPlaying, "two voices of one clip overlap");
            Assert.True(a.Time > 0f);

            a.Stop();
            Assert.False(a.IsPlaying);
            Assert.True(b.IsPlaying);
        }
    }

    [Fact]
    public void EmptyClipsAndClipsDisposedUnderAVoiceAreHarmless()
    {
        var (backend, _) = Open();
        using (backend)
        {
            var empty = backend.CreateClip("empty", new WavData(44100, 1, []));
            var voice = backend.CreateVoice();
            voice.Clip = empty;
            voice.Play();
            backend.Update(0.02f);
            Assert.False(voice.IsPlaying);

            var clip = backend.CreateClip("tone", Tone(2f));
            voice.Clip = clip;
            voice.Loop = true;
            voice.Play();
            // The voice loops and its clip lasts 2 s, so after an update of 0.02 s only the
            // disposal can have stopped it.
            clip.Dispose();
            backend.Update(0.02f);
            Assert.False(voice.IsPlaying);
            voice.Play();
            Assert.False(voice.IsPlaying);
            voice.Dispose();
            voice.Dispose();
        }
        // Leaving the using block has disposed the backend already; this second call must not
        // throw.
        backend.Dispose();
    }

    [Fact]
    public void ALoopKeepsPlayingPastItsEnd()
    {
        var (backend, _) = Open();
        using (backend)
        {
            var voice = backend.CreateVoice();
            voice.Clip = backend.CreateClip("tick", Tone(0.05f));
            voice.Loop = true;
            voice.Volume = 0.2f;
            voice.Play();
            // Twenty steps of 0.01 s cover about four lengths of the clip, so the voice must have
            // wrapped. With a device real time has to pass too, hence the sleep.
            for (int i = 0; i < 20; i++)
            {
                Thread.Sleep(backend.HasDevice ? 10 : 0);
                backend.Update(0.01f);
            }
            Assert.True(voice.IsPlaying);
            Assert.InRange(voice.Time, 0f, 0.05f);
        }
    }
}
