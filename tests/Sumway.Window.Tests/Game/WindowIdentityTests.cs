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
        game.StandardOutput.ReadToEndAsync();
        game.StandardError.ReadToEndAsync();
        try
        {
            string window = "";
            for (int i = 0; i < 200 && window.Length == 0; i++)
            {
                window = Xdo.Window("Sumway");
                if (window.Length == 0) Thread.Sleep(50);
            }
            Assert.NotEqual("", window);
            string Prop(string name)
            {
                var p = Process.Start(new ProcessStartInfo("xprop", ["-len", "100000000", "-id", window, name]) { RedirectStandardOutput = true })!;
                string text = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                return text;
            }
            Assert.Contains("\"Sumway\", \"Sumway\"", Prop("WM_CLASS"));
            // The icon may come a frame after the window is mapped.
            string icon = "";
            for (int i = 0; i < 100 && !icon.Contains("Icon ("); i++)
            {
                icon = Prop("_NET_WM_ICON");
                if (!icon.Contains("Icon (")) Thread.Sleep(50);
            }
            var sizes = Regex.Matches(icon, @"Icon \((\d+) x (\d+)\)").Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
            Assert.Superset(new HashSet<int> { 16, 32, 48, 64, 128, 256 }, sizes);
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
