using Raylib_cs;

namespace Sumway.Window.Ui.Fonts;

/// <summary>
/// The glyphs of a <see cref="FontAtlas"/> widened into their outline: each texel holds what the blended offset copies
/// of the glyph round a circle would cover there, so a rim costs one quad per glyph instead of 8 or 16.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    readonly Dictionary<int, Rectangle> _rects = new();

    OutlineAtlas(Texture2D texture, int padding)
    {
        Texture = texture;
        Padding = padding;
    }

    public Texture2D Texture { get; private set; }

    /// <summary>Texels kept round each glyph's own rectangle: the rim's reach and the filter's margin.</summary>
    public int Padding { get; }

    /// <summary>The glyph with its source rectangle in this atlas (same size and offsets as in the font's).</summary>
    /// <summary>True when every character of <paramref name="text"/> that the font has is baked here.</summary>
    public bool Covers(string text, FontAtlas font)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!_rects.ContainsKey(rune.Value) && font.TryGet(rune.Value, out _)) return false;
        return true;
    }

    public bool TryGet(in Glyph glyph, int codepoint, out Glyph outline)
    {
        if (_rects.TryGetValue(codepoint, out var r)) { outline = glyph with { Source = r }; return true; }
        outline = default;
        return false;
    }

    /// <summary>
    /// Bakes the rim of <paramref name="copies"/> copies shifted <paramref name="radius"/> font texels round a circle.
    /// Coverage combines as blending does, 1 - Π(1 - a), each copy sampled bilinearly as the texture filter would.
    /// </summary>
    /// <summary>Only the glyphs of <paramref name="wanted"/> are baked: the atlas holds every character the interface uses.</summary>
    public static OutlineAtlas? Build(Font font, float radius, int copies, IReadOnlySet<int> wanted)
    {
        int count = font.GlyphCount;
        if (count == 0 || font.Glyphs == null) return null;
        int pad = (int)MathF.Ceiling(radius) + 2;
        var shifts = new (float X, float Y)[copies];
        for (int k = 0; k < copies; k++)
            shifts[k] = (MathF.Cos(MathF.Tau * k / copies) * radius, MathF.Sin(MathF.Tau * k / copies) * radius);

        long area = 0;
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            if (!wanted.Contains(font.Glyphs[i].Value)) continue;
            var img = font.Glyphs[i].Image;
            area += (long)(img.Width + 2 * pad) * (img.Height + 2 * pad);
            widest = Math.Max(widest, img.Width + 2 * pad);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        var cells = new (int X, int Y)[count];
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < count; i++)
        {
            if (!wanted.Contains(font.Glyphs[i].Value)) continue;
            var img = font.Glyphs[i].Image;
            int w = img.Width + 2 * pad, h = img.Height + 2 * pad;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            cells[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = 1;
        while (height < y + shelf) height *= 2;

        var pixels = new byte[width * height * 2];
        for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
        var result = new OutlineAtlas(default, pad);
        for (int i = 0; i < count; i++)
        {
            var g = font.Glyphs[i];
            if (!wanted.Contains(g.Value)) continue;
            var img = g.Image;
            var (cx, cy) = cells[i];
            result._rects[g.Value] = new Rectangle(cx + pad, cy + pad, img.Width, img.Height);
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale || img.Width == 0 || img.Height == 0) continue;
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height);
            int cw = img.Width + 2 * pad, ch = img.Height + 2 * pad;
            for (int row = 0; row < ch; row++)
                for (int col = 0; col < cw; col++)
                {
                    // Texel centre in the glyph image's own coordinates.
                    float px = col - pad + 0.5f, py = row - pad + 0.5f;
                    float clear = 1f;
                    foreach (var (sx, sy) in shifts)
                    {
                        float a = Sample(src, img.Width, img.Height, px - sx, py - sy);
                        if (a > 0f) clear *= 1f - a;
                    }
                    pixels[((cy + row) * width + cx + col) * 2 + 1] = (byte)MathF.Round((1f - clear) * 255f);
                }
        }
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            result.Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(result.Texture, TextureFilter.Bilinear);
        return result;
    }

    /// <summary>
    /// The rim's alpha for a colour of alpha <paramref name="alpha"/>: the copies it replaces piled up, so a pale rim
    /// read nearly opaque. A third of them cover a typical rim texel.
    /// </summary>
    public static float PiledAlpha(float alpha, int copies) =>
        alpha >= 1f ? 1f : alpha <= 0f ? 0f : 1f - MathF.Pow(1f - alpha, copies / 3f);

    /// <summary>Bilinear coverage at a point (texel centres at half steps), nothing outside the image.</summary>
    static float Sample(ReadOnlySpan<byte> src, int w, int h, float x, float y)
    {
        float fx = x - 0.5f, fy = y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        if (x0 < -1 || y0 < -1 || x0 >= w || y0 >= h) return 0f;
        float tx = fx - x0, ty = fy - y0;
        float a = At(src, w, h, x0, y0), b = At(src, w, h, x0 + 1, y0);
        float c = At(src, w, h, x0, y0 + 1), d = At(src, w, h, x0 + 1, y0 + 1);
        float top = a + (b - a) * tx;
        float bottom = c + (d - c) * tx;
        return (top + (bottom - top) * ty) / 255f;
    }

    static float At(ReadOnlySpan<byte> src, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? src[y * w + x] : 0;

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Texture = default;
        _rects.Clear();
    }
}
