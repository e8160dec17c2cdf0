using System.Numerics;

namespace Sumway.Engine.Ui;

/// <summary>Common anchor points of a parent rectangle, as (x, y) fractions with y up.</summary>
public static class Anchor
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}

/// <summary>
/// Creates interface objects in code, each with its rectangle: a point-anchored rectangle of the given size at
/// the parent's centre unless placed otherwise with <see cref="Place"/> or <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class UiBuilder
{
    /// <summary>A screen canvas scaled from the 1080 × 1920 reference (match 0 fits the width, 1 the height).</summary>
    public static Canvas Canvas(World world, string name, int sortingOrder = 0, float matchWidthOrHeight = 0f, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent) { Layer = Layers.Ui };
        go.AddComponent<RectTransform>().Stretch();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty interface object (a container).</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 size)
    {
        var go = new GameObject(parent.World, name, parent.Transform) { Layer = Layers.Ui };
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A container that fills its parent.</summary>
    public static RectTransform Fill(Component parent, string name)
    {
        var rt = Rect(parent, name, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static CanvasGroup Group(Component parent, string name)
    {
        var rt = Fill(parent, name);
        return rt.GameObject.AddComponent<CanvasGroup>();
    }

    public static Image Image(Component parent, string name, Vector2 size, Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        var rt = Rect(parent, name, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.CornerRadius = cornerRadius;
        if (sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A picture at its own pixel size, aspect kept.</summary>
    public static Image Picture(Component parent, string name, Sprite? sprite, Color? color = null)
    {
        var img = Image(parent, name, sprite?.Size ?? new Vector2(100, 100), color ?? Color.White, sprite);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    public static Label Label(Component parent, string text, float fontSize, Color? color = null, Vector2? size = null, string name = "Label")
    {
        var rt = Rect(parent, name, size ?? new Vector2(Math.Max(100f, fontSize * Math.Max(1, text.Length)), fontSize * 1.4f));
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>
    /// A button: a rounded (or pictured) background that tints when pressed, with an optional centred caption
    /// reachable as the button's first <see cref="Ui.Label"/> child.
    /// </summary>
    public static Button Button(Component parent, string name, Vector2 size, Color color, string? caption = null,
        float fontSize = 48f, Sprite? sprite = null, float cornerRadius = 24f, Action? onClick = null)
    {
        var img = Image(parent, name, size, color, sprite, sprite == null ? cornerRadius : 0f);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (caption != null)
        {
            var label = Label(img, caption, fontSize, Color.White, name: "Caption");
            label.RectTransform!.Stretch();
        }
        if (onClick != null) button.OnClick += onClick;
        return button;
    }

    /// <summary>A slider: a rounded track that takes the presses, its left-filled fill and a round handle, at <paramref name="value"/>.</summary>
    public static Slider Slider(Component parent, string name, Vector2 size, Color track, Color fill, Color handle, float value)
    {
        var trackImage = Image(parent, name, size, track, cornerRadius: size.Y / 2f);
        var fillImage = Image(trackImage, "Fill", Vector2.Zero, fill, cornerRadius: size.Y / 2f);
        fillImage.RectTransform!.Stretch();
        fillImage.Type = ImageType.FilledHorizontal;
        fillImage.RaycastTarget = false;
        float knob = size.Y * 2.2f;
        var handleImage = Image(trackImage, "Handle", new Vector2(knob, knob), handle, cornerRadius: knob / 2f);
        handleImage.RaycastTarget = false;
        var slider = trackImage.GameObject.AddComponent<Slider>();
        slider.Fill = fillImage;
        slider.Handle = handleImage.RectTransform;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A switch showing <paramref name="onSprite"/> while on and <paramref name="offSprite"/> beneath it.</summary>
    public static Toggle Toggle(Component parent, string name, Vector2 size, Sprite? offSprite, Sprite? onSprite, bool isOn)
    {
        var background = Image(parent, name, size, Color.White, offSprite);
        background.PreserveAspect = true;
        var check = Image(background, "Checkmark", Vector2.Zero, Color.White, onSprite);
        check.PreserveAspect = true;
        check.RaycastTarget = false;
        check.RectTransform!.Stretch();
        var toggle = background.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>
    /// An invisible element over the whole parent that takes every press nothing above it takes
    /// (the play surface under the buttons).
    /// </summary>
    public static Image Surface(Component parent, string name)
    {
        var img = Image(parent, name, Vector2.Zero, Color.Clear);
        img.RectTransform!.Stretch();
        return img;
    }

    /// <summary>Anchors to a point of the parent and puts the pivot there, offset by <paramref name="position"/>.</summary>
    public static T Place<T>(this T element, Vector2 anchor, Vector2 position, Vector2? pivot = null) where T : Component
    {
        var rt = element as RectTransform ?? element.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"'{element.Name}' has no rectangle.");
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        return element;
    }
}
