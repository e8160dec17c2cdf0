/*
 * Runs the game's economy unattended and reports how it went. Run reads the options and forces a
 * table version just while Play steps a headless world frame by frame; an event handler there adds
 * one Row per completed level. The finished list then goes to PrintSummary, PrintExpectedStart and
 * Svg, which only read it. Purchases are stored as running totals, so the helpers get the
 * purchases of one level by subtracting neighbouring rows, and the rows must stay in the order
 * played.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Sumway.Engine;

/// <summary>
/// The economy played out: N levels headless with the bot and its buying policy from a fresh save. Prints per level
/// the final number, the income, the money held, both upgrade levels and the level's seconds, a summary (levels per
/// upgrade, failures, money at levels 10, 50 and 100), and writes balance.svg, a chart of money, start number and
/// income multiplier against level.
/// </summary>
static class BalanceReport
{
    /// <summary>
    /// One completed level. PurchasesBefore is the bot's running total when the level was reported,
    /// not the count for this level, and Failures counts the failed tries since the previous
    /// completed one. Being a record, it compares by value, which BoughtAfter and LongestDry use to
    /// find a row.
    /// </summary>
    sealed record Row(int Level, int Number, int Income, int Money, int Balance, int StartLevel, int StartNumber,
        int IncomeLevel, float Multiplier, float Seconds, int Failures, int PurchasesBefore);

    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        int levels = Option(args, "--levels", 200);
        int seed = Option(args, "--seed", 7);
        int version = Option(args, "--tables", ABTestParameters.defaultDataVersion);
        string chart = Path.GetFullPath(OptionText(args, "--chart") ?? "balance.svg");
        // Declared outside the block so that the results outlive it, while the forced table
        // version ends as soon as the play does.
        List<Row> rows;
        double realSeconds;
        bool stalled;
        // A new player is given this version of the upgrade tables, as an A/B group would.
        using (ABTestParameters.Force(dataVersion: version))
            rows = Play(levels, seed, out realSeconds, out stalled);

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine($"balance: {levels} levels with the bot from a fresh save (seed {seed}), upgrade tables version {version}");
        Console.WriteLine(" level  number   income      money  start(lv)  income(lv)  fails  seconds  bought before");
        // Turns running totals into counts per row: totals of 0, 2 and 3 print as 0, 2 and 1.
        int prevPurchases = 0;
        foreach (var r in rows)
        {
            Console.WriteLine(string.Format(ci, "{0,6} {1,7} {2,8} {3,10} {4,6}({5,2}) {6,7}({7,2}) {8,6} {9,8:F1} {10,7}",
                r.Level, r.Number, r.Income, r.Balance, r.StartNumber, r.StartLevel, r.Multiplier.ToString("x0.0", ci), r.IncomeLevel,
                r.Failures, r.Seconds, r.PurchasesBefore - prevPurchases));
            prevPurchases = r.PurchasesBefore;
        }
        PrintSummary(rows, stalled, realSeconds);
        PrintExpectedStart(rows, version);
        File.WriteAllText(chart, Svg(rows));
        Console.WriteLine($"chart: {chart}");
    }

    /// <summary>
    /// Accepts only whole numbers above zero. A missing, unreadable, zero or negative value gives
    /// the fallback, so "--levels 0" plays 200 levels.
    /// </summary>
    static int Option(string[] args, string name, int fallback)
    {
        string? text = OptionText(args, name);
        return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// The name must match exactly, case included, and its first occurrence counts. A name that
    /// ends the command line has no value and gives null.
    /// </summary>
    static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Returns the completed levels in order, fewer than asked for when the run stalls.
    /// </summary>
    static List<Row> Play(int levels, int seed, out double realSeconds, out bool stalled)
    {
        // A folder with a new unique name holds no earlier save, so runs can't inherit money or
        // upgrades from each other.
        string dataDir = Path.Combine(Path.GetTempPath(), "sumway-balance", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { DataDirectory = dataDir, Seed = seed, Headless = true });
        world.Log.WriteToConsole = false;
        var game = Composition.Compose(world, new LaunchOptions { Headless = true, Autoplay = true, Seed = seed },
            Tesmo.HyperCasual.Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
        var rows = new List<Row>();
        int failures = 0;
        // A failed try only raises the counter; a completed one stores and resets it, so two
        // failures followed by a success give one row with Failures = 2. The level is stored one
        // higher than reported, and a missing start number entry counts as 2.
        game.Manager.RunReported += r =>
        {
            if (r.Result != RunResult.Complete) { failures++; return; }
            var m = game.Manager;
            rows.Add(new Row(r.Level + 1, r.Number, r.Income, r.Money, r.Balance, r.StartLevel, m.StartNumberLevel?.number ?? 2,
                r.IncomeLevel, m.IncomeMultiplier, r.Seconds, failures, game.Bot!.Purchases));
            failures = 0;
        };
        var watch = Stopwatch.StartNew();
        // A level that the bot can't finish within ten minutes of game time, even retried, counts as a stall.
        double lastProgress = 0;
        stalled = false;
        while (rows.Count < levels)
        {
            // The handler adds rows while the frame runs, so a changed count is the sign of
            // progress that restarts the stall timer.
            int before = rows.Count;
            world.RunFrame(1.0 / 60.0);
            if (rows.Count != before) lastProgress = world.Clock.FrameTime;
            if (world.Clock.FrameTime - lastProgress > 600) { stalled = true; break; }
        }
        // Taken before quitting and cleaning up, so that neither counts as playing time.
        realSeconds = watch.Elapsed.TotalSeconds;
        game.Quit();
        // A temporary folder that is missing or can't be deleted must not cost the finished run
        // its report.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return rows;
    }

    static void PrintSummary(List<Row> rows, bool stalled, double realSeconds)
    {
        var ci = CultureInfo.InvariantCulture;
        // Levels between purchases, counted from the level after which each purchase was made.
        var buyLevels = new List<int>();
        for (int i = 0; i < rows.Count; i++)
        {
            // Purchases show up in the next row's total, so they belong to the level before it.
            // Totals of 0, 2 and 3 for levels 1 to 3 give two purchases after level 1 and one
            // after level 2. The last row has no successor and gets none.
            int bought = (i + 1 < rows.Count ? rows[i + 1].PurchasesBefore : rows[i].PurchasesBefore) - rows[i].PurchasesBefore;
            // Purchases already made when the first row was recorded have no earlier row, so they
            // are put down to that one.
            if (i == 0) bought += rows[0].PurchasesBefore;
            for (int k = 0; k < bought; k++) buyLevels.Add(rows[i].Level);
        }
        int firstBuy = buyLevels.Count > 0 ? buyLevels[0] : -1;
        Console.WriteLine();
        Console.WriteLine($"summary: {rows.Count} levels completed{(stalled ? " - STALLED" : "")}, {rows.Sum(r => r.Failures)} failed tries, " +
            $"{buyLevels.Count} upgrades bought, {realSeconds:F1} s real time");
        Console.WriteLine($"  first upgrade bought after level {firstBuy}");
        // The first 60 levels and the whole run, each named by the levels it played.
        int last = rows.Count > 0 ? rows.Max(r => r.Level) : 0;
        // In a run of 60 levels or fewer both spans are equal, and Distinct keeps the line from
        // being printed twice.
        foreach (int span in new[] { Math.Min(60, last), last }.Distinct())
        {
            var gaps = LevelsPerPurchase(rows.Where(r => r.Level <= span).ToList());
            if (gaps.Count == 0) continue;
            // Median reads the middle of the list, so it needs the gaps in order.
            gaps.Sort();
            Console.WriteLine(string.Create(ci, $"  levels 1-{span}: median {Median(gaps):0.#} levels per purchase, " +
                $"longest stretch without one {LongestDry(rows, span)} levels"));
        }
        foreach (int at in new[] { 10, 50, 100, 200 })
        {
            var r = rows.FirstOrDefault(x => x.Level == at);
            if (r != null)
                Console.WriteLine(string.Create(ci, $"  level {at,3}: money {r.Balance,10:N0}, start number {r.StartNumber} (lv {r.StartLevel}), income {r.Multiplier:x0.0} (lv {r.IncomeLevel})"));
        }
    }

    /// <summary>
    /// Whether this run's start numbers are the ones the levels are sized over (<see cref="ExpectedStart"/>), and if
    /// not, where they differ and the numbers to put there. Only the default tables are meant to agree.
    /// </summary>
    static void PrintExpectedStart(List<Row> rows, int version)
    {
        var ci = CultureInfo.InvariantCulture;
        // Rows are compared by position, the first with the first table entry, which holds only if
        // the run starts at level 1 and skips none. Levels beyond the table's end are left out.
        var played = rows.Take(ExpectedStart.ByLevel.Length).Select(r => r.StartNumber).ToArray();
        var differ = played.Select((n, i) => (Level: i + 1, n, Expected: ExpectedStart.ByLevel[i])).Where(d => d.n != d.Expected).ToList();
        bool meant = version == ABTestParameters.defaultDataVersion;
        if (differ.Count == 0)
        {
            Console.WriteLine($"  expected start numbers: the same at all {played.Length} levels played");
            return;
        }
        // The worst level is the one furthest off by ratio, not by difference: 4 for 2 outranks
        // 110 for 100. Raising both numbers to at least 1 avoids a division by zero and the
        // logarithm of zero. MaxBy would throw on an empty list, which the return above rules out.
        var worst = differ.MaxBy(d => Math.Abs(Math.Log(Math.Max(1, d.n) / (double)Math.Max(1, d.Expected))));
        Console.WriteLine(string.Create(ci, $"  expected start numbers{(meant ? "" : " (not meant to agree with these tables)")}: " +
            $"differ at {differ.Count} of {played.Length} levels, most at level {worst.Level} ({worst.n} for {worst.Expected})"));
        Console.WriteLine($"  this run's: [{string.Join(", ", played)}]");
    }

    /// <summary>For every level, how many levels it takes per purchase: levels played / purchases, as gaps between buying levels.</summary>
    static List<double> LevelsPerPurchase(List<Row> rows)
    {
        var gaps = new List<double>();
        int last = 0;
        foreach (var r in rows)
        {
            int bought = BoughtAfter(rows, r);
            if (bought == 0) continue;
            double gap = r.Level - last;
            // The first purchase after a level carries the whole wait and the others a 0, which
            // Shared reads as "bought together". Two purchases after level 3 and one after level 7
            // give 3, 0, 4.
            for (int k = 0; k < bought; k++) gaps.Add(k == 0 ? gap : 0);
            last = r.Level;
        }
        // A purchase made together with others counts as a gap of the whole wait shared among them.
        return gaps.Count == 0 ? gaps : Shared(gaps);
    }

    /// <summary>
    /// Spreads each wait evenly over the zeros that follow it, so 3, 0, 4 becomes 1.5, 1.5, 4 and
    /// the sum stays the same. A real wait must not be 0, or it would merge with the one before.
    /// </summary>
    static List<double> Shared(List<double> gaps)
    {
        var shared = new List<double>();
        // No step in the loop header: i jumps to the start of the next group at the end of the
        // body.
        for (int i = 0; i < gaps.Count;)
        {
            int j = i + 1;
            while (j < gaps.Count && gaps[j] == 0) j++;
            for (int k = i; k < j; k++) shared.Add(gaps[i] / (j - i));
            i = j;
        }
        return shared;
    }

    static int BoughtAfter(List<Row> rows, Row r)
    {
        // The row must come from this same list, since a row not found gives -1 and would be
        // measured against the first one. The search is linear, so calling this for each row takes
        // time quadratic in the levels.
        int i = rows.IndexOf(r);
        return i + 1 < rows.Count ? rows[i + 1].PurchasesBefore - r.PurchasesBefore : 0;
    }

    static int LongestDry(List<Row> rows, int span)
    {
        int longest = 0, run = 0;
        foreach (var r in rows.Where(x => x.Level <= span))
        {
            // A level is dry when nothing was bought after it. With purchases after levels 3 and 7
            // only, levels 4 to 6 make a stretch of 3. The run's last row has no successor to show
            // a purchase, so it usually counts as dry.
            if (BoughtAfter(rows, r) > 0 || (r == rows[0] && r.PurchasesBefore > 0)) run = 0;
            else longest = Math.Max(longest, ++run);
        }
        return longest;
    }

    /// <summary>
    /// Needs a sorted list with at least one value. An even count averages the middle two: 1, 2, 4,
    /// 9 gives 3.
    /// </summary>
    static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>Three panels over one level axis: money held and start number (log scales), income multiplier.</summary>
    static string Svg(List<Row> rows)
    {
        const int w = 900, panelH = 220, left = 90, right = 30, top = 80, gap = 50;
        int h = top + 3 * panelH + 2 * gap + 50;
        // Numbers in SVG need a decimal point; a culture that writes commas would break the
        // coordinate pairs.
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(string.Create(ci, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\" font-family=\"sans-serif\" font-size=\"13\">\n"));
        sb.Append("<rect width=\"100%\" height=\"100%\" fill=\"#ffffff\"/>\n");
        sb.Append(string.Create(ci, $"<text x=\"{w / 2}\" y=\"28\" text-anchor=\"middle\" font-size=\"18\" font-weight=\"bold\">Sumway economy: {rows.Count} levels with the bot</text>\n"));
        int maxLevel = Math.Max(1, rows.Count == 0 ? 1 : rows[^1].Level);
        // Level 1 lies on the left edge, x = 90, and the last level on the right, x = 870. The
        // divisor is kept at 1 or more for a run of one level.
        double X(int level) => left + (w - left - right) * (level - 1) / (double)Math.Max(1, maxLevel - 1);

        var series = new (string Title, string Color, Func<Row, double> Value, bool Log)[]
        {
            ("money held after the level", "#e0a000", r => Math.Max(1, r.Balance), true),
            ("start number", "#2f7de1", r => Math.Max(1, r.StartNumber), true),
            ("income multiplier", "#2aa84a", r => r.Multiplier, false),
        };
        for (int p = 0; p < series.Length; p++)
        {
            var (title, color, value, log) = series[p];
            int y0 = top + p * (panelH + gap);
            double min = log ? 1 : 0, max = rows.Count == 0 ? 1 : rows.Max(value);
            // Widens the range to whole powers of ten, so values from 40 to 3200 get an axis from
            // 10 to 10000.
            if (log) { min = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(1, rows.Min(value))))); max = Math.Pow(10, Math.Ceiling(Math.Log10(Math.Max(10, max)))); }
            else max = NiceCeiling(max);
            // SVG's y grows downwards, so heights are subtracted from the panel's bottom edge. On
            // a log axis from 1 to 100, the value 10 lies halfway up.
            double Y(double v) => log
                ? y0 + panelH - panelH * (Math.Log10(v) - Math.Log10(min)) / (Math.Log10(max) - Math.Log10(min))
                : y0 + panelH - panelH * (v - min) / Math.Max(1e-9, max - min);
            sb.Append(string.Create(ci, $"<rect x=\"{left}\" y=\"{y0}\" width=\"{w - left - right}\" height=\"{panelH}\" fill=\"#f6f7fb\" stroke=\"#c8ccd8\"/>\n"));
            sb.Append(string.Create(ci, $"<text x=\"{left}\" y=\"{y0 - 8}\" font-weight=\"bold\" fill=\"{color}\">{title}{(log ? " (log scale)" : "")}</text>\n"));
            // A log axis gets one tick per power of ten, with Round absorbing floating-point error
            // in the logarithm: 10 to 10000 gives four. A linear axis gets five ticks, a quarter
            // of the range apart.
            var ticks = log
                ? Enumerable.Range(0, (int)Math.Round(Math.Log10(max / min)) + 1).Select(k => min * Math.Pow(10, k)).ToList()
                : Enumerable.Range(0, 5).Select(k => min + (max - min) * k / 4).ToList();
            foreach (double t in ticks)
            {
                double y = Y(t);
                sb.Append(string.Create(ci, $"<line x1=\"{left}\" y1=\"{y:F1}\" x2=\"{w - right}\" y2=\"{y:F1}\" stroke=\"#dde0ea\"/>\n"));
                sb.Append(string.Create(ci, $"<text x=\"{left - 8}\" y=\"{y + 4:F1}\" text-anchor=\"end\" fill=\"#555\">{Short(t)}</text>\n"));
            }
            var points = string.Join(" ", rows.Select(r => string.Create(ci, $"{X(r.Level):F1},{Y(value(r)):F1}")));
            sb.Append(string.Create(ci, $"<polyline points=\"{points}\" fill=\"none\" stroke=\"{color}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>\n"));
        }
        int axisY = top + 3 * panelH + 2 * gap;
        // About ten labels: 200 levels give a step of 20 and the labels 1, 21, up to 181. Under 20
        // levels the step is 1, as a step of 0 would never end the loop.
        for (int l = 1; l <= maxLevel; l += Math.Max(1, maxLevel / 10))
            sb.Append(string.Create(ci, $"<text x=\"{X(l):F1}\" y=\"{axisY + 18}\" text-anchor=\"middle\" fill=\"#555\">{l}</text>\n"));
        sb.Append(string.Create(ci, $"<text x=\"{w / 2}\" y=\"{axisY + 40}\" text-anchor=\"middle\">level</text>\n"));
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Rounds up to the first of 1, 2, 2.5, 5 or 10 times the value's power of ten, so 3.4 gives 5
    /// and 23 gives 25. Zero and below have no usable logarithm and give 1.
    /// </summary>
    static double NiceCeiling(double v)
    {
        if (v <= 0) return 1;
        double p = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (double m in new[] { 1, 2, 2.5, 5, 10 })
            if (m * p >= v) return m * p;
        return 10 * p;
    }

    /// <summary>
    /// Tests the largest unit first, so 2500000 becomes 2.5M and 1500 becomes 1.5K; smaller values
    /// keep up to two decimals, as 1.25 does.
    /// </summary>
    static string Short(double v) => v >= 1e6 ? (v / 1e6).ToString("0.#", CultureInfo.InvariantCulture) + "M"
        : v >= 1e3 ? (v / 1e3).ToString("0.#", CultureInfo.InvariantCulture) + "K"
        : v.ToString("0.##", CultureInfo.InvariantCulture);
}
