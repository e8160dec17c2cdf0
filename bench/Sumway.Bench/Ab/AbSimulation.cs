using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Sumway.Engine;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>
/// How the simulated players behave, which the result depends on: how they steer, how often they claim an offer and
/// watch an advertisement to the end, how they buy; and the play time "levels reached" is counted in.
/// </summary>
sealed record PlayerModel
{
    public float ClaimShare { get; init; } = BuyingPolicy.DefaultClaimShare;
    public float WatchShare { get; init; } = BuyingPolicy.DefaultWatchShare;
    /// <summary>Play time, in minutes of the game's clock, over which the levels reached are counted.</summary>
    public double PlayMinutes { get; init; } = 10;

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"casual steering (late, short-sighted, overshooting, wobbly; its own seed per player); claims {ClaimShare:0.##} of the offers " +
        $"an ad can pay for (--claim-share), watches {WatchShare:0.##} of the ads to the end (--watch-share), closing the others as soon " +
        $"as it may; buys the cheapest affordable upgrade between runs, every time; levels reached counted over {PlayMinutes:0.#} min of play");
}

/// <summary>One A/B group: the parameter's value every player of it plays with.</summary>
sealed record AbGroup(string Name, ABTestParameters.Override Override);

/// <summary>What one simulated player did, from a fresh save over the levels asked for.</summary>
sealed record PlayerOutcome(int Group, int Player, int LevelsInTime, int LevelsCompleted, int Failures, int[] MoneyAt, int[] UpgradesAt,
    int OffersShown, int OffersClaimed, int AdsWatched, double Revenue, double PlaySeconds);

/// <summary>
/// The A/B simulation: N seeded casual players per group, each in its own world from a fresh save, in parallel across
/// cores. Player i has the same seed in every group, so the groups differ by the parameter alone and each difference
/// is taken pair by pair. Same seeds, same table, whatever the number of threads.
/// </summary>
static class AbSimulation
{
    /// <summary>Game seconds a player may take per level before it counts as stuck.</summary>
    const double StallSeconds = 600;

    public static int[] Checkpoints(int levels) =>
        new[] { levels / 3, 2 * levels / 3, levels }.Where(l => l >= 1).Distinct().ToArray();

    public static int SeedOf(int baseSeed, int player) => baseSeed * 100_003 + player + 1;

    public static List<PlayerOutcome> Run(IReadOnlyList<AbGroup> groups, int players, int levels, int baseSeed, PlayerModel model,
        string playersDir, int threads)
    {
        var outcomes = new ConcurrentBag<PlayerOutcome>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
        Parallel.For(0, groups.Count * players, options, job =>
        {
            int g = job / players, p = job % players;
            string dir = Path.Combine(playersDir, $"{groups[g].Name}-{p + 1:0000}");
            outcomes.Add(Play(g, p, groups[g], levels, SeedOf(baseSeed, p), model, dir));
        });
        return outcomes.OrderBy(o => o.Group).ThenBy(o => o.Player).ToList();
    }

    /// <summary>The folder a player's data goes in: emptied first, so a run never reads the save of one before it.</summary>
    static void Fresh(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
    }

    static PlayerOutcome Play(int groupIndex, int player, AbGroup group, int levels, int seed, PlayerModel model, string dir)
    {
        Fresh(dir);
        var checkpoints = Checkpoints(levels);
        var moneyAt = new int[checkpoints.Length];
        var upgradesAt = new int[checkpoints.Length];
        int completed = 0, failures = 0, inTime = 0;
        var platform = Platform.Desktop(new Sumway.Engine.Audio.NullAudioBackend(), new DesktopVibrationPort());
        using (var world = new World(new WorldOptions { DataDirectory = dir, Seed = seed, Headless = true }))
        {
            world.Log.WriteToConsole = false;
            var launch = new LaunchOptions { Headless = true, Autoplay = true, Casual = true, Seed = seed, AbOverrides = [group.Override] };
            var game = Composition.Compose(world, launch, platform, withSound: false, runOutput: TextWriter.Null);
            var bot = game.Bot!;
            bot.ClaimShare = model.ClaimShare;
            bot.WatchShare = model.WatchShare;
            double limit = model.PlayMinutes * 60;
            game.Manager.RunReported += r =>
            {
                if (r.Result != RunResult.Complete) { failures++; return; }
                completed++;
                if (world.Clock.RealTime <= limit) inTime = completed;
                int at = Array.IndexOf(checkpoints, completed);
                if (at >= 0)
                {
                    moneyAt[at] = r.Balance;
                    upgradesAt[at] = r.StartLevel - 1 + r.IncomeLevel - 1;
                }
            };
            double lastProgress = 0;
            int seen = 0;
            while (completed < levels)
            {
                world.RunFrame(1.0 / 60.0);
                if (completed != seen) { seen = completed; lastProgress = world.Clock.RealTime; }
                if (world.Clock.RealTime - lastProgress > StallSeconds) break;
            }
            game.Quit();
            double revenue = platform.AdNetwork is LocalAdNetwork ads ? ads.TotalRevenue : 0;
            return new PlayerOutcome(groupIndex, player, inTime, completed, failures, moneyAt, upgradesAt,
                bot.OfferClaims + bot.OfferSkips, bot.OfferClaims, bot.AdsWatched, revenue, world.Clock.RealTime);
        }
    }

    /// <summary>The measures the table and the chart show, each read from a player's outcome.</summary>
    public static List<(string Name, Func<PlayerOutcome, double> Value, string Format)> Measures(int levels)
    {
        var list = new List<(string, Func<PlayerOutcome, double>, string)>
        {
            ("levels reached in play time", o => o.LevelsInTime, "0.#"),
            ("failed runs", o => o.Failures, "0.#"),
        };
        var checkpoints = Checkpoints(levels);
        for (int i = 0; i < checkpoints.Length; i++)
        {
            int k = i;
            list.Add(($"money held after level {checkpoints[k]}", o => o.MoneyAt[k], "#,0"));
            list.Add(($"upgrades bought by level {checkpoints[k]}", o => o.UpgradesAt[k], "0.#"));
        }
        list.Add(("offers shown", o => o.OffersShown, "0.#"));
        list.Add(("offers claimed", o => o.OffersClaimed, "0.#"));
        list.Add(("ads watched to the end", o => o.AdsWatched, "0.#"));
        list.Add(("ad revenue", o => o.Revenue, "0.0000"));
        return list;
    }

    /// <summary>The table: per measure and group the median and the 10–90 % range; for every later group the mean difference
    /// to the first over the same seeds, with its 95 % confidence interval.</summary>
    public static string Table(IReadOnlyList<AbGroup> groups, List<PlayerOutcome> outcomes, int levels)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        const int nameWidth = 32;
        sb.Append("measure".PadRight(nameWidth));
        for (int g = 0; g < groups.Count; g++)
            sb.Append((g == 0 ? groups[g].Name : $"{groups[g].Name} (vs {groups[0].Name})").PadRight(g == 0 ? 24 : 48)).Append("  ");
        sb.AppendLine();
        foreach (var (name, value, format) in Measures(levels))
        {
            sb.Append(name.PadRight(nameWidth));
            var first = Values(outcomes, 0, value);
            for (int g = 0; g < groups.Count; g++)
            {
                var v = Values(outcomes, g, value);
                string spread = string.Create(ci, $"{Quantile(v, 0.5).ToString(format, ci)} [{Quantile(v, 0.1).ToString(format, ci)}–{Quantile(v, 0.9).ToString(format, ci)}]");
                if (g == 0) { sb.Append(spread.PadRight(24)).Append("  "); continue; }
                var (mean, half) = PairedDifference(first, v);
                string diff = string.Create(ci, $"{Signed(mean, format)} ({Signed(mean - half, format)}…{Signed(mean + half, format)})");
                sb.Append((spread + "  " + diff).PadRight(48)).Append("  ");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    public static double[] Values(List<PlayerOutcome> outcomes, int group, Func<PlayerOutcome, double> value) =>
        outcomes.Where(o => o.Group == group).OrderBy(o => o.Player).Select(value).ToArray();

    /// <summary>The q-quantile by linear interpolation between the sorted values.</summary>
    public static double Quantile(double[] values, double q)
    {
        if (values.Length == 0) return 0;
        var sorted = values.Order().ToArray();
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    /// <summary>Mean of the pairwise differences (b − a) and the half-width of its 95 % interval (t quantile of n − 1 degrees).</summary>
    public static (double Mean, double HalfWidth) PairedDifference(double[] a, double[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        if (n == 0) return (0, 0);
        var d = Enumerable.Range(0, n).Select(i => b[i] - a[i]).ToArray();
        double mean = d.Average();
        if (n < 2) return (mean, 0);
        double sd = Math.Sqrt(d.Sum(x => (x - mean) * (x - mean)) / (n - 1));
        return (mean, T975(n - 1) * sd / Math.Sqrt(n));
    }

    /// <summary>The 97.5 % point of Student's t: a table for few degrees, the normal approximation's expansion beyond.</summary>
    static double T975(int df)
    {
        double[] table = [12.706, 4.303, 3.182, 2.776, 2.571, 2.447, 2.365, 2.306, 2.262, 2.228];
        if (df <= table.Length) return table[df - 1];
        const double z = 1.959964;
        return z + (z * z * z + z) / (4 * df) + (5 * Math.Pow(z, 5) + 16 * z * z * z + 3 * z) / (96.0 * df * df);
    }

    static string Signed(double v, string format)
    {
        string text = Math.Abs(v).ToString(format, CultureInfo.InvariantCulture);
        return (v < 0 && text.Any(c => c is >= '1' and <= '9') ? "−" : "+") + text;
    }
}
