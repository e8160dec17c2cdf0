namespace Sumway.Engine.Audio;

/// <summary>
/// The sound device as the engine sees it. Clips are created on the main thread from decoded WAV data;
/// a voice plays one clip at a time, and voices overlap each other freely.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no audio device could be opened; everything still works, silently.</summary>
    bool HasDevice { get; }

    IAudioClip CreateClip(string name, WavData data);

    IAudioVoice CreateVoice();

    /// <summary>Once per frame with the unscaled frame time: advances loops and play positions.</summary>
    void Update(float deltaSeconds);
}

public interface IAudioClip : IDisposable
{
    string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    float Length { get; }
    bool IsValid { get; }
}

public interface IAudioVoice : IDisposable
{
    /// <summary>The clip the voice plays; changing it stops the voice.</summary>
    IAudioClip? Clip { get; set; }
    bool Loop { get; set; }
    /// <summary>Linear gain, kept within [0, 1].</summary>
    float Volume { get; set; }
    /// <summary>Playback speed factor; 1 is the recorded pitch.</summary>
    float Pitch { get; set; }
    /// <summary>True from <see cref="Play"/> until the clip ends (never, while looping) or <see cref="Stop"/>.</summary>
    bool IsPlaying { get; }
    /// <summary>Play position in seconds of the clip; back to 0 once stopped or ended.</summary>
    float Time { get; }
    /// <summary>Starts the clip from the beginning (restarts it when already playing).</summary>
    void Play();
    void Stop();
    /// <summary>Holds a playing voice where it is (it stays playing); <see cref="Resume"/> goes on from there.</summary>
    void Pause();
    void Resume();
    bool IsPaused { get; }
}

/// <summary>Decoded PCM: interleaved 16-bit samples.</summary>
public sealed record WavData(int SampleRate, int Channels, short[] Samples)
{
    public int FrameCount => Channels <= 0 ? 0 : Samples.Length / Channels;
    public float Length => SampleRate <= 0 ? 0f : (float)FrameCount / SampleRate;
}
