using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// A soft halo behind an upgrade button that breathes while the player can pay for the next row: the affordable
/// upgrade draws the eye. It is a child with its own picture, so the button's own scale stays free for its punch.
/// </summary>
public sealed class UpgradeGlow : Component
{
    const float Period = 1.4f, Low = 0.18f, High = 0.6f;

    internal UpgradeButton _button = null!;
    internal Image _image = null!;
    float _time;

    /// <summary>The halo shows (the button's next row can be paid for).</summary>
    public bool Glowing { get; private set; }

    /// <summary>Puts a halo <paramref name="margin"/> wider than <paramref name="body"/> behind it, under every part of it.</summary>
    public static UpgradeGlow Add(Image body, float margin = 26f)
    {
        var size = body.RectTransform!.SizeDelta + new Vector2(2f * margin);
        var image = UiBuilder.Image(body, "Glow", size, new Color(1f, 0.93f, 0.45f, 0f), cornerRadius: 44f + margin)
            .Place(Anchor.Center, new Vector2(0f, -7f));
        image.RaycastTarget = false;
        image.Transform.SetSiblingIndex(0);
        return image.GameObject.AddComponent(new UpgradeGlow { _image = image });
    }

    protected override void Start() => _button ??= Transform.Parent!.GameObject.GetComponent<UpgradeButton>()!;

    protected override void Update()
    {
        bool glow = _button != null && _button.GameObject.ActiveInHierarchy && _button.AcceptsPress && !_button.Rewarded;
        Glowing = glow;
        if (!glow)
        {
            if (_image.Color.A != 0f) _image.Color = _image.Color.WithAlpha(0f);
            _time = 0f;
            return;
        }
        _time += Clock.UnscaledDeltaTime;
        float beat = 0.5f - 0.5f * MathF.Cos(_time * MathF.Tau / Period);
        _image.Color = _image.Color.WithAlpha(Low + (High - Low) * beat);
    }
}
