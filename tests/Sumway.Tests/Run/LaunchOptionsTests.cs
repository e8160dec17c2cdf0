/// <summary>
/// Pins down how the command line becomes LaunchOptions: a refused line gives null and an error
/// that starts with the option's name, an accepted one gives options and a null error. Most tests
/// call Parse alone. Two carry the parsed options on into a headless world to see the screen they
/// produce, and one starts the real process to read its version line.
/// </summary>
public class LaunchOptionsTests
{
    /// <summary>
    /// Infinity is tried both as a word and as 1e999, an ordinary looking number that is too large
    /// for a double.
    /// </summary>
    [Theory]
    [InlineData("--size", "100000x100000")] // an X protocol error
    [InlineData("--size", "32767x32767")]   // an abort inside the X library
    [InlineData("--size", "16385x64")]
    [InlineData("--size", "63x960")]
    [InlineData("--size", "540x-960")]
    [InlineData("--screenshot-at", "NaN")]
    [InlineData("--screenshot-at", "Infinity")]
    [InlineData("--screenshot-at", "-Infinity")]
    [InlineData("--screenshot-at", "1e999")]
    [InlineData("--screenshot-at", "-1")]
    [InlineData("--levels", "0")]
    [InlineData("--frames", "-1")]
    public void A_value_out_of_its_range_is_refused_with_the_options_name(string option, string value)
    {
        Assert.Null(LaunchOptions.Parse([option, value], out var error));
        Assert.StartsWith(option, error);
    }

    [Fact]
    public void Values_at_the_bounds_are_taken()
    {
        // One side sits at the upper bound and the other at the lower, so one parse shows that
        // both are inclusive and that width comes before height.
        var o = LaunchOptions.Parse(["--size", $"{LaunchOptions.MaxSide}x{LaunchOptions.MinSide}", "--screenshot-at", "0.5"], out var error);
        Assert.Null(error);
        Assert.Equal((LaunchOptions.MaxSide, LaunchOptions.MinSide, 0.5), (o!.Width, o.Height, o.ScreenshotAt));
    }

    [Theory]
    [InlineData(new string[0], 540, 960)]
    [InlineData(new[] { "--size", "800x600" }, 800, 600)]
    public void Headless_the_simulated_screen_is_the_window_that_size_asks_for(string[] size, int width, int height)
    {
        // A new folder name for each case keeps the world's data apart from other tests and from
        // the player's own.
        string data = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        var options = LaunchOptions.Parse([.. size, "--headless", "--data-dir", data], out _)!;
        // The world is disposed before its folder is deleted, and the folder may not exist at all,
        // hence the check below.
        using (var world = GameHost.CreateWorld(options))
            Assert.Equal((width, height), (world.Screen.Width, world.Screen.Height));
        if (Directory.Exists(data)) Directory.Delete(data, true);
    }
}

public class ScreenOptionsTests
{
    /// <summary>
    /// Four whole numbers are needed: the first two cases give three and five, the others hold a
    /// part that is empty, fractional, negative, not finite or too large.
    /// </summary>
    [Theory]
    [InlineData("0,90,0")]
    [InlineData("0,90,0,60,1")]
    [InlineData("0,NaN,0,60")]
    [InlineData("0,Infinity,0,60")]
    [InlineData("0,-1,0,60")]
    [InlineData("0,1.5,0,60")]
    [InlineData("0,16385,0,60")]
    [InlineData("")]
    public void A_bad_safe_area_is_refused_with_the_options_name(string value)
    {
        Assert.Null(LaunchOptions.Parse(["--safe-area", value], out var error));
        Assert.StartsWith("--safe-area", error);
    }

    /// <summary>
    /// The insets run left, top, right, bottom. In the first case 270 + 270 uses up the width of
    /// 540; in the second 500 + 460 uses up the default height of 960. Nothing left over counts as
    /// an error, not only a negative rest.
    /// </summary>
    [Theory]
    [InlineData("--size 540x960 --safe-area 270,0,270,0")]
    [InlineData("--safe-area 0,500,0,460")]
    public void Insets_that_leave_no_window_are_refused(string args)
    {
        Assert.Null(LaunchOptions.Parse(args.Split(' '), out var error));
        Assert.StartsWith("--safe-area", error);
    }

    /// <summary>
    /// The whole message is compared here, as it must name both the option and the word found in
    /// place of its value. The last case shows that the bare and the = spelling count as the same
    /// option.
    /// </summary>
    [Theory]
    [InlineData("--data-dir --headless", "--data-dir needs a value, and '--headless' is an option")]
    [InlineData("--levels --autoplay", "--levels needs a value, and '--autoplay' is an option")]
    [InlineData("--headless --ab --levels 3", "--ab needs a value, and '--levels' is an option")]
    [InlineData("--data-dir A --data-dir B", "--data-dir is given more than once")]
    [InlineData("--levels 3 --headless --levels 4", "--levels is given more than once")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--offline --offline=5", "--offline is given more than once")]
    public void An_option_swallowing_the_next_one_or_given_twice_is_refused(string args, string message)
    {
        Assert.Null(LaunchOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_repeatable_option_repeats_and_a_negative_number_is_a_value()
    {
        // Only a word with two dashes is taken for an option, so -5 reaches the seed as its value;
        // --ab is exempt from the rule against giving an option twice.
        var o = LaunchOptions.Parse(["--ab", "Reward5x=Bar", "--ab", "RewardedType=Once", "--seed", "-5"], out var error);
        Assert.Null(error);
        Assert.Equal(2, o!.AbOverrides.Count);
        Assert.Equal(-5, o.Seed);
    }

    [Fact]
    public void The_recording_switches_are_read_and_recording_needs_a_window()
    {
        var o = LaunchOptions.Parse(["--safe-area", "0,90,0,60", "--cursor", "--record", "clip", "--offline=5"], out var error);
        Assert.Null(error);
        Assert.Equal((0, 90, 0, 60), o!.SafeAreaInsets);
        Assert.True(o.Cursor);
        Assert.Equal("clip", o.RecordDir);
        // Recording is refused for two different reasons: there is no window to record when
        // headless, and in the second call the folder name is missing.
        Assert.Null(LaunchOptions.Parse(["--record", "clip", "--headless"], out error));
        Assert.StartsWith("--record", error);
        Assert.Null(LaunchOptions.Parse(["--record"], out error));
        Assert.StartsWith("--record", error);
    }

    [Fact]
    public void Headless_the_safe_area_of_the_simulated_screen_follows_the_insets()
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        var options = LaunchOptions.Parse(["--headless", "--safe-area", "10,90,20,60", "--data-dir", data], out _)!;
        // The rectangle's y counts from the bottom: x is the left inset 10, y the bottom inset 60,
        // the width 540 - 10 - 20 = 510 and the height 960 - 90 - 60 = 810.
        using (var world = GameHost.CreateWorld(options))
            Assert.Equal(new Sumway.Engine.Rect(10, 60, 510, 810), world.Screen.SafeArea);
        if (Directory.Exists(data)) Directory.Delete(data, true);
    }
}

public class VersionAndDevOptionTests
{
    [Fact]
    public void Version_prints_the_games_version_and_exits_0()
    {
        var r = GameProcess.Run(["--version"]);
        Assert.Equal(0, r.ExitCode);
        // The pattern fixes the three-part form of the version; the next line ties it to the
        // constant, so both must hold when the version changes.
        Assert.Matches(@"^Sumway \d+\.\d+\.\d+\s*$", r.Output);
        Assert.Equal($"Sumway {LaunchOptions.Version}", r.Output.Trim());
    }

    [Fact]
    public void Dev_switches_the_development_keys_on()
    {
        Assert.True(LaunchOptions.Parse(["--dev"], out _)!.Dev);
        Assert.False(LaunchOptions.Parse([], out _)!.Dev);
    }
}
