namespace Sumway.Engine;

/// <summary>Something a sequence can yield to be resumed later. Yielding null waits one frame.</summary>
public abstract class Wait
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, FixedStep, EndOfFrame, Until, While, Sequence }

/// <summary>Resumes after this many seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.GameSeconds;
}

/// <summary>Resumes after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.RealSeconds;
}

/// <summary>Resumes right after the next fixed step's physics.</summary>
public sealed class WaitForFixedUpdate : Wait
{
    public static readonly WaitForFixedUpdate Instance = new();
    internal override WaitKind Kind => WaitKind.FixedStep;
}

/// <summary>Resumes after this frame has been rendered.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override WaitKind Kind => WaitKind.EndOfFrame;
}

/// <summary>Resumes in the first frame in which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal Func<bool> Condition { get; } = condition;
    internal override WaitKind Kind => WaitKind.Until;
}

/// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal Func<bool> Condition { get; } = condition;
    internal override WaitKind Kind => WaitKind.While;
}
