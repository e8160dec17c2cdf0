using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Window.Ui.Fonts;
using Color = Sumway.Engine.Color;

namespace Sumway.Window.Rendering;

/// <summary>
/// World labels drawn inside the 3D pass as quads cut from the font atlases, sized in world units: depth tested
/// against the scene but not writing depth, blended far to near, so geometry in front hides them where it covers
/// them. Labels marked always-on-top are left to <see cref="LabelDrawer"/>.
/// </summary>
internal sealed class SceneLabelDrawer
{
    const float LineSpacing = 1.15f;
    const float MinPixelHeight = 2f;
    const bool Bold = true;

    // Offset copies round a circle make the rim: on a square the diagonal copies reach √2 further and the rim reads
    // doubled at the corners of each glyph. A wide rim needs more copies, or their gaps show as notches.
    static readonly Vector2[] OutlineDirections = Circle(8);
    static readonly Vector2[] WideOutlineDirections = Circle(16);

    static Vector2[] Circle(int n) =>
        Enumerable.Range(0, n).Select(k => new Vector2(MathF.Cos(MathF.Tau * k / n), MathF.Sin(MathF.Tau * k / n))).ToArray();

    readonly FontLibrary _fonts;
    readonly List<Entry> _visible = new();

    readonly record struct Entry(float Depth, WorldText Text, FontAtlas Atlas, float Width, float Height, float UnitsPerPixel);

    public SceneLabelDrawer(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Texture switches of the last <see cref="Draw"/> (each one is a draw call of raylib's batch).</summary>
    public int Batches { get; private set; }

    /// <param name="pixelScale">Target pixels per window pixel (the render scale when drawing offscreen).</param>
    /// <returns>Labels drawn.</returns>
    public int Draw(World world, Camera cam, Frustum frustum, float pixelScale)
    {
        Batches = 0;
        if (!_fonts.HasFaces) return 0;
        var camPos = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        var texts = world.Rendering.Texts;
        _visible.Clear();
        for (int ti = 0; ti < texts.Count; ti++)
        {
            var t = texts[ti];
            if (t.AlwaysOnTop || string.IsNullOrEmpty(t.Text) || t.Color.A <= 0f || !cam.DrawsLayer(t.GameObject.Layer)) continue;
            var pos = t.Transform.Position;
            float depth = Vector3.Dot(pos - camPos, forward);
            if (depth < cam.NearClip || depth > cam.FarClip) continue;
            // A fixed label is readable from its front only (looking along its forward axis).
            if (!t.FacesCamera && Vector3.Dot(t.Transform.Forward, pos - camPos) <= 0f) continue;
            float lineHeight = t.WorldLineHeight;
            float unitsPerPixel = cam.WorldUnitsPerPixel(depth) / MathF.Max(pixelScale, 1e-3f);
            float pixelHeight = lineHeight / unitsPerPixel;
            if (!(pixelHeight >= MinPixelHeight) || !float.IsFinite(pixelHeight)) continue;
            _fonts.Require(t.Text);
            var atlas = _fonts.Atlas(Bold, pixelHeight);
            if (atlas == null) continue;
            var (width, height) = Measure(t.Text, atlas, lineHeight);
            float reach = MathF.Max(width, height);
            if (!frustum.Intersects(new Bounds(pos, new Vector3(reach * 2f)))) continue;
            _visible.Add(new Entry(depth, t, atlas, width, height, unitsPerPixel));
        }
        if (_visible.Count == 0) return 0;
        _visible.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));

        var settings = world.RenderSettings;
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        uint texture = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var e in _visible)
        {
            var t = e.Text;
            var pos = t.Transform.Position;
            // Projected with x mirrored, so the world's right axis is the screen's right: text reads left to right.
            var right = t.FacesCamera ? camRight : t.Transform.Right;
            var up = t.FacesCamera ? camUp : t.Transform.Up;
            float lineHeight = t.WorldLineHeight;
            if (e.Atlas.Texture.Id != texture)
            {
                texture = e.Atlas.Texture.Id;
                Batches++;
            }
            float fog = settings.FogFactor(Vector3.Distance(pos, camPos));
            var color = Color.Lerp(t.Color, settings.FogColor.WithAlpha(t.Color.A), fog) with { A = t.Color.A };
            var label = new Placement(pos, right, up, e.Width, e.Height, t.Alignment);
            if (t.Outline)
            {
                float o = MathF.Max(e.UnitsPerPixel, lineHeight / 14f);
                var oc = (t.OutlineColor with { A = t.OutlineColor.A * t.Color.A }).ToRaylib();
                var directions = o / e.UnitsPerPixel <= 3f ? OutlineDirections : WideOutlineDirections;
                foreach (var d in directions)
                    Emit(t.Text, e.Atlas, lineHeight, label, d * o, oc);
            }
            Emit(t.Text, e.Atlas, lineHeight, label, Vector2.Zero, color.ToRaylib());
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return _visible.Count;
    }

    /// <summary>Where a label's block lies: its anchor point and the plane's axes (x along reading, y up).</summary>
    readonly record struct Placement(Vector3 Position, Vector3 Right, Vector3 Up, float Width, float Height, WorldTextAlignment Alignment);

    /// <summary>Width of the widest line and height of the block, in world units for a line <paramref name="size"/> tall.</summary>
    static (float Width, float Height) Measure(string text, FontAtlas atlas, float size)
    {
        float widest = 0f;
        int lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            widest = MathF.Max(widest, LineWidth(line, atlas, size));
            lines++;
        }
        return (widest, size + (lines - 1) * size * LineSpacing);
    }

    static float LineWidth(ReadOnlySpan<char> line, FontAtlas atlas, float size)
    {
        float k = size / atlas.PixelSize, w = 0f;
        foreach (var rune in line.EnumerateRunes())
            w += atlas.TryGet(rune.Value, out var g) ? g.Advance * k : FontLibrary.MissingAdvance(size);
        return w;
    }

    /// <summary>The glyph quads of one copy of the label, shifted by <paramref name="shift"/> in its plane.</summary>
    static void Emit(string text, FontAtlas atlas, float size, in Placement p, Vector2 shift, Raylib_cs.Color color)
    {
        if (color.A == 0) return;
        float k = size / atlas.PixelSize;
        float pad = atlas.Padding;
        var tex = atlas.Texture;
        float tw = tex.Width, th = tex.Height;
        float top = p.Height * 0.5f + shift.Y;
        int li = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            float width = LineWidth(line, atlas, size);
            float x = p.Alignment switch
            {
                WorldTextAlignment.Left => 0f,
                WorldTextAlignment.Right => -width,
                _ => -width * 0.5f,
            } + shift.X;
            float lineTop = top - li++ * size * LineSpacing;
            foreach (var rune in line.EnumerateRunes())
            {
                if (!atlas.TryGet(rune.Value, out var g))
                {
                    // No face has this character: a box shows that something is missing (rare, so its own texture is fine).
                    float m = FontLibrary.MissingAdvance(size);
                    Frame(p, x + m * 0.12f, lineTop - size * 0.85f, x + m * 0.88f, lineTop - size * 0.12f, size * 0.06f, color);
                    x += m;
                    continue;
                }
                var s = g.Source;
                if (s.Width > 0 && s.Height > 0)
                {
                    var q = g.Place(x, lineTop, k, pad, tw, th);
                    Quad(tex.Id, p, q.X0, q.Y0, q.X1, q.Y1, q.U0, q.V0, q.U1, q.V1, color);
                    // A fallback face without a bold: a second copy a hair to the right thickens its strokes.
                    if (g.Embolden) Quad(tex.Id, p, q.X0 + size * 0.035f, q.Y0, q.X1 + size * 0.035f, q.Y1, q.U0, q.V0, q.U1, q.V1, color);
                }
                x += g.Advance * k;
            }
        }
    }

    static void Frame(in Placement p, float x0, float y0, float x1, float y1, float thickness, Raylib_cs.Color color)
    {
        uint white = Rlgl.GetTextureIdDefault();
        Quad(white, p, x0, y0, x1, y0 + thickness, 0, 0, 1, 1, color);
        Quad(white, p, x0, y1 - thickness, x1, y1, 0, 0, 1, 1, color);
        Quad(white, p, x0, y0 + thickness, x0 + thickness, y1 - thickness, 0, 0, 1, 1, color);
        Quad(white, p, x1 - thickness, y0 + thickness, x1, y1 - thickness, 0, 0, 1, 1, color);
    }

    static void Quad(uint texture, in Placement p, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Vertex(p, x0, y1);
        Rlgl.TexCoord2f(u0, v1); Vertex(p, x0, y0);
        Rlgl.TexCoord2f(u1, v1); Vertex(p, x1, y0);
        Rlgl.TexCoord2f(u1, v0); Vertex(p, x1, y1);
        Rlgl.End();
    }

    static void Vertex(in Placement p, float x, float y)
    {
        var v = p.Position + p.Right * x + p.Up * y;
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
