using Raylib_cs;
using Sumway.Engine.Audio;

namespace Sumway.Window.Audio;

/// <summary>
/// A voice on the device: an alias of its clip's sound. raylib sounds have no loop flag, so a loop is started
/// again when it runs out; the play position is kept here, as raylib does not report it for sounds.
/// </summary>
internal sealed class RaylibVoice(RaylibAudioBackend owner) : IAudioVoice
{
    RaylibClip? _clip;
    Sound _alias;
    bool _hasAlias;
    float _volume = 1f;
    float _pitch = 1f;
    bool _playing;
    bool _disposed;

    public IAudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            ReleaseAlias();
            _clip = value as RaylibClip;
            if (_clip == null || _disposed) return;
            _clip.AddUser(this);
            // Aliasing a sound that failed to load crashes the process: check first.
            if (!_clip.IsValid) return;
            _alias = Raylib.LoadSoundAlias(_clip.Sound);
            _hasAlias = true;
            Raylib.SetSoundVolume(_alias, _volume);
            Raylib.SetSoundPitch(_alias, _pitch);
        }
    }

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (_hasAlias) Raylib.SetSoundVolume(_alias, v);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (value == _pitch || float.IsNaN(value)) return;
            _pitch = value;
            if (_hasAlias) Raylib.SetSoundPitch(_alias, Math.Max(0.01f, value));
        }
    }

    public bool IsPlaying => _playing;
    public float Time { get; private set; }

    public void Play()
    {
        Time = 0f;
        _playing = false;
        if (!_hasAlias) return;
        Raylib.PlaySound(_alias);
        _playing = Raylib.IsSoundPlaying(_alias);
    }

    public void Stop()
    {
        if (_hasAlias && _playing) Raylib.StopSound(_alias);
        _playing = false;
        Time = 0f;
    }

    internal void Advance(float seconds)
    {
        if (!_playing || !_hasAlias) return;
        if (Raylib.IsSoundPlaying(_alias))
        {
            float length = _clip?.Length ?? 0f;
            Time += seconds * Math.Max(0f, _pitch);
            if (length > 0f && Time >= length) Time = Loop ? Time % length : length;
            return;
        }
        if (Loop)
        {
            Raylib.PlaySound(_alias);
            Time = 0f;
            return;
        }
        _playing = false;
        Time = 0f;
    }

    void ReleaseAlias()
    {
        if (_hasAlias) Raylib.UnloadSoundAlias(_alias);
        _hasAlias = false;
        _alias = default;
        _clip?.RemoveUser(this);
        _clip = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        Stop();
        ReleaseAlias();
        _disposed = true;
        owner.Forget(this);
    }
}
