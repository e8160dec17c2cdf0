/*
 * Runs the game as a process with and without the option, and looks for the marker line in its
 * error output. With one frame, the first frame is also the last.
 */
using System.Globalization;

/// <summary>--first-frame-time: one line with the wall clock once the first frame has ended, also when that frame is the last.</summary>
public class FirstFrameTimeTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    public void The_game_prints_the_moment_of_its_first_frame_once(string frames)
    {
        using var c = new ProcessCase();
        // Taken before the process starts, and again after it ends, so the printed time must fall
        // between the two readings of the same system clock.
        double before = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        var r = c.Play("--frames", frames, "--first-frame-time");
        double after = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

        Assert.True(r.ExitCode == 0, r.ToString());
        const string Marker = "first frame at unix ms ";
        var lines = r.Errors.Split('\n').Where(l => l.StartsWith(Marker, StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(lines);
        double at = double.Parse(line[Marker.Length..].Trim(), CultureInfo.InvariantCulture);
        Assert.InRange(at, before, after);
    }

    [Fact]
    public void Without_the_option_nothing_is_printed()
    {
        using var c = new ProcessCase();
        var r = c.Play("--frames", "1");
        Assert.DoesNotContain("first frame at", r.Errors, StringComparison.Ordinal);
    }
}
