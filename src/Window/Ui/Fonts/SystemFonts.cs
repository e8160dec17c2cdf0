/*
 * Builds a list of candidate font files in order of preference, without opening any of them.
 * FindCjkFonts asks the fc-match command for Japanese, then Chinese, and then appends the known
 * paths that exist. Where the command can't be run only the known paths remain, and the caller
 * still has to load a candidate to learn what it covers.
 */
using System.Diagnostics;

namespace Sumway.Window.Ui.Fonts;

/// <summary>Finds a font for Japanese and Chinese text on this machine, asking fontconfig first.</summary>
internal static class SystemFonts
{
    static readonly string[] KnownCjkFonts =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
    };

    /// <summary>Candidate files, best first; empty when the machine has none.</summary>
    public static List<string> FindCjkFonts()
    {
        var found = new List<string>();
        foreach (var lang in new[] { "ja", "zh-cn" })
        {
            var path = RunFcMatch(lang);
            // Both languages may resolve to one file, which is then listed once, at its earlier
            // place.
            if (path != null && !found.Contains(path)) found.Add(path);
        }
        foreach (var p in KnownCjkFonts)
            if (File.Exists(p) && !found.Contains(p)) found.Add(p);
        return found;
    }

    static string? RunFcMatch(string lang)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", ":lang=" + lang })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // fc-match names its closest font even when none supports the language, so a path
            // returned here proves only that the file exists.
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
