using Raylib_cs;

namespace Sumway.Window.Ui.Fonts;

/// <summary>
/// One raylib font at one pixel size whose glyphs come from several faces: each character is rasterised from the
/// first face that covers it, and all of them are packed into one texture.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    readonly Dictionary<int, int> _index = new();
    readonly HashSet<int> _embolden = new();
    Font _font;

    /// <param name="emboldenFallbacks">Bold text whose characters come from a fallback face (which has no bold) is thickened.</param>
    public FontAtlas(int pixelSize, IReadOnlyList<FontFace> faces, IReadOnlyCollection<int> codepoints, bool emboldenFallbacks = false)
    {
        PixelSize = pixelSize;
        Build(faces, codepoints, emboldenFallbacks);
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
            glyph = new Glyph(info.OffsetX, info.OffsetY, info.AdvanceX > 0 ? info.AdvanceX : rec.Width, rec, _embolden.Contains(codepoint));
            return true;
        }
        glyph = default;
        return false;
    }

    void Build(IReadOnlyList<FontFace> faces, IReadOnlyCollection<int> codepoints, bool emboldenFallbacks)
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
            if (!faces[chosen].Coverage.Has(cp)) continue;
            perFace[chosen].Add(cp);
            if (emboldenFallbacks && chosen > 0) _embolden.Add(cp);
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
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * total));
        var texture = Pack(all, recs, total, padding);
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

    /// <summary>
    /// Shelf-packs the glyph images into one white texture whose alpha is the glyph coverage (raylib's own packer
    /// guesses a square that a few tall glyphs overflow, which corrupts memory).
    /// </summary>
    static Texture2D Pack(GlyphInfo* glyphs, Rectangle* recs, int count, int padding)
    {
        long area = 0;
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            area += (long)(img.Width + 2 * padding) * (img.Height + 2 * padding);
            widest = Math.Max(widest, img.Width + 2 * padding);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            int w = img.Width + 2 * padding, h = img.Height + 2 * padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            recs[i] = new Rectangle(x + padding, y + padding, img.Width, img.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = 1;
        while (height < y + shelf) height *= 2;

        var pixels = new byte[width * height * 2];
        for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            var src = (byte*)img.Data;
            int rx = (int)recs[i].X, ry = (int)recs[i].Y;
            for (int row = 0; row < img.Height; row++)
                for (int col = 0; col < img.Width; col++)
                    pixels[((ry + row) * width + rx + col) * 2 + 1] = src[row * img.Width + col];
        }
        fixed (byte* data = pixels)
        {
            var atlas = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            return Raylib.LoadTextureFromImage(atlas);
        }
    }

    public void Dispose()
    {
        if (_font.Glyphs != null) Raylib.UnloadFont(_font);
        _font = default;
        _index.Clear();
        _embolden.Clear();
    }
}

/// <summary>A glyph's placement at its atlas size: offsets from the line's top-left, advance and atlas rectangle.</summary>
internal readonly record struct Glyph(int OffsetX, int OffsetY, float Advance, Rectangle Source, bool Embolden)
{
    /// <summary>
    /// Where this glyph's quad goes for a pen at <paramref name="x"/> on a line whose top is <paramref name="lineTop"/>
    /// (y up), at <paramref name="k"/> units per atlas pixel, with <paramref name="pad"/> atlas pixels of margin kept
    /// round it; and its texture coordinates in an atlas of the given size.
    /// </summary>
    public GlyphQuad Place(float x, float lineTop, float k, float pad, float atlasWidth, float atlasHeight)
    {
        var s = Source;
        float x0 = x + (OffsetX - pad) * k;
        float y1 = lineTop - (OffsetY - pad) * k;
        float x1 = x0 + (s.Width + 2 * pad) * k;
        float y0 = y1 - (s.Height + 2 * pad) * k;
        return new GlyphQuad(x0, y0, x1, y1, (s.X - pad) / atlasWidth, (s.Y - pad) / atlasHeight,
            (s.X + s.Width + pad) / atlasWidth, (s.Y + s.Height + pad) / atlasHeight);
    }
}

/// <summary>A glyph's quad corners and its texture coordinates.</summary>
internal readonly record struct GlyphQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);
