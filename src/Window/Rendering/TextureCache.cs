using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window.Rendering;

/// <summary>Pictures for materials, loaded once by resource path from the packed assets folder.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D?> _textures = new();
    readonly Log _log;
    readonly string _root;

    public TextureCache(Log log, string assetRoot)
    {
        _log = log;
        _root = assetRoot;
    }

    /// <summary>The texture for a resource path, or null (logged once) when the file is missing or unreadable.</summary>
    public Texture2D? Get(string resourcePath)
    {
        if (_textures.TryGetValue(resourcePath, out var t)) return t;
        t = Load(resourcePath);
        _textures[resourcePath] = t;
        return t;
    }

    Texture2D? Load(string resourcePath)
    {
        var file = Path.Combine(_root, resourcePath);
        if (!Path.HasExtension(file)) file += ".png";
        if (!File.Exists(file))
        {
            _log.Error($"Texture '{resourcePath}' not found ({file}); drawing without it.");
            return null;
        }
        var tex = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(tex))
        {
            _log.Error($"Texture '{resourcePath}' could not be read; drawing without it.");
            return null;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
