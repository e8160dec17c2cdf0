using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Audio;

namespace Sumway.Window.Audio;

/// <summary>
/// The sound device through raylib. Each clip is one loaded sound; each voice plays it through its own alias so
/// that plays overlap. Without a device (no sound card) it says so once and runs on the silent backend, which keeps
/// play positions and ends as a device would. Every call stays on the main thread; nothing is freed by finalizers.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    readonly NullAudioBackend? _silent;
    readonly List<RaylibVoice> _voices = new();
    readonly List<RaylibClip> _clips = new();
    bool _disposed;

    public RaylibAudioBackend(Log log)
    {
        // miniaudio and ALSA print pages of errors when there is no sound card; one warning of ours says it all.
        using (QuietStandardError.Begin())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Raylib.IsAudioDeviceReady()) return;
        log.Warning("sound: no audio device could be opened; the game runs silently");
        _silent = new NullAudioBackend();
    }

    public bool HasDevice => _silent == null;

    public IAudioClip CreateClip(string name, WavData data)
    {
        if (_silent != null) return _silent.CreateClip(name, data);
        var clip = RaylibClip.Load(name, data);
        _clips.Add(clip);
        return clip;
    }

    public IAudioVoice CreateVoice()
    {
        if (_silent != null) return _silent.CreateVoice();
        var voice = new RaylibVoice(this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        if (_silent != null)
        {
            _silent.Update(deltaSeconds);
            return;
        }
        foreach (var voice in _voices) voice.Advance(deltaSeconds);
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent != null)
        {
            _silent.Dispose();
            return;
        }
        // Aliases go before the sounds they borrow from, and everything before the device.
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        foreach (var clip in _clips) clip.Dispose();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
