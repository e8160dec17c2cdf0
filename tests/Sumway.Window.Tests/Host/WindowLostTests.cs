using System.Diagnostics;
using Sumway.Window.Tests.Ui;

namespace Sumway.Window.Tests.Host;

/// <summary>
/// The game's window destroyed from outside, as a window manager or xdotool does, or its display gone: the same end as
/// a close. The game runs as a process of its own, so these need not wait for the in-process window tests.
/// </summary>
public class WindowLostTests
{
    static string Dll => Environment.GetEnvironmentVariable("SUMWAY_DLL") is { Length: > 0 } d ? d : Path.Combine(AppContext.BaseDirectory, "Sumway.dll");

    static Process Start(string fileName, params string[] args) => StartOn(null, fileName, args);

    static Process StartOn(string? display, string fileName, params string[] args)
    {
        var info = new ProcessStartInfo(fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        return Process.Start(info) ?? throw new InvalidOperationException($"{fileName} did not start");
    }

    /// <summary>Plays until the first level's income is paid, lets <paramref name="lose"/> take the window, and checks the level counted.</summary>
    static void LoseDuringTheResult(string? display, Action<Process> lose)
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-window-lost", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = StartOn(display, "dotnet", Dll, "--autoplay", "--levels", "5", "--seed", "7", "--data-dir", data);
            var errors = game.StandardError.ReadToEndAsync();
            string? line = game.StandardOutput.ReadLine();
            Assert.NotNull(line);
            Assert.Contains("\"result\":\"complete\"", line);
            // A moment of the result sequence after the income is paid (the first level takes 20 s of the real clock).
            Thread.Sleep(300);
            lose(game);
            game.StandardOutput.ReadToEnd();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{errors.Result}");
            var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("QB_LevelIndex").GetInt32());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [WindowFact]
    public void A_window_destroyed_during_the_result_settles_the_level_and_exits_0()
    {
        if (!File.Exists("/usr/bin/xdotool")) return; // the tool that destroys the window; CI installs it with xvfb
        LoseDuringTheResult(null, game =>
        {
            string? window = null;
            for (int tries = 0; window == null && tries < 40; tries++)
            {
                using var search = Start("xdotool", "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                search.WaitForExit();
                if (window == null) Thread.Sleep(50);
            }
            Assert.NotNull(window);
            using var close = Start("xdotool", "windowclose", window);
            close.WaitForExit();
        });
    }

    [WindowFact]
    public void A_display_that_goes_away_during_the_result_settles_the_level_and_exits_0()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return;
        // A display server of the test's own, which it ends.
        using var server = Start("Xvfb", "-displayfd", "1", "-screen", "0", "640x1000x24");
        string? number = server.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), server.HasExited ? server.StandardError.ReadToEnd() : "no display number");
        try
        {
            LoseDuringTheResult(":" + number!.Trim(), _ => server.Kill());
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }
}
