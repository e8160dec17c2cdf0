/*
 * Sweeps a finger image across the hint area with one endless tween, which Show starts and Hide
 * kills.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;

/// <summary>The swipe hint shown while a level waits for its first touch: a finger sweeping left and right.</summary>
public sealed class HowToDisplay : Component
{
    internal RectTransform? _fingerTransform;
    internal RectTransform? _hintRect;
    Tween? _tweener;

    public bool IsShown => GameObject.ActiveSelf;

    public void Show()
    {
        GameObject.SetActive(true);
        // A second Show while the tween exists keeps the running sweep instead of stacking another
        // on it.
        if (_tweener != null || _fingerTransform == null) return;
        var finger = _fingerTransform;
        // Half the width on each side of the centre: a 300-wide hint sweeps from -150 to 150.
        // Without a hint rectangle the finger's own width is used.
        float w = (_hintRect ?? finger).SizeDelta.X / 2f;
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
        // Show returns early on a non-null tween, so clearing it lets the next Show start a fresh
        // sweep from the left.
        _tweener = null;
    }
}
