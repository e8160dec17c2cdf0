using Sumway.Engine;
using Sumway.Engine.Audio;

namespace Tesmo;

/// <summary>
/// Background music on two alternating channels that cross-fade, effects on a fixed pool of channels, and a
/// reference-counted cache of clips loaded asynchronously by name. Volumes are decibels: 0 dB is full volume,
/// <see cref="silenceDb"/> and below is silence.
/// </summary>
public sealed partial class SoundManager : Component
{
    /// <summary>The channel index returned when no effect was started.</summary>
    public const int NoChannel = -2147483647;

    /// <summary>The overlap that makes new music wait for the current music to end.</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    /// <summary>The live manager; set at creation, cleared at destruction.</summary>
    // One game runs on one thread; keeping the instance per thread lets worlds on other threads (parallel tests)
    // never reach each other's sound.
    [ThreadStatic] static SoundManager? _instance;

    public static SoundManager? Instance { get => _instance; private set => _instance = value; }

    /// <summary>Forgets the live manager, for a new world on this thread: its own manager, if any, is made next.</summary>
    public static void ResetInstance() => Instance = null;

    public int seChannelCount = 4;
    public float masterVolume;
    public float bgmVolume;
    public float seVolume;
    public bool muted;
    public string assetRootPath = "";
    public float silenceDb = -80f;
    public int clipCacheSize = 32;
    public bool autoUpdate = true;

    Channel[] _seChannels = [];
    Channel[] _bgmChannels = [];
    int _nextBgmChannelIndex;
    ClipManager? _clipManager;
    bool _bgmReserved;
    IAudioBackend? _ownBackend;
    (string Name, float Volume, bool Loop, float FadeIn)? _mutedBgm;

    /// <summary>Where clips come from; by default WAV files through the world's resources.</summary>
    public IClipLoader? ClipLoader { get; init; }

    /// <summary>Creates the manager on its own root object of <paramref name="world"/>, which then owns it.</summary>
    public static SoundManager Create(World world, IClipLoader? clipLoader = null, string assetRootPath = "")
    {
        var go = world.CreateObject(nameof(SoundManager));
        return go.AddComponent(new SoundManager { ClipLoader = clipLoader, assetRootPath = assetRootPath });
    }

    /// <summary>
    /// No new music or effect starts while set. Music asked for while muted is remembered and starts when the sound
    /// is switched back on, so a game started muted still gets its music.
    /// </summary>
    public bool Muted
    {
        get => muted;
        set
        {
            bool unmuting = muted && !value;
            muted = value;
            if (unmuting && _mutedBgm is { } wanted)
            {
                _mutedBgm = null;
                PlayBgm(wanted.Name, wanted.Volume, wanted.Loop, 0.5f, wanted.FadeIn, 0f, true);
            }
        }
    }

    /// <summary>The music last asked for while muted (cleared by a stop), started again on unmuting.</summary>
    public string? PendingBgmName => _mutedBgm?.Name;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = value;
    }

    public float BgmVolume
    {
        get => bgmVolume;
        set => bgmVolume = value;
    }

    public float SeVolume
    {
        get => seVolume;
        set => seVolume = value;
    }

    internal IReadOnlyList<Channel> SeChannels => _seChannels;
    internal IReadOnlyList<Channel> BgmChannels => _bgmChannels;
    internal ClipManager Clips => _clipManager ?? throw new InvalidOperationException("The sound manager is not created yet.");
    internal bool BgmReserved => _bgmReserved;
    Channel CurrentBgmChannel => _bgmChannels[1 - _nextBgmChannelIndex];

    // ---- lifecycle ---------------------------------------------------------

    protected override void Awake()
    {
        var backend = World.Audio;
        if (backend == null)
        {
            Log.Info("sound: no audio backend on this world; sounds are silent");
            backend = _ownBackend = new NullAudioBackend();
        }
        var loader = ClipLoader ?? new ResourceClipLoader(World.Resources);

        _bgmChannels = [CreateChannel("BgmChannel0", backend), CreateChannel("BgmChannel1", backend)];
        _seChannels = new Channel[Math.Max(0, seChannelCount)];
        for (int i = 0; i < _seChannels.Length; i++) _seChannels[i] = CreateChannel("SeChannel" + i, backend);
        _clipManager = new ClipManager(assetRootPath, clipCacheSize, loader, backend, Log);
        Instance = this;
    }

    Channel CreateChannel(string name, IAudioBackend backend)
    {
        var go = new GameObject(World, name, Transform);
        var source = go.AddComponent(new AudioSource(backend));
        var clock = Clock;
        return new Channel(source, () => clock.RealTime);
    }

    protected override void Update()
    {
        if (autoUpdate) ManualUpdate(Clock.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        foreach (var channel in _seChannels) channel.Dispose();
        foreach (var channel in _bgmChannels) channel.Dispose();
        _clipManager?.Dispose();
        _ownBackend?.Dispose();
        if (Instance == this) Instance = null;
    }

    public void ManualUpdate(float deltaTime)
    {
        _clipManager?.ManualUpdate(deltaTime);
        float seModifier = masterVolume + seVolume;
        foreach (var channel in _seChannels) channel.ManualUpdate(deltaTime, seModifier, silenceDb);
        float bgmModifier = masterVolume + bgmVolume;
        foreach (var channel in _bgmChannels) channel.ManualUpdate(deltaTime, bgmModifier, silenceDb);

        if (_bgmReserved && _bgmChannels.Length == 2 && !_bgmChannels[_nextBgmChannelIndex].Busy)
        {
            _bgmChannels[1 - _nextBgmChannelIndex].EndPause();
            _bgmReserved = false;
        }
    }

    // ---- music -------------------------------------------------------------

    public void PlayBgm(string name, float volume = 0f, bool loop = true, float fadeOutDuration = 0.5f,
        float fadeInDuration = 0f, float overlapDuration = 0f, bool ignoreSame = true)
    {
        if (muted)
        {
            if (!string.IsNullOrEmpty(name)) _mutedBgm = (name, volume, loop, fadeInDuration);
            return;
        }
        if (silenceDb >= masterVolume + bgmVolume + volume) return;
        PlayBgmInternal(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    /// <summary>Plays music once the current music has ended (never, while it loops and is not stopped).</summary>
    public void ReserveBgm(string name, float volume = 0f, bool loop = true, float fadeInDuration = 0f, bool ignoreSame = true)
    {
        if (muted || silenceDb >= masterVolume + bgmVolume + volume) return;
        PlayBgm(name, volume, loop, 0f, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);
    }

    public void StopBgm(float fadeDuration = 0.5f)
    {
        _mutedBgm = null;
        PlayBgmInternal(null, 0f, false, fadeDuration, 0f, 0f, false);
    }

    void PlayBgmInternal(string? clipName, float volume, bool loop, float fadeOutDuration, float fadeInDuration,
        float overlapDuration, bool ignoreSame)
    {
        if (_clipManager == null) return;
        if (ignoreSame && clipName == BgmName) return;

        // Music still held for a reservation has never sounded: a newer request replaces it, and the music
        // that is actually playing becomes the one to fade out (or to wait for).
        if (CurrentBgmChannel.Paused && CurrentBgmChannel.Busy)
        {
            CurrentBgmChannel.StopImmediately();
            _nextBgmChannelIndex = 1 - _nextBgmChannelIndex;
        }

        var current = CurrentBgmChannel;
        if (overlapDuration <= OverlapDurationUntilEnd)
        {
            _bgmReserved = true;
            overlapDuration = 0f;
            fadeOutDuration = 0f;
        }
        else
        {
            _bgmReserved = false;
            if (current.Busy)
            {
                current.Stop(fadeOutDuration, silenceDb);
            }
            else
            {
                fadeOutDuration = 0f;
                if (overlapDuration > 0f) overlapDuration = 0f;
            }
        }

        if (!string.IsNullOrEmpty(clipName))
        {
            var clip = _clipManager.Load(clipName, false);
            _bgmChannels[_nextBgmChannelIndex].RequestPlay(clip, volume, bgmVolume + masterVolume, loop, 1f,
                fadeOutDuration - overlapDuration, fadeInDuration, _bgmReserved, silenceDb, false);
        }
        _nextBgmChannelIndex = 1 - _nextBgmChannelIndex;
    }

    public bool BgmPlaying => _bgmChannels.Any(c => c.Playing);
    public bool BgmLooping => _bgmChannels.Length == 2 && CurrentBgmChannel.Playing && CurrentBgmChannel.Looping;
    public string? BgmName => _bgmChannels.Length == 2 ? CurrentBgmChannel.ClipName : null;

    // ---- effects -----------------------------------------------------------

    /// <summary>Plays an effect; returns its channel index, or <see cref="NoChannel"/> when nothing was started.</summary>
    public int PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = true, float pitch = 1f,
        float delay = 0f, bool useNativeAudio = false)
    {
        if (muted || silenceDb >= masterVolume + seVolume + volume) return NoChannel;
        if (_clipManager == null || string.IsNullOrEmpty(name)) return NoChannel;

        int chosen = -1, candidate = -1;
        double earliest = Channel.NeverEnds;
        for (int i = 0; i < _seChannels.Length; i++)
        {
            var channel = _seChannels[i];
            if (channel.Busy)
            {
                if (stopSame && channel.ClipName == name)
                {
                    channel.StopImmediately();
                    chosen = i;
                    break;
                }
                if (channel.EstimatedEndTime < earliest)
                {
                    earliest = channel.EstimatedEndTime;
                    candidate = i;
                }
            }
            else if (chosen < 0)
            {
                chosen = i;
            }
        }
        int index = chosen >= 0 ? chosen : candidate;
        if (index < 0) return NoChannel;

        var clip = _clipManager.Load(name, useNativeAudio);
        // A clip known to be missing plays nothing, so it must not claim (or steal) a channel either.
        if (clip.Exception != null) return NoChannel;
        _seChannels[index].RequestPlay(clip, volume, seVolume + masterVolume, loop, pitch, delay, 0f, false, silenceDb, useNativeAudio);
        return index;
    }

    public void StopSe(int channelIndex, float fadeDuration = 0f)
    {
        if (IsValidSeIndex(channelIndex)) _seChannels[channelIndex].Stop(fadeDuration, silenceDb);
    }

    public void StopSe(string name, float fadeDuration = 0f)
    {
        foreach (var channel in _seChannels)
            if (channel.ClipName == name) channel.Stop(fadeDuration, silenceDb);
    }

    public void StopAllLoopSe()
    {
        foreach (var channel in _seChannels)
            if (channel.Looping) channel.StopImmediately();
    }

    public void StopAllSe()
    {
        foreach (var channel in _seChannels) channel.StopImmediately();
    }

    /// <summary>Holds every playing effect where it is (the game's pause); the music plays on.</summary>
    public void PauseAllSe()
    {
        foreach (var channel in _seChannels) channel.Hold();
    }

    /// <summary>Effects held by <see cref="PauseAllSe"/> play on from where they were.</summary>
    public void ResumeAllSe()
    {
        foreach (var channel in _seChannels) channel.Unhold();
    }

    public void StopAll(bool immediately = false)
    {
        StopBgm(immediately ? 0f : 0.5f);
        StopAllSe();
    }

    public void SetSeVolume(int channelIndex, float volumeDb)
    {
        if (IsValidSeIndex(channelIndex)) _seChannels[channelIndex].SetFadedVolume(volumeDb);
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (IsValidSeIndex(channelIndex)) _seChannels[channelIndex].SetPitch(pitch);
    }

    bool IsValidSeIndex(int index) => index >= 0 && index < _seChannels.Length;

    public bool SePlaying(string name) => _seChannels.Any(c => c.ClipName == name);

    // ---- cache -------------------------------------------------------------

    public bool IsClipLoading(string name) => _clipManager?.IsLoading(name) ?? false;

    public bool IsAnyClipLoading(IEnumerable<string> names) => names.Any(IsClipLoading);

    public void Preload(string name, bool useNativeAudio = false) => _clipManager?.Load(name, useNativeAudio);

    public void Preload(IEnumerable<string> names, bool useNativeAudio = false)
    {
        foreach (var name in names) Preload(name, useNativeAudio);
    }

    public void UnloadUnused() => _clipManager?.UnloadUnused();

    // ---- decibels ----------------------------------------------------------

    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : float.MinValue;

    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);
}
