using System.Globalization;
using Sumway.Engine;
using Sumway.Window;
using Tesmo.HyperCasual;

/// <summary>
/// One level played by the bot in a window on its real clock and headless on the simulated one, with the same seed:
/// the window's frame times and both run lines, which must be the same. `--level N` (from 1, default 2), `--seed N`
/// (default 7), `--size WxH` (default 540x960), `--trace PATH` writes the window's frame deltas, one per line.
/// </summary>
static class PacingBench
{
    public static void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("pacing: needs a display; run under xvfb-run -a -s \"-screen 0 1280x2000x24\"");
            return;
        }
        var args = Environment.GetCommandLineArgs();
        string? Arg(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        int level = int.Parse(Arg("--level") ?? "2", CultureInfo.InvariantCulture);
        int seed = int.Parse(Arg("--seed") ?? "7", CultureInfo.InvariantCulture);
        var size = (Arg("--size") ?? "540x960").Split('x');
        int w = int.Parse(size[0], CultureInfo.InvariantCulture), h = int.Parse(size[1], CultureInfo.InvariantCulture);
        string? tracePath = Arg("--trace");

        var frames = new List<double>();
        string window = Play(level, seed, headless: false, w, h, frames);
        string headless = Play(level, seed, headless: true, w, h, null);

        var ms = frames.Skip(1).Select(d => d * 1000.0).OrderBy(v => v).ToArray();
        if (ms.Length > 0)
            Console.WriteLine($"pacing window {w}x{h} frame ms: median {ms[ms.Length / 2]:F2}  min {ms[0]:F2}  p95 {ms[(int)(ms.Length * 0.95)]:F2}  " +
                              $"max {ms[^1]:F2}  ({ms.Length + 1} frames)");
        Console.WriteLine($"pacing window   {window}");
        Console.WriteLine($"pacing headless {headless}");
        Console.WriteLine(window == headless ? "pacing the same run" : "pacing DIFFERENT runs");
        if (tracePath != null)
        {
            File.WriteAllLines(tracePath, frames.Select(d => d.ToString("0.000000", CultureInfo.InvariantCulture)));
            Console.WriteLine($"pacing {frames.Count} frame deltas written to {tracePath}");
        }
    }

    /// <summary>The level's first run line; the window's frame deltas (the clock's real frame times) go to <paramref name="frames"/>.</summary>
    static string Play(int level, int seed, bool headless, int w, int h, List<double>? frames)
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-pacingbench", Guid.NewGuid().ToString("N"));
        var options = new LaunchOptions { Headless = headless, Autoplay = true, Levels = 1, Seed = seed, Width = w, Height = h, DataDir = data };
        using var world = GameHost.CreateWorld(options);
        world.Log.WriteToConsole = false;
        if (level > 1)
        {
            world.Preferences.SetInt("QB_LevelIndex", level - 1);
            world.Preferences.Save();
        }
        var output = new StringWriter();
        var game = Composition.Compose(world, options, Platform.Recording(), withSound: false, runOutput: output);
        if (headless)
        {
            world.Screen.Set(w, h, 96f);
            HeadlessHost.Run(world, () => game.ShouldExit, 60 * 60 * 5);
        }
        else
        {
            var host = new WindowHost(new WindowSettings("Sumway pacing bench", w, h) { ReadPointer = false })
            {
                AfterFrameDrawn = wd => frames?.Add(wd.Clock.RealDeltaTime),
            };
            host.Run(world, () => game.ShouldExit, 60 * 60 * 5);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return output.ToString().Trim();
    }
}
