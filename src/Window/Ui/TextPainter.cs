using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window.Ui.Fonts;

namespace Sumway.Window.Ui;

/// <summary>Lays out and draws labels: lines at '\n', nine-way alignment, optional shrink to fit and outline.</summary>
internal sealed class TextPainter(FontLibrary fonts, QuadBatch batch)
{
    static readonly (float X, float Y)[] OutlineDirections =
    {
        (-1, 0), (1, 0), (0, -1), (0, 1), (-0.7071f, -0.7071f), (0.7071f, -0.7071f), (-0.7071f, 0.7071f), (0.7071f, 0.7071f),
    };

    readonly List<(int Start, int Length, float Width)> _lines = new();

    public void Draw(Label label, Rect r, float alpha)
    {
        string text = label.Text;
        if (string.IsNullOrEmpty(text) || label.FontSize <= 0f) return;
        fonts.Require(text);
        float size = label.FontSize;
        float pixels = size * batch.Scale;
        var atlas = fonts.Atlas(label.Bold, pixels);
        if (atlas == null) return;

        float maxWidth = SplitLines(text, atlas, size);
        float advance = size * label.LineSpacing;
        float blockHeight = size + (_lines.Count - 1) * advance;
        if (label.ShrinkToFit && maxWidth > 0f && blockHeight > 0f)
        {
            float f = MathF.Min(1f, MathF.Min(MathF.Abs(r.Width) / maxWidth, MathF.Abs(r.Height) / blockHeight));
            if (f < 1f)
            {
                size *= f;
                advance *= f;
                blockHeight *= f;
                maxWidth *= f;
                atlas = fonts.Atlas(label.Bold, size * batch.Scale) ?? atlas;
                SplitLines(text, atlas, size);
            }
        }

        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + blockHeight) * 0.5f,
            _ => r.Y + blockHeight,
        };

        if (label.Outline && label.OutlineWidth > 0f)
        {
            var oc = QuadBatch.ToRaylib(label.OutlineColor, alpha * label.DrawColor.A);
            foreach (var (dx, dy) in OutlineDirections)
                DrawLines(text, atlas, size, advance, top, r, column, dx * label.OutlineWidth, dy * label.OutlineWidth, oc);
        }
        DrawLines(text, atlas, size, advance, top, r, column, 0f, 0f, QuadBatch.ToRaylib(label.DrawColor, alpha));
    }

    float SplitLines(string text, FontAtlas atlas, float size)
    {
        _lines.Clear();
        float max = 0f;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int length = i - start;
            if (length > 0 && text[start + length - 1] == '\r') length--;
            float w = Measure(text.AsSpan(start, length), atlas, size);
            _lines.Add((start, length, w));
            max = MathF.Max(max, w);
            start = i + 1;
        }
        return max;
    }

    static float Measure(ReadOnlySpan<char> line, FontAtlas atlas, float size)
    {
        float k = size / atlas.PixelSize, w = 0f;
        foreach (var rune in line.EnumerateRunes())
            w += atlas.TryGet(rune.Value, out var g) ? g.Advance * k : FontLibrary.MissingAdvance(size);
        return w;
    }

    void DrawLines(string text, FontAtlas atlas, float size, float advance, float top, Rect r, int column, float dx, float dy, Raylib_cs.Color color)
    {
        float k = size / atlas.PixelSize;
        float pad = atlas.Padding;
        var tex = atlas.Texture;
        float tw = tex.Width, th = tex.Height;
        for (int li = 0; li < _lines.Count; li++)
        {
            var (start, length, width) = _lines[li];
            float x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - width) * 0.5f,
                _ => r.XMax - width,
            } + dx;
            float lineTop = top - li * advance + dy;
            foreach (var rune in text.AsSpan(start, length).EnumerateRunes())
            {
                if (!atlas.TryGet(rune.Value, out var g))
                {
                    // No face has this character: a box shows that something is missing.
                    float m = FontLibrary.MissingAdvance(size);
                    batch.Frame(x + m * 0.12f, lineTop - size * 0.85f, x + m * 0.88f, lineTop - size * 0.12f, MathF.Max(1f, size * 0.06f), color);
                    x += m;
                    continue;
                }
                var s = g.Source;
                if (s.Width > 0 && s.Height > 0)
                {
                    float x0 = x + (g.OffsetX - pad) * k;
                    float y1 = lineTop - (g.OffsetY - pad) * k;
                    float x1 = x0 + (s.Width + 2 * pad) * k;
                    float y0 = y1 - (s.Height + 2 * pad) * k;
                    batch.Quad(tex.Id, x0, y0, x1, y1,
                        (s.X - pad) / tw, (s.Y - pad) / th, (s.X + s.Width + pad) / tw, (s.Y + s.Height + pad) / th, color);
                }
                x += g.Advance * k;
            }
        }
    }
}
