using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Sumway.Engine;

/// <summary>
/// The difficulty curve as a player meets it: from a fresh save, the casual player (`--autoplay --casual`) buying as
/// the bot buys, one game per seed, retrying every failed level as the game does; and the strong player (plain
/// `--autoplay`) once. Prints per band of ten levels the casual runs, the share that failed and the median seconds of
/// the completed ones, with the failed runs per level; then whether the curve holds: levels 1-5 near-certain, every
/// band from level 11 on failing 10-35 % of its runs with its last three levels the hardest, a completed level taking
/// 20-40 s (median per band), and the strong player completing every level at the first try. Exit code 1 when it
/// doesn't. Options: --levels N (default 200), --seeds N (seeds 1 to N, default 5), --parallel P (games at a time,
/// default 6).
/// </summary>
static class ProgressionReport
{
    const double NearCertainShare = 0.05;
    const double BandMinShare = 0.10, BandMaxShare = 0.35;
    const double MinMedianSeconds = 20, MaxMedianSeconds = 40;
    const int StrongSeed = 7;
    // A level that no try completes within ten minutes of game time counts as a stall.
    const double StallSeconds = 600;

    sealed record LevelRun(int Level, bool Failed, float Seconds);
    sealed record Game(int Seed, bool Casual, List<LevelRun> Runs, bool Stalled);

    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        int levels = Math.Max(1, BenchArgs.Int(args, "--levels", 200));
        int seeds = Math.Max(1, BenchArgs.Int(args, "--seeds", 5));
        int parallel = Math.Max(1, BenchArgs.Int(args, "--parallel", 6));

        var clock = Stopwatch.StartNew();
        var games = new ConcurrentBag<Game>();
        // The strong player first: it is the longest game (no failures, but the largest goals).
        Parallel.For(0, seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
            games.Add(job == 0 ? Play(StrongSeed, casual: false, levels) : Play(job, casual: true, levels)));

        var casual = games.Where(g => g.Casual).OrderBy(g => g.Seed).ToList();
        var strong = games.Single(g => !g.Casual);
        var runs = casual.SelectMany(g => g.Runs).ToList();
        Console.WriteLine($"progression: {levels} levels from a fresh save; casual player seeds 1-{seeds}, strong player seed {StrongSeed}; " +
            $"{clock.Elapsed.TotalSeconds:0} s");
        Console.WriteLine("levels    runs  failed  share  median s  max s  failed runs per level");
        var misses = new List<string>();
        for (int from = 1; from <= levels; from += 10)
        {
            int to = Math.Min(levels, from + 9);
            var band = runs.Where(r => r.Level >= from && r.Level <= to).ToList();
            var done = band.Where(r => !r.Failed).Select(r => (double)r.Seconds).Order().ToList();
            double share = band.Count == 0 ? 0 : band.Count(r => r.Failed) / (double)band.Count;
            double median = Median(done);
            string perLevel = string.Join(" ", Enumerable.Range(from, to - from + 1).Select(l => $"{band.Count(r => r.Level == l && r.Failed),2}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{from,3}-{to,-4} {band.Count,5}  {band.Count(r => r.Failed),6}  {100 * share,4:0} %  {median,8:0.0}  {(done.Count == 0 ? 0 : done[^1]),5:0.0}  {perLevel}"));

            if (done.Count > 0 && (median < MinMedianSeconds || median > MaxMedianSeconds))
                misses.Add(string.Create(CultureInfo.InvariantCulture, $"levels {from}-{to} take {median:0.0} s (median)"));
            if (from >= 11 && to - from == 9)
            {
                if (share < BandMinShare || share > BandMaxShare)
                    misses.Add(string.Create(CultureInfo.InvariantCulture, $"levels {from}-{to} fail {100 * share:0} % of runs"));
                // The last three levels of a ten press harder than the seven before them.
                double late = Share(band.Where(r => r.Level >= to - 2)), early = Share(band.Where(r => r.Level < to - 2));
                if (late <= early)
                    misses.Add(string.Create(CultureInfo.InvariantCulture, $"levels {to - 2}-{to} fail no more often than {from}-{to - 3} ({100 * late:0} % against {100 * early:0} %)"));
            }
        }
        double firstFive = Share(runs.Where(r => r.Level <= 5));
        if (firstFive > NearCertainShare) misses.Add(string.Create(CultureInfo.InvariantCulture, $"levels 1-5 fail {100 * firstFive:0} % of runs"));
        foreach (var g in casual.Where(g => g.Stalled)) misses.Add($"casual seed {g.Seed} stalled at level {LastLevel(g) + 1}");

        var strongFailed = strong.Runs.Where(r => r.Failed).Select(r => r.Level).Distinct().ToList();
        int strongDone = strong.Runs.Count(r => !r.Failed);
        Console.WriteLine($"strong player: completed {strongDone}/{levels}, at the first try {strongDone - strongFailed.Count}/{levels}" +
            (strongFailed.Count == 0 ? "" : $"; failed tries at levels {string.Join(", ", strongFailed)}") + (strong.Stalled ? " - STALLED" : ""));
        if (strongFailed.Count > 0 || strongDone < levels) misses.Add("the strong player does not complete every level at the first try");
        Console.WriteLine(misses.Count == 0 ? "curve: holds" : "curve: misses - " + string.Join("; ", misses));
        if (misses.Count > 0) Environment.ExitCode = 1;
    }

    static Game Play(int seed, bool casual, int levels)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "sumway-progression", Guid.NewGuid().ToString("N"));
        var runs = new List<LevelRun>();
        bool stalled = false;
        using (var world = new World(new WorldOptions { DataDirectory = dataDir, Seed = seed, Headless = true }))
        {
            world.Log.WriteToConsole = false;
            var game = Composition.Compose(world, new LaunchOptions { Headless = true, Autoplay = true, Casual = casual, Seed = seed },
                Tesmo.HyperCasual.Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
            int completed = 0;
            game.Manager.RunReported += r =>
            {
                runs.Add(new LevelRun(r.Level + 1, r.Result != RunResult.Complete, r.Seconds));
                if (r.Result == RunResult.Complete) completed++;
            };
            double lastProgress = 0;
            while (completed < levels)
            {
                int before = completed;
                world.RunFrame(1.0 / 60.0);
                if (completed != before) lastProgress = world.Clock.FrameTime;
                if (world.Clock.FrameTime - lastProgress > StallSeconds) { stalled = true; break; }
            }
            game.Quit();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return new Game(seed, casual, runs, stalled);
    }

    static int LastLevel(Game g) => g.Runs.Where(r => !r.Failed).Select(r => r.Level).DefaultIfEmpty(0).Max();

    static double Share(IEnumerable<LevelRun> runs)
    {
        var list = runs.ToList();
        return list.Count == 0 ? 0 : list.Count(r => r.Failed) / (double)list.Count;
    }

    static double Median(List<double> sorted) => sorted.Count == 0 ? 0
        : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}
