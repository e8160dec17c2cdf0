using System.Diagnostics;
using Sumway.Engine;
using Tesmo.HyperCasual;
using Sumway.Window;

/// <summary>
/// Frame time at the goal while five panels shatter: the whole game composed on a short level whose body reaches 75
/// and breaks the rainbow panels 10, 20, 35, 50 and 75, measured from the first break until its fragments are gone
/// (3 s), beside the frames of the run just before. Headless (simulated clock, many repetitions) and, with a display,
/// in a real window.
/// </summary>
static class GoalBench
{
    const int HeadlessRepeats = 20;

    public static void Run()
    {
        string assets = MakeAssets();
        try
        {
            var run = new List<double>();
            var goal = new List<double>();
            long bytes = 0, frames = 0, quietBytes = 0, quietFrames = 0, quietAllocating = 0, breakFrames = 0;
            int peakBodies = 0, panels = 0;
            for (int i = 0; i < HeadlessRepeats; i++)
            {
                var r = Headless(assets, i + 1);
                run.AddRange(r.Run);
                goal.AddRange(r.Goal);
                bytes += r.Bytes;
                quietBytes += r.QuietBytes;
                quietFrames += r.QuietFrames;
                quietAllocating += r.QuietAllocating;
                breakFrames += r.BreakFrames;
                frames += r.Goal.Count;
                peakBodies = Math.Max(peakBodies, r.PeakBodies);
                panels = r.Panels;
            }
            Report("headless, running", run);
            Report("headless, 5 panels shattering", goal);
            Console.WriteLine($"goal  headless: {panels} panels broken, up to {peakBodies} rigid bodies at once, " +
                              $"{bytes / Math.Max(1, frames) / 1024.0:F1} KB allocated per frame at the goal; " +
                              $"{(bytes - quietBytes) / Math.Max(1, breakFrames) / 1024.0:F1} KB in each of the {breakFrames} frames where a panel broke or its pieces' shapes were built, " +
                              $"{quietBytes / (double)Math.Max(1, quietFrames):F0} B per frame in the {quietFrames} others " +
                              $"({quietAllocating} of them allocating at all)");

            if (!WindowHost.HasDisplay())
            {
                Console.WriteLine("goal  windowed: needs a display; run under xvfb-run -a -s \"-screen 0 1280x2000x24\"");
                return;
            }
            var w = Windowed(assets);
            Report("window 540x960, running", w.Run);
            Report("window 540x960, 5 panels shattering", w.Goal);
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    sealed record Samples(List<double> Run, List<double> Goal, long Bytes, int PeakBodies, int Panels, long QuietBytes = 0, int QuietFrames = 0, int BreakFrames = 0, int QuietAllocating = 0);

    static void Report(string name, List<double> ms)
    {
        if (ms.Count == 0)
        {
            Console.WriteLine($"goal  {name,-38} no frames");
            return;
        }
        var s = ms.OrderBy(v => v).ToArray();
        Console.WriteLine($"goal  {name,-38} frame ms: mean {s.Average(),6:F3}  median {s[s.Length / 2],6:F3}  " +
                          $"p95 {s[(int)(s.Length * 0.95)],6:F3}  max {s[^1],6:F3}  ({s.Length} frames)");
    }

    /// <summary>The game's assets with a one-level table: 2 grows to 75 on a short straight road.</summary>
    internal static string MakeAssets()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "assets");
        string dir = Path.Combine(Path.GetTempPath(), "sumway-goalbench", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(dir, "Levels", "GoalBench.json"), """
            {
              "goalDistance": 24, "player": { "speed": 0.12 },
              "roads": [ { "x": 0, "z": -6, "length": 30, "width": 4 } ],
              "enemies": [
                { "z": 3, "number": 2 }, { "z": 6, "number": 4 }, { "z": 9, "number": 8 },
                { "z": 12, "number": 16 }, { "z": 15, "number": 32 }, { "z": 18, "number": 11 } ]
            }
            """);
        File.WriteAllText(Path.Combine(dir, "LevelTables", "Money_tiva.json"),
            """{ "_levelMetaDataList": [ { "loadPath": "Levels/GoalBench", "guid": "bench" } ] }""");
        File.WriteAllText(Path.Combine(dir, "AdditionalLevelTables", "Default.json"), """{ "_offsetCount": 0, "_levelMetaDataList": [] }""");
        return dir;
    }

    static World NewWorld(string assets, int seed, bool headless, out string data)
    {
        data = Path.Combine(Path.GetTempPath(), "sumway-goalbench", Guid.NewGuid().ToString("N"));
        var world = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = data, Seed = seed, Headless = headless });
        world.Log.WriteToConsole = false;
        return world;
    }

    /// <summary>Which part of the level a frame belongs to: 0 running, 1 at the goal with fragments alive, 2 done.</summary>
    internal sealed class Phase(RunningGame game, World world)
    {
        readonly Goal _goal = (Goal)game.Manager.Goal;
        double _firstBreak = -1;

        public int Panels => _goal.BrokenPanelCount;

        public int Current()
        {
            var level = game.Manager.CurrentLevel;
            if (level == null) return 0;
            if (_goal.BrokenPanelCount > 0 && _firstBreak < 0) _firstBreak = world.Clock.Time;
            if (_firstBreak >= 0) return world.Clock.Time - _firstBreak <= 3.0 ? 1 : 2;
            return level.Player.CurrentState == Player.State.Moving ? 0 : -1;
        }
    }

    static Samples Headless(string assets, int seed)
    {
        using var world = NewWorld(assets, seed, true, out var data);
        var game = Composition.Compose(world, new LaunchOptions { Headless = true, Autoplay = true, Seed = seed }, Platform.Recording(),
            withSound: false, runOutput: TextWriter.Null);
        var phase = new Phase(game, world);
        var run = new List<double>();
        var goal = new List<double>();
        long bytes = 0, quietBytes = 0;
        // The goal frames start just after the first break (in a frame counted as running): its pieces' shapes are
        // built at the next step, which belongs to that break.
        int quietFrames = 0, quietAllocating = 0, breakFrames = 0, stepsSinceBreak = 0;
        int peak = 0;
        var sw = new Stopwatch();
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            int before = phase.Current();
            if (before == 2) break;
            int brokenBefore = phase.Panels;
            long stepsBefore = world.Clock.FixedStepCount;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.RunFrame(1.0 / 60.0);
            double ms = sw.Elapsed.TotalMilliseconds;
            // Read before the samples are stored: the lists' growth is the bench's, not the frame's.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (before == 0 && frame > 60) run.Add(ms);
            if (before == 1)
            {
                goal.Add(ms);
                bytes += allocated;
                // A break happens inside a physics step; the next step builds the new pieces' shapes: both belong to it.
                bool breaking = phase.Panels != brokenBefore || stepsSinceBreak == 0;
                if (phase.Panels != brokenBefore) stepsSinceBreak = 0;
                else if (world.Clock.FixedStepCount != stepsBefore) stepsSinceBreak++;
                if (breaking) breakFrames++;
                else { quietBytes += allocated; quietFrames++; if (allocated > 0) quietAllocating++; }
                peak = Math.Max(peak, world.Physics.RigidbodyCount);
            }
        }
        int panels = phase.Panels;
        try { Directory.Delete(data, true); } catch (IOException) { }
        return new Samples(run, goal, bytes, peak, panels, quietBytes, quietFrames, breakFrames, quietAllocating);
    }

    static Samples Windowed(string assets)
    {
        using var world = NewWorld(assets, 1, false, out var data);
        var game = Composition.Compose(world, new LaunchOptions { Autoplay = true }, Platform.Recording(), withSound: false,
            runOutput: TextWriter.Null);
        var phase = new Phase(game, world);
        var run = new List<double>();
        var goal = new List<double>();
        int last = -1;
        var host = new WindowHost(new WindowSettings("Sumway goal bench", 540, 960) { ReadPointer = false });
        host.Run(world, () =>
        {
            // Called before each frame: the figures of the previous frame are complete.
            double ms = world.RenderStats.FrameCpuMs;
            if (last == 0 && world.Clock.FrameCount > 60) run.Add(ms);
            if (last == 1) goal.Add(ms);
            last = phase.Current();
            return last == 2;
        }, 60 * 40);
        try { Directory.Delete(data, true); } catch (IOException) { }
        return new Samples(run, goal, 0, 0, phase.Panels);
    }
}
