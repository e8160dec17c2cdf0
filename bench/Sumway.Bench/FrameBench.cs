using System.Diagnostics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Window;
using Tesmo.HyperCasual;

/// <summary>
/// The window's frame on the main thread (frame start to the end of the buffer swap, the wait for the next frame
/// left out) while the bot plays the first level and while five panels shatter at the goal, at 540 × 960 and
/// 1080 × 1920, render scale 1 and no anti-aliasing, beside an empty raylib window of the same size measured in the
/// same run; with the share of frames over 16.7 ms and the software rasteriser's thread count.
/// </summary>
static class FrameBench
{
    const int EmptyWarmup = 60, EmptyFrames = 300, GameWarmup = 90, GameFrames = 900;
    const double Budget = 1000.0 / 60.0;

    public static void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("frame: needs a display; run under xvfb-run -a -s \"-screen 0 1280x2000x24\"");
            return;
        }
        Console.WriteLine($"frame: software GL threads LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, " +
                          $"{Environment.ProcessorCount} processors");
        string goalAssets = GoalBench.MakeAssets();
        try
        {
            // "frame 540" or "frame 1080" measures one size only.
            var args = Environment.GetCommandLineArgs();
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
            {
                if (args.Length > 2 && !args.Contains(w.ToString())) continue;
                var empty = Empty(w, h, out int threads, out double emptyRaster);
                var play = Play(w, h, null, out _, out string playParts);
                var goal = Play(w, h, goalAssets, out int panels, out string goalParts);
                Report($"{w}x{h} empty window", empty, null);
                Console.WriteLine($"frame    rasteriser CPU {emptyRaster:F2} ms per frame");
                Report($"{w}x{h} level 1 with the bot", play, empty);
                Console.WriteLine($"frame    {playParts}");
                Report($"{w}x{h} goal, {panels} panels shattering", goal, empty);
                Console.WriteLine($"frame    {goalParts}");
                Console.WriteLine($"frame  {w}x{h} rasteriser threads (llvmpipe): {threads}");
            }
        }
        finally
        {
            Directory.Delete(goalAssets, true);
        }
    }

    static void Report(string name, List<double> ms, List<double>? empty)
    {
        if (ms.Count == 0) { Console.WriteLine($"frame  {name,-36} no frames"); return; }
        var s = ms.OrderBy(v => v).ToArray();
        double median = s[s.Length / 2];
        double over = 100.0 * s.Count(v => v > Budget) / s.Length;
        string ratio = "";
        if (empty is { Count: > 0 })
        {
            var e = empty.OrderBy(v => v).ToArray();
            ratio = $"  = {median / e[e.Length / 2],4:F2} x empty";
        }
        Console.WriteLine($"frame  {name,-36} main thread ms: median {median,6:F2}  p95 {s[(int)(s.Length * 0.95)],6:F2}  " +
                          $"max {s[^1],6:F2}  over 16.7 ms {over,5:F1} %  ({s.Length} frames){ratio}");
    }

    /// <summary>A bare raylib window: clear and swap.</summary>
    static List<double> Empty(int w, int h, out int threads, out double rasterMs)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowHost.OpenWindow(w, h, "Sumway frame bench (empty)");
        Raylib.SetTargetFPS(0);
        var samples = new List<double>();
        threads = 0;
        double raster0 = 0;
        try
        {
            for (int i = 0; i < EmptyWarmup + EmptyFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(120, 180, 230, 255));
                Raylib.EndDrawing();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (i >= EmptyWarmup) samples.Add(ms);
                if (i == EmptyWarmup) { threads = RasteriserThreads(); raster0 = RasteriserCpuSeconds(); }
                double wait = 1.0 / 60 - ms / 1000.0;
                if (wait > 0) Raylib.WaitTime(wait);
            }
        }
        finally
        {
            rasterMs = (RasteriserCpuSeconds() - raster0) * 1000.0 / EmptyFrames;
            Raylib.CloseWindow();
        }
        return samples;
    }

    /// <summary>The bot plays (the game's own assets, or the goal bench's short level); frames at the goal only for the latter.</summary>
    static List<double> Play(int w, int h, string? goalAssets, out int panels, out string parts)
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-framebench", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions
        {
            AssetDirectory = goalAssets ?? Path.Combine(AppContext.BaseDirectory, "assets"),
            DataDirectory = data, Seed = 1,
        });
        world.Log.WriteToConsole = false;
        var game = Composition.Compose(world, new LaunchOptions { Autoplay = true, Width = w, Height = h }, Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
        world.RenderSettings.RenderScale = 1f;
        var phase = goalAssets != null ? new GoalBench.Phase(game, world) : null;
        var samples = new List<double>();
        double scene = 0, overlay = 0, present = 0, draws = 0, triangles = 0, visible = 0, raster0 = -1, raster1 = 0;
        int rasterFrames = 0;
        void Add()
        {
            if (raster0 < 0) raster0 = RasteriserCpuSeconds();
            else if (samples.Count % 30 == 0) { raster1 = RasteriserCpuSeconds(); rasterFrames = samples.Count; }
            var st = world.RenderStats;
            samples.Add(st.FrameCpuMs);
            scene += st.SceneCpuMs;
            overlay += st.OverlayCpuMs;
            present += st.PresentCpuMs;
            draws += st.DrawCalls;
            triangles += st.Triangles;
            visible += st.VisibleRenderers;
        }
        int last = -1;
        var host = new WindowHost(new WindowSettings("Sumway frame bench", w, h) { ReadPointer = false })
        {
            // Whatever the game's resolution settings chose: the scene at the window's own resolution, one sample.
            BeforeFrame = world =>
            {
                world.RenderSettings.RenderScale = 1f;
                world.RenderSettings.AntiAliasing = 1;
            },
        };
        host.Run(world, () =>
        {
            // Called before each frame: the previous frame's figures are complete.
            long frame = world.Clock.FrameCount;
            if (phase == null)
            {
                if (frame > GameWarmup) Add();
                return samples.Count >= GameFrames || game.ShouldExit;
            }
            if (last == 1) Add();
            last = phase.Current();
            return last == 2;
        }, 60 * 60);
        panels = phase?.Panels ?? 0;
        int n = Math.Max(1, samples.Count);
        parts = $"means: scene {scene / n:F2} ms, labels + interface {overlay / n:F2} ms, present {present / n:F2} ms, {draws / n:F0} draw calls, {triangles / n:F0} triangles of {visible / n:F0} visible renderers, rasteriser CPU {(rasterFrames > 0 ? (raster1 - raster0) * 1000.0 / rasterFrames : 0):F2} ms per frame";
        try { Directory.Delete(data, true); } catch (IOException) { }
        return samples;
    }

    /// <summary>CPU seconds the rasteriser threads have used so far (user + system, from the kernel's accounting).</summary>
    static double RasteriserCpuSeconds()
    {
        double ticks = 0;
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                try
                {
                    if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    ticks += double.Parse(fields[11]) + double.Parse(fields[12]); // utime, stime
                }
                catch (IOException) { }
            }
        }
        catch (DirectoryNotFoundException) { }
        return ticks / 100.0;
    }

    /// <summary>llvmpipe names its rasteriser threads; counting them says how many it really uses.</summary>
    static int RasteriserThreads()
    {
        int n = 0;
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                string comm;
                try { comm = File.ReadAllText(Path.Combine(task, "comm")).Trim(); } catch (IOException) { continue; }
                if (comm.StartsWith("llvmpipe", StringComparison.Ordinal)) n++;
            }
        }
        catch (DirectoryNotFoundException) { }
        return n;
    }
}
