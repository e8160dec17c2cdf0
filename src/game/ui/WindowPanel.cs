using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The look the game's own windows share: a dimmed backdrop over the whole canvas that takes every touch, so nothing
/// under the open window reacts, and a rounded panel with its shadow and a blue title band.
/// </summary>
public static class WindowPanel
{
    /// <summary>The window's group (hidden by its owner when built) and the panel its controls go on.</summary>
    public static (CanvasGroup Group, Image Panel) Build(Canvas canvas, string name, string title, Vector2 size)
    {
        var group = UiBuilder.Group(canvas, name);
        UiBuilder.Image(group, "Backdrop", Vector2.Zero, new Color(0.03f, 0.06f, 0.12f, 0.62f)).RectTransform!.Stretch();

        var shadow = UiBuilder.Image(group, "PanelShadow", size, new Color(0f, 0f, 0f, 0.22f), cornerRadius: 70f)
            .Place(Anchor.Center, new Vector2(0f, 46f));
        shadow.RaycastTarget = false;
        var panel = UiBuilder.Image(group, "Panel", size, new Color(0.98f, 0.97f, 0.94f), cornerRadius: 70f)
            .Place(Anchor.Center, new Vector2(0f, 60f));
        var header = UiBuilder.Image(panel, "Header", new Vector2(size.X, 190f), new Color(0.25f, 0.56f, 0.98f), cornerRadius: 70f)
            .Place(Anchor.TopCenter, Vector2.Zero);
        header.RaycastTarget = false;
        // The header's lower corners are square: a strip of the same blue covers their rounding.
        var headerFoot = UiBuilder.Image(header, "HeaderFoot", new Vector2(size.X, 80f), header.Color)
            .Place(Anchor.BottomCenter, Vector2.Zero);
        headerFoot.RaycastTarget = false;
        var label = UiBuilder.Label(header, title, 92f, Color.White, new Vector2(size.X - 120f, 150f), "Title");
        label.Outline = true;
        label.OutlineColor = new Color(0.1f, 0.27f, 0.6f);
        label.OutlineWidth = 5f;
        return (group, panel);
    }
}
