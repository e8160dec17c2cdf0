using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Where texts and the body lie on the screen, in drawn pixels (origin at the bottom left, after the view's zoom):
/// enough to keep labels apart. A world label's box is estimated from the bold face's advances, a little generously.
/// </summary>
public static class ScreenTextBox
{
    /// <summary>Advance of a character as a share of the line height (the bold face's, rounded up).</summary>
    public static float Advance(char c) => c switch
    {
        ',' or '.' or ':' or '\'' => 0.4f,
        ' ' => 0.36f,
        'M' or 'W' => 1f,
        'I' => 0.4f,
        >= '0' and <= '9' => 0.72f,
        >= 'A' and <= 'Z' => 0.84f,
        >= 'a' and <= 'z' => 0.7f,
        _ => 0.8f,
    };

    /// <summary>Width of the widest line, a line <paramref name="lineHeight"/> tall, with its rim.</summary>
    public static float Width(string text, float lineHeight)
    {
        float widest = 0f, w = 0f;
        foreach (char c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, w); w = 0f; continue; }
            w += Advance(c) * lineHeight;
        }
        return MathF.Max(widest, w) + 2f * MathF.Max(1.5f, lineHeight / 11f);
    }

    /// <summary>A world point as drawn: projected, then zoomed about the screen's middle like the view.</summary>
    public static Vector3 Drawn(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        float cx = camera.PixelWidth * 0.5f, cy = camera.PixelHeight * 0.5f, z = camera.DrawZoom;
        return new Vector3(cx + (s.X - cx) * z, cy + (s.Y - cy) * z, s.Z);
    }

    /// <summary>The world point drawn at <paramref name="drawn"/> (x, y in pixels) at a depth.</summary>
    public static Vector3 Undrawn(Camera camera, Vector2 drawn, float depth)
    {
        float cx = camera.PixelWidth * 0.5f, cy = camera.PixelHeight * 0.5f, z = camera.DrawZoom;
        return camera.ScreenToWorldPoint(new Vector3(cx + (drawn.X - cx) / z, cy + (drawn.Y - cy) / z, depth));
    }

    /// <summary>A world label's box as drawn, or null when it is not in view (behind, hidden or empty).</summary>
    public static Rect? Of(Camera camera, WorldText text)
    {
        if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text) || text.Color.A <= 0.05f) return null;
        var at = Drawn(camera, text.Transform.Position);
        if (at.Z < camera.NearClip) return null;
        float h = text.WorldLineHeight / camera.WorldUnitsPerPixel(at.Z);
        if (!(h >= 3f) || !float.IsFinite(h)) return null;
        int lines = 1;
        foreach (char c in text.Text) if (c == '\n') lines++;
        float height = h * (1f + (lines - 1) * 1.15f), width = Width(text.Text, h);
        float x = text.Alignment switch
        {
            WorldTextAlignment.Left => at.X,
            WorldTextAlignment.Right => at.X - width,
            _ => at.X - width / 2f,
        };
        var box = new Rect(x, at.Y - height / 2f, width, height);
        var screen = new Rect(0, 0, camera.PixelWidth, camera.PixelHeight);
        return Intersects(box, screen) ? box : null;
    }

    /// <summary>The drawn bounds of the body's shown digits, or null when none shows.</summary>
    public static Rect? OfBody(Camera camera, Player player)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        Span<Vector3> corners = stackalloc Vector3[8];
        var renderers = player.DigitRenderers;
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (!r.GameObject.ActiveInHierarchy || r.Mesh == null) continue;
            var b = r.WorldBounds;
            for (int i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            foreach (var c in corners)
            {
                var s = Drawn(camera, c);
                if (s.Z < camera.NearClip) continue;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
                any = true;
            }
        }
        return any ? Rect.FromMinMax(min, max) : null;
    }

    public static bool Intersects(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    public static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}
