using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;

public sealed partial class Player
{
    /// <summary>The claimed bubble flies into the body and shrinks away (the result screen, before the number multiplies).</summary>
    public IEnumerator CoAbsorbBubbleAnimation()
    {
        var bubble = _rewardBubble.Transform;
        bubble.TweenPosition(Transform.Position, 0.5f).SetEase(Ease.InBack);
        bubble.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.InBack);
        yield return new WaitForSeconds(0.5f);
        _rewardBubble.HideAll();
    }

    /// <summary>
    /// Draws the digits smaller about their pivot when the number shown is wider than <paramref name="within"/> (drawn
    /// screen pixels) allows, and lifts them when they reach below it; the body's own scale, its size rules, its place
    /// and its collider stay as the number sets them.
    /// </summary>
    public void FitDrawn(Camera camera, Rect within)
    {
        var pivot = _numberAngleOffsetTransform;
        _drawnRest ??= pivot.LocalPosition;
        pivot.LocalPosition = _drawnRest.Value;
        float fit = pivot.LocalScale.X;
        if (ScreenTextBox.OfBody(camera, this) is not { } box || fit <= 0f) return;
        float centre = ScreenTextBox.Drawn(camera, pivot.Position).X;
        float left = (centre - box.X) / fit, right = (box.XMax - centre) / fit;
        float allowed = 1f;
        if (left > 0f) allowed = MathF.Min(allowed, (centre - within.X) / left);
        if (right > 0f) allowed = MathF.Min(allowed, (within.XMax - centre) / right);
        allowed = Math.Clamp(allowed, 0.2f, 1f);
        if (MathF.Abs(allowed - fit) > 1e-4f) pivot.LocalScale = new Vector3(allowed);
        if (ScreenTextBox.OfBody(camera, this) is { } fitted && fitted.Y < within.Y)
        {
            float depth = ScreenTextBox.Drawn(camera, pivot.Position).Z;
            pivot.Position += camera.Transform.Up * ((within.Y - fitted.Y) * camera.WorldUnitsPerPixel(depth) / camera.DrawZoom);
        }
    }

    /// <summary>
    /// Counts the shown number down to nothing over <paramref name="duration"/> seconds while the money display counts
    /// up; the body's own number is left as it is.
    /// </summary>
    public void PlayCountDownAnimation(float duration)
    {
        if (_state != State.Stop) return;
        _state = State.CountDown;
        double start = Now, end = Now + duration;
        StartCoroutine(CoCountDown(start, end));
    }

    IEnumerator CoCountDown(double start, double end)
    {
        PlayDecreaseSE();
        var big = BigNumberOf(_currentNumber);
        var wait = new WaitForSeconds(_displayNumberUpdateInterval);
        while (true)
        {
            // A zero-length count-down ends at once rather than showing the number for ever.
            float t = end > start ? (float)Math.Clamp((Now - start) / (end - start), 0.0, 1.0) : 1f;
            int shown = (int)(_currentNumber * (1f - t));
            if (shown <= 0)
            {
                StopDecreaseSe();
                GameObject.SetActive(false);
                yield break;
            }
            _numberSetter.UpdateNumber(shown, false, big, true, false);
            yield return wait;
        }
    }
}
