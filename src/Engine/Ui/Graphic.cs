using System.Numerics;

namespace Sumway.Engine.Ui;

/// <summary>Something an interface draws in its rectangle: a colour with alpha, and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this graphic (a transparent one still counts).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The button whose state tints this graphic, if any.</summary>
    internal Button? TintedBy { get; set; }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The colour as drawn before group alpha: the own colour times the state tint of a button.</summary>
    public Color DrawColor => TintedBy is { IsDestroyed: false } b ? Color * b.CurrentTint : Color;

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        UiLayout.Resolve(GameObject, out var m, out var rect);
        return Matrix3x2.Invert(m, out var inv) && rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    protected internal override void Awake() => GameObject.Layer = Layers.Ui;
}
