using Tesmo.HyperCasual;

/// <summary>What the host asks of the composed game, and what the game tells it.</summary>
public sealed class RunningGame
{
    public bool ShouldExit { get; set; }
    public int ExitCode { get; set; }
    public required Manager Manager { get; init; }
    public required SystemService Vibrator { get; init; }
    public required Services Services { get; init; }
    public AutoplayBot? Bot { get; init; }
    /// <summary>The game's analytics events, kept until an analytics service takes them.</summary>
    public required AnalyticsRecorder Analytics { get; init; }
    /// <summary>Every run that ended, in order.</summary>
    public List<RunResult> Results { get; } = new();

    /// <summary>
    /// The host is closing the game (window closed, a signal, the frame limit): a completed level whose result
    /// sequence is still running is settled first, so it is never lost.
    /// </summary>
    public void Quit() => Manager.FinishPendingResult();

    /// <summary>The player chose Quit: the host ends the loop at the next frame and settles, as when the window is closed.</summary>
    public void RequestQuit() => ShouldExit = true;

    /// <summary>Why the game gave up (a one-line reason for the host to print), or null.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Asks the host to exit with status 1 and the reason; the first reason stays.</summary>
    public void Fail(string reason)
    {
        if (FailureReason != null) return;
        FailureReason = reason;
        ExitCode = 1;
        ShouldExit = true;
    }

    /// <summary>
    /// The host's per-frame question: exit now? A game whose start-up stopped without a level (an exception the
    /// scene swallowed) would otherwise wait for ever, so it fails with a reason instead.
    /// </summary>
    public bool CheckShouldExit()
    {
        if (!ShouldExit && Manager.IsStalled) Fail("the game stopped before a level could be played; the log above says why");
        return ShouldExit;
    }
}
