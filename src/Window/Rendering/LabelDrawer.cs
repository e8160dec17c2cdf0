using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Window.Rendering;

/// <summary>
/// Always-on-top world labels, projected through the main camera and drawn as screen text at full window resolution
/// after the scene, far ones first. Size follows distance; fixed labels turn and shrink with their transform.
/// The other labels are drawn in the scene by <see cref="SceneLabelDrawer"/>.
/// </summary>
internal sealed class LabelDrawer
{
    const float MinPixelHeight = 3f;
    // A label drawn over everything that comes close to the camera (a pop text the body ran past) would fill the
    // screen: it fades out between these depths in world units.
    const float NearFadeStart = 2.6f, NearFadeEnd = 1.4f;
    readonly List<(float depth, WorldText text)> _visible = new();

    public ITextDrawer Text { get; set; }

    public LabelDrawer(ITextDrawer text) => Text = text;

    public int Draw(World world, Camera? cam, int windowWidth, int windowHeight)
    {
        if (cam == null) return 0;
        var camPos = cam.Transform.Position;
        _visible.Clear();
        for (int ti = 0; ti < world.Rendering.Texts.Count; ti++)
        {
            var t = world.Rendering.Texts[ti];
            if (!t.AlwaysOnTop || string.IsNullOrEmpty(t.Text) || t.Color.A <= 0f || !cam.DrawsLayer(t.GameObject.Layer)) continue;
            var pos = t.Transform.Position;
            float depth = Vector3.Dot(pos - camPos, cam.Transform.Forward);
            if (depth < cam.NearClip || depth > cam.FarClip) continue;
            // A fixed label is readable from its front only (looking along its forward axis).
            if (!t.FacesCamera && Vector3.Dot(t.Transform.Forward, pos - camPos) <= 0f) continue;
            _visible.Add((depth, t));
        }
        _visible.Sort((a, b) => b.depth.CompareTo(a.depth));

        var settings = world.RenderSettings;
        int drawn = 0;
        foreach (var (depth, t) in _visible)
        {
            var pos = t.Transform.Position;
            float lineHeight = t.WorldLineHeight;
            var p0 = ToWindow(cam, pos, windowHeight);
            float pixelHeight, rotation = 0f;
            if (t.FacesCamera)
                pixelHeight = lineHeight / cam.WorldUnitsPerPixel(depth);
            else
            {
                var pr = ToWindow(cam, pos + t.Transform.Right * lineHeight, windowHeight);
                var pu = ToWindow(cam, pos + t.Transform.Up * lineHeight, windowHeight);
                pixelHeight = Vector2.Distance(p0, pu);
                rotation = MathF.Atan2(pr.Y - p0.Y, pr.X - p0.X) * Mathf.Rad2Deg;
            }
            if (pixelHeight < MinPixelHeight || !float.IsFinite(pixelHeight)) continue;
            float nearFade = Math.Clamp((depth - NearFadeEnd) / (NearFadeStart - NearFadeEnd), 0f, 1f);
            if (nearFade <= 0f) continue;
            var size = Text.Measure(t.Text, pixelHeight);
            if (p0.X + size.X < -windowWidth || p0.X - size.X > 2 * windowWidth || p0.Y < -size.Y || p0.Y > windowHeight + size.Y) continue;

            float ax = t.Alignment switch { WorldTextAlignment.Left => 0f, WorldTextAlignment.Right => size.X, _ => size.X * 0.5f };
            var origin = new Vector2(ax, size.Y * 0.5f);
            float fog = settings.FogFactor(Vector3.Distance(pos, camPos));
            float alpha = t.Color.A * nearFade;
            var color = Color.Lerp(t.Color, settings.FogColor.WithAlpha(alpha), fog) with { A = alpha };
            if (t.Outline)
            {
                float o = MathF.Max(1.5f, pixelHeight / 11f);
                var oc = t.OutlineColor with { A = t.OutlineColor.A * alpha };
                // Offset copies make the rim; a wide rim needs more of them round the circle, or their gaps show
                // as notches round big text.
                int copies = o <= 3f ? 8 : 16;
                for (int k = 0; k < copies; k++)
                {
                    float a = MathF.Tau * k / copies;
                    Text.Draw(t.Text, p0 + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, origin, rotation, pixelHeight, oc);
                }
            }
            Text.Draw(t.Text, p0, origin, rotation, pixelHeight, color);
            drawn++;
        }
        return drawn;
    }

    /// <summary>Window pixels with the origin at the top left, as the text drawer takes them.</summary>
    static Vector2 ToWindow(Camera cam, Vector3 world, int windowHeight)
    {
        var s = cam.WorldToScreenPoint(world);
        // The labels on top follow the drawn view's zoom about the screen's middle, as the scene under them does.
        if (cam.DrawZoom != 1f)
        {
            float cx = cam.PixelWidth * 0.5f, cy = cam.PixelHeight * 0.5f;
            s = new Vector3(cx + (s.X - cx) * cam.DrawZoom, cy + (s.Y - cy) * cam.DrawZoom, s.Z);
        }
        return new Vector2(s.X, windowHeight - s.Y);
    }
}
