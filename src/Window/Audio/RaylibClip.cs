using Raylib_cs;
using Sumway.Engine.Audio;

namespace Sumway.Window.Audio;

/// <summary>One decoded clip loaded as a raylib sound; the voices playing it hold aliases of it.</summary>
internal sealed class RaylibClip : IAudioClip
{
    readonly List<RaylibVoice> _users = new();
    bool _disposed;

    RaylibClip(string name, WavData data, Sound sound)
    {
        Name = name;
        Data = data;
        Sound = sound;
    }

    public string Name { get; }
    public float Length => Data.Length;
    public Sound Sound { get; }
    /// <summary>The samples, kept for loops, which stream them.</summary>
    public WavData Data { get; }
    public bool IsValid => !_disposed && Raylib.IsSoundValid(Sound);

    public static unsafe RaylibClip Load(string name, WavData data)
    {
        Sound sound = default;
        if (data.FrameCount > 0)
        {
            fixed (short* samples = data.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)data.FrameCount, // raylib's frameCount
                    SampleRate = (uint)data.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)data.Channels,
                    Data = samples,
                };
                // The sound copies the samples into the device's format.
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        return new RaylibClip(name, data, sound);
    }

    internal void AddUser(RaylibVoice voice) => _users.Add(voice);

    internal void RemoveUser(RaylibVoice voice) => _users.Remove(voice);

    public void Dispose()
    {
        if (_disposed) return;
        // Unloading a sound under a live alias would free what the alias still plays.
        foreach (var voice in _users.ToArray()) voice.Clip = null;
        _disposed = true;
        if (Raylib.IsSoundValid(Sound)) Raylib.UnloadSound(Sound);
    }
}
