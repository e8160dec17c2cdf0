/*
 * Hands the rule a made-up system flag and environment lookup in place of the machine's own, and
 * expects either display variable to be enough and an empty one to count like a missing one.
 */
namespace Sumway.Window.Tests.Host;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, true)]     // Windows and macOS: the desktop is always there
    [InlineData(false, ":0", null, true)]
    [InlineData(false, null, "wayland-0", true)]
    [InlineData(false, null, null, false)]
    [InlineData(false, "", "", false)]
    public void A_window_can_open_on_windows_and_macos_and_elsewhere_with_a_display(bool desktopSystem, string? display, string? wayland, bool expected)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(expected, WindowHost.HasDisplay(desktopSystem, Env));
    }
}
