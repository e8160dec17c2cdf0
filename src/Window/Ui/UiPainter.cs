using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window.Ui.Fonts;
using Image = Sumway.Engine.Ui.Image;

namespace Sumway.Window.Ui;

/// <summary>
/// Draws a world's interface over the frame: root canvases in sorting order, each depth-first, images and labels
/// with their group alpha. Call <see cref="Draw"/> inside the frame's drawing, after the 3D pass, at full window
/// resolution; it owns the textures and font atlases it makes, so dispose it before the window closes.
/// </summary>
public sealed class UiPainter : IDisposable
{
    const int CornerTextureSize = 128;

    readonly Log _log;
    readonly TextureCache _textures;
    readonly QuadBatch _batch = new(deferred: true);
    readonly TextPainter _text;
    Texture2D? _corner;

    /// <param name="assetDirectory">The packed assets folder; "assets" beside the executable when null.</param>
    public UiPainter(Log log, string? assetDirectory = null)
    {
        _log = log;
        var assets = assetDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets");
        _textures = new TextureCache(log, assets);
        Fonts = new FontLibrary(Path.Combine(assets, "Fonts"), log);
        _text = new TextPainter(Fonts, _batch);
        TextDrawer = new FontTextDrawer(Fonts, ownsFonts: false);
    }

    /// <summary>World-label text in the same fonts and atlases as the interface.</summary>
    public FontTextDrawer TextDrawer { get; }

    internal FontLibrary Fonts { get; }

    /// <summary>The window's one texture cache, shared with the 3D renderer.</summary>
    internal TextureCache Textures => _textures;
    internal TextPainter Text => _text;

    /// <summary>Quads drawn by the last <see cref="Draw"/>.</summary>
    public int LastQuadCount => _batch.QuadCount;

    /// <summary>Draw calls of the last <see cref="Draw"/>.</summary>
    public int LastDrawCalls => _batch.DrawCalls;

    public void Draw(World world)
    {
        Fonts.ReleaseRetired(); // the last frame, which may have drawn with them, has been shown
        _batch.Begin(world.Screen.Width, world.Screen.Height);
        _batch.SolidSource = (CornerTexture().Id, 0.5f, 0.5f);
        try
        {
            var visitor = new Visitor(this);
            var canvases = world.Ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled && canvases[i].IsRootCanvas) UiTraversal.Walk(canvases[i], ref visitor);
        }
        finally { _batch.End(); }
    }

    void DrawGraphic(Graphic g, in UiNode node)
    {
        _batch.Transform = node.ToScreen;
        var color = QuadBatch.ToRaylib(g.DrawColor, node.Alpha);
        if (color.A == 0) return;
        switch (g)
        {
            case Image image: DrawImage(image, node.Rect, color); break;
            case Label label: _text.Draw(label, node.Rect, node.Alpha); break;
        }
    }

    void DrawImage(Image image, Rect r, Raylib_cs.Color color)
    {
        var sprite = image.Sprite;
        var texture = sprite != null ? _textures.Get(sprite.FilePath) : null;
        if (sprite != null && texture is { } tex)
        {
            if (image.Type == ImageType.Sliced && sprite.HasBorder)
            {
                var b = sprite.Border;
                NineSlice(tex.Id, r, b, new Vector4(b.X / tex.Width, b.Y / tex.Height, b.Z / tex.Width, b.W / tex.Height), color);
                return;
            }
            if (image.PreserveAspect) r = FitAspect(r, (float)sprite.Width / sprite.Height);
            float fill = image.Type == ImageType.FilledHorizontal ? image.FillAmount : 1f;
            _batch.Quad(tex.Id, r.X, r.Y, r.X + r.Width * fill, r.YMax, 0, 0, fill, 1, color);
            return;
        }
        if (image.Type == ImageType.FilledHorizontal) r = r with { Width = r.Width * image.FillAmount };
        float radius = MathF.Min(image.CornerRadius, MathF.Min(MathF.Abs(r.Width), MathF.Abs(r.Height)) * 0.5f);
        if (radius > 0f)
        {
            var corner = CornerTexture();
            NineSlice(corner.Id, r, new Vector4(radius), new Vector4(0.5f), color);
            return;
        }
        _batch.Solid(r.X, r.Y, r.XMax, r.YMax, color);
    }

    /// <summary>Corners keep their size (shrunk together when the rectangle is smaller), the rest stretches.</summary>
    void NineSlice(uint texture, Rect r, Vector4 border, Vector4 uvBorder, Raylib_cs.Color color)
    {
        float sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1f;
        Span<float> xs = stackalloc float[] { r.X, r.X + border.X * sx, r.XMax - border.Z * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + border.Y * sy, r.YMax - border.W * sy, r.YMax };
        Span<float> us = stackalloc float[] { 0f, uvBorder.X, 1f - uvBorder.Z, 1f };
        Span<float> vs = stackalloc float[] { 1f, 1f - uvBorder.Y, uvBorder.W, 0f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                _batch.Quad(texture, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], color);
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (!(aspect > 0f) || r.Height == 0f) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>A white disc with a smooth edge, sliced into the corners of rounded rectangles.</summary>
    unsafe Texture2D CornerTexture()
    {
        if (_corner is { } made) return made;
        const int n = CornerTextureSize;
        var pixels = new byte[n * n * 4];
        float radius = n * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - radius, dy = y + 0.5f - radius;
                float coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = (y * n + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures.Adopt("<corner>", texture);
        _corner = texture;
        return texture;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _textures.Dispose();
        Fonts.Dispose();
        _corner = null;
    }

    struct Visitor(UiPainter painter) : IUiVisitor
    {
        public bool Visit(GameObject go, in UiNode node)
        {
            if (node.Alpha <= 0f) return false; // a fully faded group hides its subtree
            var components = go.ComponentList;
            for (int ci = 0; ci < components.Count; ci++)
            {
                var c = components[ci];
                if (c is Graphic { Enabled: true, IsDestroyed: false } g) painter.DrawGraphic(g, node);
            }
            return true;
        }
    }
}
