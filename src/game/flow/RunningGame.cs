using Tesmo.HyperCasual;

/// <summary>What the host asks of the composed game, and what the game tells it.</summary>
public sealed class RunningGame
{
    public bool ShouldExit { get; set; }
    public int ExitCode { get; set; }
    public required Manager Manager { get; init; }
    public required SwitchedVibrator Vibrator { get; init; }
    public AutoplayBot? Bot { get; init; }
    /// <summary>Every run that ended, in order.</summary>
    public List<RunResult> Results { get; } = new();
}
