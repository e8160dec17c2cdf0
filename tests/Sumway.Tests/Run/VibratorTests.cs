/*
 * Checks the path of a vibration request from SwitchedVibrator through Vibrator to a port. The
 * desktop port counts what reaches it, BrokenPort throws instead, and a clock moved by hand sets
 * the time between two requests.
 */
using Tesmo.HyperCasual;

public class VibratorTests
{
    sealed class Clock
    {
        public DateTime Now = new(2026, 1, 1, 12, 0, 0);
    }

    /// <summary>
    /// The limit itself passes: 0.125 s apart gives two vibrations, 0.124 s only one.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.124, 1)]
    [InlineData(0.125, 2)]
    [InlineData(0.2, 2)]
    public void Vibrations_closer_than_an_eighth_of_a_second_are_dropped(double apart, int vibrations)
    {
        var clock = new Clock();
        var port = new DesktopVibrationPort();
        var vibrator = new Vibrator(port, () => clock.Now);
        vibrator.VibrateWeak();
        clock.Now = clock.Now.AddSeconds(apart);
        vibrator.VibrateStrong();
        Assert.Equal(vibrations, port.Requests);
        // A weak vibration adds 5 ms and a strong one 100, so 105 means both arrived and 5 means
        // the second was dropped.
        Assert.Equal(vibrations == 2 ? 105 : 5, port.TotalMilliseconds);
    }

    [Fact]
    public void The_switch_off_keeps_the_driver_still_and_the_desktop_reports_no_vibrator()
    {
        var port = new DesktopVibrationPort();
        var vibrator = new SwitchedVibrator(new Vibrator(port), enabled: false);
        vibrator.VibrateWeak();
        vibrator.VibrateStrong();
        Assert.Equal(0, port.Requests);
        Assert.False(vibrator.HasVibrator);
        vibrator.SetEnableVibration(true);
        // Requests swallowed while switched off must not start the waiting time, or this one,
        // coming right after them, could be dropped.
        vibrator.VibrateStrong();
        Assert.Equal(1, port.Requests);
    }

    sealed class BrokenPort : IVibrationPort
    {
        public bool HasVibrator => true;
        public void Vibrate(int milliseconds) => throw new InvalidOperationException("motor stuck");
    }

    [Fact]
    public void A_failing_motor_is_reported_to_the_error_callback_and_not_to_the_caller()
    {
        Exception? seen = null;
        var vibrator = new Vibrator(new BrokenPort()) { OnError = e => seen = e };
        vibrator.VibrateWeak();
        Assert.IsType<InvalidOperationException>(seen);
    }
}
