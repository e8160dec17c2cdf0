namespace Tesmo.HyperCasual;

/// <summary>How levels and the player ask for a vibration; the user's switch lives behind it.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }
    bool VibrationEnabled { get; }
    void SetEnableVibration(bool enabled);
    void VibrateWeak();
    void VibrateStrong();
}
