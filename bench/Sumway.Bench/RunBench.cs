/*
 * Measures simulation speed and allocation by stepping worlds by hand in 1/60 s frames, with no
 * window or sound. Timed levels go through PlayLevel, which builds a seeded world on its own
 * temporary data folder, plays one level and returns game time, real time and result; Run adds up
 * six of them, then PlayTable does so for the level table. SteadyRunning instead writes its own
 * one-level assets and counts bytes over a fixed number of frames. Each world must have its
 * preferences saved before the game is composed on it.
 */
using System.Diagnostics;
using Sumway.Engine;
using Tesmo.HyperCasual;

/// <summary>
/// The game run headless with the autoplay bot, each level in a fresh world from a fresh save: game seconds simulated
/// per real second over the first six levels as a process starting meets them, then over the whole level table after
/// a warm-up level (as the studio tools play thousands); and bytes allocated per fixed step while the body runs a long
/// empty road (the steady state of a run). Each level's time runs from its fifth frame (loading and the first physics
/// step are not part of the run) to its end.
/// </summary>
static class RunBench
{
    public static void Run()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Console.WriteLine("run: whole levels with the bot (headless, 1/60 s frames)");
        double totalGame = 0, totalReal = 0;
        // No warm-up comes before this loop, so just-in-time compilation counts towards the first
        // levels' times.
        for (int level = 0; level < 6; level++)
        {
            var (game, real, result) = PlayLevel(assets, level);
            totalGame += game;
            totalReal += real;
            Console.WriteLine($"  level {level + 1}: {result,-8} {game,6:F1} game s in {real * 1000,7:F1} ms  = {game / real,7:F0} game s per real s");
        }
        Console.WriteLine($"  all: {totalGame / totalReal:F0} game s per real s");
        PlayTable(assets);

        foreach (bool bot in new[] { false, true })
        {
            var (bytesPerStep, secondsPerFrame) = SteadyRunning(bot);
            Console.WriteLine($"run: steady running on an empty road{(bot ? ", steered by the bot" : ", one touch")}: " +
                $"{bytesPerStep:F1} bytes allocated per fixed step, {secondsPerFrame * 1e6:F1} µs per frame");
        }
    }

    static void PlayTable(string assets)
    {
        int count;
        using (var probe = new World(new WorldOptions { DataDirectory = TempDir(), AssetDirectory = assets, Headless = true }))
        {
            probe.Log.WriteToConsole = false;
            // A table that doesn't load counts as zero levels, and the loop below is then skipped.
            count = LevelTable.Load(probe, ABTestParameters.defaultLevelTableName)?.Count ?? 0;
            Directory.Delete(probe.Options.DataDirectory!, true);
        }
        // The result is dropped: this play only gets code compiled before level 0 is timed.
        PlayLevel(assets, 0);
        double game = 0, real = 0, slowest = double.MaxValue, fastest = 0;
        int completed = 0;
        for (int level = 0; level < count; level++)
        {
            var (g, r, result) = PlayLevel(assets, level);
            game += g;
            real += r;
            slowest = Math.Min(slowest, g / r);
            fastest = Math.Max(fastest, g / r);
            if (result == "complete") completed++;
        }
        // The overall speed is total game time over total real time, not the mean of the levels'
        // speeds: 30 s played in 0.01 s and 30 s in 0.03 s give 60 / 0.04 = 1500, where the mean
        // would be 2000.
        Console.WriteLine($"run: the whole table ({ABTestParameters.defaultLevelTableName}, {count} levels, {completed} completed) after a warm-up level: " +
            $"{game:F0} game s in {real:F2} s = {game / real:F0} game s per real s (levels {slowest:F0} to {fastest:F0})");
    }

    static World NewWorld(string assets, string dataDir, int levelIndex)
    {
        var world = new World(new WorldOptions { DataDirectory = dataDir, AssetDirectory = assets, Seed = 1 });
        world.Log.WriteToConsole = false;
        // The stored index counts from 0, so index 2 is printed as level 3; for index 0 the save
        // stays untouched.
        if (levelIndex > 0)
        {
            world.Preferences.SetInt("QB_LevelIndex", levelIndex);
            world.Preferences.Save();
        }
        return world;
    }

    static (double game, double real, string result) PlayLevel(string assets, int levelIndex)
    {
        string data = TempDir();
        using var world = NewWorld(assets, data, levelIndex);
        var game = Composition.Compose(world, new LaunchOptions { Headless = true, Autoplay = true, Levels = 1 }, Platform.Recording(),
            withSound: false, runOutput: TextWriter.Null);
        // Loading and the first physics step are not part of the run.
        for (int i = 0; i < 5; i++) world.RunFrame(1.0 / 60.0);
        // Game and real time both start here, so their ratio covers the same frames. The loop
        // gives up after 120 game seconds, 7200 frames, and a game with no result by then is
        // reported as "timeout".
        double start = world.Clock.FrameTime;
        var watch = Stopwatch.StartNew();
        while (!game.ShouldExit && world.Clock.FrameTime - start < 120) world.RunFrame(1.0 / 60.0);
        watch.Stop();
        string result = game.Results.Count > 0 ? game.Results[0].Result : "timeout";
        Directory.Delete(data, true);
        return (world.Clock.FrameTime - start, watch.Elapsed.TotalSeconds, result);
    }

    static (double bytesPerStep, double secondsPerFrame) SteadyRunning(bool bot)
    {
        string root = TempDir();
        string assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Levels"));
        Directory.CreateDirectory(Path.Combine(assets, "LevelTables"));
        // The road runs from z -6 for 906, so it ends at 900, exactly the goal distance. The run
        // has to outlast 300 + 3000 frames, 55 game seconds, for the figures to show steady
        // running.
        File.WriteAllText(Path.Combine(assets, "Levels", "Long.json"),
            """{ "goalDistance": 900, "player": { "speed": 0.12 }, "roads": [ { "z": -6, "length": 906, "width": 4 } ] }""");
        File.WriteAllText(Path.Combine(assets, "LevelTables", "Money_tiva.json"),
            """{ "_levelMetaDataList": [ { "loadPath": "Levels/Long" } ] }""");
        using var world = NewWorld(assets, Path.Combine(root, "data"), 0);
        Composition.Compose(world, new LaunchOptions { Headless = true, Autoplay = bot }, Platform.Recording(), withSound: false,
            runOutput: TextWriter.Null);
        var centre = new System.Numerics.Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
        // Five game seconds pass unmeasured, keeping start-up allocations out of the count.
        // Without the bot, the pointer rests at the screen centre and is pressed in frame 5 alone.
        for (int i = 0; i < 300; i++)
        {
            if (!bot) world.Input.SetPointer(centre, i == 5);
            world.RunFrame(1.0 / 60.0);
        }

        const int frames = 3000;
        long steps0 = world.Clock.FixedStepCount;
        // Counts this thread's allocations only; work done on other threads doesn't show.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.RunFrame(1.0 / 60.0);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long steps = world.Clock.FixedStepCount - steps0;
        Directory.Delete(root, true);
        // Bytes are divided by the fixed steps actually taken, which need not equal the frames: at
        // 50 steps a second, 3000 frames would make 2500.
        return ((double)bytes / steps, watch.Elapsed.TotalSeconds / frames);
    }

    /// <summary>
    /// A new GUID per call gives each world an empty save. The folder is created at once, so the
    /// callers' Directory.Delete finds it even if nothing was written.
    /// </summary>
    static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
