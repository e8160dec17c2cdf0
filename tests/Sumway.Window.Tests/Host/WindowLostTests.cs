using System.Diagnostics;
using Sumway.Window.Tests.Ui;

namespace Sumway.Window.Tests.Host;

/// <summary>The game's window destroyed from outside, as a window manager or xdotool does: the same end as a close.</summary>
[Collection("Window")]
public class WindowLostTests
{
    static string Dll => Environment.GetEnvironmentVariable("SUMWAY_DLL") is { Length: > 0 } d ? d : Path.Combine(AppContext.BaseDirectory, "Sumway.dll");

    static Process Start(string fileName, params string[] args)
    {
        var info = new ProcessStartInfo(fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException($"{fileName} did not start");
    }

    [WindowFact]
    public void A_window_destroyed_during_the_result_settles_the_level_and_exits_0()
    {
        if (!File.Exists("/usr/bin/xdotool")) return; // the tool that destroys the window; CI installs it with xvfb
        string data = Path.Combine(Path.GetTempPath(), "sumway-window-lost", Guid.NewGuid().ToString("N"));
        try
        {
            // A moment of the result sequence after the income is paid (the first level takes 20 s of the real clock).
            foreach (int delayMs in new[] { 300 })
            {
                Directory.CreateDirectory(data);
                using var game = Start("dotnet", Dll, "--autoplay", "--levels", "5", "--seed", "7", "--data-dir", data);
                var errors = game.StandardError.ReadToEndAsync();
                string? line = game.StandardOutput.ReadLine();
                Assert.NotNull(line);
                Assert.Contains("\"result\":\"complete\"", line);
                Thread.Sleep(delayMs);
                using (var search = Start("xdotool", "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                {
                    string window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
                    search.WaitForExit();
                    using var close = Start("xdotool", "windowclose", window);
                    close.WaitForExit();
                }
                game.StandardOutput.ReadToEnd();
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end");
                Assert.True(game.ExitCode == 0, $"exit {game.ExitCode} after {delayMs} ms\n{errors.Result}");
                var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
                Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("QB_LevelIndex").GetInt32());
                Directory.Delete(data, true);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
