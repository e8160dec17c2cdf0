using Sumway.Engine;
using Sumway.Engine.Audio;

namespace Tesmo;

/// <summary>
/// Loads "path.wav" through the world's resources: read on a worker thread, decoded when published. The resources
/// log why a file is missing or unreadable; the sound manager reports the clip.
/// </summary>
public sealed class ResourceClipLoader : IClipLoader
{
    readonly Resources _resources;

    public ResourceClipLoader(Resources resources)
    {
        _resources = resources;
        resources.RegisterLoader<WavData>(".wav", static (bytes, _) => Wav.Read(bytes));
    }

    public IClipLoadRequest LoadAsync(string path) => new Request(_resources.LoadAsync<WavData>(path));

    sealed class Request(ResourceRequest<WavData> request) : IClipLoadRequest
    {
        public bool IsDone => request.IsDone;
        public object? Asset => request.Asset;
    }
}
