using System.Text;
using Sumway.Engine;

namespace Sumway.Window.Ui.Fonts;

/// <summary>
/// The fonts of the window: the bundled regular and bold Latin faces, each backed by a system CJK face when the
/// machine has one. Atlases hold only characters seen so far; a text with new characters adds them and the atlases
/// are rebuilt on their next use. Characters no face covers are drawn as boxes.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    static readonly int[] Buckets = { 16, 24, 32, 48, 64, 96, 128, 192 };

    readonly List<FontFace> _regular = new(), _bold = new();
    readonly HashSet<int> _codepoints = new();
    readonly Dictionary<(bool Bold, int Size), (FontAtlas Atlas, int Version)> _atlases = new();
    readonly List<FontAtlas> _retired = new();
    int _version;

    public FontLibrary(string fontDirectory, Log log)
    {
        var regular = FontFace.Load(Path.Combine(fontDirectory, "DejaVuSans.ttf"), log);
        var bold = FontFace.Load(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf"), log) ?? regular;
        regular ??= bold;
        if (regular != null) _regular.Add(regular);
        if (bold != null) _bold.Add(bold);
        Cjk = FindCjk(log);
        if (Cjk != null)
        {
            _regular.Add(Cjk);
            _bold.Add(Cjk);
        }
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    /// <summary>The system face used for Japanese and Chinese, or null when there is none.</summary>
    public FontFace? Cjk { get; }

    public bool HasFaces => _regular.Count > 0;

    /// <summary>Times an atlas was built (each costs a rasterisation pass; tests and benchmarks watch it).</summary>
    public int AtlasBuilds { get; private set; }

    public bool Covers(int codepoint)
    {
        foreach (var f in _regular) if (f.Coverage.Has(codepoint)) return true;
        return false;
    }

    /// <summary>Makes sure the characters of <paramref name="text"/> are in the next atlases built.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32) continue;
            if (_codepoints.Add(cp)) _version++;
        }
    }

    /// <summary>The atlas for text drawn <paramref name="pixelSize"/> pixels tall, rebuilt if characters were added.</summary>
    public FontAtlas? Atlas(bool bold, float pixelSize)
    {
        if (!HasFaces) return null;
        // Many characters at a large size would make an atlas too big to build quickly or to fit a texture.
        int largest = _codepoints.Count > 400 ? 64 : _codepoints.Count > 200 ? 96 : Buckets[^1];
        int size = largest;
        foreach (var b in Buckets)
            if (b >= pixelSize || b >= largest) { size = b; break; }
        var key = (bold, size);
        if (_atlases.TryGetValue(key, out var entry) && entry.Version == _version) return entry.Atlas;
        // Quads of this frame may still name the old texture: it goes when the frame is done.
        if (entry.Atlas != null) _retired.Add(entry.Atlas);
        var atlas = new FontAtlas(size, bold ? _bold : _regular, _codepoints, emboldenFallbacks: bold);
        AtlasBuilds++;
        _atlases[key] = (atlas, _version);
        return atlas.Valid ? atlas : null;
    }

    /// <summary>Frees atlases replaced by rebuilt ones; call when nothing drawn with them is still pending.</summary>
    public void ReleaseRetired()
    {
        foreach (var atlas in _retired) atlas.Dispose();
        _retired.Clear();
    }

    /// <summary>Width of one line at <paramref name="size"/> pixels tall.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size, bool bold)
    {
        var atlas = Atlas(bold, size);
        if (atlas == null) return 0f;
        float scale = size / atlas.PixelSize, width = 0f;
        foreach (var rune in line.EnumerateRunes())
            width += atlas.TryGet(rune.Value, out var g) ? g.Advance * scale : MissingAdvance(size);
        return width;
    }

    public static float MissingAdvance(float size) => size * 0.6f;

    FontFace? FindCjk(Log log)
    {
        foreach (var path in SystemFonts.FindCjkFonts())
        {
            var face = FontFace.Load(path, log);
            if (face != null && (face.Coverage.Has('あ') || face.Coverage.Has('中'))) return face;
        }
        log.Info("No Japanese or Chinese font on this machine; such text shows as boxes.");
        return null;
    }

    public void Dispose()
    {
        foreach (var (atlas, _) in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
        ReleaseRetired();
    }
}
