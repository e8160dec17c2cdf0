/// <summary>
/// The A/B parameters a level plays with, read once when the level is initialised and handed down to the player,
/// the camera and the result sequence, so that nothing reads the static parameters in the middle of a run.
/// </summary>
public readonly record struct LevelParameters(
    ABTestParameters.GoalPattern GoalPattern,
    ABTestParameters.SimpleResult SimpleResult,
    ABTestParameters.Reward5xPattern Reward5x)
{
    /// <summary>The parameters as they stand now.</summary>
    public static LevelParameters Read() =>
        new(ABTestParameters.GoalBossNumber, ABTestParameters.SimpleResultType, ABTestParameters.Reward5x);
}
