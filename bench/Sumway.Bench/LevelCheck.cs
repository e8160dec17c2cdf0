using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Sumway.Engine;
using Tesmo.HyperCasual;

/// <summary>
/// Plays every level of the table headless with the autoplay bot, each in its own world, retrying a failed level
/// as the game does (slower each time), and prints per level whether and on which try the bot completed it, the final
/// number, the panels broken, the money and the run's length. Fails (exit code 1) when a level is never completed.
/// Options after the name: --mirrored (the odd pass), --tries N (default 6), --seed N (added to each level's seed).
/// </summary>
static class LevelCheck
{
    const int FramesPerTry = 60 * 90;

    sealed record Outcome(int Level, int Tries, bool Completed, int Number, int Panels, int Money, float Seconds, string Failures);

    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        bool mirrored = args.Contains("--mirrored");
        int maxTries = 6;
        int ti = Array.IndexOf(args, "--tries");
        if (ti >= 0 && ti + 1 < args.Length) maxTries = int.Parse(args[ti + 1], CultureInfo.InvariantCulture);
        int si = Array.IndexOf(args, "--seed");
        int seed = si >= 0 && si + 1 < args.Length ? int.Parse(args[si + 1], CultureInfo.InvariantCulture) : 0;

        int count;
        using (var probe = NewWorld(0, out var dir))
        {
            count = LevelTable.Load(probe, ABTestParameters.defaultLevelTableName)?.Count ?? 0;
            Cleanup(dir);
        }
        if (count == 0)
        {
            Console.WriteLine("level check: no level table");
            Environment.ExitCode = 1;
            return;
        }

        var clock = Stopwatch.StartNew();
        var outcomes = new ConcurrentBag<Outcome>();
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            i => outcomes.Add(Play(mirrored ? i + count : i, maxTries, seed)));

        Console.WriteLine($"level check of {ABTestParameters.defaultLevelTableName}{(mirrored ? " (mirrored pass)" : "")}: " +
            $"{count} levels, up to {maxTries} tries each, {clock.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine("level  tries  result     number  panels   money  seconds  failed tries (length: how @ where)");
        foreach (var o in outcomes.OrderBy(o => o.Level))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{o.Level + 1,5}  {o.Tries,5}  {(o.Completed ? "complete" : "FAILED"),-8}  {o.Number,7}  {o.Panels,6}  {o.Money,6}  {o.Seconds,7:0.0}  {o.Failures}"));
        }
        int done = outcomes.Count(o => o.Completed);
        int withinThree = outcomes.Count(o => o.Completed && o.Tries <= 3);
        int first = outcomes.Count(o => o.Completed && o.Tries == 1);
        Console.WriteLine($"completed {done}/{count}; within three tries {withinThree}/{count}; at the first try {first}/{count}");
        if (done < count) Environment.ExitCode = 1;
    }

    static World NewWorld(int seed, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "sumway-levelcheck", Guid.NewGuid().ToString("N"));
        var world = new World(new WorldOptions { DataDirectory = dataDir, Seed = seed, Headless = true });
        world.Log.WriteToConsole = false;
        return world;
    }

    static void Cleanup(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static Outcome Play(int levelIndex, int maxTries, int seedOffset)
    {
        int seed = levelIndex + 1 + seedOffset;
        using var world = NewWorld(seed, out var dir);
        world.Preferences.SetInt("QB_LevelIndex", levelIndex);
        world.Preferences.Save();
        var game = Composition.Compose(world, new LaunchOptions { Headless = true, Autoplay = true, Seed = seed }, Platform.Recording(),
            withSound: false, runOutput: TextWriter.Null);
        var goal = (Goal)game.Manager.Goal;
        var failures = new List<string>();
        Outcome? result = null;
        int tries = 0;
        game.Manager.RunEnded += r =>
        {
            tries++;
            if (r.Result == RunResult.Complete)
                result = new Outcome(levelIndex, tries, true, r.Number, goal.BrokenPanelCount, r.Money, r.Seconds, string.Join(" ", failures));
            else
            {
                var p = game.Manager.CurrentLevel!.Player;
                failures.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{r.Seconds:0.0}s:{(p.CurrentState == Player.State.Dropped ? "drop" : "break")}@z{p.Transform.Position.Z:0.0},x{p.Transform.Position.X:0.0},n{r.Number},w{p.Width:0.0}"));
            }
        };
        long frames = 0;
        while (result == null && tries < maxTries && frames < (long)FramesPerTry * maxTries)
        {
            world.RunFrame(1.0 / 60.0);
            frames++;
        }
        Cleanup(dir);
        return result ?? new Outcome(levelIndex, tries, false, 0, 0, 0, 0f, string.Join(" ", failures));
    }
}
