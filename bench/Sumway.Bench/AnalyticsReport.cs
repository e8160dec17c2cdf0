/*
 * Tallies level events from line-by-line JSON logs into one row per level, then shows the rows as
 * a console table and as a hand-written SVG. Run does the reading and counting, and passes the
 * finished rows to Chart, so table and picture rest on the same figures. Median serves both; a
 * level without samples gives null, which the table shows as a dash and the chart leaves out.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tesmo;

/// <summary>
/// `analytics DIR`: reads the analytics log of a data folder and prints the level funnel (starts, ends, fails and the
/// median seconds of the ended and failed tries per level), then writes it as a bar chart to DIR/analytics-funnel.svg.
/// </summary>
static class AnalyticsReport
{
    /// <summary>
    /// Tally of one level. Each end or fail adds one entry to its list of seconds, so the list
    /// lengths match the counts.
    /// </summary>
    sealed class LevelRow
    {
        public int Starts, Ends, Fails;
        public readonly List<double> EndSeconds = new(), FailSeconds = new();
    }

    /// <summary>
    /// Returns 2 when the folder is missing and 0 otherwise. A folder without logs still gives an
    /// empty table and chart.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 2 || !Directory.Exists(args[1]))
        {
            Console.Error.WriteLine("usage: analytics DATA_DIR (the folder that holds analytics-*.jsonl)");
            return 2;
        }
        string dir = args[1];
        // Sorted by level number, which sets the order of both table lines and bar groups. Levels
        // without events get no row and leave no gap.
        var rows = new SortedDictionary<int, LevelRow>();
        int lines = 0, torn = 0, unlevelled = 0, sessions = 0;
        foreach (var file in Directory.GetFiles(dir, LocalAnalytics.FilePrefix + "*" + LocalAnalytics.FileExtension).Order(StringComparer.Ordinal))
        {
            foreach (var line in File.ReadLines(file))
            {
                if (line.Length == 0) continue;
                JsonElement e;
                // A line that doesn't parse, such as one cut off halfway, is counted and skipped,
                // and isn't part of the line total.
                try { e = JsonDocument.Parse(line).RootElement; }
                catch (JsonException) { torn++; continue; }
                lines++;
                // Every line that parses must have a kind, and every event a name; GetProperty
                // throws if they are missing.
                if (e.GetProperty("kind").GetString() != "event") continue;
                string? name = e.GetProperty("name").GetString();
                if (name == "app_open") sessions++;
                if (name is not ("level_start" or "level_end" or "ts_level_fail")) continue;
                // Level events that don't say which level they belong to are only counted, as no
                // row could take them.
                if (!e.TryGetProperty("params", out var p) || !p.TryGetProperty("level", out var lv)) { unlevelled++; continue; }
                // The row is made by whichever event comes first, so a fail without a start still
                // shows up.
                var row = rows.TryGetValue(lv.GetInt32(), out var r) ? r : rows[lv.GetInt32()] = new LevelRow();
                switch (name)
                {
                    case "level_start": row.Starts++; break;
                    // Ends and fails must carry level_time; starts needn't.
                    case "level_end": row.Ends++; row.EndSeconds.Add(p.GetProperty("level_time").GetDouble()); break;
                    default: row.Fails++; row.FailSeconds.Add(p.GetProperty("level_time").GetDouble()); break;
                }
            }
        }
        Console.WriteLine($"analytics log in {dir}: {lines} lines, {sessions} sessions" + (torn > 0 ? $", {torn} torn lines skipped" : "")
                          + (unlevelled > 0 ? $", {unlevelled} level events without a level" : ""));
        Console.WriteLine($"{"level",5} {"starts",7} {"ends",6} {"fails",6} {"median end s",13} {"median fail s",14}");
        foreach (var (level, r) in rows)
            Console.WriteLine($"{level,5} {r.Starts,7} {r.Ends,6} {r.Fails,6} {Show(Median(r.EndSeconds)),13} {Show(Median(r.FailSeconds)),14}");
        string svg = Path.Combine(dir, "analytics-funnel.svg");
        File.WriteAllText(svg, Chart(rows));
        Console.WriteLine($"chart: {svg}");
        return 0;
    }

    /// <summary>
    /// Sorts a copy and leaves the caller's list alone. 3, 1, 2 gives 2; 4, 1, 3, 2 gives 2.5, the
    /// mean of the middle two.
    /// </summary>
    static double? Median(List<double> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    static string Show(double? v) => v is double d ? d.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>Grouped bars (starts, ends, fails) per level, with the median end time printed above each group.</summary>
    static string Chart(SortedDictionary<int, LevelRow> rows)
    {
        // Pixels. Three bars of 16 with 6 on either side fill a group's 60, so a change to one
        // width needs the others changed too.
        const int groupWidth = 60, barWidth = 16, height = 260, top = 50, left = 50;
        int width = left + Math.Max(1, rows.Count) * groupWidth + 30;
        // At least 1, because bar heights are divided by it. DefaultIfEmpty is there because Max
        // throws on an empty sequence.
        int max = Math.Max(1, rows.Values.Select(r => Math.Max(r.Starts, Math.Max(r.Ends, r.Fails))).DefaultIfEmpty(1).Max());
        var sb = new StringBuilder();
        // SVG needs a decimal point, whatever the machine's culture.
        string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{top + height + 60}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        sb.Append($"<rect width=\"100%\" height=\"100%\" fill=\"white\"/>\n");
        sb.Append($"<text x=\"{left}\" y=\"20\" font-size=\"14\">Level funnel: starts, ends, fails (median seconds of an ended try above)</text>\n");
        sb.Append($"<line x1=\"{left}\" y1=\"{top + height}\" x2=\"{width - 20}\" y2=\"{top + height}\" stroke=\"#333\"/>\n");
        // Whole-number ticks: counts have no fractions.
        int step = Math.Max(1, (int)Math.Ceiling(max / 4.0));
        for (int v = 0; v <= max; v += step)
        {
            // SVG's y grows downwards, so values are taken off the base line: with a maximum of
            // 10, a count of 3 lies at 310 - 78 = 232.
            double y = top + height - height * v / (double)max;
            sb.Append($"<line x1=\"{left - 4}\" y1=\"{F(y)}\" x2=\"{width - 20}\" y2=\"{F(y)}\" stroke=\"#ddd\"/>");
            sb.Append($"<text x=\"{left - 8}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{F(v)}</text>\n");
        }
        string[] colors = ["#4a78c2", "#3aa55d", "#d2483f"];
        int i = 0;
        foreach (var (level, r) in rows)
        {
            double x0 = left + i * groupWidth + 6;
            // Same order as the colours above and the legend names below; the three arrays are
            // matched by index.
            int[] values = [r.Starts, r.Ends, r.Fails];
            for (int k = 0; k < 3; k++)
            {
                double h = height * values[k] / (double)max;
                sb.Append($"<rect x=\"{F(x0 + k * barWidth)}\" y=\"{F(top + height - h)}\" width=\"{barWidth - 2}\" height=\"{F(h)}\" fill=\"{colors[k]}\"/>");
            }
            sb.Append($"<text x=\"{F(x0 + 1.5 * barWidth)}\" y=\"{top + height + 16}\" text-anchor=\"middle\">{level}</text>");
            // Placed 6 pixels above the group's tallest bar, so it clears all three.
            if (Median(r.EndSeconds) is double m)
                sb.Append($"<text x=\"{F(x0 + 1.5 * barWidth)}\" y=\"{F(top + height - height * values.Max() / (double)max - 6)}\" text-anchor=\"middle\">{F(m)}s</text>");
            sb.Append('\n');
            i++;
        }
        string[] names = ["starts", "ends", "fails"];
        for (int k = 0; k < 3; k++)
            sb.Append($"<rect x=\"{left + k * 90}\" y=\"{top + height + 32}\" width=\"12\" height=\"12\" fill=\"{colors[k]}\"/><text x=\"{left + k * 90 + 16}\" y=\"{top + height + 42}\">{names[k]}</text>\n");
        sb.Append($"<text x=\"{width - 20}\" y=\"{top + height + 42}\" text-anchor=\"end\">level</text>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }
}
