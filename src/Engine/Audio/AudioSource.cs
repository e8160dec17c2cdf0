namespace Sumway.Engine.Audio;

/// <summary>A scene object's voice on the sound device; the voice is released with the object.</summary>
public sealed class AudioSource : Component
{
    readonly IAudioVoice _voice;

    public AudioSource(IAudioBackend backend) => _voice = backend.CreateVoice();

    public IAudioClip? Clip
    {
        get => _voice.Clip;
        set => _voice.Clip = value;
    }

    public bool Loop
    {
        get => _voice.Loop;
        set => _voice.Loop = value;
    }

    /// <summary>Linear gain in [0, 1].</summary>
    public float Volume
    {
        get => _voice.Volume;
        set => _voice.Volume = value;
    }

    public float Pitch
    {
        get => _voice.Pitch;
        set => _voice.Pitch = value;
    }

    public bool IsPlaying => _voice.IsPlaying;

    /// <summary>Play position in seconds.</summary>
    public float Time => _voice.Time;

    public void Play() => _voice.Play();

    public void Stop() => _voice.Stop();

    public void Pause() => _voice.Pause();

    public void Resume() => _voice.Resume();

    public bool IsPaused => _voice.IsPaused;

    protected internal override void OnDestroy() => _voice.Dispose();
}
