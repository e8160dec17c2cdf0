using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window;

/// <summary>
/// Every picture the window draws (interface sprites, material textures, the skybox, made ones such as the rounded
/// corner), loaded once by full file path with smooth filtering and mipmaps, since most are drawn smaller than
/// their pixels. A file that is missing or unreadable is logged once and drawn without it.
/// </summary>
internal sealed class TextureCache(Log log, string assetRoot) : IDisposable
{
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _resourceFiles = new(StringComparer.Ordinal);

    public int Count => _textures.Count;

    /// <summary>The texture of a resource path below the asset folder (".png" when it has no extension).</summary>
    public Texture2D? GetResource(string resourcePath)
    {
        if (!_resourceFiles.TryGetValue(resourcePath, out var file))
        {
            file = Path.Combine(assetRoot, resourcePath);
            if (!Path.HasExtension(file)) file += ".png";
            _resourceFiles[resourcePath] = file = Path.GetFullPath(file);
        }
        return Get(file);
    }

    /// <summary>The texture of a picture file, by its path.</summary>
    public Texture2D? Get(string filePath)
    {
        if (_textures.TryGetValue(filePath, out var cached)) return cached;
        var full = Path.GetFullPath(filePath);
        if (full != filePath && _textures.TryGetValue(full, out cached))
        {
            _textures[filePath] = cached;
            return cached;
        }
        Texture2D? result = null;
        if (File.Exists(full))
        {
            var texture = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                result = texture;
            }
        }
        if (result == null) log.Error($"Picture can't be loaded: {full}; drawing without it.");
        _textures[full] = result;
        if (full != filePath) _textures[filePath] = result;
        return result;
    }

    /// <summary>A texture made here rather than read from a file, owned by the cache from now on.</summary>
    public void Adopt(string key, Texture2D texture) => _textures[key] = texture;

    public void Dispose()
    {
        // One texture can sit under two keys (as given and in full): unload each once.
        var unloaded = new HashSet<uint>();
        foreach (var t in _textures.Values)
            if (t is { } texture && unloaded.Add(texture.Id)) Raylib.UnloadTexture(texture);
        _textures.Clear();
        _resourceFiles.Clear();
    }
}
