namespace Game;

/// <summary>The login bonus: paid after at least 10 minutes away, for at most 8 hours of it, growing with both upgrade levels.</summary>
public static class LoginUtil
{
    public const int MinSeconds = 600;
    public const int MaxSeconds = 28800;

    public static bool ShouldDisplayLoginBonus(int seconds) => seconds >= MinSeconds;

    /// <summary>(start level + 2 × income level + 50) × min(seconds, 8 h) / 300, in 32-bit arithmetic.</summary>
    public static int GetLoginBonus(int seconds, int startNumberLevel, int incomeLevel) =>
        unchecked((startNumberLevel + 2 * incomeLevel + 50) * Math.Min(seconds, MaxSeconds) / 300);

    /// <summary>Whole seconds from <paramref name="fromTicks"/> to <paramref name="nowTicks"/>, truncated, saturating at the 32-bit range.</summary>
    public static int SecondsBetween(long fromTicks, long nowTicks)
    {
        long seconds = (nowTicks - fromTicks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }
}
