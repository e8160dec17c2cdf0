/*
 * Turns the analytics logs of many players into a per-level funnel, printed as a table and drawn
 * as an SVG chart. Run checks the arguments and calls Read, which spreads the folders over worker
 * threads, each with a Totals of its own. ReadPlayer first tallies one folder by itself, because
 * whether a player started, completed or stopped at a level can be told only from all of that
 * player's lines, and then adds the rows to the worker's Totals. The workers' Totals are merged
 * under a lock, after which Run prints them and Chart draws them. Speed times the same path by
 * writing made-up logs and calling Run on them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tesmo;

/// <summary>
/// `analytics DIR… [--chart PATH]`: reads the analytics logs of one or many data folders (one per player, as `ab`
/// writes them), a line at a time, and prints the level funnel: per level the players who started it, who completed
/// it and who stopped there (started it but never the next), the tries, failures and median seconds of the ended and
/// failed tries. Writes the funnel as a chart: to PATH, else DIR/analytics-funnel.svg for one folder, or into the
/// folder that holds the given ones.
/// </summary>
static class AnalyticsReport
{
    /// <summary>What one player's logs say about a level.</summary>
    internal sealed class LevelRow
    {
        /// <summary>
        /// The first three count players: each is 0 or 1 in one player's row and becomes a head
        /// count once rows are added up. The other three count events, so one player can add
        /// several to a level.
        /// </summary>
        public int Players, Completed, Dropped, Starts, Ends, Fails;
        /// <summary>
        /// Hold NaN for an event without a play time, so their length matches Ends and Fails.
        /// Median leaves the NaNs out.
        /// </summary>
        public readonly List<double> EndSeconds = new(), FailSeconds = new();

        /// <summary>
        /// Carries over every single time, because a median can't be worked out from the medians of
        /// the parts.
        /// </summary>
        public void Add(LevelRow other)
        {
            Players += other.Players; Completed += other.Completed; Dropped += other.Dropped;
            Starts += other.Starts; Ends += other.Ends; Fails += other.Fails;
            EndSeconds.AddRange(other.EndSeconds);
            FailSeconds.AddRange(other.FailSeconds);
        }
    }

    /// <summary>
    /// Sums over any number of players: a worker thread fills one of its own, and Read merges them
    /// into the final one.
    /// </summary>
    internal sealed class Totals
    {
        /// <summary>
        /// Sorted by level, which gives the table and the chart their order.
        /// </summary>
        public readonly SortedDictionary<int, LevelRow> Rows = new();
        /// <summary>
        /// Lines leaves out empty lines but includes torn ones. Unlevelled counts level events that
        /// carry no usable level number.
        /// </summary>
        public long Lines, Torn, Unlevelled, Sessions;
        public int Players;

        /// <summary>
        /// Creates the row at first use, so a level appears as soon as one counted event names it.
        /// </summary>
        public LevelRow Row(int level) => Rows.TryGetValue(level, out var r) ? r : Rows[level] = new LevelRow();

        /// <summary>
        /// Adds into this object's own rows and never takes over a row of the other, so the two
        /// share no LevelRow afterwards.
        /// </summary>
        public void Add(Totals other)
        {
            foreach (var (level, row) in other.Rows) Row(level).Add(row);
            Lines += other.Lines; Torn += other.Torn; Unlevelled += other.Unlevelled; Sessions += other.Sessions;
            Players += other.Players;
        }
    }

    /// <summary>
    /// Returns 0 after a report and 2 on bad arguments. Folders and --chart may come in any order,
    /// and args[0], the command's name, is skipped.
    /// </summary>
    public static int Run(string[] args)
    {
        var dirs = new List<string>();
        string? chart = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--chart")
            {
                if (i + 1 >= args.Length) return Usage("--chart needs a path");
                chart = args[++i];
            }
            // A folder's pattern (players/*) also matches the chart written there before: plain files are passed over.
            else if (File.Exists(args[i])) continue;
            else if (!Directory.Exists(args[i])) return Usage($"no such folder: {args[i]}");
            else dirs.Add(Path.GetFullPath(args[i]));
        }
        // Also reached when the arguments named plain files alone, since those are passed over.
        if (dirs.Count == 0) return Usage("no data folder given");

        var clock = Stopwatch.StartNew();
        var totals = Read(dirs);
        double seconds = clock.Elapsed.TotalSeconds;

        Console.WriteLine($"analytics logs of {dirs.Count} data folder{(dirs.Count == 1 ? "" : "s")} ({totals.Players} with a log): {totals.Lines} lines, " +
            $"{totals.Sessions} sessions" + (totals.Torn > 0 ? $", {totals.Torn} torn lines skipped" : "")
            + (totals.Unlevelled > 0 ? $", {totals.Unlevelled} level events without a level" : ""));
        Console.WriteLine($"{"level",5} {"players",8} {"completed",10} {"stopped",8} {"stop %",7} {"tries",7} {"fails",6} {"median end s",13} {"median fail s",14}");
        // A level with ends or fails but no recorded start has Players 0, so its "stop %" shows
        // "-". It stays in the table, while Chart leaves it out.
        foreach (var (level, r) in totals.Rows)
            Console.WriteLine($"{level,5} {r.Players,8} {r.Completed,10} {r.Dropped,8} {Percent(r.Dropped, r.Players),7} {r.Starts,7} {r.Fails,6} " +
                $"{Show(Median(r.EndSeconds)),13} {Show(Median(r.FailSeconds)),14}");
        Console.WriteLine("stopped: started the level but never the next one (at the last level, where the logs end)");
        // A path given with --chart is taken relative to the current directory, and its folder
        // must exist already, as WriteAllText creates none.
        string svg = Path.GetFullPath(chart ?? Path.Combine(dirs.Count == 1 ? dirs[0] : CommonParent(dirs), "analytics-funnel.svg"));
        File.WriteAllText(svg, Chart(totals, dirs.Count));
        Console.WriteLine($"chart: {svg}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"read in {seconds:0.00} s: {totals.Lines / Math.Max(seconds, 1e-9):N0} lines per second"));
        return 0;
    }

    /// <summary>
    /// `analytics-speed [--players N] [--levels L]`: the funnel over N made-up players (default 1,000) of L levels
    /// (default 60), every one playing every level, their logs written in the game's form into a temporary folder, one failed try in five.
    /// </summary>
    public static int Speed(string[] args)
    {
        int players = BenchArgs.Int(args, "--players", 1000), levels = BenchArgs.Int(args, "--levels", 60);
        // The random folder name keeps two runs at the same time from writing into, or deleting,
        // each other's logs.
        string root = Path.Combine(Path.GetTempPath(), "sumway-funnel-speed", Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        var dirs = Enumerable.Range(1, players).Select(p => Path.Combine(root, $"p{p:0000}")).ToList();
        // Each player writes to its own folder with its own random source, so the parallel writers
        // share nothing that changes.
        Parallel.For(0, players, p => WriteMadeUpLog(dirs[p], p, levels));
        long bytes = dirs.Sum(d => Directory.GetFiles(d).Sum(f => new FileInfo(f).Length));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {players} players x {levels} levels ({bytes / 1e6:0.0} MB) in {clock.Elapsed.TotalSeconds:0.0} s"));
        // Passes on Run's exit code. The chart lies under root too and is deleted with the logs,
        // and an IOException while deleting is swallowed so that it can't replace the result.
        try { return Run(["analytics", .. dirs, "--chart", Path.Combine(root, "funnel.svg")]); }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Seeded with the player's index, so the amount of work doesn't depend on thread timing. A log
    /// has 11 opening lines and 3 per try. With 1.25 tries per level on average, 60 levels come to
    /// about 236 lines.
    /// </summary>
    static void WriteMadeUpLog(string dir, int player, int levels)
    {
        Directory.CreateDirectory(dir);
        var random = new Random(player);
        var sb = new StringBuilder();
        int seq = 0;
        double t = 0;
        // body is spliced in as ready JSON members, so it must be valid without outer braces. The
        // spacing matters as well: ReadPlayer searches for the exact text "name":"level_ before it
        // parses, and a blank after the colon would hide the line from it.
        void Line(string kind, string name, string body) =>
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"{{\"seq\":{++seq},\"utc\":\"2027-01-04T09:00:00.000Z\",\"t\":{t:0.###},\"kind\":\"{kind}\",\"name\":\"{name}\",{body}}}\n"));
        // Lines the funnel doesn't count, which send ReadPlayer down its quick path for other
        // events.
        for (int g = 0; g < 10; g++) Line("user_property", $"test_group_{g}", "\"value\":\"\"");
        Line("event", "app_open", "\"params\":{\"arg\":17}");
        // Every player plays every level: the most lines the funnel can be given for that many.
        for (int level = 1; level <= levels; level++)
        {
            // Repeats the level until a try succeeds. Each try starts with its own level_start, so
            // Starts ends up as the fails plus one.
            while (true)
            {
                Line("event", "level_start", $"\"params\":{{\"total_play_time\":{t:0.###},\"level\":{level}}}");
                double seconds = 15 + 20 * random.NextDouble();
                t += seconds;
                Line("event", "ts_revenue", "\"params\":{\"placement\":\"banner\",\"revenue\":0.001424}");
                // Next(5) gives 0 to 4, so one try in five fails on average.
                if (random.Next(5) == 0)
                {
                    Line("event", "ts_level_fail", $"\"params\":{{\"level_time\":{seconds:0.###},\"level\":{level}}}");
                    continue;
                }
                Line("event", "level_end", $"\"params\":{{\"level_time\":{seconds:0.###},\"avg_frame_time\":0.0167,\"total_play_time\":{t:0.###},\"total_Income\":0,\"level\":{level}}}");
                break;
            }
        }
        // The name must fit the prefix and extension ReadPlayer searches by, or the folder counts
        // as having no log.
        File.WriteAllText(Path.Combine(dir, "analytics-2027-01-04.jsonl"), sb.ToString());
    }

    /// <summary>
    /// Returns the exit code 2, so that Run can report a problem and leave in one statement.
    /// </summary>
    static int Usage(string problem)
    {
        Console.Error.WriteLine($"analytics: {problem}; usage: analytics DATA_DIR… [--chart PATH] (folders that hold analytics-*.jsonl)");
        return 2;
    }

    /// <summary>Every folder's logs, read a line at a time; folders in parallel, each one player's.</summary>
    internal static Totals Read(List<string> dirs)
    {
        // Workers count without locking in a Totals of their own, and the lock is taken once per
        // worker at its end. The merging order varies from run to run, but sums don't depend on it
        // and Median sorts its values.
        var all = new Totals();
        var gate = new object();
        Parallel.ForEach(dirs, () => new Totals(), (dir, _, local) =>
        {
            ReadPlayer(dir, local);
            return local;
        }, local => { lock (gate) all.Add(local); });
        return all;
    }

    static void ReadPlayer(string dir, Totals totals)
    {
        var files = Directory.GetFiles(dir, LocalAnalytics.FilePrefix + "*" + LocalAnalytics.FileExtension);
        // A folder without logs adds nothing, not even a player, which is why the report gives the
        // number of folders and the number with a log separately.
        if (files.Length == 0) return;
        Array.Sort(files, StringComparer.Ordinal);
        totals.Players++;
        // Kept apart from totals, which may already hold other players' rows: the 0 or 1 flags set
        // at the end must come from this player's events alone.
        var own = new SortedDictionary<int, LevelRow>();
        LevelRow Row(int level) => own.TryGetValue(level, out var r) ? r : own[level] = new LevelRow();
        foreach (var file in files)
        {
            foreach (var line in File.ReadLines(file))
            {
                if (line.Length == 0) continue;
                totals.Lines++;
                // Most lines are other events: only the few the funnel counts are parsed.
                bool level = line.Contains("\"name\":\"level_", StringComparison.Ordinal) || line.Contains("\"name\":\"ts_level_fail\"", StringComparison.Ordinal);
                // These text searches are only a first sieve. Another event whose name starts with
                // "level_" passes too and is dropped after parsing, by the check on the exact
                // names.
                bool open = !level && line.Contains("\"name\":\"app_open\"", StringComparison.Ordinal);
                if (!level && !open)
                {
                    // Lines that aren't parsed get a cheap test instead: one cut off in the
                    // middle, such as {"seq":5,"kind":"ev, lacks the closing brace. Other damage
                    // in such a line goes uncounted.
                    if (!line.EndsWith('}')) totals.Torn++;
                    continue;
                }
                JsonElement e;
                try
                {
                    // The document is disposed at the end of this block, so the element must be
                    // cloned to be read after it.
                    using var doc = JsonDocument.Parse(line);
                    e = doc.RootElement.Clone();
                }
                catch (JsonException) { totals.Torn++; continue; }
                // A line of another kind, such as a user property, may bear a name that passed the
                // sieve and must not count as an event.
                if (!e.TryGetProperty("kind", out var kind) || kind.GetString() != "event") continue;
                string? name = e.GetProperty("name").GetString();
                if (name == "app_open") { totals.Sessions++; continue; }
                if (name is not ("level_start" or "level_end" or "ts_level_fail")) continue;
                // A level that is missing, or a number that isn't a whole one within int's range,
                // can't be put in a row.
                if (!e.TryGetProperty("params", out var p) || !p.TryGetProperty("level", out var lv) || !lv.TryGetInt32(out int n))
                {
                    totals.Unlevelled++;
                    continue;
                }
                var row = Row(n);
                switch (name)
                {
                    case "level_start": row.Starts++; break;
                    case "level_end": row.Ends++; row.EndSeconds.Add(Seconds(p)); break;
                    // Only ts_level_fail gets here, as the check above lets three names through. A
                    // name added there needs a case of its own, or it would count as a fail.
                    default: row.Fails++; row.FailSeconds.Add(Seconds(p)); break;
                }
            }
        }
        // The player counts once per level: started it, completed it, and stopped at the last one started.
        int last = own.Where(r => r.Value.Starts > 0).Select(r => r.Key).DefaultIfEmpty(0).Max();
        // last is the highest level started, not the latest in time, so replaying level 1 after
        // level 3 changes nothing. With starts on 1, 2 and 3, each gets Players 1 and level 3
        // alone gets Dropped 1, even if it was completed.
        foreach (var (level, r) in own)
        {
            if (r.Starts > 0) r.Players = 1;
            if (r.Ends > 0) r.Completed = 1;
            if (level == last) r.Dropped = 1;
            totals.Row(level).Add(r);
        }
    }

    /// <summary>
    /// NaN stands for "not known". A 0 would be taken for a real time and pull the median down.
    /// </summary>
    static double Seconds(JsonElement p) => p.TryGetProperty("level_time", out var t) && t.TryGetDouble(out double s) ? s : double.NaN;

    /// <summary>
    /// Climbs from the first folder's parent until it holds every folder: /a/p/x and /a/q/y give
    /// /a. Needs full paths, as Run makes them. Comparing with a closing "/" keeps /a/p from
    /// matching /a/players, trimming first lets the root "/" work, and the climb ends where there
    /// is no parent left.
    /// </summary>
    static string CommonParent(List<string> dirs)
    {
        string parent = Path.GetDirectoryName(dirs[0]) ?? dirs[0];
        while (!dirs.All(d => d.StartsWith(parent.TrimEnd('/') + "/", StringComparison.Ordinal)) && Path.GetDirectoryName(parent) is { } up) parent = up;
        return parent;
    }

    /// <summary>
    /// The share to one decimal, 1 of 8 giving "12.5", or "-" when there is nothing to divide by.
    /// </summary>
    static string Percent(int part, int whole) => whole == 0 ? "-" : (100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Null when no finite value is left, which Show prints as "-". An even count takes the mean of
    /// the middle two: 20, NaN, 30 gives 25.
    /// </summary>
    static double? Median(List<double> values)
    {
        var sorted = values.Where(double.IsFinite).Order().ToList();
        int n = sorted.Count;
        if (n == 0) return null;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    static string Show(double? v) => v is double d ? d.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>The funnel: players who started each level as bars, those who stopped there as a red part of each, and the share that stopped as a line.</summary>
    static string Chart(Totals totals, int folders)
    {
        // Bars and shares are measured against the players who started, so levels without a
        // recorded start are left out.
        var rows = totals.Rows.Where(r => r.Value.Players > 0).ToList();
        const int height = 300, top = 70, left = 60, right = 60;
        // Narrower bars keep long funnels manageable: 60 levels make 60 * 14 + 120 = 960 pixels.
        int barWidth = rows.Count > 40 ? 14 : 24;
        int width = left + Math.Max(1, rows.Count) * barWidth + right;
        // At least 1, also when there are no rows, because the heights below are divided by it.
        int max = Math.Max(1, rows.Select(r => r.Value.Players).DefaultIfEmpty(1).Max());
        // Coordinates need a decimal point whatever the system's culture, so fractional ones go
        // through F.
        string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{top + height + 70}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        sb.Append("<rect width=\"100%\" height=\"100%\" fill=\"white\"/>\n");
        sb.Append($"<text x=\"{left}\" y=\"22\" font-size=\"15\" font-weight=\"bold\">Level funnel over {totals.Players} player{(totals.Players == 1 ? "" : "s")} ({folders} data folder{(folders == 1 ? "" : "s")})</text>\n");
        sb.Append($"<text x=\"{left}\" y=\"42\" fill=\"#555\">bars: players who started the level (red: stopped there); lines (right axis): share of them that stopped, share of tries that failed</text>\n");
        sb.Append($"<line x1=\"{left}\" y1=\"{top + height}\" x2=\"{width - right}\" y2=\"{top + height}\" stroke=\"#333\"/>\n");
        // Rounded up to whole players, at least 1, for about five grid lines: a max of 1000 steps
        // by 200, a max of 7 steps by 2 and marks 0, 2, 4 and 6.
        int step = Math.Max(1, (int)Math.Ceiling(max / 5.0));
        for (int v = 0; v <= max; v += step)
        {
            double y = top + height - height * v / (double)max;
            sb.Append($"<line x1=\"{left}\" y1=\"{F(y)}\" x2=\"{width - right}\" y2=\"{F(y)}\" stroke=\"#e2e2e2\"/>");
            sb.Append($"<text x=\"{left - 6}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{v}</text>\n");
        }
        for (int pct = 0; pct <= 100; pct += 25)
            sb.Append($"<text x=\"{width - right + 6}\" y=\"{F(top + height - height * pct / 100.0 + 4)}\" fill=\"#c0392b\">{pct} %</text>\n");
        var line = new List<string>();
        var fails = new List<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            var (level, r) = (rows[i].Key, rows[i].Value);
            // h is the whole bar and d its red foot; the blue part is drawn above it with height h
            // - d. With max 100, 80 players and 20 stopped, h = 240 and d = 60, so blue covers y
            // 130 to 310 and red 310 to 370.
            double x = left + i * barWidth + 2, h = height * r.Players / (double)max, d = height * r.Dropped / (double)max;
            sb.Append($"<rect x=\"{F(x)}\" y=\"{F(top + height - h)}\" width=\"{barWidth - 4}\" height=\"{F(h - d)}\" fill=\"#4a78c2\"/>");
            if (d > 0) sb.Append($"<rect x=\"{F(x)}\" y=\"{F(top + height - d)}\" width=\"{barWidth - 4}\" height=\"{F(d)}\" fill=\"#d2483f\"/>");
            // Beyond 40 levels the labels would run into each other, so the first and the
            // multiples of five are labelled.
            if (rows.Count <= 40 || level % 5 == 0 || i == 0)
                sb.Append($"<text x=\"{F(x + (barWidth - 4) / 2.0)}\" y=\"{top + height + 16}\" text-anchor=\"middle\">{level}</text>");
            // Plotted on the right-hand percent axis, not on the scale of the bars: 20 stopped of
            // 80 is 25 %, a quarter of the height, whatever max is.
            line.Add($"{F(x + (barWidth - 4) / 2.0)},{F(top + height - height * r.Dropped / (double)Math.Max(1, r.Players))}");
            // A share of tries, not of players, so a single player failing often can lift it.
            fails.Add($"{F(x + (barWidth - 4) / 2.0)},{F(top + height - height * r.Fails / (double)Math.Max(1, r.Starts))}");
            sb.Append('\n');
        }
        if (line.Count > 0) sb.Append($"<polyline points=\"{string.Join(" ", line)}\" fill=\"none\" stroke=\"#c0392b\" stroke-width=\"1.8\"/>\n");
        if (fails.Count > 0) sb.Append($"<polyline points=\"{string.Join(" ", fails)}\" fill=\"none\" stroke=\"#e0861a\" stroke-width=\"1.8\" stroke-dasharray=\"5 3\"/>\n");
        sb.Append($"<line x1=\"{width - right - 250}\" y1=\"{top - 12}\" x2=\"{width - right - 230}\" y2=\"{top - 12}\" stroke=\"#c0392b\" stroke-width=\"2\"/><text x=\"{width - right - 225}\" y=\"{top - 8}\">stopped %</text>");
        sb.Append($"<line x1=\"{width - right - 140}\" y1=\"{top - 12}\" x2=\"{width - right - 120}\" y2=\"{top - 12}\" stroke=\"#e0861a\" stroke-width=\"2\" stroke-dasharray=\"5 3\"/><text x=\"{width - right - 115}\" y=\"{top - 8}\">failed tries %</text>\n");
        sb.Append($"<text x=\"{(width - right + left) / 2}\" y=\"{top + height + 40}\" text-anchor=\"middle\">level</text>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }
}
