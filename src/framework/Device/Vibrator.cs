namespace Tesmo.HyperCasual;

/// <summary>
/// The vibration driver: a weak and a strong buzz of fixed length, at most one every 0.125 s so that a burst of
/// contacts doesn't drone. The user's on/off switch is not checked here; the system service does that.
/// </summary>
public sealed class Vibrator
{
    static readonly TimeSpan minInterval = TimeSpan.FromSeconds(0.125);

    readonly IVibrationPort _port;
    readonly Func<DateTime> _now;
    readonly Sumway.Engine.Log? _log;
    DateTime lastFireTime = DateTime.MinValue;

    public Vibrator(IVibrationPort port, Func<DateTime>? now = null, Sumway.Engine.Log? log = null)
    {
        _port = port;
        _now = now ?? (() => DateTime.Now);
        _log = log;
        Enabled = port.HasVibrator;
    }

    /// <summary>The device has a vibrator.</summary>
    public bool Enabled { get; }
    public int AndroidWeakDuration { get; set; } = 5;
    public int AndroidStrongDuration { get; set; } = 100;
    public bool IosOldVibratorReplacementEnabled { get; set; }
    public bool IosHasOldVibrator { get; set; }
    public Action<Exception>? OnError { get; set; }

    public void VibrateWeak() => Fire(AndroidWeakDuration);

    public void VibrateStrong() => Fire(AndroidStrongDuration);

    bool CheckInterval() => _now() - lastFireTime >= minInterval;

    void Fire(int milliseconds)
    {
        if (!CheckInterval()) return;
        lastFireTime = _now();
        try
        {
            _port.Vibrate(milliseconds);
        }
        catch (Exception e)
        {
            if (_log != null) _log.Exception(e);
            else Console.Error.WriteLine($"[error] Vibrator: {e.Message}");
            OnError?.Invoke(e);
        }
    }
}
