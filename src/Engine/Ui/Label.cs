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

    // The text is a string when set as one, or characters in a buffer of the label's own when set from a span (a
    // counting label then allocates nothing per value); the string is made only when somebody reads it.
    string? _text = "";
    char[] _chars = Array.Empty<char>();
    int _length;

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text)) return;
            _text = value;
            TextVersion++;
        }
    }

    /// <summary>The text shown, without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Changes with every change of the text, so drawing can reuse its layout until then.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Sets the text from characters; nothing changes (and nothing is allocated) when they are the same.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(Math.Max(text.Length, 16), _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        TextVersion++;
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
