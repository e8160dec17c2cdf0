namespace Tesmo.HyperCasual;

/// <summary>The device's vibration motor, as the platform exposes it.</summary>
public interface IVibrationPort
{
    bool HasVibrator { get; }
    void Vibrate(int milliseconds);
}

/// <summary>
/// Desktops have no vibration motor: this port says so and only counts what it was asked,
/// so that tests and the bot can see which contacts would have buzzed.
/// </summary>
public sealed class DesktopVibrationPort : IVibrationPort
{
    public bool HasVibrator => false;
    public int Requests { get; private set; }
    public int TotalMilliseconds { get; private set; }

    public void Vibrate(int milliseconds)
    {
        Requests++;
        TotalMilliseconds += milliseconds;
    }
}
