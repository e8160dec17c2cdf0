using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// Keeps its rectangle inside the screen's safe area (clear of notches and rounded corners): once per frame it
/// anchors itself to the safe area's share of the screen, touching the anchors only when the area changed.
/// </summary>
public sealed class SafeArea : Component
{
    RectTransform _rectTransform = null!;
    Rect _lastSafeArea;

    /// <summary>A container filling <paramref name="parent"/>'s safe part; what is built in it stays clear of the notch.</summary>
    public static RectTransform Frame(Component parent, string name)
    {
        var rect = UiBuilder.Fill(parent, name);
        rect.GameObject.AddComponent<SafeArea>();
        return rect;
    }

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        Apply();
    }

    protected override void Update() => Apply();

    void Apply()
    {
        var screen = World.Screen;
        var safe = screen.SafeArea;
        if (safe == _lastSafeArea) return;
        _lastSafeArea = safe;
        float w = screen.Width, h = screen.Height;
        _rectTransform.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        _rectTransform.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
    }
}
