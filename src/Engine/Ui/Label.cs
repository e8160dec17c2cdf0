namespace Sumway.Engine.Ui;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Interface text. Lines break at '\n', and with <see cref="WordWrap"/> also before a word (or a Japanese or Chinese
/// character) that would leave the rectangle; <see cref="ShrinkToFit"/> scales text that is too big down to the
/// rectangle. Sizes are reference units, so the canvas scaler scales text with everything else.
/// </summary>
public sealed class Label : Graphic
{
    float _fontSize = 40f;
    float _outlineWidth = 3f;

    public Label() => RaycastTarget = false;

    string _text = "";

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; } = true;
    public bool ShrinkToFit { get; set; }
    public bool WordWrap { get; set; }
    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }
}
