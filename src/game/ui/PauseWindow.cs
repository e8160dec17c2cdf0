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
        var (group, panel) = WindowPanel.Build(canvas, "PauseWindow", "Paused", new Vector2(760f, 900f));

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
