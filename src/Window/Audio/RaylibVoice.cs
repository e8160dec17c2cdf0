using Raylib_cs;
using Sumway.Engine.Audio;

namespace Sumway.Window.Audio;

/// <summary>
/// A voice on the device. A one-shot plays through an alias of its clip's sound, so plays of one clip overlap;
/// a loop plays through a stream of its own that wraps without a gap. The play position is kept here, as raylib
/// does not report it for sounds.
/// </summary>
internal sealed class RaylibVoice(RaylibAudioBackend owner) : IAudioVoice
{
    RaylibClip? _clip;
    Sound _alias;
    bool _hasAlias;
    LoopStream? _loop;
    bool _streaming;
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
            Release();
            _clip = value as RaylibClip;
            if (_clip == null || _disposed) return;
            _clip.AddUser(this);
            // Aliasing a sound that failed to load crashes the process: check first.
            if (!_clip.IsValid) return;
            _alias = Raylib.LoadSoundAlias(_clip.Sound);
            _hasAlias = true;
            Raylib.SetSoundVolume(_alias, _volume);
            Raylib.SetSoundPitch(_alias, DevicePitch);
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
            _loop?.SetVolume(v);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (value == _pitch || float.IsNaN(value)) return;
            _pitch = value;
            if (_hasAlias) Raylib.SetSoundPitch(_alias, DevicePitch);
            _loop?.SetPitch(DevicePitch);
        }
    }

    float DevicePitch => Math.Max(0.01f, _pitch);

    public bool IsPlaying => _playing;
    public float Time { get; private set; }

    public void Play()
    {
        Stop();
        if (!_hasAlias || _clip is not { IsValid: true } clip) return;
        if (Loop)
        {
            _loop ??= new LoopStream(clip.Data);
            if (!_loop.Valid) return;
            _loop.Start(_volume, DevicePitch);
            _streaming = true;
            _playing = true;
            return;
        }
        Raylib.PlaySound(_alias);
        _playing = Raylib.IsSoundPlaying(_alias);
    }

    public void Stop()
    {
        if (_streaming) _loop?.Stop();
        else if (_hasAlias && _playing) Raylib.StopSound(_alias);
        _streaming = false;
        _playing = false;
        _paused = false;
        Time = 0f;
    }

    bool _paused;
    public bool IsPaused => _paused;

    public void Pause()
    {
        if (!_playing || _paused) return;
        if (_streaming) _loop?.Pause();
        else Raylib.PauseSound(_alias);
        _paused = true;
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        if (_streaming) _loop?.Resume();
        else Raylib.ResumeSound(_alias);
    }

    internal void Advance(float seconds)
    {
        // A paused sound reports itself not playing: it has not ended.
        if (!_playing || _paused) return;
        float length = _clip?.Length ?? 0f;
        if (_streaming)
        {
            _loop!.Pump();
            Time += seconds * Math.Max(0f, _pitch);
            if (length > 0f && Time >= length)
            {
                // A loop switched off ends at its seam.
                if (!Loop) Stop();
                else Time %= length;
            }
            return;
        }
        if (Raylib.IsSoundPlaying(_alias))
        {
            Time = Math.Min(Time + seconds * Math.Max(0f, _pitch), length);
            return;
        }
        _playing = false;
        Time = 0f;
    }

    void Release()
    {
        _loop?.Dispose();
        _loop = null;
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
        Release();
        _disposed = true;
        owner.Forget(this);
    }
}
