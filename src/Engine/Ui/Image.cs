namespace Sumway.Engine.Ui;

public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Corners keep their size, edges and middle stretch (needs a sprite border or a corner radius).</summary>
    Sliced,
    /// <summary>Only the <see cref="Image.FillAmount"/> share is drawn, from the left.</summary>
    FilledHorizontal,
}

/// <summary>Draws a sprite tinted with its colour, or a flat (optionally rounded) rectangle without one.</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;
    float _cornerRadius;

    public Sprite? Sprite { get; set; }
    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    public ImageType Type { get; set; }

    /// <summary>Rounds the corners of a sprite-less rectangle, in reference units (0 = sharp).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (with coinciding anchors this is the size delta).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform ?? GameObject.AddComponent<RectTransform>();
        rt.SetSize(Sprite.Size);
    }
}
