/*
 * Builds tweens that move one property of an interface element to an end value over a duration.
 * The Tween methods hand the element's own world a getter, a setter and the target, then link the
 * tween to the element's object. The returned tween lets the caller configure it further. SetAlpha
 * is the exception: it writes the colour at once and creates no tween.
 */
using System.Numerics;
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Ui;

/// <summary>Tweens of interface elements, each linked to the element's object so that it dies with it.</summary>
public static class UiTweens
{
    /// <summary>Tweens the colour's alpha, keeping red, green and blue.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        graphic.World.Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration)
            .SetLink(graphic.GameObject);

    /// <summary>
    /// Drives alpha along with red, green and blue, so running it beside TweenFade on the same
    /// graphic makes both write alpha.
    /// </summary>
    public static Tween TweenColor(this Graphic graphic, Color color, float duration) =>
        graphic.World.Tweens.To(() => graphic.Color, c => graphic.Color = c, color, duration).SetLink(graphic.GameObject);

    /// <summary>
    /// UiTraversal multiplies group alphas down the tree: 0.5 here under a parent at 0.5 gives
    /// 0.25, unless the group ignores its parents.
    /// </summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        group.World.Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetLink(group.GameObject);

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 position, float duration) =>
        rect.World.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration).SetLink(rect.GameObject);

    /// <summary>
    /// The setter rereads the position on every write and replaces X alone, so a TweenAnchorPosY
    /// can run at the same time.
    /// </summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float x, float duration) =>
        rect.World.Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration)
            .SetLink(rect.GameObject);

    public static Tween TweenAnchorPosY(this RectTransform rect, float y, float duration) =>
        rect.World.Tweens.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration)
            .SetLink(rect.GameObject);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 size, float duration) =>
        rect.World.Tweens.To(() => rect.SizeDelta, s => rect.SizeDelta = s, size, duration).SetLink(rect.GameObject);

    public static Tween TweenFillAmount(this Image image, float amount, float duration) =>
        image.World.Tweens.To(() => image.FillAmount, f => image.FillAmount = f, amount, duration).SetLink(image.GameObject);

    /// <summary>Sets the colour's alpha, keeping red, green and blue.</summary>
    public static void SetAlpha(this Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);
}
