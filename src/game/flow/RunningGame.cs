using Tesmo.HyperCasual;

/// <summary>What the host asks of the composed game, and what the game tells it.</summary>
public sealed class RunningGame
{
    public bool ShouldExit { get; set; }
    public int ExitCode { get; set; }
    public Manager Manager { get; set; } = null!;
    public SwitchedVibrator Vibrator { get; set; } = null!;
    public AutoplayBot? Bot { get; set; }
    /// <summary>Every run that ended, in order.</summary>
    public List<RunResult> Results { get; } = new();
}
