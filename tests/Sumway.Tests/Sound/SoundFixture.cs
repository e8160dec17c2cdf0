/*
 * Supplies the sound tests with a world that needs neither asset files nor an audio device.
 * SoundFixture wires a recording backend and a MemoryClipLoader to one SoundManager and collects
 * log messages. Tests register clips through the constructor, call the manager, then advance time
 * with Run or Frames before asserting.
 */
using Sumway.Engine;
using Sumway.Engine.Audio;
using Tesmo;

namespace Sumway.Tests.Sound;

/// <summary>Clips held in memory by name; loads finish at the next poll unless held back.</summary>
sealed class MemoryClipLoader : IClipLoader
{
    readonly Dictionary<string, object> _assets = new();
    readonly List<Request> _pending = new();

    /// <summary>When set, loads stay unfinished until <see cref="FinishAll"/>.</summary>
    public bool HoldLoads { get; set; }
    public List<string> Requested { get; } = new();

    /// <summary>
    /// Stores silence of the requested length: 0.004 seconds at 1000 Hz are 4 samples. Rounding
    /// keeps float error from losing one.
    /// </summary>
    public MemoryClipLoader Add(string path, float seconds, int sampleRate = 1000)
    {
        _assets[path] = new WavData(sampleRate, 1, new short[(int)MathF.Round(seconds * sampleRate)]);
        return this;
    }

    public MemoryClipLoader AddAsset(string path, object asset)
    {
        _assets[path] = asset;
        return this;
    }

    public IClipLoadRequest LoadAsync(string path)
    {
        Requested.Add(path);
        // An unknown path yields a request that finishes with a null asset, which is how tests
        // simulate a missing clip. HoldLoads is read here, so clearing it later does not complete
        // earlier requests.
        var request = new Request(_assets.GetValueOrDefault(path)) { IsDone = !HoldLoads };
        if (HoldLoads) _pending.Add(request);
        return request;
    }

    public void FinishAll()
    {
        foreach (var r in _pending) r.IsDone = true;
        _pending.Clear();
    }

    sealed class Request(object? asset) : IClipLoadRequest
    {
        public bool IsDone { get; set; }
        public object? Asset => IsDone ? asset : null;
    }
}

/// <summary>A world with a recording audio backend and a sound manager, stepped at 60 frames per second.</summary>
sealed class SoundFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public SoundFixture(Action<MemoryClipLoader>? clips = null, Action<SoundManager>? configure = null)
    {
        World = new World();
        World.Log.WriteToConsole = false;
        World.Log.MessageReceived += (message, _, type) => Messages.Add((type, message));
        Backend = new NullAudioBackend();
        World.Audio = Backend;
        clips?.Invoke(Loader);
        // The loader and the configure callback are applied before AddComponent, so settings
        // needed at creation, such as the channel count, are in place.
        var manager = new SoundManager { ClipLoader = Loader };
        configure?.Invoke(manager);
        Manager = (SoundManager)World.CreateObject("Sound").AddComponent(manager);
    }

    public World World { get; }
    public NullAudioBackend Backend { get; }
    public MemoryClipLoader Loader { get; } = new();
    public SoundManager Manager { get; }
    public List<(LogType Type, string Message)> Messages { get; } = new();

    public SoundManager.Channel Se(int index) => Manager.SeChannels[index];
    public SoundManager.Channel Bgm(int index) => Manager.BgmChannels[index];

    public void Run(float seconds)
    {
        // Rounds up to whole frames, less a thousandth of a frame, so that float error does not
        // turn 0.5 seconds from 30 frames into 31.
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < frames; i++) World.RunFrame(Frame);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.RunFrame(Frame);
    }

    public int PlaysOf(string clip) => Backend.Plays.Count(p => p.Clip == clip);

    public void Dispose() => World.Dispose();
}
