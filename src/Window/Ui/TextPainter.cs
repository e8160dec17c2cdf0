/*
 * Turns text into positioned glyph quads and sends them to the quad batch. Draw and DrawText both
 * go through Layout and then Emit; Draw also keeps the quads per label and skips Layout while
 * nothing that shapes them has changed. Layout splits the text into _lines, may shrink and split
 * again, then appends quads relative to the rectangle's corner, which Emit moves into place and
 * colours. The buffers are shared by the methods of one painter, so calls must not overlap. The
 * batch's scale has to be set before drawing, since it picks the font atlas.
 */
using System.Text;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window.Ui.Fonts;

namespace Sumway.Window.Ui;

/// <summary>Lays out and draws labels: lines at '\n', nine-way alignment, optional shrink to fit and outline.</summary>
/// <summary>How a block of text is set: size in own-space units, face, placement, fitting and outline.</summary>
internal readonly record struct TextStyle(float Size, bool Bold, TextAnchor Alignment, bool Wrap, bool Shrink, float LineSpacing,
    Color Color, bool Outline, Color OutlineColor, float OutlineWidth);

/// <summary>One glyph (or a stroke of a missing-character box) of a laid-out text, relative to its rectangle's corner.</summary>
internal readonly record struct TextQuad(uint Texture, float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, bool Outline, bool Solid,
    Color? Tint = null);

internal sealed class TextPainter(FontLibrary fonts, QuadBatch batch)
{
    /// <summary>
    /// Offsets of the outline copies, multiplied by the outline width. The diagonals use 0.7071,
    /// about 1/√2, so they lie as far from the glyph as the straight ones.
    /// </summary>
    static readonly (float X, float Y)[] OutlineDirections =
    {
        (-1, 0), (1, 0), (0, -1), (0, 1), (-0.7071f, -0.7071f), (0.7071f, -0.7071f), (-0.7071f, 0.7071f), (0.7071f, 0.7071f),
    };

    /// <summary>
    /// Start and Length index into the text last given to SplitLines, which refills the list, so
    /// entries must be used with that same text and before the next split.
    /// </summary>
    readonly List<(int Start, int Length, float Width)> _lines = new();
    readonly List<TextQuad> _scratch = new();
    /// <summary>
    /// Filled by ActiveModifiers and read by Modify, in component order; both must run for the same
    /// label.
    /// </summary>
    readonly List<IMeshModifier> _modifiers = new();
    readonly VertexHelper _vertices = new();
    readonly List<UiVertex> _stream = new();

    /// <summary>A label's glyph quads, kept while its text, style, rectangle size, scale on screen and atlases stay.</summary>
    sealed class LaidOut
    {
        /// <summary>
        /// A new entry can't pass the check in Draw: no version has been recorded and Atlas is
        /// still null.
        /// </summary>
        public int TextVersion = -1;
        public TextStyle Style;
        public float Width, Height, Scale;
        /// <summary>
        /// Compared by reference: the quads hold texture ids and coordinates of these very atlases,
        /// so another atlas object for the same size makes them stale. ShrunkAtlas is null when the
        /// text was not shrunk.
        /// </summary>
        public FontAtlas? Atlas, ShrunkAtlas;
        /// <summary>
        /// Kept so that Draw can ask the library for the shrunk atlas again with exactly the same
        /// size.
        /// </summary>
        public float ShrunkPixels;
        public int Modifiers;
        public readonly List<TextQuad> Quads = new();
    }

    /// <summary>
    /// Keys are held weakly, so an entry goes away with its label and needs no removal.
    /// </summary>
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Label, LaidOut> _labels = new();

    /// <summary>Labels laid out again (the rest reused their glyph quads); tests and benchmarks watch it.</summary>
    public int Layouts { get; private set; }

    public void Draw(Label label, Rect r, float alpha)
    {
        var style = new TextStyle(label.FontSize, label.Bold, label.Alignment, label.WordWrap, label.ShrinkToFit,
            label.LineSpacing, label.DrawColor, label.Outline, label.OutlineColor, label.OutlineWidth);
        var text = label.TextSpan;
        if (text.IsEmpty || style.Size <= 0f) return;
        // Has to come before the cache check, as it both supplies the count compared there and
        // fills the list Modify walks.
        int modifiers = ActiveModifiers(label);
        // Modified geometry carries its colours, so a colour change rebuilds it too.
        var shape = modifiers > 0 ? style : style with { Color = default, OutlineColor = default };
        float scale = batch.Scale;
        var cached = _labels.GetOrCreateValue(label);
        // The rectangle's position and alpha are not compared because Emit applies them: a label
        // that moves or fades keeps its quads. Without a font Atlas stays null, so layout is tried
        // again at each draw.
        if (!(cached.TextVersion == label.TextVersion && cached.Style == shape && cached.Width == r.Width && cached.Height == r.Height &&
              cached.Modifiers == modifiers &&
              cached.Scale == scale && cached.Atlas != null && ReferenceEquals(fonts.Atlas(style.Bold, style.Size * scale), cached.Atlas) &&
              (cached.ShrunkAtlas == null || ReferenceEquals(fonts.Atlas(style.Bold, cached.ShrunkPixels), cached.ShrunkAtlas))))
        {
            cached.Quads.Clear();
            Layouts++;
            cached.Atlas = Layout(text, style, r.Width, r.Height, cached.Quads, out cached.ShrunkAtlas, out cached.ShrunkPixels);
            if (modifiers > 0) Modify(cached.Quads, style);
            cached.Modifiers = modifiers;
            cached.TextVersion = label.TextVersion;
            cached.Style = shape;
            cached.Width = r.Width;
            cached.Height = r.Height;
            cached.Scale = scale;
        }
        // Takes the current style rather than the cached one, so without modifiers a new colour
        // shows without a new layout.
        Emit(cached.Quads, style, r, alpha);
    }

    int ActiveModifiers(Label label)
    {
        _modifiers.Clear();
        var components = label.GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IMeshModifier { IsActiveAndEnabled: true } m) _modifiers.Add(m);
        return _modifiers.Count;
    }

    /// <summary>
    /// Hands the laid-out glyphs to the label's mesh modifiers as a triangle stream (two triangles per glyph, with
    /// the colours they would be drawn in) and takes back what they made, six corners to a glyph.
    /// </summary>
    void Modify(List<TextQuad> quads, in TextStyle style)
    {
        _stream.Clear();
        foreach (var q in quads)
        {
            // The outline fades with the fill, as in Emit: outline alpha 0.8 under fill alpha 0.5
            // gives 0.4. The group's alpha is left out here, since Emit applies it to the tint.
            var c = q.Outline ? style.OutlineColor with { A = style.OutlineColor.A * style.Color.A } : style.Color;
            UiVertex V(float x, float y, float u, float v) => new() { Position = new(x, y), Uv0 = new(u, v), Color = c, Texture = q.Texture, Solid = q.Solid };
            // The order of corners matters: the loop below takes the first and third of each six
            // as opposite corners of the glyph.
            _stream.Add(V(q.X0, q.Y0, q.U0, q.V0));
            _stream.Add(V(q.X0, q.Y1, q.U0, q.V1));
            _stream.Add(V(q.X1, q.Y1, q.U1, q.V1));
            _stream.Add(V(q.X1, q.Y1, q.U1, q.V1));
            _stream.Add(V(q.X1, q.Y0, q.U1, q.V0));
            _stream.Add(V(q.X0, q.Y0, q.U0, q.V0));
        }
        _vertices.Clear();
        _vertices.AddUIVertexTriangleStream(_stream);
        // Each modifier works on what the one before it left in the mesh.
        foreach (var m in _modifiers) m.ModifyMesh(_vertices);
        _vertices.GetUIVertexStream(_stream);
        quads.Clear();
        // A tail of fewer than six vertices is dropped: 14 vertices give two quads.
        for (int i = 0; i + 5 < _stream.Count; i += 6)
        {
            var a = _stream[i];
            var b = _stream[i + 2];
            // Colour, texture and solidity come from the first corner alone. Outline can be false
            // because Emit looks at the tint first.
            quads.Add(new TextQuad(a.Texture, a.Position.X, a.Position.Y, b.Position.X, b.Position.Y, a.Uv0.X, a.Uv0.Y, b.Uv0.X, b.Uv0.Y,
                false, a.Solid, a.Color));
        }
    }

    /// <summary>Draws <paramref name="text"/> in the rectangle <paramref name="r"/> of the batch's current own space.</summary>
    public void DrawText(string text, in TextStyle style, Rect r, float alpha)
    {
        if (string.IsNullOrEmpty(text) || style.Size <= 0f) return;
        _scratch.Clear();
        // Nothing is cached on this path and no mesh modifiers run; the text is laid out at each
        // call.
        Layout(text, style, r.Width, r.Height, _scratch, out _, out _);
        Emit(_scratch, style, r, alpha);
    }

    void Emit(List<TextQuad> quads, in TextStyle style, Rect r, float alpha)
    {
        if (quads.Count == 0) return;
        var fill = QuadBatch.ToRaylib(style.Color, alpha);
        var outline = QuadBatch.ToRaylib(style.OutlineColor, alpha * style.Color.A);
        float ox = r.X, oy = r.Y;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var color = q.Tint is { } tint ? QuadBatch.ToRaylib(tint, alpha) : q.Outline ? outline : fill;
            if (q.Solid) batch.Solid(ox + q.X0, oy + q.Y0, ox + q.X1, oy + q.Y1, color);
            else batch.Quad(q.Texture, ox + q.X0, oy + q.Y0, ox + q.X1, oy + q.Y1, q.U0, q.V0, q.U1, q.V1, color);
        }
    }

    /// <summary>
    /// Lays out <paramref name="text"/> in a <paramref name="width"/> by <paramref name="height"/> rectangle with its
    /// corner at the origin: outline passes first, then the fill. Returns the atlas of the unshrunk size (null when
    /// there is no font), and the one used after shrinking to fit, if any.
    /// </summary>
    FontAtlas? Layout(ReadOnlySpan<char> text, in TextStyle style, float width, float height, List<TextQuad> into, out FontAtlas? shrunk, out float shrunkPixels)
    {
        shrunk = null;
        shrunkPixels = 0f;
        fonts.Require(text);
        float size = style.Size;
        // The atlas is chosen in screen pixels while the layout stays in own-space units: size 20
        // at scale 2 asks for a 40 pixel atlas.
        var first = fonts.Atlas(style.Bold, size * batch.Scale);
        var atlas = first;
        if (atlas == null) return null;
        var r = new Rect(0f, 0f, width, height);

        float wrap = style.Wrap ? MathF.Abs(r.Width) : float.PositiveInfinity;
        float maxWidth = SplitLines(text, atlas, size, wrap);
        float advance = size * style.LineSpacing;
        // The first line takes the size and each further one an advance: three lines of size 20
        // with spacing 1.2 make 20 + 2 * 24 = 68.
        float blockHeight = size + (_lines.Count - 1) * advance;
        if (style.Shrink && maxWidth > 0f && blockHeight > 0f)
        {
            // Wrapped text has already been broken to the width, so only its height can shrink it.
            // A block 68 high in a rectangle 34 high gives f = 0.5, so size 20 becomes 10.
            float byWidth = style.Wrap ? 1f : MathF.Abs(r.Width) / maxWidth;
            float f = MathF.Min(1f, MathF.Min(byWidth, MathF.Abs(r.Height) / blockHeight));
            if (f < 1f)
            {
                size *= f;
                advance *= f;
                blockHeight *= f;
                shrunkPixels = size * batch.Scale;
                shrunk = fonts.Atlas(style.Bold, shrunkPixels);
                atlas = shrunk ?? atlas;
                // The widths in _lines belong to the old size, and smaller glyphs may wrap at
                // other places.
                SplitLines(text, atlas, size, wrap);
            }
        }

        // Alignment counts row by row from the top left: 5 is column 2, row 1, which is middle
        // right.
        int column = (int)style.Alignment % 3, row = (int)style.Alignment / 3;
        // The top edge of the block, with y pointing up. Centred, a block 68 high in a rectangle
        // 100 high starts at 84 and ends at 16.
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + blockHeight) * 0.5f,
            _ => r.Y + blockHeight,
        };

        // Eight shifted copies go in before the fill so that the fill is drawn over them.
        if (style.Outline && style.OutlineWidth > 0f)
            foreach (var (dx, dy) in OutlineDirections)
                LayOutLines(text, atlas, size, advance, top, r, column, dx * style.OutlineWidth, dy * style.OutlineWidth, true, into);
        LayOutLines(text, atlas, size, advance, top, r, column, 0f, 0f, false, into);
        // The unshrunk atlas is returned even after shrinking, because Draw compares it with the
        // atlas for the full size.
        return first;
    }

    /// <summary>Width of the widest line and height of the block, in units of <paramref name="size"/>.</summary>
    public System.Numerics.Vector2 MeasureBlock(string text, float size, bool bold, float lineSpacing)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return System.Numerics.Vector2.Zero;
        fonts.Require(text);
        // The batch's scale plays no part here, so the result does not depend on what is being
        // drawn.
        var atlas = fonts.Atlas(bold, size);
        if (atlas == null) return System.Numerics.Vector2.Zero;
        float w = SplitLines(text, atlas, size);
        return new System.Numerics.Vector2(w, size + (_lines.Count - 1) * size * lineSpacing);
    }

    /// <summary>The lines <paramref name="label"/> breaks into in a rectangle <paramref name="width"/> units wide.</summary>
    public List<string> BreakLines(Label label, float width)
    {
        fonts.Require(label.Text);
        var atlas = fonts.Atlas(label.Bold, label.FontSize);
        if (atlas == null) return new List<string> { label.Text };
        // Breaks at the label's full font size; shrinking to fit is not considered.
        SplitLines(label.Text, atlas, label.FontSize, label.WordWrap ? width : float.PositiveInfinity);
        return _lines.Select(l => label.Text.Substring(l.Start, l.Length)).ToList();
    }

    /// <summary>Splits at '\n' and, when <paramref name="wrapWidth"/> is finite, before a word (or a CJK character) that would overflow.</summary>
    float SplitLines(ReadOnlySpan<char> text, FontAtlas atlas, float size, float wrapWidth = float.PositiveInfinity)
    {
        _lines.Clear();
        float max = 0f;
        int start = 0;
        // Runs one step past the end to close the last line, so "a\n" gives two lines, the second
        // empty, and empty text gives one.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int length = i - start;
            if (length > 0 && text[start + length - 1] == '\r') length--;
            max = MathF.Max(max, Wrap(text, start, length, atlas, size, wrapWidth));
            start = i + 1;
        }
        return max;
    }

    float Wrap(ReadOnlySpan<char> text, int start, int length, FontAtlas atlas, float size, float wrapWidth)
    {
        // lastBreak is where the next line could start, or -1 when the current line has no such
        // place yet.
        int end = start + length, lineStart = start, lastBreak = -1;
        float width = 0f, max = 0f;
        for (int i = start; i < end;)
        {
            // Reads a whole code point, so a surrogate pair is never split between lines.
            Rune.DecodeFromUtf16(text.Slice(i, end - i), out var rune, out int used);
            bool space = Rune.IsWhiteSpace(rune);
            if (IsCjk(rune.Value) && i > lineStart) lastBreak = i;
            float advance = Advance(rune.Value, atlas, size);
            // Whitespace never starts a new line, and a word with no break before it overflows
            // whole. With 10 units a character and a wrap at 50, "aaa bbb" reaches 60 at the
            // second b and breaks before the first.
            if (!space && width + advance > wrapWidth && lastBreak > lineStart)
            {
                max = MathF.Max(max, AddLine(text, lineStart, lastBreak, atlas, size));
                lineStart = lastBreak;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                // Measures what the new line already holds. The length can't be negative: the
                // character at i is not a space, so skipping spaces stops there at the latest.
                // That character is then tested again without advancing.
                width = Measure(text.Slice(lineStart, i - lineStart), atlas, size);
                continue;
            }
            width += advance;
            i += used;
            if (space) lastBreak = i;
        }
        // Adds a line even when it is empty, so blank lines keep their height.
        return MathF.Max(max, AddLine(text, lineStart, end, atlas, size));
    }

    /// <summary>
    /// Trailing spaces are cut before measuring, otherwise they would shift centred and
    /// right-aligned lines.
    /// </summary>
    float AddLine(ReadOnlySpan<char> text, int from, int to, FontAtlas atlas, float size)
    {
        while (to > from && text[to - 1] == ' ') to--;
        float w = Measure(text.Slice(from, to - from), atlas, size);
        _lines.Add((from, to - from, w));
        return w;
    }

    static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>
    /// Glyph advances are in atlas pixels: 24 in a 40 pixel atlas is 12 at size 20. Measure and
    /// LayOutLines must step by the same amounts, or wrapping and alignment would disagree with
    /// what is drawn.
    /// </summary>
    static float Advance(int cp, FontAtlas atlas, float size) =>
        atlas.TryGet(cp, out var g) ? g.Advance * (size / atlas.PixelSize) : FontLibrary.MissingAdvance(size);

    static float Measure(ReadOnlySpan<char> line, FontAtlas atlas, float size)
    {
        float k = size / atlas.PixelSize, w = 0f;
        foreach (var rune in line.EnumerateRunes())
            w += atlas.TryGet(rune.Value, out var g) ? g.Advance * k : FontLibrary.MissingAdvance(size);
        return w;
    }

    /// <summary>
    /// Places the lines of the last split, so text, atlas and size must be those given to it. The
    /// offsets dx and dy move a whole outline pass.
    /// </summary>
    void LayOutLines(ReadOnlySpan<char> text, FontAtlas atlas, float size, float advance, float top, Rect r, int column, float dx, float dy, bool outline, List<TextQuad> into)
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
            foreach (var rune in text.Slice(start, length).EnumerateRunes())
            {
                if (!atlas.TryGet(rune.Value, out var g))
                {
                    // No face has this character: a box shows that something is missing.
                    float m = FontLibrary.MissingAdvance(size);
                    Box(x + m * 0.12f, lineTop - size * 0.85f, x + m * 0.88f, lineTop - size * 0.12f, MathF.Max(1f, size * 0.06f), outline, into);
                    x += m;
                    continue;
                }
                var s = g.Source;
                // A glyph without a picture adds no quad but still moves the pen below.
                if (s.Width > 0 && s.Height > 0)
                {
                    var q = g.Place(x, lineTop, k, pad, tw, th);
                    into.Add(new TextQuad(tex.Id, q.X0, q.Y0, q.X1, q.Y1, q.U0, q.V0, q.U1, q.V1, outline, false));
                    if (g.Embolden)
                    {
                        // A fallback face without a bold: a second pass a hair to the right thickens its strokes.
                        float thicken = MathF.Max(1f / MathF.Max(batch.Scale, 1e-3f), size * 0.035f);
                        // The shift is at least one screen pixel, 1 / scale, and the pen does not
                        // move for it, so line widths stay as measured.
                        into.Add(new TextQuad(tex.Id, q.X0 + thicken, q.Y0, q.X1 + thicken, q.Y1, q.U0, q.V0, q.U1, q.V1, outline, false));
                    }
                }
                x += g.Advance * k;
            }
        }
    }

    /// <summary>A hollow box in four flat strokes.</summary>
    static void Box(float x0, float y0, float x1, float y1, float thickness, bool outline, List<TextQuad> into)
    {
        into.Add(new TextQuad(0, x0, y0, x1, y0 + thickness, 0, 0, 0, 0, outline, true));
        into.Add(new TextQuad(0, x0, y1 - thickness, x1, y1, 0, 0, 0, 0, outline, true));
        // The upright strokes stop short of the flat ones, so a translucent colour is not laid
        // twice at the corners.
        into.Add(new TextQuad(0, x0, y0 + thickness, x0 + thickness, y1 - thickness, 0, 0, 0, 0, outline, true));
        into.Add(new TextQuad(0, x1 - thickness, y0 + thickness, x1, y1 - thickness, 0, 0, 0, 0, outline, true));
    }
}
