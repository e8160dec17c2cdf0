using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The pause: a window over the game with Resume, Settings and Quit. The manager opens and closes it and holds the
/// game still meanwhile; the settings open over it, so it is drawn under the preferences window.
/// </summary>
public sealed record PauseWindow(CanvasGroup Window, Button ResumeButton, Button SettingsButton, Button QuitButton)
{
    public static PauseWindow Build(Canvas canvas)
    {
        var group = UiBuilder.Group(canvas, "PauseWindow");
        // The dimmed backdrop takes every touch, so nothing under the window reacts.
        UiBuilder.Image(group, "Backdrop", Vector2.Zero, new Color(0.03f, 0.06f, 0.12f, 0.62f)).RectTransform!.Stretch();

        var shadow = UiBuilder.Image(group, "PanelShadow", new Vector2(760f, 900f), new Color(0f, 0f, 0f, 0.22f), cornerRadius: 70f)
            .Place(Anchor.Center, new Vector2(0f, 46f));
        shadow.RaycastTarget = false;
        var panel = UiBuilder.Image(group, "Panel", new Vector2(760f, 900f), new Color(0.98f, 0.97f, 0.94f), cornerRadius: 70f)
            .Place(Anchor.Center, new Vector2(0f, 60f));
        var header = UiBuilder.Image(panel, "Header", new Vector2(760f, 190f), new Color(0.25f, 0.56f, 0.98f), cornerRadius: 70f)
            .Place(Anchor.TopCenter, Vector2.Zero);
        header.RaycastTarget = false;
        // The header's lower corners are square: a strip of the same blue covers their rounding.
        var headerFoot = UiBuilder.Image(header, "HeaderFoot", new Vector2(760f, 80f), header.Color)
            .Place(Anchor.BottomCenter, Vector2.Zero);
        headerFoot.RaycastTarget = false;
        var title = UiBuilder.Label(header, "Paused", 92f, Color.White, new Vector2(660f, 150f), "Title");
        title.Outline = true;
        title.OutlineColor = new Color(0.1f, 0.27f, 0.6f);
        title.OutlineWidth = 5f;

        var resume = Choice(panel, "ResumeButton", "Resume", new Color(0.2f, 0.74f, 0.36f), 107f);
        var settings = Choice(panel, "SettingsButton", "Settings", new Color(0.25f, 0.56f, 0.98f), -93f);
        var quit = Choice(panel, "QuitButton", "Quit", new Color(0.91f, 0.36f, 0.3f), -293f);
        resume.Cancels = true;

        group.GameObject.SetActive(false);
        return new PauseWindow(group, resume, settings, quit);
    }

    static Button Choice(Component panel, string name, string caption, Color color, float y)
    {
        var button = UiBuilder.Button(panel, name, new Vector2(520f, 150f), color, caption, 76f, cornerRadius: 75f)
            .Place(Anchor.Center, new Vector2(0f, y));
        button.GetComponentInChildren<Label>()!.Outline = true;
        return button;
    }

    public bool IsOpen => Window.GameObject.ActiveSelf;
}
