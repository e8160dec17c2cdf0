using System.Collections;
using System.Numerics;
using Sumway.Engine;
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
