using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>A value read through a getter and written through a setter; the start is read on the first update.</summary>
internal abstract class ValueTween<T> : Tweener where T : struct
{
    Func<T>? _getter;
    Action<T>? _setter;
    T _end;
    T _start, _target;

    private protected ValueTween(TweenRunner runner) : base(runner) { }

    internal ValueTween<T> Init(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
        SetDuration(duration);
        return this;
    }

    private protected override void OnRecycled()
    {
        _getter = null;
        _setter = null;
        _end = _start = _target = default;
    }

    private protected override void OnStartup()
    {
        _start = _getter!();
        _target = IsRelative ? Offset(_start, _end) : _end;
    }

    private protected override void Evaluate(float eased, int loopsDone)
    {
        // The exact ends are written as given, so a tween lands precisely on its target.
        if (loopsDone == 0 && eased == 0f) _setter!(_start);
        else if (loopsDone == 0 && eased == 1f) _setter!(_target);
        else _setter!(At(_start, _target, eased + loopsDone));
    }

    /// <summary>The value <paramref name="by"/> away from <paramref name="from"/>, for relative tweens.</summary>
    private protected abstract T Offset(T from, T by);

    /// <summary>The path at progress <paramref name="s"/>: the start at 0, the target at 1, continued beyond.</summary>
    private protected abstract T At(T start, T target, float s);
}

internal sealed class FloatTween(TweenRunner runner) : ValueTween<float>(runner)
{
    private protected override float Offset(float from, float by) => from + by;
    private protected override float At(float start, float target, float s) => start + (target - start) * s;
}

internal sealed class Vector2Tween(TweenRunner runner) : ValueTween<Vector2>(runner)
{
    private protected override Vector2 Offset(Vector2 from, Vector2 by) => from + by;
    private protected override Vector2 At(Vector2 start, Vector2 target, float s) => start + (target - start) * s;
}

internal sealed class Vector3Tween(TweenRunner runner) : ValueTween<Vector3>(runner)
{
    private protected override Vector3 Offset(Vector3 from, Vector3 by) => from + by;
    private protected override Vector3 At(Vector3 start, Vector3 target, float s) => start + (target - start) * s;
}

internal sealed class ColorTween(TweenRunner runner) : ValueTween<Color>(runner)
{
    private protected override Color Offset(Color from, Color by) => from + by;
    private protected override Color At(Color start, Color target, float s) => Color.LerpUnclamped(start, target, s);
}

/// <summary>The shortest way between two rotations; relative ends are turns applied after the start.</summary>
internal sealed class QuaternionTween(TweenRunner runner) : ValueTween<Quaternion>(runner)
{
    private protected override Quaternion Offset(Quaternion from, Quaternion by) => Quaternion.Normalize(from * by);
    private protected override Quaternion At(Quaternion start, Quaternion target, float s) =>
        Quaternion.Normalize(Quaternion.Slerp(start, target, s));
}

/// <summary>Plays nothing for its duration, then runs its call (the tween's own complete callback stays free).</summary>
internal sealed class DelayedCallTween(TweenRunner runner) : Tweener(runner)
{
    Action? _callback;

    internal DelayedCallTween Init(float delay, Action callback)
    {
        _callback = callback;
        SetDuration(delay);
        return this;
    }

    private protected override void OnRecycled() => _callback = null;
    private protected override void OnStartup() { }
    private protected override void Evaluate(float eased, int loopsDone) { }
    private protected override void OnFinished() => Invoke(_callback);
}
