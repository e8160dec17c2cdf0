using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// A message over the top of the screen for a few seconds (the designers' watch mode: a data file that doesn't parse).
/// It takes no touches, so the game under it plays on. The newest message replaces the one shown.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>How long a message stays, in unscaled seconds.</summary>
    public const float ShowSeconds = 6f;

    Label _label = null!;
    float _left;

    public string? Text => GameObject.ActiveSelf ? _label.Text : null;

    public static Toast Build(Component canvas)
    {
        var panel = UiBuilder.Image(canvas, "Toast", new Vector2(1000f, 260f), new Color(0.55f, 0.08f, 0.1f, 0.92f), cornerRadius: 24f)
            .Place(Anchor.TopCenter, new Vector2(0f, -300f));
        panel.RaycastTarget = false;
        var label = UiBuilder.Label(panel, "", 34f, Color.White, new Vector2(940f, 230f), "ToastText");
        label.WordWrap = true;
        label.RaycastTarget = false;
        var toast = panel.GameObject.AddComponent(new Toast { _label = label });
        panel.GameObject.SetActive(false);
        return toast;
    }

    public void Show(string message)
    {
        _label.Text = message;
        _left = ShowSeconds;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
