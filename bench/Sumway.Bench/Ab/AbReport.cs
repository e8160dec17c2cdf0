/*
 * Compares two or more values of one A/B parameter by simulation and reports the outcome as a
 * console table and an SVG chart. Run has TryParse turn the arguments into an Options record,
 * passes it to AbSimulation.Run, and gives the returned outcomes first to AbSimulation.Table and
 * then to Chart. Table and chart draw on the same AbSimulation.Measures list, so a measure added
 * there shows up in both. The order of the values on the command line sets the group indexes, and
 * group 0 is the one the table compares the others with.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

/// <summary>
/// `ab PARAM=V1,V2[,…] [--players N] [--levels L]`: the A/B simulation (<see cref="AbSimulation"/>) printed as a table
/// and drawn as a chart, the groups side by side. Options: --seed S (default 1), --claim-share F and --watch-share F
/// (the players' behaviour), --minutes M (the play time levels reached are counted in), --threads T (default: every
/// core), --out DIR (default a folder under the temporary one): the chart ab.svg and the players' data folders
/// (players/GROUP-NNNN), which `analytics` reads.
/// </summary>
static class AbReport
{
    /// <summary>
    /// Returns 0 after a finished simulation and 2 on bad arguments, before any folder is made.
    /// args[0] is the command's own name, so parsing starts at args[1].
    /// </summary>
    public static int Run(string[] args)
    {
        if (!TryParse(args, out var o, out var error))
        {
            Console.Error.WriteLine($"ab: {error}");
            return 2;
        }
        string playersDir = Path.Combine(o.Out, "players");
        // Creates o.Out on the way, which the chart's WriteAllText further down needs to exist.
        Directory.CreateDirectory(playersDir);
        Console.WriteLine($"A/B simulation of {o.Parameter}: groups {string.Join(", ", o.Groups.Select(g => g.Name))}; " +
            $"{o.Players} players per group from a fresh save, {o.Levels} levels each, seeds from {o.Seed}");
        Console.WriteLine("players: " + o.Model.Describe());
        var clock = Stopwatch.StartNew();
        var outcomes = AbSimulation.Run(o.Groups, o.Players, o.Levels, o.Seed, o.Model, playersDir, o.Threads);
        // Read before the table and chart are made, so the speed line measures the simulation
        // alone.
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine();
        Console.Write(AbSimulation.Table(o.Groups, outcomes, o.Levels));
        Console.WriteLine("median [10–90 % range] per group; for later groups the mean difference to the first over the same seeds (95 % interval)");
        // A player falls short when AbSimulation gives up on it after 600 seconds of the game's
        // clock, not of real time, without a completed level. Its outcome still counts in the
        // table and chart.
        int stuck = outcomes.Count(p => p.LevelsCompleted < o.Levels);
        if (stuck > 0) Console.WriteLine($"{stuck} players stopped before level {o.Levels} (no level completed in ten minutes of play)");
        string chart = Path.Combine(o.Out, "ab.svg");
        File.WriteAllText(chart, Chart(o, outcomes));
        Console.WriteLine($"chart: {chart}");
        Console.WriteLine($"players' data: {playersDir}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"speed: {outcomes.Count} players in {seconds:0.0} s on {o.Threads} threads, {outcomes.Count / seconds:0.0} players per second, " +
            $"{outcomes.Sum(p => p.PlaySeconds) / seconds:0} game seconds per second"));
        return 0;
    }

    /// <summary>
    /// The checked arguments. Groups keeps the order of the command line, and Out is a full path.
    /// </summary>
    sealed record Options(string Parameter, List<AbGroup> Groups, int Players, int Levels, int Seed, PlayerModel Model, int Threads, string Out);

    /// <summary>
    /// On false, error holds the message and o is null, so a caller may read o only after true.
    /// </summary>
    static bool TryParse(string[] args, out Options o, out string error)
    {
        o = null!;
        error = "";
        if (args.Length < 2 || !args[1].Contains('='))
        {
            error = "usage: ab PARAM=V1,V2[,…] [--players N] [--levels L] [--seed S] [--claim-share F] [--watch-share F] [--minutes M] [--threads T] [--out DIR]";
            return false;
        }
        // Splits at the first '=', so a value may itself contain one: "a=b=1,c" gives parameter
        // "a" and the values "b=1" and "c".
        string groupsArg = args[1];
        string parameter = groupsArg[..groupsArg.IndexOf('=')];
        var values = groupsArg[(groupsArg.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries);
        // Values are trimmed but empty ones are kept by the split, so "p=1,,2" is refused here
        // instead of silently becoming two groups.
        if (values.Length < 2 || values.Any(v => v.Length == 0)) { error = $"'{groupsArg}' needs at least two values, comma-separated"; return false; }
        // A value is also its group's name and the start of its players' folder names. Two equal
        // values would have parallel players emptying and writing the same folders.
        if (values.Distinct(StringComparer.Ordinal).Count() != values.Length) { error = $"'{groupsArg}' names a value twice"; return false; }
        var groups = new List<AbGroup>();
        foreach (var v in values)
        {
            // The callback below tells the parser whether a text asset of that folder and name
            // lies in the assets folder beside the program, trying each known extension.
            string assets = Path.Combine(AppContext.BaseDirectory, "assets");
            if (!ABTestParameters.TryParseOverride($"{parameter}={v}",
                    (folder, name) => Sumway.Engine.Resources.TextExtensions.Any(e => File.Exists(Path.Combine(assets, folder, name + e))), out var parsed, out var bad))
            {
                error = bad ?? $"'{parameter}={v}' is not an A/B parameter";
                return false;
            }
            groups.Add(new AbGroup(v, parsed));
        }
        int players = 50, levels = 30, seed = 1, threads = Environment.ProcessorCount;
        double claim = BuyingPolicy.DefaultClaimShare, watch = BuyingPolicy.DefaultWatchShare, minutes = 10;
        string? output = null;
        // Options come in name and value pairs, and the value is taken whatever it looks like. A
        // repeated option overwrites the earlier one, so the last wins.
        for (int i = 2; i < args.Length; i++)
        {
            string name = args[i];
            string? value = i + 1 < args.Length ? args[++i] : null;
            // A failed parse overwrites the default with the out value, which does no harm because
            // the method then returns false. A folder starting with "--" is refused, so "--out
            // --seed" is reported and not taken as a path.
            bool ok = name switch
            {
                "--players" => Whole(value, 1, 100_000, out players),
                "--levels" => Whole(value, 1, 10_000, out levels),
                "--seed" => Whole(value, 0, 100_000, out seed),
                "--threads" => Whole(value, 1, 1024, out threads),
                "--claim-share" => Share(value, 0, 1, out claim),
                "--watch-share" => Share(value, 0, 1, out watch),
                "--minutes" => Share(value, 0.1, 10_000, out minutes),
                "--out" => !string.IsNullOrWhiteSpace(output = value) && !value!.StartsWith("--", StringComparison.Ordinal),
                _ => false,
            };
            if (!ok) { error = value == null ? $"{name} needs a value" : $"{name} can't take '{value}'"; return false; }
        }
        var model = new PlayerModel { ClaimShare = (float)claim, WatchShare = (float)watch, PlayMinutes = minutes };
        // The default folder is named after the parameter, so a second run of the same parameter
        // writes its chart over the first.
        o = new Options(parameter, groups, players, levels, seed, model, threads,
            Path.GetFullPath(output ?? Path.Combine(Path.GetTempPath(), "sumway-ab", parameter)));
        return true;
    }

    /// <summary>
    /// Accepts a whole number within min and max, both included. Thousands separators are refused:
    /// "1,000" fails where "1000" passes.
    /// </summary>
    static bool Whole(string? s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    /// <summary>
    /// Serves the minutes as well as the shares. The decimal separator is a point whatever the
    /// system's culture, and NaN and infinity are refused.
    /// </summary>
    static bool Share(string? s, double min, double max, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && v >= min && v <= max;

    /// <summary>
    /// Indexed by group number modulo the length, in the legend and in the panels alike, so both
    /// must use the same rule. A seventh group gets the first colour again.
    /// </summary>
    static readonly string[] Colors = ["#4a78c2", "#e0861a", "#3aa55d", "#c2477a", "#7b5cc4", "#2aa3a8"];

    /// <summary>One panel per measure; in each, every group's 10–90 % range as a bar and its median as a line, side by side.</summary>
    static string Chart(Options o, List<PlayerOutcome> outcomes)
    {
        var ci = CultureInfo.InvariantCulture;
        var measures = AbSimulation.Measures(o.Levels);
        const int columns = 3, panelW = 300, panelH = 190, gap = 30, left = 30, top = 96;
        // Rounds up to whole rows. With 30 levels there are three checkpoints and so 12 measures,
        // which gives (12 + 2) / 3 = 4 rows.
        int rows = (measures.Count + columns - 1) / columns;
        int width = left + columns * (panelW + gap), height = top + rows * (panelH + gap + 24) + 20;
        var sb = new StringBuilder();
        sb.Append(string.Create(ci, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" font-family=\"sans-serif\" font-size=\"12\">\n"));
        sb.Append("<rect width=\"100%\" height=\"100%\" fill=\"white\"/>\n");
        sb.Append(string.Create(ci, $"<text x=\"{left}\" y=\"28\" font-size=\"17\" font-weight=\"bold\">A/B simulation: {Escape(o.Parameter)}, {o.Players} casual players per group, {o.Levels} levels</text>\n"));
        sb.Append(string.Create(ci, $"<text x=\"{left}\" y=\"48\" fill=\"#555\">bars: 10–90 % of the players, line: median; claims {o.Model.ClaimShare:0.##} of offers, watches {o.Model.WatchShare:0.##} of ads, levels reached in {o.Model.PlayMinutes:0.#} min</text>\n"));
        for (int g = 0; g < o.Groups.Count; g++)
        {
            sb.Append(string.Create(ci, $"<rect x=\"{left + g * 130}\" y=\"62\" width=\"14\" height=\"14\" fill=\"{Colors[g % Colors.Length]}\"/>"));
            sb.Append(string.Create(ci, $"<text x=\"{left + g * 130 + 20}\" y=\"74\">{Escape(o.Groups[g].Name)}</text>\n"));
        }
        for (int m = 0; m < measures.Count; m++)
        {
            // Panels fill row by row: measure 4 falls in column 1, row 1, so x0 = 30 + 330 = 360
            // and y0 = 96 + 244 + 20 = 360.
            var (name, value, format) = measures[m];
            double x0 = left + m % columns * (panelW + gap), y0 = top + m / columns * (panelH + gap + 24) + 20;
            var groups = Enumerable.Range(0, o.Groups.Count).Select(g => AbSimulation.Values(outcomes, g, value)).ToArray();
            // The floor of 1e-9 keeps the scale above zero when a measure is 0 for the players,
            // since Nice takes a logarithm and Y divides by max.
            double max = Math.Max(1e-9, groups.Max(v => AbSimulation.Quantile(v, 0.9)));
            // Headroom over the highest bar, so a bar never ends on the panel's edge and reads as cut.
            max = Nice(max * 1.1);
            sb.Append(string.Create(ci, $"<text x=\"{x0}\" y=\"{y0 - 6}\" font-weight=\"bold\">{Escape(name)}</text>\n"));
            sb.Append(string.Create(ci, $"<rect x=\"{x0}\" y=\"{y0}\" width=\"{panelW}\" height=\"{panelH}\" fill=\"#f6f7fb\" stroke=\"#c8ccd8\"/>\n"));
            for (int t = 0; t <= 4; t++)
            {
                // SVG's y grows downwards, so heights are subtracted from the panel's bottom edge.
                double y = y0 + panelH - panelH * t / 4.0;
                sb.Append(string.Create(ci, $"<line x1=\"{x0}\" y1=\"{y:F1}\" x2=\"{x0 + panelW}\" y2=\"{y:F1}\" stroke=\"#dde0ea\"/>"));
                // The top label goes under its line, clear of the panel's title.
                sb.Append(string.Create(ci, $"<text x=\"{x0 + 4}\" y=\"{(t == 4 ? y + 11 : y - 3):F1}\" fill=\"#888\" font-size=\"10\">{(max * t / 4).ToString(format, ci)}</text>\n"));
            }
            // Leaves 50 pixels on the left for the scale's labels and 10 on the right. Two groups
            // get slots of 120, each with a bar 72 wide in its middle.
            double slot = (panelW - 60) / (double)o.Groups.Count;
            for (int g = 0; g < groups.Length; g++)
            {
                double lo = AbSimulation.Quantile(groups[g], 0.1), mid = AbSimulation.Quantile(groups[g], 0.5), hi = AbSimulation.Quantile(groups[g], 0.9);
                double Y(double v) => y0 + panelH - panelH * Math.Clamp(v / max, 0, 1);
                double x = x0 + 50 + g * slot + slot * 0.2, w = slot * 0.6;
                string color = Colors[g % Colors.Length];
                // At least 1.5 pixels high, so a group whose 10 % and 90 % quantiles coincide
                // still shows a bar.
                sb.Append(string.Create(ci, $"<rect x=\"{x:F1}\" y=\"{Y(hi):F1}\" width=\"{w:F1}\" height=\"{Math.Max(1.5, Y(lo) - Y(hi)):F1}\" fill=\"{color}\" fill-opacity=\"0.45\" stroke=\"{color}\"/>"));
                sb.Append(string.Create(ci, $"<line x1=\"{x - 3:F1}\" y1=\"{Y(mid):F1}\" x2=\"{x + w + 3:F1}\" y2=\"{Y(mid):F1}\" stroke=\"#222\" stroke-width=\"2.5\"/>"));
                sb.Append(string.Create(ci, $"<text x=\"{x + w / 2:F1}\" y=\"{y0 + panelH + 15}\" text-anchor=\"middle\">{mid.ToString(format, ci)}</text>\n"));
            }
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Rounds a positive v up to 1, 2, 2.5, 5 or 10 times a power of ten, so the scale ends on a
    /// round number: 47 gives p = 10 and 50, 0.23 gives p = 0.1 and 0.25.
    /// </summary>
    static double Nice(double v)
    {
        double p = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (double m in new[] { 1, 2, 2.5, 5, 10 })
            if (m * p >= v) return m * p;
        // Reached only if rounding in the logarithm leaves 10 * p just below v.
        return 10 * p;
    }

    /// <summary>
    /// The ampersand goes first, or the "&amp;" of a fresh "&amp;lt;" would be escaped again.
    /// Quotes stay as they are, so the result suits element text and not attribute values.
    /// </summary>
    static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
