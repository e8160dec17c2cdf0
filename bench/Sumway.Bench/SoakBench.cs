using System.Diagnostics;
using Sumway.Engine;
using Sumway.Window;
using Tesmo.HyperCasual;

/// <summary>
/// Memory over a long windowed session with the bot (540 × 960): every 30 s the resident size, the managed heap
/// after a full collection, the memory the collector holds and the meshes held on the card, to see whether anything keeps growing.
/// "soak MINUTES" (default 5).
/// </summary>
static class SoakBench
{
    public static void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("soak: needs a display; run under xvfb-run -a -s \"-screen 0 1280x2000x24\"");
            return;
        }
        var args = Environment.GetCommandLineArgs();
        double minutes = args.Length > 2 && double.TryParse(args[2], out var m) ? m : 5;
        string data = Path.Combine(Path.GetTempPath(), "sumway-soak", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { AssetDirectory = Path.Combine(AppContext.BaseDirectory, "assets"), DataDirectory = data, Seed = 1 });
        world.Log.WriteToConsole = false;
        // With sound, as the game: the silent device still decodes and caches every clip.
        Composition.Compose(world, new LaunchOptions { Autoplay = true }, Platform.Recording(), withSound: true, runOutput: TextWriter.Null);
        var clock = Stopwatch.StartNew();
        double next = 0;
        Console.WriteLine("soak  seconds  resident MiB  managed MiB  GC committed MiB  meshes on the card  levels played");
        var host = new WindowHost(new WindowSettings("Sumway soak", 540, 960) { ReadPointer = false });
        int levels = 0;
        host.Run(world, () =>
        {
            double t = clock.Elapsed.TotalSeconds;
            if (t >= next)
            {
                next += 30;
                long managed = GC.GetTotalMemory(forceFullCollection: true);
                using var self = Process.GetCurrentProcess();
                levels = world.Preferences.GetInt("QB_LevelIndex");
                Console.WriteLine($"soak  {t,7:F0}  {self.WorkingSet64 / 1048576.0,12:F1}  {managed / 1048576.0,11:F1}  {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,16:F1}  {world.RenderStats.UploadedMeshes,18}  {levels,13}");
            }
            return t > minutes * 60;
        });
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
