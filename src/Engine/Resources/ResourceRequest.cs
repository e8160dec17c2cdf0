namespace Sumway.Engine;

/// <summary>
/// A resource load in flight. The file is read on a worker thread; the asset is decoded and published on the main
/// thread at the start of a frame, so <see cref="IsDone"/> and <see cref="Completed"/> never change mid-callback.
/// </summary>
public class ResourceRequest
{
    Action<ResourceRequest>? _completed;

    internal ResourceRequest(string path) => Path = path;

    /// <summary>The resource path as asked for.</summary>
    public string Path { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset; null while loading and when the load failed.</summary>
    public object? Asset { get; private set; }

    /// <summary>Why the load failed; null while loading and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the request is done; a handler added afterwards is called at once.</summary>
    public event Action<ResourceRequest>? Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(object? asset, string? error, Log log)
    {
        if (IsDone) return;
        Asset = asset;
        Error = asset == null ? error ?? "no asset" : null;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (Action<ResourceRequest> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { log.Exception(e); }
        }
    }

    public override string ToString() => IsDone ? $"{Path} ({(Asset != null ? "loaded" : Error)})" : $"{Path} (loading)";
}

/// <summary>A load of one kind of asset.</summary>
public sealed class ResourceRequest<T> : ResourceRequest where T : class
{
    internal ResourceRequest(string path) : base(path) { }

    public T? Result => Asset as T;
}
