using Raylib_cs;
using Sumway.Engine.Audio;

namespace Sumway.Window.Audio;

/// <summary>
/// Plays a clip round and round through an audio stream that is refilled from the clip's samples, wrapping at the
/// end, so a loop has no gap at its seam (a sound restarted when it runs out would leave up to a frame of silence).
/// </summary>
internal sealed unsafe class LoopStream : IDisposable
{
    // Frames per stream half-buffer: about 93 ms at 44.1 kHz, so a slow frame does not starve it.
    const int ChunkFrames = 4096;

    readonly WavData _data;
    readonly short[] _chunk;
    readonly AudioStream _stream;
    int _cursor;
    bool _disposed;

    public LoopStream(WavData data)
    {
        _data = data;
        _chunk = new short[ChunkFrames * Math.Max(1, data.Channels)];
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream((uint)data.SampleRate, 16, (uint)data.Channels);
        Valid = data.FrameCount > 0 && Raylib.IsAudioStreamValid(_stream);
    }

    public bool Valid { get; }

    public void Start(float volume, float pitch)
    {
        if (!Valid || _disposed) return;
        Raylib.StopAudioStream(_stream);
        _cursor = 0;
        // Both halves are free before the first play.
        Feed();
        Feed();
        Raylib.SetAudioStreamVolume(_stream, volume);
        Raylib.SetAudioStreamPitch(_stream, pitch);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Refills what the device has played; at most both halves, however fast the device runs.</summary>
    public void Pump()
    {
        if (!Valid || _disposed) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++) Feed();
    }

    public void SetVolume(float volume)
    {
        if (Valid && !_disposed) Raylib.SetAudioStreamVolume(_stream, volume);
    }

    public void SetPitch(float pitch)
    {
        if (Valid && !_disposed) Raylib.SetAudioStreamPitch(_stream, pitch);
    }

    public void Stop()
    {
        if (Valid && !_disposed) Raylib.StopAudioStream(_stream);
    }

    public void Pause()
    {
        if (Valid && !_disposed) Raylib.PauseAudioStream(_stream);
    }

    public void Resume()
    {
        if (Valid && !_disposed) Raylib.ResumeAudioStream(_stream);
    }

    void Feed()
    {
        int channels = _data.Channels, frames = _data.FrameCount;
        for (int written = 0; written < ChunkFrames;)
        {
            int run = Math.Min(ChunkFrames - written, frames - _cursor);
            Array.Copy(_data.Samples, _cursor * channels, _chunk, written * channels, run * channels);
            written += run;
            _cursor = (_cursor + run) % frames;
        }
        fixed (short* samples = _chunk) Raylib.UpdateAudioStream(_stream, samples, ChunkFrames);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
    }
}
