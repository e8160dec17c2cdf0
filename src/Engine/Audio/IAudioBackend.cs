namespace Sumway.Engine.Audio;

/// <summary>
/// The sound device as the engine sees it. Clips are created on the main thread from decoded WAV data;
/// voices play one clip at a time and may overlap each other freely.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no audio device could be opened; everything still works, silently.</summary>
    bool HasDevice { get; }

    IAudioClip CreateClip(string name, WavData data);

    IAudioVoice CreateVoice(IAudioClip clip);

    /// <summary>Once per frame with the unscaled frame time: advances loops and play positions.</summary>
    void Update(float deltaSeconds);
}

public interface IAudioClip : IDisposable
{
    string Name { get; }
    float Length { get; }
    bool IsValid { get; }
}

public interface IAudioVoice : IDisposable
{
    IAudioClip Clip { get; }
    bool Loop { get; set; }
    /// <summary>Linear gain in [0, 1].</summary>
    float Volume { get; set; }
    float Pitch { get; set; }
    bool IsPlaying { get; }
    /// <summary>Play position in seconds.</summary>
    float Time { get; }
    void Play();
    void Stop();
    void Pause();
    void Resume();
}

/// <summary>Decoded PCM: interleaved 16-bit samples.</summary>
public sealed record WavData(int SampleRate, int Channels, short[] Samples)
{
    public int FrameCount => Channels == 0 ? 0 : Samples.Length / Channels;
    public float Length => SampleRate == 0 ? 0f : (float)FrameCount / SampleRate;
}
