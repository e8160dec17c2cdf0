namespace Sumway.Engine.Tweening;

/// <summary>Fluent settings for any tween; each returns the tween it was called on. Set them before it starts.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        tween.Overshoot = Easing.DefaultOvershoot;
        return tween;
    }

    /// <summary>An ease with its overshoot (how far the Back eases reach past their ends).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.EaseKind = ease;
        tween.Overshoot = overshoot;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops in all; -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopKind = loopType;
        return tween;
    }

    /// <summary>Waits this many seconds of its clock before starting (inside a sequence: starts that much later).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Tween.ValidTime(seconds);
        return tween;
    }

    /// <summary>Which clock advances the tween; ignored inside a sequence, which brings its own.</summary>
    public static T SetUpdate<T>(this T tween, TweenUpdate update) where T : Tween
    {
        tween.UpdateKind = update;
        return tween;
    }

    /// <summary>Kills the tween (without completing it) when <paramref name="target"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject target) where T : Tween
    {
        tween.LinkTarget = target;
        return tween;
    }

    /// <summary>The end value is taken as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (on by default); a kept tween can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Runs when the tween starts playing, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs after every update that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of each loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the last loop ends (or on <see cref="Tween.Complete"/>); never when killed without completing.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween dies, whatever the reason.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
