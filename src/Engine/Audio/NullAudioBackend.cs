namespace Sumway.Engine.Audio;

/// <summary>
/// A silent device for headless runs and tests. It keeps a record of every start (clip, volume, pitch, loop and
/// the backend's time) and moves play positions with the time it is given, so ends and loops happen as they would
/// on a real device.
/// </summary>
public sealed class NullAudioBackend(int recordLimit = 10_000) : IAudioBackend
{
    readonly List<PlayRecord> _plays = new();
    // A long headless run must not grow the record without bound: past the limit the older half goes.
    readonly int _recordLimit = Math.Max(2, recordLimit);
    readonly List<NullVoice> _voices = new();
    readonly List<NullClip> _clips = new();

    public bool HasDevice => false;

    /// <summary>Seconds of all updates so far.</summary>
    public double Time { get; private set; }

    /// <summary>The most recent starts, oldest first (at most the record limit).</summary>
    public IReadOnlyList<PlayRecord> Plays => _plays;
    public IReadOnlyList<NullVoice> Voices => _voices;
    /// <summary>Clips created and not yet disposed.</summary>
    public IEnumerable<IAudioClip> LiveClips => _clips.Where(c => c.IsValid);

    public IAudioClip CreateClip(string name, WavData data)
    {
        var clip = new NullClip(name, data.Length);
        _clips.Add(clip);
        return clip;
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new NullVoice(this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f)) return;
        Time += deltaSeconds;
        foreach (var voice in _voices) voice.Advance(deltaSeconds);
    }

    public void Dispose()
    {
        foreach (var voice in _voices) voice.Dispose();
        foreach (var clip in _clips) clip.Dispose();
        _voices.Clear();
    }

    internal void Record(NullVoice voice)
    {
        if (_plays.Count >= _recordLimit) _plays.RemoveRange(0, _recordLimit / 2);
        _plays.Add(new PlayRecord(voice.Clip?.Name ?? "", voice.Volume, voice.Pitch, voice.Loop, Time, _voices.IndexOf(voice)));
    }

    sealed class NullClip(string name, float length) : IAudioClip
    {
        public string Name { get; } = name;
        public float Length { get; } = length;
        public bool IsValid { get; private set; } = true;
        public void Dispose() => IsValid = false;
    }
}

/// <summary>One start on the silent device: <paramref name="Time"/> is the backend's time, <paramref name="Voice"/> the voice's creation index.</summary>
public readonly record struct PlayRecord(string Clip, float Volume, float Pitch, bool Loop, double Time, int Voice);

/// <summary>A voice of the silent device; its state is readable for tests.</summary>
public sealed class NullVoice : IAudioVoice
{
    readonly NullAudioBackend _owner;
    IAudioClip? _clip;
    float _volume = 1f;

    internal NullVoice(NullAudioBackend owner) => _owner = owner;

    public IAudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop { get; set; }
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    public float Pitch { get; set; } = 1f;
    public bool IsPlaying { get; private set; }
    public float Time { get; private set; }
    public bool IsDisposed { get; private set; }

    public void Play()
    {
        Time = 0f;
        if (IsDisposed || _clip is not { IsValid: true }) return;
        IsPlaying = Loop || _clip.Length > 0f;
        _owner.Record(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
    }

    public bool IsPaused { get; private set; }
    public void Pause() => IsPaused = IsPlaying;
    public void Resume() => IsPaused = false;

    internal void Advance(float seconds)
    {
        if (!IsPlaying || IsPaused || _clip == null) return;
        if (!_clip.IsValid) { Stop(); return; }
        float length = _clip.Length;
        Time += seconds * Math.Max(0f, Pitch);
        if (Time < length) return;
        if (Loop && length > 0f) Time %= length;
        else if (!Loop) Stop();
        else Time = 0f;
    }

    public void Dispose()
    {
        Stop();
        _clip = null;
        IsDisposed = true;
    }
}
