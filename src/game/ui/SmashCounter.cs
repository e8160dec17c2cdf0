using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The count of panels broken at the goal, large above the middle of the screen where the smash is watched: it
/// hops with every break and fades a moment after the last one, before the result's labels come.
/// </summary>
public sealed class SmashCounter : Component
{
    const float HoldSeconds = 1.1f, FadeSeconds = 0.25f, HopSeconds = 0.18f, HopHeight = 26f;

    internal Label _count = null!;
    internal Label _caption = null!;
    internal CanvasGroup _group = null!;
    float _shownFor;
    int _shown;
    Vector2 _countAt;
    readonly char[] _digits = new char[12];

    public int Shown => _group.GameObject.ActiveSelf ? _shown : 0;

    protected override void Awake()
    {
        Require(_count);
        Require(_group);
        _countAt = _count.RectTransform!.AnchoredPosition;
    }

    public void Show(int broken)
    {
        _shown = broken;
        _shownFor = 0f;
        broken.TryFormat(_digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        _count.SetText(_digits.AsSpan(0, length));
        _caption.Text = broken == 1 ? "PANEL" : "PANELS";
        _group.Alpha = 1f;
        _group.GameObject.SetActive(true);
    }

    // The count hops up at each break rather than swelling: a label drawn at a new size every frame is laid out and
    // given glyphs of that size again every frame, which a full-resolution software renderer feels.
    protected override void Update()
    {
        if (!_group.GameObject.ActiveSelf) return;
        _shownFor += Clock.UnscaledDeltaTime;
        float hop = _shownFor < HopSeconds ? MathF.Sin(MathF.PI * _shownFor / HopSeconds) * HopHeight : 0f;
        _count.RectTransform!.AnchoredPosition = _countAt + new Vector2(0f, hop);
        float fade = (_shownFor - HoldSeconds) / FadeSeconds;
        if (fade >= 1f) _group.GameObject.SetActive(false);
        else if (fade > 0f) _group.Alpha = 1f - fade;
    }

    public static SmashCounter Build(Component canvas)
    {
        var group = UiBuilder.Group(canvas, "SmashCounter");
        var count = UiBuilder.Label(group, "0", 190f, Color.White, new Vector2(600f, 210f), "Count")
            .Place(Anchor.Center, new Vector2(0f, 370f));
        count.Outline = true;
        count.OutlineWidth = 9f;
        count.OutlineColor = new Color(0.1f, 0.12f, 0.3f);
        var caption = UiBuilder.Label(group, "PANELS", 70f, new Color(1f, 0.9f, 0.35f), new Vector2(600f, 100f), "Caption")
            .Place(Anchor.Center, new Vector2(0f, 235f));
        caption.Outline = true;
        caption.OutlineWidth = 6f;
        caption.OutlineColor = new Color(0.32f, 0.14f, 0.02f);
        group.GameObject.SetActive(false);
        return group.GameObject.AddComponent(new SmashCounter { _count = count, _caption = caption, _group = group });
    }
}
