using System.Text;

namespace Sumway.Engine;

/// <summary>
/// Packed game data loaded by resource path ("LevelTables/Money_tiva", "Sounds/Decrease") below the asset folder;
/// the file extension follows from the kind of asset asked for. Kinds are registered as loaders (extension → decoder);
/// text and JSON data come built in. A missing resource gives null and one warning per path.
/// </summary>
public sealed class Resources
{
    public static readonly string[] TextExtensions = [".txt", ".csv", ".json"];

    sealed record Loader(Type Kind, string Extension, Func<byte[], string, object?> Decode);

    readonly Log _log;
    readonly bool _deterministic;
    readonly List<Loader> _loaders = new();
    readonly Dictionary<string, ITemplate> _templates = new(StringComparer.Ordinal);
    readonly List<Func<string, ITemplate?>> _templateLoaders = new();
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly List<PendingLoad> _pending = new();
    readonly List<PendingLoad> _publishing = new();

    /// <param name="root">The asset folder.</param>
    /// <param name="deterministicLoads">
    /// Publish every load at the first frame start after it was asked for, finishing the read there if needed, so that a
    /// simulated run sees its loads finish in the same frame every time. Otherwise a load is published once its read is done.
    /// </param>
    public Resources(string root, Log log, bool deterministicLoads)
    {
        Root = Path.GetFullPath(root);
        _log = log;
        _deterministic = deterministicLoads;
        foreach (var ext in TextExtensions) RegisterLoader(ext, static (bytes, _) => DecodeText(bytes));
    }

    public string Root { get; }

    /// <summary>Loads still waiting to be published.</summary>
    public int PendingCount => _pending.Count;

    // ---- kinds -----------------------------------------------------------

    /// <summary>
    /// Teaches the resources a kind of asset: files with <paramref name="extension"/> decode to <typeparamref name="T"/>
    /// (null or an exception: not loadable, logged). Decoding runs on the main thread. A later registration of the same
    /// kind and extension replaces the earlier one; kinds are tried in the order they were first registered.
    /// </summary>
    public void RegisterLoader<T>(string extension, Func<byte[], string, T?> decode) where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        string ext = ResourcePath.Extension(extension);
        var loader = new Loader(typeof(T), ext, (bytes, path) => decode(bytes, path));
        int i = _loaders.FindIndex(l => l.Kind == typeof(T) && l.Extension == ext);
        if (i >= 0) _loaders[i] = loader;
        else _loaders.Add(loader);
    }

    // ---- synchronous loads -------------------------------------------------

    /// <summary>Text of a .txt, .csv or .json resource (tried in that order), or null.</summary>
    public string? LoadText(string path) => Load<string>(path);

    /// <summary>A data asset: the .json resource parsed as a record. Null (logged) when missing or malformed.</summary>
    public T? LoadJson<T>(string path) where T : class
    {
        var bytes = LoadBytes(path, ".json");
        return bytes == null ? null : ParseJson<T>(bytes, path);
    }

    /// <summary>The bytes of the resource file with this extension, or null.</summary>
    public byte[]? LoadBytes(string path, string extension)
    {
        string? key = Check(path);
        if (key == null) return null;
        string? file = ResourcePath.FileOf(Root, key, ResourcePath.Extension(extension));
        var (bytes, error) = file == null ? (null, null) : Read(file);
        if (bytes == null) Missing(key, error);
        return bytes;
    }

    /// <summary>An asset of any kind that is assignable to <typeparamref name="T"/>, from the first registered extension whose file exists.</summary>
    public T? Load<T>(string path) where T : class
    {
        string? key = Check(path);
        if (key == null) return null;
        var candidates = CandidatesFor(typeof(T), key);
        if (candidates == null) return null;
        foreach (var (loader, file) in candidates)
        {
            if (!File.Exists(file)) continue;
            var (bytes, error) = Read(file);
            if (bytes == null) { Missing(key, error); return null; }
            return Decode(loader, bytes, key) as T;
        }
        Missing(key, null);
        return null;
    }

    /// <summary>An asset of whatever registered kind exists at the path.</summary>
    public object? Load(string path) => Load<object>(path);

    public bool Exists(string path) => Exists(path, typeof(object));

    public bool Exists(string path, string extension)
    {
        string? key = ResourcePath.Normalize(path);
        string? file = key == null ? null : ResourcePath.FileOf(Root, key, ResourcePath.Extension(extension));
        return file != null && File.Exists(file);
    }

    bool Exists(string path, Type kind)
    {
        string? key = ResourcePath.Normalize(path);
        if (key == null) return false;
        foreach (var l in _loaders)
        {
            if (!kind.IsAssignableFrom(l.Kind)) continue;
            string? file = ResourcePath.FileOf(Root, key, l.Extension);
            if (file != null && File.Exists(file)) return true;
        }
        return false;
    }

    // ---- asynchronous loads ------------------------------------------------

    public ResourceRequest<T> LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest<T>(path);
        StartRead(request, typeof(T), (loader, bytes, key) => Decode(loader, bytes, key));
        return request;
    }

    public ResourceRequest LoadAsync(string path)
    {
        var request = new ResourceRequest<object>(path);
        StartRead(request, typeof(object), (loader, bytes, key) => Decode(loader, bytes, key));
        return request;
    }

    public ResourceRequest<string> LoadTextAsync(string path) => LoadAsync<string>(path);

    public ResourceRequest<T> LoadJsonAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest<T>(path);
        StartRead(request, null, (_, bytes, key) => ParseJson<T>(bytes, key), ".json");
        return request;
    }

    public ResourceRequest<byte[]> LoadBytesAsync(string path, string extension)
    {
        var request = new ResourceRequest<byte[]>(path);
        StartRead(request, null, static (_, bytes, _) => bytes, ResourcePath.Extension(extension));
        return request;
    }

    /// <summary>Publishes finished loads; the world calls it at the start of every frame, right after input.</summary>
    public void Poll()
    {
        if (_pending.Count == 0) return;
        _publishing.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (_deterministic || p.Read.IsCompleted) _publishing.Add(p);
        }
        foreach (var p in _publishing) _pending.Remove(p);
        // Handlers may start new loads; those are published at a later frame start.
        foreach (var p in _publishing) Publish(p);
        _publishing.Clear();
    }

    sealed record PendingLoad(ResourceRequest Request, string? Key, ReadJob<ReadResult> Read,
        Func<Loader?, byte[], string, object?> Decode);

    readonly record struct ReadResult(Loader? Loader, byte[]? Bytes, string? Error, bool Rejected);

    void StartRead(ResourceRequest request, Type? kind, Func<Loader?, byte[], string, object?> decode, string extension = "")
    {
        string? key = ResourcePath.Normalize(request.Path);
        ReadJob<ReadResult> read;
        if (key == null)
            read = ReadJob<ReadResult>.Done(new ReadResult(null, null, null, Rejected: true));
        else
        {
            List<(Loader? loader, string file)>? files;
            if (kind == null)
            {
                string? file = ResourcePath.FileOf(Root, key, extension);
                files = file == null ? null : [(null, file)];
            }
            else files = CandidatesFor(kind, key)?.Select(c => ((Loader?)c.loader, c.file)).ToList();
            read = files == null
                ? ReadJob<ReadResult>.Done(new ReadResult(null, null, $"no loader for {kind?.Name}", false))
                : ReadJob<ReadResult>.Queue(() => ReadFirst(files));
        }
        _pending.Add(new PendingLoad(request, key, read, decode));
    }

    static ReadResult ReadFirst(List<(Loader? loader, string file)> files)
    {
        try
        {
            foreach (var (loader, file) in files)
            {
                if (!File.Exists(file)) continue;
                var (bytes, error) = Read(file);
                return new ReadResult(loader, bytes, error, false);
            }
            return new ReadResult(null, null, null, false);
        }
        catch (Exception e) { return new ReadResult(null, null, e.Message, false); } // a worker must never throw
    }

    void Publish(PendingLoad p)
    {
        var r = p.Read.Wait();

        if (r.Rejected || p.Key == null)
        {
            Rejected(p.Request.Path);
            p.Request.Finish(null, $"rejected path '{p.Request.Path}'", _log);
            return;
        }
        if (r.Bytes == null)
        {
            Missing(p.Key, r.Error);
            p.Request.Finish(null, r.Error ?? $"Resource not found: {p.Key}", _log);
            return;
        }
        object? asset = p.Decode(r.Loader, r.Bytes, p.Key);
        p.Request.Finish(asset, asset == null ? $"can't decode {p.Key}" : null, _log);
    }

    // ---- templates ---------------------------------------------------------

    /// <summary>Makes a template loadable under a resource path (a later registration replaces it).</summary>
    public void RegisterTemplate(string path, ITemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        string? key = Check(path);
        if (key != null) _templates[key] = template;
    }

    /// <summary>Adds a source of templates built from data files; it returns null for paths that aren't its own.</summary>
    public void RegisterTemplateLoader(Func<string, ITemplate?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _templateLoaders.Add(loader);
    }

    /// <summary>The registered template, else the first template loader's, else null with one warning per path.</summary>
    public ITemplate? LoadTemplate(string path)
    {
        string? key = Check(path);
        if (key == null) return null;
        var template = Find(key);
        if (template == null) Missing(key, null);
        return template;
    }

    /// <summary>As <see cref="LoadTemplate"/>, without a warning when there is none: for asking before registering.</summary>
    public ITemplate? FindTemplate(string path)
    {
        string? key = Check(path);
        return key == null ? null : Find(key);
    }

    ITemplate? Find(string key)
    {
        if (_templates.TryGetValue(key, out var template)) return template;
        foreach (var loader in _templateLoaders)
        {
            try
            {
                var t = loader(key);
                if (t != null) return t;
            }
            catch (Exception e) { _log.Exception(e); }
        }
        return null;
    }

    // ---- helpers -----------------------------------------------------------

    string? Check(string path)
    {
        string? key = ResourcePath.Normalize(path);
        if (key == null) Rejected(path);
        return key;
    }

    List<(Loader loader, string file)>? CandidatesFor(Type kind, string key)
    {
        var list = new List<(Loader, string)>();
        bool anyLoader = false;
        foreach (var l in _loaders)
        {
            if (!kind.IsAssignableFrom(l.Kind)) continue;
            anyLoader = true;
            string? file = ResourcePath.FileOf(Root, key, l.Extension);
            if (file != null) list.Add((l, file));
        }
        if (!anyLoader)
        {
            if (_reported.Add("kind:" + kind.FullName)) _log.Error($"Resources: no loader is registered for {kind.Name}.");
            return null;
        }
        return list;
    }

    static (byte[]? bytes, string? error) Read(string file)
    {
        try { return (File.ReadAllBytes(file), null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, e.Message); }
    }

    object? Decode(Loader? loader, byte[] bytes, string key)
    {
        if (loader == null) return bytes;
        try
        {
            var asset = loader.Decode(bytes, key);
            if (asset == null) _log.Error($"Resources: {key}{loader.Extension} is not a loadable {loader.Kind.Name}.");
            return asset;
        }
        catch (Exception e)
        {
            _log.Error($"Resources: can't decode {key}{loader.Extension}: {e.Message}");
            return null;
        }
    }

    T? ParseJson<T>(byte[] bytes, string key) where T : class
    {
        if (JsonRecords.TryDeserialize<T>(DecodeText(bytes), out var value, out var error)) return value;
        _log.Error($"Resources: malformed data asset {key}.json: {error}");
        return null;
    }

    static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    void Missing(string key, string? error)
    {
        if (!_reported.Add(key)) return;
        _log.Warning(error == null ? $"Resource not found: {key}" : $"Resource not found: {key} ({error})");
    }

    void Rejected(string? path)
    {
        if (!_reported.Add("rejected:" + path)) return;
        _log.Error($"Resources: rejected path '{path}': resource paths are relative and stay inside the asset folder.");
    }
}
