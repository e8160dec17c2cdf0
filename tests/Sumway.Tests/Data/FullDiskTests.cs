using System.Diagnostics;

/// <summary>
/// The game on a small disk of its own (a tmpfs, mounted where the tests run as root): a write that fails for want of
/// space is logged and the game plays on; the logs never take the space its progress needs.
/// </summary>
public class FullDiskTests
{
    /// <summary>A tmpfs of this size, partly filled; null where it can't be mounted (not root, or not allowed).</summary>
    sealed class SmallDisk : IDisposable
    {
        SmallDisk(string path) => Path = path;

        public string Path { get; }
        public string Data => System.IO.Path.Combine(Path, "data");

        public static SmallDisk? Mount(int kibibytes, int filledKibibytes)
        {
            if (!OperatingSystem.IsLinux() || !GameProcess.IsRoot) return null;
            string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sumway-tests", "disk-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
            if (Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k", "tmpfs", path) != 0)
            {
                Directory.Delete(path);
                return null;
            }
            var disk = new SmallDisk(path);
            using (var fill = File.Create(System.IO.Path.Combine(path, "fill")))
            {
                try { fill.Write(new byte[filledKibibytes * 1024]); }
                catch (IOException) { } // filled to the last byte
            }
            return disk;
        }

        static int Run(string file, params string[] args)
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(info)!;
                p.WaitForExit();
                return p.ExitCode;
            }
            catch (System.ComponentModel.Win32Exception) { return -1; }
        }

        public void Dispose()
        {
            Run("umount", Path);
            try { Directory.Delete(Path); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_disk_full_at_start_plays_on_logs_the_failed_writes_and_exits_0()
    {
        using var disk = SmallDisk.Mount(64, 100);
        if (disk == null) return;
        var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "2", "--data-dir", disk.Data]);
        Assert.True(r.ExitCode == 0 && r.RunLines.Length == 2, r.ToString());
        Assert.DoesNotContain("Unhandled exception", r.Errors);
        // Each file's failure once, however many saves failed.
        Assert.Equal(1, r.Errors.Split('\n').Count(l => l.Contains("can't write", StringComparison.Ordinal) && l.Contains("qbplaydata", StringComparison.Ordinal)));
    }

    [Fact]
    public void On_a_small_disk_the_logs_stop_short_of_the_space_saves_need_and_every_level_is_saved()
    {
        using var disk = SmallDisk.Mount(128, 72);
        if (disk == null) return;
        var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "80", "--seed", "3", "--data-dir", disk.Data], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0 && r.RunLines.Length == 80, r.ToString());
        Assert.DoesNotContain("can't write", r.Errors);
        var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(disk.Data, "prefs.json")));
        Assert.Equal(80, prefs.RootElement.GetProperty("ints").GetProperty("QB_LevelIndex").GetInt32());
        Assert.Equal(1, r.Errors.Split('\n').Count(l => l.Contains("the logs are not written", StringComparison.Ordinal)));
    }
}
