/*
 * Starts the built game as a separate process and inspects its window from outside, with xdotool
 * and xprop. StartGame launches it, Geometry waits for the window and measures it, and Close ends
 * it in good order. The placement test passes one data folder through several starts, each
 * beginning where the last one closed, so its steps cannot be reordered. Windows are found by the
 * title Sumway, so only one game may be open at a time.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Sumway.Window.Tests.Game;

/// <summary>The game's window as the desktop sees it: its class and its icon in several sizes.</summary>
[Collection("Window")]
public class WindowIdentityTests
{
    [XdoFact(NeedsXprop = true)]
    public void The_window_is_of_class_Sumway_and_carries_the_icon_in_several_sizes()
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-window-icon", Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Sumway.dll"), "--data-dir", data, "--frames", "100000" })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Both pipes are emptied in the background, because a full pipe would block the game on
        // its next write.
        game.StandardOutput.ReadToEndAsync();
        game.StandardError.ReadToEndAsync();
        try
        {
            string window = "";
            // Up to 200 tries with 50 ms between them, so at least ten seconds for the game to
            // start.
            for (int i = 0; i < 200 && window.Length == 0; i++)
            {
                window = Xdo.Window("Sumway");
                if (window.Length == 0) Thread.Sleep(50);
            }
            Assert.NotEqual("", window);
            string Prop(string name)
            {
                // The large -len keeps xprop from cutting the icon data short; the 256 pixel image
                // alone takes 262144 bytes at four a pixel. Output is read before the wait, since
                // xprop could not exit with a full pipe.
                var p = Process.Start(new ProcessStartInfo("xprop", ["-len", "100000000", "-id", window, name]) { RedirectStandardOutput = true })!;
                string text = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                return text;
            }
            // WM_CLASS holds two strings, instance and class, and both must be Sumway.
            Assert.Contains("\"Sumway\", \"Sumway\"", Prop("WM_CLASS"));
            // The icon may come a frame after the window is mapped.
            string icon = "";
            for (int i = 0; i < 100 && !icon.Contains("Icon ("); i++)
            {
                icon = Prop("_NET_WM_ICON");
                if (!icon.Contains("Icon (")) Thread.Sleep(50);
            }
            // Only the width of each icon is collected. Further sizes are allowed, but none of the
            // six may be missing.
            var sizes = Regex.Matches(icon, @"Icon \((\d+) x (\d+)\)").Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
            Assert.Superset(new HashSet<int> { 16, 32, 48, 64, 128, 256 }, sizes);
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            // Waits for the end so that the game's files are closed before the folder is deleted.
            game.WaitForExit();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The extra arguments follow the common ones. The caller must end the game itself, as
    /// disposing a Process does not stop it.
    /// </summary>
    static Process StartGame(string data, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Sumway.dll"), "--data-dir", data, "--frames", "100000" }.Concat(args))
            info.ArgumentList.Add(a);
        var game = Process.Start(info)!;
        game.StandardOutput.ReadToEndAsync();
        game.StandardError.ReadToEndAsync();
        return game;
    }

    /// <summary>The game's window once it is open and has drawn a little, its geometry as the X server has it.</summary>
    static (string Window, int X, int Y, int W, int H) Geometry()
    {
        string window = "";
        for (int i = 0; i < 200 && window.Length == 0; i++)
        {
            window = Xdo.Window("Sumway");
            if (window.Length == 0) Thread.Sleep(50);
        }
        Assert.NotEqual("", window);
        // Half a second lets the window reach its final place and size before it is measured.
        Thread.Sleep(500);
        // Singleline lets the pattern run over the line break between position and size. Positions
        // may be negative.
        var m = Regex.Match(Xdo.Run("getwindowgeometry", window), @"Position: (-?\d+),(-?\d+).*Geometry: (\d+)x(\d+)", RegexOptions.Singleline);
        Assert.True(m.Success);
        return (window, int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
    }

    /// <summary>SIGTERM: the game ends its loop and closes as when its window is closed.</summary>
    static void Close(Process game)
    {
        Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
        Assert.True(game.WaitForExit(20000));
        // Exit code 0 tells an orderly close from a death by the signal, and the next start
        // depends on what an orderly close saves.
        Assert.Equal(0, game.ExitCode);
    }

    [XdoFact]
    public void The_first_window_fits_the_screen_and_the_next_opens_where_and_as_large_as_the_last_closed()
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-window-place", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = StartGame(data))
            {
                // W * 16 / H is integer division: 1080x1920 gives 9, and a width rounded down to
                // 1079 gives 8, so both are accepted.
                var g = Geometry();
                // Portrait, nine tenths of the screen's height at most, in the game's 9:16 shape.
                Assert.True(g.H > 960 && g.W * 16 / g.H is 8 or 9, $"first window {g.W}x{g.H}");
                Xdo.Run("windowsize", g.Window, "600", "1000");
                Xdo.Run("windowmove", g.Window, "100", "60");
                // Lets the game take in the new size and place before it closes and saves them.
                Thread.Sleep(500);
                Close(first);
            }
            using (var second = StartGame(data))
            {
                var g = Geometry();
                Assert.Equal((100, 60, 600, 1000), (g.X, g.Y, g.W, g.H));
                // Closed while in full screen, so the third start has that to remember.
                Xdo.Run("key", "F11");
                Thread.Sleep(500);
                Close(second);
            }
            using (var full = StartGame(data))
            {
                Thread.Sleep(500);
                var g = Geometry();
                // Both limits lie well above the 600x1000 window, so a start in the remembered
                // window would fail.
                Assert.True(g.W > 1000 && g.H > 1800, $"remembered full screen opened {g.W}x{g.H}");
                Xdo.Run("key", "F11");
                Thread.Sleep(500);
                Close(full);
            }
            // The size on the command line must win over the remembered one.
            using (var sized = StartGame(data, "--size", "540x960"))
            {
                var g = Geometry();
                Assert.Equal((540, 960), (g.W, g.H));
                // Killed without an orderly close, as no later start reads this folder.
                sized.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
