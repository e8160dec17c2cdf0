namespace Sumway.Engine.Tweening;

/// <summary>
/// A tween of one thing from a start to an end. Each loop maps its time through the ease; Yoyo plays odd loops
/// backwards and Incremental shifts each loop by the whole change, so the path is evaluated at eased progress plus loop.
/// </summary>
internal abstract class Tweener : Tween
{
    private protected Tweener(TweenRunner runner) : base(runner) { }

    /// <summary>Sets the length of one loop, as each kind does when it is made (again).</summary>
    private protected void SetDuration(float duration) => Duration = ValidTime(duration);

    private protected sealed override void ApplyLoop(float from, float to, int loop, bool callbacks)
    {
        float t = Duration > 0f ? to / Duration : 1f;
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        float eased = Easing.Evaluate(EaseKind, t, Overshoot);
        Evaluate(eased, LoopKind == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of the loop that starts <paramref name="loopsDone"/> changes on.</summary>
    private protected abstract void Evaluate(float eased, int loopsDone);
}
