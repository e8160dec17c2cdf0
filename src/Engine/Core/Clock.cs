namespace Sumway.Engine;

/// <summary>
/// The one clock of a world. The main loop advances it; everything else reads it.
/// Game time is unscaled time times <see cref="TimeScale"/>; real time is the wall clock, uncapped.
/// </summary>
public sealed class Clock
{
    public const double DefaultFixedDeltaTime = 0.02;
    public const double DefaultMaximumDeltaTime = 1.0 / 3.0;

    // Guards against a step being lost to floating-point dust (0.05 - 2 * 0.02 must leave 0.01, not miss a step).
    const double StepEpsilon = 1e-9;

    double _accumulator;

    public double FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public double MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;
    public int TargetFrameRate { get; set; } = 60;

    float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Game time at the start of the current frame (or of the current fixed step while one runs).</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;
    public double FrameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealTime { get; private set; }

    /// <summary>Game seconds of this frame; inside a fixed step, the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? (float)FixedDeltaTime : (float)FrameDeltaTime;
    public double FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public float FixedDelta => (float)FixedDeltaTime;

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; private set; }

    /// <summary>Game time left over after the last fixed step of the frame.</summary>
    public double Accumulator => _accumulator;

    /// <summary>Starts a frame that took <paramref name="realDelta"/> seconds of wall-clock time.</summary>
    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        RealDeltaTime = (float)realDelta;
        RealTime += realDelta;
        double unscaled = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTime += unscaled;
        FrameDeltaTime = unscaled * _timeScale;
        FrameTime += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step out of the accumulator if enough game time has gathered.</summary>
    internal bool TryBeginFixedStep()
    {
        if (_accumulator + StepEpsilon < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
