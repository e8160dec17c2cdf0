namespace Tesmo;

/// <summary>Starts asynchronous loads of sound assets by resource path; the sound manager polls them once per frame.</summary>
public interface IClipLoader
{
    IClipLoadRequest LoadAsync(string path);
}

/// <summary>
/// One asynchronous load. <see cref="Asset"/> is read on the main thread once <see cref="IsDone"/>: null when there was
/// nothing to load, decoded <c>WavData</c>, a ready <c>IAudioClip</c> or anything else the resource held.
/// </summary>
public interface IClipLoadRequest
{
    bool IsDone { get; }
    object? Asset { get; }
}
