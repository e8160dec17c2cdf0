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
            var bytes = new Bytes[2];
            int peakBodies = 0, panels = 0;
            for (int i = 0; i < HeadlessRepeats; i++)
            {
                var r = Headless(assets, i + 1);
                run.AddRange(r.Run);
                goal.AddRange(r.Goal);
                for (int g = 0; g < bytes.Length; g++) bytes[g] = bytes[g].Add(r.GoalBytes[g]);
                peakBodies = Math.Max(peakBodies, r.PeakBodies);
                panels = r.Panels;
            }
            Report("headless, running", run);
            Report("headless, 5 panels shattering", goal);
            Console.WriteLine($"goal  headless: {panels} panels broken, up to {peakBodies} rigid bodies at once");
            Console.WriteLine($"goal  headless, the first goal of a session: {bytes[0]}");
            Console.WriteLine($"goal  headless, the next goal:               {bytes[1]}");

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

    /// <summary>
    /// Bytes allocated in the frames at one goal: those in which a panel broke or its pieces' shapes were built (the
    /// fixed step after a break builds them), and all the others.
    /// </summary>
    readonly record struct Bytes(long Total, int Frames, long BreakBytes, int BreakFrames, long QuietBytes, int QuietFrames, int QuietAllocating, long QuietMax)
    {
        public Bytes Add(Bytes o) => new(Total + o.Total, Frames + o.Frames, BreakBytes + o.BreakBytes, BreakFrames + o.BreakFrames,
            QuietBytes + o.QuietBytes, QuietFrames + o.QuietFrames, QuietAllocating + o.QuietAllocating, Math.Max(QuietMax, o.QuietMax));

        public Bytes Frame(long allocated, bool breaking) => breaking
            ? this with { Total = Total + allocated, Frames = Frames + 1, BreakBytes = BreakBytes + allocated, BreakFrames = BreakFrames + 1 }
            : this with
            {
                Total = Total + allocated, Frames = Frames + 1, QuietBytes = QuietBytes + allocated, QuietFrames = QuietFrames + 1,
                QuietAllocating = QuietAllocating + (allocated > 0 ? 1 : 0), QuietMax = Math.Max(QuietMax, allocated),
            };

        public override string ToString() =>
            $"{Total / Math.Max(1, Frames) / 1024.0:F1} KB per frame on average; " +
            $"{BreakBytes / Math.Max(1, BreakFrames) / 1024.0:F1} KB in each of the {BreakFrames} frames where a panel broke or its pieces' shapes were built; " +
            $"{QuietBytes} B in all in the {QuietFrames} others ({QuietAllocating} of them allocating, at most {QuietMax} B)";
    }

    sealed record Samples(List<double> Run, List<double> Goal, int PeakBodies, int Panels, Bytes[] GoalBytes);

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

    /// <summary>
    /// Which part of the level a frame belongs to: 0 running, 1 at the goal from the first break until that panel's
    /// pieces are cleared (the frame that clears them included), 2 after; -1 otherwise. Each level starts again.
    /// </summary>
    internal sealed class Phase(RunningGame game)
    {
        readonly Goal _goal = (Goal)game.Manager.Goal;
        Level? _level;
        GoalPanel? _firstBroken;

        public int Panels => _goal.BrokenPanelCount;

        /// <summary>Goals reached so far (a goal counts from its first break).</summary>
        public int Goals { get; private set; }

        public int Current()
        {
            var level = game.Manager.CurrentLevel;
            if (level == null) return 0;
            if (level != _level) { _level = level; _firstBroken = null; }
            if (_firstBroken == null && _goal.BrokenPanelCount > 0)
            {
                foreach (var panel in _goal.DisplayedPanelSet.Panels)
                    if (panel.IsBroken) { _firstBroken = panel; break; }
                Goals++;
            }
            if (_firstBroken != null) return _firstBroken.Pieces.Count > 0 ? 1 : 2;
            return level.Player.CurrentState == Player.State.Moving ? 0 : -1;
        }
    }

    static Samples Headless(string assets, int seed)
    {
        using var world = NewWorld(assets, seed, true, out var data);
        var game = Composition.Compose(world, new LaunchOptions { Headless = true, Autoplay = true, Seed = seed }, Platform.Recording(),
            withSound: false, runOutput: TextWriter.Null);
        var phase = new Phase(game);
        var run = new List<double>();
        var goal = new List<double>();
        var bytes = new Bytes[2];
        // The goal frames start just after the first break (in a frame counted as running): its pieces' shapes are
        // built at the next step, which belongs to that break.
        int stepsSinceBreak = 0, peak = 0, panels = 0;
        var sw = new Stopwatch();
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            int goals = phase.Goals;
            int before = phase.Current();
            if (before == 2 && phase.Goals == bytes.Length) break;
            if (phase.Goals != goals) stepsSinceBreak = 0;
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
                // A break happens inside a physics step; the next step builds the new pieces' shapes: both belong to it.
                bool breaking = phase.Panels != brokenBefore || stepsSinceBreak == 0;
                if (phase.Panels != brokenBefore) stepsSinceBreak = 0;
                else if (world.Clock.FixedStepCount != stepsBefore) stepsSinceBreak++;
                ref var b = ref bytes[phase.Goals - 1];
                b = b.Frame(allocated, breaking);
                peak = Math.Max(peak, world.Physics.RigidbodyCount);
                panels = Math.Max(panels, phase.Panels);
            }
        }
        if (phase.Goals < bytes.Length) Console.WriteLine($"goal  headless, seed {seed}: only {phase.Goals} goals reached");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return new Samples(run, goal, peak, panels, bytes);
    }

    static Samples Windowed(string assets)
    {
        using var world = NewWorld(assets, 1, false, out var data);
        var game = Composition.Compose(world, new LaunchOptions { Autoplay = true }, Platform.Recording(), withSound: false,
            runOutput: TextWriter.Null);
        var phase = new Phase(game);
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
        return new Samples(run, goal, 0, phase.Panels, []);
    }
}
