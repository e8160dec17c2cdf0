using System.Numerics;

namespace Sumway.Engine.Ui;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle, in the canvas's reference units.
/// The anchors pick a point or a stretch of the parent; <see cref="AnchoredPosition"/> places the pivot relative
/// to the anchor point, <see cref="SizeDelta"/> adds to the anchors' span. The object's transform adds its local
/// x/y position, its rotation about z and its x/y scale around the pivot. Screen results are pixels, origin bottom left.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in its own space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get { UiLayout.Resolve(GameObject, out _, out var rect); return rect; }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Bounds on screen of the (possibly rotated) rectangle.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Own space to screen pixels.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get { UiLayout.Resolve(GameObject, out var m, out _); return m; }
    }

    /// <summary>Corners on screen: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        UiLayout.Resolve(GameObject, out var m, out var r);
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    public Vector2[] GetScreenCorners()
    {
        var c = new Vector2[4];
        GetScreenCorners(c);
        return c;
    }

    /// <summary>A screen point in this rectangle's own space; false when the placement can't be inverted (zero scale).</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (Matrix3x2.Invert(LocalToScreenMatrix, out var inv))
        {
            localPoint = Vector2.Transform(screenPoint, inv);
            return true;
        }
        localPoint = Vector2.Zero;
        return false;
    }

    public Vector2 LocalPointToScreenPoint(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToScreenMatrix);

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Sets the width keeping the anchors, as a size delta over the anchors' span.</summary>
    public void SetWidth(float width) => SizeDelta = SizeDelta with { X = width - AnchorSpan().X };

    public void SetHeight(float height) => SizeDelta = SizeDelta with { Y = height - AnchorSpan().Y };

    public void SetSize(Vector2 size) => SizeDelta = size - AnchorSpan();

    /// <summary>Anchors at the parent's corners with no margin: fills the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    Vector2 AnchorSpan()
    {
        Rect parentRect;
        if (Transform.Parent != null) parentRect = UiLayout.RectOf(Transform.Parent.GameObject);
        else parentRect = new Rect(0, 0, World.Screen.Width, World.Screen.Height);
        return (AnchorMax - AnchorMin) * parentRect.Size;
    }
}
