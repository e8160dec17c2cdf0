using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window.Ui.Fonts;

namespace Sumway.Window.Ui;

/// <summary>
/// Text for world labels in the interface's fonts (bundled Latin, system CJK, boxes for the rest), drawn in window
/// pixels. Made from a <see cref="UiPainter"/> it shares the painter's atlases; made on its own it owns its fonts.
/// Needs the window's graphics context.
/// </summary>
public sealed class FontTextDrawer : ITextDrawer, IDisposable
{
    const float LineSpacing = 1.15f;

    readonly FontLibrary _fonts;
    readonly bool _ownsFonts;
    readonly QuadBatch _batch = new();
    readonly TextPainter _text;

    public FontTextDrawer(Log log, string? assetDirectory = null)
        : this(new FontLibrary(Path.Combine(assetDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets"), "Fonts"), log), true) { }

    internal FontTextDrawer(FontLibrary fonts, bool ownsFonts)
    {
        _fonts = fonts;
        _ownsFonts = ownsFonts;
        _text = new TextPainter(fonts, _batch);
    }

    /// <summary>Labels use the bold face unless told otherwise.</summary>
    public bool Bold { get; set; } = true;

    public Vector2 Measure(string text, float size) => _text.MeasureBlock(text, size, Bold, LineSpacing);

    public void Draw(string text, Vector2 position, Vector2 origin, float rotationDegrees, float size, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f) || color.A <= 0f) return;
        var extent = Measure(text, size);
        // Own space is y up with the text's top-left at the origin; the matrix takes it to window pixels (y down).
        var toWindow = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(-origin) *
                       Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(position);
        _batch.Begin(0f, 0f, flipY: false);
        try
        {
            _batch.Transform = toWindow;
            var style = new TextStyle(size, Bold, TextAnchor.UpperLeft, false, false, LineSpacing, color, false, Engine.Color.Clear, 0f);
            _text.DrawText(text, style, new Rect(0f, -extent.Y, extent.X, extent.Y), 1f);
        }
        finally { _batch.End(); }
    }

    public void Dispose()
    {
        if (_ownsFonts) _fonts.Dispose();
    }
}
