using Tesmo.HyperCasual;

/// <summary>What the host asks of the composed game, and what the game tells it.</summary>
public sealed class RunningGame
{
    public bool ShouldExit { get; set; }
    public int ExitCode { get; set; }
    public Manager Manager { get; set; } = null!;
    public SwitchedVibrator Vibrator { get; set; } = null!;
    public AutoplayBot? Bot { get; set; }
    /// <summary>The game's analytics events, kept until an analytics service takes them.</summary>
    public AnalyticsRecorder Analytics { get; set; } = null!;
    /// <summary>Every run that ended, in order.</summary>
    public List<RunResult> Results { get; } = new();

    /// <summary>
    /// The host is closing the game (window closed, a signal, the frame limit): a completed level whose result
    /// sequence is still running is settled first, so it is never lost.
    /// </summary>
    public void Quit() => Manager.FinishPendingResult();
}
