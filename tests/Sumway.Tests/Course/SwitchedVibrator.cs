using Tesmo.HyperCasual;

/// <summary>
/// A stand-in for the system service's vibration role in course tests: the user's switch in front of the
/// rate-limited driver, counting what it was asked.
/// </summary>
public sealed class SwitchedVibrator(Vibrator vibrator, bool enabled = true) : IVibrator
{
    public bool HasVibrator => vibrator.Enabled;
    public bool VibrationEnabled { get; private set; } = enabled;
    public int WeakRequests { get; private set; }
    public int StrongRequests { get; private set; }

    public void SetEnableVibration(bool enabled) => VibrationEnabled = enabled;

    public void VibrateWeak()
    {
        if (!VibrationEnabled) return;
        WeakRequests++;
        vibrator.VibrateWeak();
    }

    public void VibrateStrong()
    {
        if (!VibrationEnabled) return;
        StrongRequests++;
        vibrator.VibrateStrong();
    }
}
