using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;

/// <summary>The swipe hint shown while a level waits for its first touch: a finger sweeping left and right.</summary>
public sealed class HowToDisplay : Component
{
    internal RectTransform _fingerTransform = null!;
    internal RectTransform _hintRect = null!;
    Tween? _tweener;

    /// <summary>The gap between the finger's path and the text line above it.</summary>
    public const float LabelGap = 10f;

    /// <summary>
    /// The call to start, well above the waiting body: a large line of text that bobs gently above the path the
    /// finger sweeps along, so neither covers the body between the upgrade buttons nor each other.
    /// </summary>
    public static HowToDisplay Build(Canvas canvas)
    {
        var hintRect = UiBuilder.Rect(canvas, "HowToDisplay", new Vector2(440f, 200f)).Place(Anchor.BottomCenter, new Vector2(0f, 800f));
        var fingerSprite = canvas.World.Ui.LoadSprite("Sprites/Finger");
        // The finger sweeps through the middle of the hint; the words sit above its path, so it never covers them.
        float fingerTop = (fingerSprite?.Size.Y ?? 100f) / 2f;
        var hintLabel = UiBuilder.Label(hintRect, "Swipe to start", 84f, Color.White, new Vector2(900f, 120f), "HowToText")
            .Place(Anchor.Center, new Vector2(0f, fingerTop + LabelGap), Anchor.BottomCenter);
        hintLabel.Outline = true;
        hintLabel.OutlineWidth = 6f;
        hintLabel.OutlineColor = new Color(0.08f, 0.12f, 0.3f);
        hintLabel.GameObject.AddComponent<Breathing>();
        var finger = UiBuilder.Picture(hintRect, "Finger", fingerSprite);
        return hintRect.GameObject.AddComponent(new HowToDisplay
        {
            _fingerTransform = finger.RectTransform!,
            _hintRect = hintRect,
        });
    }

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        Require(_fingerTransform);
        Require(_hintRect);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // Without its finger (logged when it woke) the hint shows as a still line of text.
        if (_tweener != null || !Enabled) return;
        var finger = _fingerTransform;
        float w = _hintRect.SizeDelta.X / 2f;
        finger.AnchoredPosition = new Vector2(-w, 0f);
        _tweener = World.Tweens.To(() => finger.AnchoredPosition.X,
                x => finger.AnchoredPosition = new Vector2(x, finger.AnchoredPosition.Y), w, 1.2f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.InOutQuad)
            .SetLink(GameObject);
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        _tweener?.Kill();
        _tweener = null;
    }
}
