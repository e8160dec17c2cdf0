using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Tesmo.HyperCasual;

/// <summary>
/// Plays every level of the table headless with two players, each run in its own world, starting from the number
/// the upgrades are expected to give by that level.
/// The strong player (the autoplay bot) retries a failed level as the game does (slower each time); per level it
/// prints whether and on which try it completed it, the final number, the panels broken, the money and the run's
/// length. The casual player (<see cref="CasualSteering"/>) plays each level once per seed at full speed; per level
/// it prints the share of those runs that failed, and how. Fails (exit code 1) when the strong player never completes
/// a level. Options after the name: --mirrored (the odd pass), --tries N (default 6), --seed N (added to each
/// level's seed), --casual-seeds N (default 20).
/// </summary>
static class LevelCheck
{
    const int FramesPerTry = 60 * 90;

    sealed record Outcome(int Level, int Tries, bool Completed, int Number, int Panels, int Money, float Seconds, string Failures,
        BodyWidth Width = default);

    /// <summary>The body's width on the screen while it runs, as a share of the screen's width: narrowest and widest.</summary>
    readonly record struct BodyWidth(float Min, float Max)
    {
        public BodyWidth With(float share) => Max == 0f ? new(share, share) : new(MathF.Min(Min, share), MathF.Max(Max, share));
    }

    // The body's on-screen width is meant to stay within this share of the screen's width from its start to the goal
    // (once it has two digits: a body of one is gone with the first number it takes).
    const float MinWidthShare = 0.15f, MaxWidthShare = 0.37f;
    sealed record CasualRun(int Level, int Seed, bool Failed, bool Dropped, float Z, int Number = 0);

    /// <summary>The start number a player is expected to have bought by this level (0-based); see <see cref="ExpectedStart"/>.</summary>
    public static int ExpectedStartNumber(int levelIndex) => ExpectedStart.At(levelIndex + 1);

    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        bool mirrored = args.Contains("--mirrored");
        int maxTries = IntOption(args, "--tries", 6);
        int seed = IntOption(args, "--seed", 0);
        int casualSeeds = IntOption(args, "--casual-seeds", 20);

        int count;
        using (var probe = HeadlessLevel.NewWorld("sumway-levelcheck", 0, null, out var dir))
        {
            count = LevelTable.Load(probe, ABTestParameters.defaultLevelTableName)?.Count ?? 0;
            HeadlessLevel.Cleanup(dir);
        }
        if (count == 0)
        {
            Console.WriteLine("level check: no level table");
            Environment.ExitCode = 1;
            return;
        }

        var clock = Stopwatch.StartNew();
        var outcomes = new ConcurrentBag<Outcome>();
        var casual = new ConcurrentBag<CasualRun>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        // Strong and casual runs in one pool, longest jobs (the strong player's retries) first.
        Parallel.For(0, count + count * casualSeeds, parallel, job =>
        {
            if (job < count)
            {
                outcomes.Add(Play(mirrored ? job + count : job, maxTries, seed));
                return;
            }
            int level = (job - count) % count, s = (job - count) / count;
            casual.Add(PlayCasual(mirrored ? level + count : level, seed + 1000 * (s + 1)));
        });

        Console.WriteLine($"level check of {ABTestParameters.defaultLevelTableName}{(mirrored ? " (mirrored pass)" : "")}: " +
            $"{count} levels; strong player up to {maxTries} tries each, casual player {casualSeeds} seeds once each; {clock.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine("level  start  tries  result     number  panels   money  seconds  width %  casual fail (break/drop, most at)  strong failed tries (length: how @ where)");
        var casualByLevel = casual.GroupBy(c => c.Level % count).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var o in outcomes.OrderBy(o => o.Level))
        {
            var runs = casualByLevel.GetValueOrDefault(o.Level % count) ?? [];
            int failed = runs.Count(r => r.Failed), drops = runs.Count(r => r.Failed && r.Dropped);
            // Where most casual runs fail: the z (to the metre) shared by most of the failures.
            var spot = runs.Where(r => r.Failed && !float.IsNaN(r.Z)).GroupBy(r => MathF.Round(r.Z)).OrderByDescending(g => g.Count()).FirstOrDefault();
            string share = runs.Count == 0 ? "-" : $"{100.0 * failed / runs.Count,3:0} % ({failed - drops}/{drops})" +
                (spot == null ? "" : string.Create(CultureInfo.InvariantCulture, $" z{spot.Key:0}x{spot.Count()} n{spot.First().Number}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{o.Level + 1,5}  {ExpectedStartNumber(o.Level),5}  {o.Tries,5}  {(o.Completed ? "complete" : "FAILED"),-8}  {o.Number,7}  {o.Panels,6}  {o.Money,6}  {o.Seconds,7:0.0}  {100 * o.Width.Min,3:0}-{100 * o.Width.Max,-3:0}  {share,-33}  {o.Failures}"));
        }
        int done = outcomes.Count(o => o.Completed);
        int withinThree = outcomes.Count(o => o.Completed && o.Tries <= 3);
        int first = outcomes.Count(o => o.Completed && o.Tries == 1);
        Console.WriteLine($"strong player: completed {done}/{count}; within three tries {withinThree}/{count}; at the first try {first}/{count}");
        var narrow = outcomes.Where(o => o.Completed && o.Width.Min < MinWidthShare).Select(o => o.Level + 1).Order().ToList();
        var wide = outcomes.Where(o => o.Completed && o.Width.Max > MaxWidthShare).Select(o => o.Level + 1).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"body width while running: {100 * outcomes.Min(o => o.Width.Min):0}-{100 * outcomes.Max(o => o.Width.Max):0} % of the screen's width " +
            $"(band {100 * MinWidthShare:0}-{100 * MaxWidthShare:0} %)") +
            (narrow.Count > 0 ? $"; narrower at levels {string.Join(", ", narrow)}" : "") + (wide.Count > 0 ? $"; wider at levels {string.Join(", ", wide)}" : ""));
        if (casual.Count > 0)
        {
            Console.Write("casual player, failed share by ten levels:");
            for (int from = 0; from < count; from += 10)
            {
                var band = casual.Where(c => c.Level % count >= from && c.Level % count < from + 10).ToList();
                Console.Write(string.Create(CultureInfo.InvariantCulture, $"  {from + 1}-{Math.Min(count, from + 10)}: {100.0 * band.Count(c => c.Failed) / band.Count:0} %"));
            }
            Console.WriteLine();
        }
        if (done < count) Environment.ExitCode = 1;
    }

    static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    static Outcome Play(int levelIndex, int maxTries, int seedOffset)
    {
        int seed = levelIndex + 1 + seedOffset;
        using var world = HeadlessLevel.NewWorld("sumway-levelcheck", seed, null, out var dir);
        var game = HeadlessLevel.Compose(world, levelIndex, seed);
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
        Level? started = null;
        var width = default(BodyWidth);
        int triesBefore = 0;
        while (result == null && tries < maxTries && frames < (long)FramesPerTry * maxTries)
        {
            HeadlessLevel.Step(world, game, ExpectedStartNumber(levelIndex), ref started);
            frames++;
            if (tries != triesBefore) { triesBefore = tries; if (result == null) width = default; }
            if (result == null && OnScreenWidth(world, game.Manager.CurrentLevel?.Player) is float share) width = width.With(share);
        }
        if (result != null) result = result with { Width = width };
        HeadlessLevel.Cleanup(dir);
        return result ?? new Outcome(levelIndex, tries, false, 0, 0, 0, 0f, string.Join(" ", failures));
    }

    /// <summary>The running body's width on the screen as a share of the screen's width; null while it doesn't run or has one digit.</summary>
    static float? OnScreenWidth(World world, Player? player)
    {
        if (player == null || player.CurrentState is not (Player.State.Moving or Player.State.Jumping) || player.CurrentNumber < 10) return null;
        var camera = Camera.Main(world);
        if (camera == null) return null;
        var p = player.Transform.Position;
        var half = player.Transform.Right * (player.Width / 2f);
        float left = camera.WorldToScreenPoint(p - half).X, right = camera.WorldToScreenPoint(p + half).X;
        return MathF.Abs(right - left) / world.Screen.Width;
    }

    static CasualRun PlayCasual(int levelIndex, int seed)
    {
        using var world = HeadlessLevel.NewWorld("sumway-levelcheck", seed, null, out var dir);
        var game = HeadlessLevel.Compose(world, levelIndex, seed);
        game.Bot!.Casual = new CasualSteering(seed);
        CasualRun? run = null;
        game.Manager.RunEnded += r =>
        {
            if (run != null) return;
            var p = game.Manager.CurrentLevel!.Player;
            run = new CasualRun(levelIndex, seed, r.Result != RunResult.Complete, p.CurrentState == Player.State.Dropped, p.Transform.Position.Z, r.Number);
        };
        Level? started = null;
        for (int frame = 0; run == null && frame < FramesPerTry; frame++) HeadlessLevel.Step(world, game, ExpectedStartNumber(levelIndex), ref started);
        HeadlessLevel.Cleanup(dir);
        return run ?? new CasualRun(levelIndex, seed, true, false, float.NaN);
    }
}
