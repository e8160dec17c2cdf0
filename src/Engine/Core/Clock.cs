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

    /// <summary>
    /// How close a clock must come to a deadline to have reached it: sixty frames of 1/60 s add up to a hair under or
    /// over 1 s, and 0.1f is a hair over 0.1, and neither may cost a whole extra frame.
    /// </summary>
    public const double DeadlineEpsilon = 1e-6;

    /// <summary>True when <paramref name="now"/> has reached <paramref name="deadline"/>, up to floating-point dust.</summary>
    public static bool Reached(double now, double deadline) => now + DeadlineEpsilon >= deadline;

    public const double MinimumFixedDeltaTime = 0.0001;
    public const float MaximumTimeScale = 100f;

    double _accumulator;
    double _fixedDeltaTime = DefaultFixedDeltaTime;
    double _maximumDeltaTime = DefaultMaximumDeltaTime;
    float _timeScale = 1f;

    // The setters clamp: a zero, negative or NaN step or scale would make the fixed-step loop never end
    // or run time backwards.

    /// <summary>Game seconds per fixed step, at least <see cref="MinimumFixedDeltaTime"/>.</summary>
    public double FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = double.IsFinite(value) ? Math.Max(value, MinimumFixedDeltaTime) : DefaultFixedDeltaTime;
    }

    /// <summary>The longest frame the game clocks see; a longer one is cut to it.</summary>
    public double MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = double.IsNaN(value) ? DefaultMaximumDeltaTime : Math.Max(value, 0);
    }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game time per unscaled second, in [0, <see cref="MaximumTimeScale"/>]; NaN counts as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaximumTimeScale);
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
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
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

    /// <summary>Whether enough game time has gathered for another fixed step.</summary>
    internal bool FixedStepDue => _accumulator + StepEpsilon >= FixedDeltaTime;

    /// <summary>Takes one fixed step out of the accumulator if enough game time has gathered.</summary>
    internal bool TryBeginFixedStep()
    {
        if (!FixedStepDue) return false;
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
