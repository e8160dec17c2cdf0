using Raylib_cs;

namespace Sumway.Window.Ui.Fonts;

/// <summary>
/// One raylib font at one pixel size whose glyphs come from several faces: each character is rasterised from the
/// first face that covers it, and all of them are packed into one texture.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    readonly Dictionary<int, int> _index = new();
    Font _font;

    public FontAtlas(int pixelSize, IReadOnlyList<FontFace> faces, IReadOnlyCollection<int> codepoints)
    {
        PixelSize = pixelSize;
        Build(faces, codepoints);
    }

    public int PixelSize { get; }
    public bool Valid => _font.Texture.Id != 0;
    public Texture2D Texture => _font.Texture;
    public int Padding => _font.GlyphPadding;

    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (_index.TryGetValue(codepoint, out int i))
        {
            var info = _font.Glyphs[i];
            var rec = _font.Recs[i];
            glyph = new Glyph(info.OffsetX, info.OffsetY, info.AdvanceX > 0 ? info.AdvanceX : rec.Width, rec);
            return true;
        }
        glyph = default;
        return false;
    }

    void Build(IReadOnlyList<FontFace> faces, IReadOnlyCollection<int> codepoints)
    {
        if (faces.Count == 0) return;
        // Which face draws which characters; a character no face covers goes to the first (drawn as a box later).
        var perFace = new List<int>[faces.Count];
        for (int f = 0; f < faces.Count; f++) perFace[f] = new List<int>();
        foreach (int cp in codepoints)
        {
            int chosen = 0;
            for (int f = 0; f < faces.Count; f++)
                if (faces[f].Coverage.Has(cp)) { chosen = f; break; }
            if (faces[chosen].Coverage.Has(cp)) perFace[chosen].Add(cp);
        }

        var parts = new List<(nint Glyphs, int Count)>();
        int total = 0;
        for (int f = 0; f < faces.Count; f++)
        {
            if (perFace[f].Count == 0) continue;
            var cps = perFace[f].ToArray();
            var data = faces[f].Data;
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = cps)
                glyphs = Raylib.LoadFontData(d, data.Length, PixelSize, c, cps.Length, FontType.Default);
            if (glyphs == null) continue;
            parts.Add(((nint)glyphs, cps.Length));
            total += cps.Length;
        }
        if (total == 0) return;

        // One glyph array owned by raylib's allocator, so that unloading the font frees everything.
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * total));
        int at = 0;
        foreach (var (g, count) in parts)
        {
            var src = (GlyphInfo*)g;
            for (int i = 0; i < count; i++) all[at++] = src[i];
            Raylib.MemFree(src); // the images moved into the combined array
        }

        const int padding = 4;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(all, &recs, total, PixelSize, padding, 0);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _font = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = total,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = all,
        };
        for (int i = 0; i < total; i++) _index[all[i].Value] = i;
    }

    public void Dispose()
    {
        if (_font.Glyphs != null) Raylib.UnloadFont(_font);
        _font = default;
        _index.Clear();
    }
}

/// <summary>A glyph's placement at its atlas size: offsets from the line's top-left, advance and atlas rectangle.</summary>
internal readonly record struct Glyph(int OffsetX, int OffsetY, float Advance, Rectangle Source);
