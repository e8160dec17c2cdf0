using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window.Ui;

/// <summary>
/// Textures of the interface by file, loaded on first use with smooth filtering and mipmaps (icons are drawn smaller
/// than their pixels); a file that fails to load is logged once and drawn as a flat rectangle.
/// </summary>
internal sealed class TextureCache(Log log) : IDisposable
{
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public int Count => _textures.Count;

    public Texture2D? Get(string filePath)
    {
        if (_textures.TryGetValue(filePath, out var cached)) return cached;
        Texture2D? result = null;
        if (File.Exists(filePath))
        {
            var texture = Raylib.LoadTexture(filePath);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                result = texture;
            }
        }
        if (result == null) log.Error($"Picture can't be loaded: {filePath}");
        _textures[filePath] = result;
        return result;
    }

    /// <summary>A texture made here rather than read from a file, owned by the cache from now on.</summary>
    public void Adopt(string key, Texture2D texture) => _textures[key] = texture;

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
