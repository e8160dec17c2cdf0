using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Start time of the built game: spawns it with one frame to run, N times after two warm-up starts, and reads the
/// moment of its first frame from the line `--first-frame-time` prints (its wall clock, against the clock read just
/// before the spawn), and the whole process's time until it has exited. Prints median, min and max of both.
/// Options after the name: --runs N (default 20), --window (a real window; needs a display), --same-dir (every start
/// on one data folder, so all but the first read the saves the one before wrote; otherwise a new empty folder
/// each). SUMWAY_DLL times another build of the game.
/// </summary>
static class StartBench
{
    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        int runs = Math.Max(1, BenchArgs.Int(args, "--runs", 20));
        bool window = args.Contains("--window"), sameDir = args.Contains("--same-dir");
        string dll = Environment.GetEnvironmentVariable("SUMWAY_DLL") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "Sumway.dll");
        string root = Path.Combine(Path.GetTempPath(), "sumway-start", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var firstFrame = new List<double>();
        var exit = new List<double>();
        try
        {
            for (int i = -2; i < runs; i++)
            {
                string data = Path.Combine(root, sameDir ? "data" : $"data{i + 2}");
                var (first, whole) = Once(dll, data, window);
                if (i < 0) continue;
                firstFrame.Add(first);
                exit.Add(whole);
            }
        }
        finally { Directory.Delete(root, recursive: true); }
        Console.WriteLine($"start: {dll}, {(window ? "in a window" : "headless")}, --frames 1, {(sameDir ? "one data folder" : "a new data folder each")}; {runs} starts after 2 warm-up ones");
        Console.WriteLine($"  spawn to end of first frame: {Summary(firstFrame)}");
        Console.WriteLine($"  spawn to exit (whole process): {Summary(exit)}");
    }

    static (double FirstFrame, double Exit) Once(string dll, string data, bool window)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--frames", "1", "--first-frame-time", "--data-dir", data }) start.ArgumentList.Add(a);
        if (!window) start.ArgumentList.Add("--headless");
        // The window at the size the figures were taken at, not the first start's fit to the screen.
        else foreach (var a in new[] { "--size", "540x960" }) start.ArgumentList.Add(a);
        double spawnedAt = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var errors = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        game.WaitForExit();
        double whole = clock.Elapsed.TotalMilliseconds;
        const string Marker = "first frame at unix ms ";
        string? line = errors.Result.Split('\n').FirstOrDefault(l => l.StartsWith(Marker, StringComparison.Ordinal));
        if (game.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"the game exited with {game.ExitCode} and no first-frame line:\n{errors.Result}");
        double at = double.Parse(line[Marker.Length..].Trim(), CultureInfo.InvariantCulture);
        return (at - spawnedAt, whole);
    }

    static string Summary(List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"median {median:0.0} ms, min {sorted[0]:0.0} ms, max {sorted[^1]:0.0} ms");
    }
}
