using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sumway.Engine;

/// <summary>
/// Crash check of the data folder: starts 50-level headless runs of the built game, sends kill -9 at random moments,
/// and after each kill starts the game again on the same folder. Nothing may fail to load, no temporary file may
/// outlive the next start, nothing may be kept aside as damaged, and the stored level never goes backwards. The save
/// file must be there once a level has counted, unscramble into a record, and its total income never goes back.
/// Every level is paid once: after the start that follows a kill, the saved total income is exactly what the run
/// lines of the counted levels paid (the last line of each level, as a killed level is played again), and the money
/// is no more than what those lines earned; a level paid twice, or paid and not counted, breaks it.
/// Each folder starts with a 2 MB string in its preferences, so every save is a large write that a kill can tear,
/// and that string must survive every kill.
/// Options after the name: --kills N (default 200), --parallel P (default 4; one data folder each), --seed N.
/// Exit code 1 when any kill broke a guarantee.
/// </summary>
static class KillBench
{
    const string BallastKey = "KillBench.Ballast";
    const int BallastLength = 2 << 20;

    sealed class Figures
    {
        public int Kills, MidRun, EndedFirst, TempBeforeRestart, RunLines, PaidTwice;
        public readonly ConcurrentQueue<string> Failures = new();
    }

    public static int Run()
    {
        var args = Environment.GetCommandLineArgs();
        int kills = BenchArgs.Int(args, "--kills", 200), parallel = Math.Max(1, BenchArgs.Int(args, "--parallel", 4)), seed = BenchArgs.Int(args, "--seed", 1);
        // SUMWAY_DLL checks another build of the game (an older one, to see the check fail).
        string dll = Environment.GetEnvironmentVariable("SUMWAY_DLL") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "Sumway.dll");
        string root = Path.Combine(Path.GetTempPath(), "sumway-kill", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // One whole run, uninterrupted, sets the span the kill moments are drawn from.
            var clock = Stopwatch.StartNew();
            var whole = Game(dll, ["--headless", "--autoplay", "--levels", "50", "--seed", "1", "--data-dir", Path.Combine(root, "whole")]);
            var wholeErrors = whole.StandardError.ReadToEndAsync();
            whole.StandardOutput.ReadToEnd();
            _ = wholeErrors.Result;
            whole.WaitForExit();
            double span = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"kill: one 50-level headless run takes {span:0.0} s (exit {whole.ExitCode}); {kills} kills at random moments of it, {parallel} folders side by side");

            var figures = new Figures();
            clock.Restart();
            var workers = Enumerable.Range(0, parallel).Select(w => Task.Run(() =>
            {
                var rng = new Random(seed * 7919 + w);
                string data = Path.Combine(root, $"folder{w}");
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, Preferences.FileName),
                    $"{{\"ints\":{{}},\"strings\":{{\"{BallastKey}\":\"{new string('x', BallastLength)}\"}}}}");
                (int Level, int Income) floor = (0, 0);
                var ledger = new Ledger();
                for (int k = w; k < kills; k += parallel)
                    floor = OneKill(dll, data, rng, span, k, floor, ledger, figures);
            })).ToArray();
            Task.WaitAll(workers);

            Console.WriteLine($"kill: {figures.Kills} kills in {clock.Elapsed.TotalSeconds:0.0} s: {figures.MidRun} mid-run, {figures.EndedFirst} after the run had ended, " +
                              $"{figures.RunLines} runs ended in all");
            Console.WriteLine($"kill: {figures.TempBeforeRestart} kills tore a write, leaving its temporary file for the next start to remove");
            Console.WriteLine($"kill: {figures.PaidTwice} kills left a level paid twice or paid without being counted");
            Console.WriteLine($"kill: {figures.Failures.Count} broken guarantees");
            foreach (var f in figures.Failures.Take(20)) Console.WriteLine("  " + f);
            return figures.Failures.IsEmpty ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What the run lines of one folder paid: per level (as its label shows it), the last completed line's money and income.</summary>
    sealed class Ledger
    {
        readonly Dictionary<int, (int Money, int Income)> _completed = new();
        long _failedMoney;

        /// <summary>What the save held beyond the lines when that was last reported, so each break is reported by the kill that made it.</summary>
        public long ReportedExcess;

        public void Add(string line)
        {
            using var doc = JsonDocument.Parse(line);
            var run = doc.RootElement;
            int money = run.GetProperty("money").GetInt32();
            if (run.GetProperty("result").GetString() == "complete")
                _completed[run.GetProperty("level").GetInt32()] = (money, run.GetProperty("income").GetInt32());
            else _failedMoney += money;
        }

        /// <summary>The total income the first <paramref name="counted"/> levels paid, and the most money all lines earned (spending only lowers it).</summary>
        public (long Income, long Earned, int Unseen) Of(int counted)
        {
            long income = 0, earned = _failedMoney;
            int unseen = 0;
            for (int level = 1; level <= counted; level++)
            {
                if (!_completed.TryGetValue(level, out var paid)) { unseen++; continue; }
                income += paid.Income;
                earned += (long)paid.Money + paid.Income;
            }
            return (income, earned, unseen);
        }
    }

    /// <summary>One kill and the start after it; returns the stored level index and total income, which the next kill may not undo.</summary>
    static (int Level, int Income) OneKill(string dll, string data, Random rng, double span, int k, (int Level, int Income) floor, Ledger ledger, Figures figures)
    {
        using var game = Game(dll, ["--headless", "--autoplay", "--levels", "50", "--seed", k.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
        int lines = 0;
        var runLines = new ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("{\"level\"", StringComparison.Ordinal) != true) return;
            Interlocked.Increment(ref lines);
            runLines.Enqueue(e.Data);
        };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // Start-up included: some kills land while the folder is claimed or the preferences are first read.
        Thread.Sleep(TimeSpan.FromSeconds(rng.NextDouble() * span));
        bool ended = game.HasExited;
        if (!ended) game.Kill();
        game.WaitForExit();
        foreach (var line in runLines) ledger.Add(line);
        Interlocked.Increment(ref figures.Kills);
        Interlocked.Add(ref figures.RunLines, lines);
        if (ended) Interlocked.Increment(ref figures.EndedFirst); else Interlocked.Increment(ref figures.MidRun);

        string what = $"kill {k} after {lines} runs";
        var entries = Directory.Exists(data) ? Directory.GetFileSystemEntries(data).Select(p => Path.GetFileName(p)!).ToArray() : [];
        if (entries.Any(DataStore.IsOurTemporary)) Interlocked.Increment(ref figures.TempBeforeRestart);
        int? index = StoredIndex(data, out string? broken);
        if (broken != null) figures.Failures.Enqueue($"{what}: prefs.json does not load: {broken}");
        int? income = StoredIncome(data, out string? badSave);
        if (badSave != null) figures.Failures.Enqueue($"{what}: {PlayData.FileName} does not load: {badSave}");
        if (income == null && (index ?? 0) > 0) figures.Failures.Enqueue($"{what}: level {index} counted without a {PlayData.FileName}");

        // The next start: claims the folder, clears what the kill left, reads the preferences.
        using var next = Game(dll, ["--headless", "--frames", "3", "--data-dir", data]);
        var errorsRead = next.StandardError.ReadToEndAsync();
        next.StandardOutput.ReadToEnd();
        string errors = errorsRead.Result;
        next.WaitForExit();
        if (next.ExitCode != 0) figures.Failures.Enqueue($"{what}: the next start exited {next.ExitCode}: {errors.Trim()}");
        if (errors.Contains("can't be used", StringComparison.Ordinal)) figures.Failures.Enqueue($"{what}: the next start found a damaged file: {errors.Trim()}");
        var after = Directory.GetFileSystemEntries(data).Select(p => Path.GetFileName(p)!).ToArray();
        foreach (var stale in after.Where(DataStore.IsOurTemporary)) figures.Failures.Enqueue($"{what}: {stale} outlived the next start");
        foreach (var aside in after.Where(n => n.Contains(DataStore.KeptMarker, StringComparison.Ordinal))) figures.Failures.Enqueue($"{what}: {aside} was kept aside");
        int now = index ?? 0, total = income ?? 0;
        // The start settled what the kill left half-done: now every counted level is paid once, and only those.
        int counted = StoredIndex(data, out _) ?? 0;
        var saved = StoredRecord(data, out _);
        var (linesPaid, earned, unseen) = ledger.Of(counted);
        // The total income saturates at the largest 32-bit number, as every money addition does.
        long paid = Math.Min(linesPaid, int.MaxValue);
        if (saved != null && unseen == 0 && (saved.totalIncome - paid != ledger.ReportedExcess || saved.money > earned + ledger.ReportedExcess))
        {
            ledger.ReportedExcess = saved.totalIncome - paid;
            Interlocked.Increment(ref figures.PaidTwice);
            figures.Failures.Enqueue($"{what}: {counted} levels counted, whose run lines paid an income of {paid} and earned {earned} at most, " +
                                     $"but the save holds a total income of {saved.totalIncome} and money {saved.money}" +
                                     (saved.totalIncome > paid ? " (a level paid twice)" : saved.totalIncome < paid ? " (a paid level lost)" : ""));
        }
        if (unseen > 0) figures.Failures.Enqueue($"{what}: {unseen} of the {counted} counted levels never printed a run line");
        if (now < floor.Level) figures.Failures.Enqueue($"{what}: the stored level went back from {floor.Level} to {now}");
        if (total < floor.Income) figures.Failures.Enqueue($"{what}: the saved total income went back from {floor.Income} to {total}");
        return (Math.Max(floor.Level, now), Math.Max(floor.Income, total));
    }

    /// <summary>The save file's total income, or null without a file; <paramref name="broken"/> says why it doesn't unscramble.</summary>
    static int? StoredIncome(string data, out string? broken) => StoredRecord(data, out broken)?.totalIncome;

    static PlayData? StoredRecord(string data, out string? broken)
    {
        broken = null;
        string path = Path.Combine(data, PlayData.FileName);
        if (!File.Exists(path)) return null;
        var key = System.Text.Encoding.UTF8.GetBytes(PlayDataSettings.DefaultScrambleKey);
        if (PlayData.TryDecode(File.ReadAllBytes(path), key, out var record, out string error)) return record;
        broken = error;
        return null;
    }

    static int? StoredIndex(string data, out string? broken)
    {
        broken = null;
        string prefs = Path.Combine(data, Preferences.FileName);
        if (!File.Exists(prefs))
        {
            broken = "it is gone";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            if (doc.RootElement.GetProperty("strings").GetProperty(BallastKey).GetString()?.Length != BallastLength)
                broken = "the large string lost its length";
            return doc.RootElement.GetProperty("ints").TryGetProperty("QB_LevelIndex", out var v) ? v.GetInt32() : 0;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            broken = e.Message;
            return null;
        }
    }

    static Process Game(string dll, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
    }
}
