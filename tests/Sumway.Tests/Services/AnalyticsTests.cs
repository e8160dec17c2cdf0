/*
 * Runs the analytics wrapper over a recording SDK, the local log of JSON lines and the background
 * file writer, each test in a temporary folder of its own. Wrapper() joins a data store, a
 * main-thread queue and the recording SDK; a test then calls Drain to run what was posted for the
 * main thread and compares the recorded calls in order. Events reach the SDK only once the
 * dependency check has succeeded and the user properties have been given, so the order of
 * Initialize, SetUserProperty and Drain decides what a test sees. Configuration tests write the
 * cache file before they build the wrapper, which reads it while it is constructed. Log tests move
 * the log's clock by changing a captured local variable.
 */
using System.Text;
using Sumway.Engine;
using Tesmo;

/// <summary>The analytics wrapper's queue and readiness, its parameters, its configuration lookups and the file writer.</summary>
public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps cases that run side
    /// by side out of each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { WriteToConsole = false };
    readonly List<string> _messages = new();
    /// <summary>
    /// Pumped by hand: a test calls Drain on its own thread at the moment when the posted results
    /// should arrive.
    /// </summary>
    readonly MainThreadQueue _main = new(deterministic: true);
    readonly RecordingSdk _sdk = new();

    public AnalyticsTests()
    {
        Directory.CreateDirectory(_dir);
        // The level goes in front of the text, so a test can tell "Warning: ..." from "Error: ..."
        // by how the message starts.
        _log.MessageReceived += (m, _, t) => _messages.Add($"{t}: {m}");
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so an IOException
        // here leaves the folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes properties and events as text into one list, so a single comparison checks both their
    /// content and their order relative to each other.
    /// </summary>
    sealed class RecordingSdk : IAnalyticsSdk
    {
        /// <summary>
        /// Read when the check is called, so a test must set it before Initialize.
        /// </summary>
        public DependencyStatus Status = DependencyStatus.Available;
        public readonly List<string> Calls = new();
        public readonly TaskCompletionSource<DependencyStatus> Check = new();
        /// <summary>
        /// When true, the check returns the task of Check, which stays open until the test
        /// completes it; otherwise the check is already finished when it returns.
        /// </summary>
        public bool Manual;

        public Task<DependencyStatus> CheckDependenciesAsync() => Manual ? Check.Task : Task.FromResult(Status);
        public void SetUserProperty(string name, string value) => Calls.Add($"property {name}={value}");

        /// <summary>
        /// A null array adds no brackets while an empty one would add "()", so the expected strings
        /// also show which of the two was passed.
        /// </summary>
        public void LogEvent(string name, AnalyticsParameter[]? parameters) =>
            Calls.Add($"event {name}" + (parameters == null ? "" : "(" + string.Join(",", parameters.Select(Show)) + ")"));

        /// <summary>
        /// Text is put in quotes to keep it apart from numbers: level_name:'L1' but index:3. The
        /// last arm takes every kind that is neither int nor float.
        /// </summary>
        static string Show(AnalyticsParameter p) => p.ValueKind switch
        {
            AnalyticsParameter.Kind.Int => $"{p.Name}:{p.IntValue}",
            AnalyticsParameter.Kind.Float => $"{p.Name}:{p.FloatValue}",
            _ => $"{p.Name}:'{p.StringValue}'",
        };
    }

    /// <summary>
    /// The fixed clock of 1.2345 s is where arg:1234 in the expected app_open events comes from, in
    /// whole milliseconds. The context and the file writer share one store and one queue, so one
    /// Drain serves both. Call WriteCache first if the test needs configuration values.
    /// </summary>
    FirebaseWrapper Wrapper(string? settingsUrl = null)
    {
        var files = new DataStore(_dir, _log);
        var context = new ServiceContext
        {
            Log = _log,
            RealTimeSinceStartup = () => 1.2345,
            MainThread = _main,
            Store = files,
            Analytics = _sdk,
            Settings = new ServiceSettings { remoteConfigUrl = settingsUrl ?? "" },
            SystemNetworkReachable = () => true,
        };
        return new FirebaseWrapper(context, new FileWriter(files, _main));
    }

    [Fact]
    public void Events_added_before_readiness_go_out_in_order_after_the_check_and_the_user_properties()
    {
        // Holding the check open lets the test look at the queue while the user properties are
        // already there and only the check is missing.
        _sdk.Manual = true;
        var fw = Wrapper();
        fw.AddEvent("early", null);
        fw.AddEvent(FirebaseWrapper.EventType.LevelStart, [new FirebaseWrapper.Param("total_play_time", 1.5)]);
        fw.Initialize(false, isInChina: false);
        fw.SetUserProperty([new("test_group_0", "A_x")]);
        Assert.Empty(_sdk.Calls);
        // The two early events and the app_open that Initialize adds itself.
        Assert.Equal(3, fw.QueuedEventCount);

        // Completing the check is not enough: its result takes effect on the main thread, so the
        // queue has to be drained before AnalyticsReady is read.
        _sdk.Check.SetResult(DependencyStatus.Available);
        _main.Drain(_log);
        Assert.True(fw.AnalyticsReady);
        fw.AddEvent("late", [new FirebaseWrapper.Param(FirebaseWrapper.Param.Type.Index, 3L)]);
        // app_open stands third because Initialize ran after both early events were added; "late"
        // comes after readiness and needs no further Drain. The enum names go out in lower case
        // with underscores, LevelStart as level_start.
        Assert.Equal(
            ["property test_group_0=A_x", "event early", "event level_start(total_play_time:1.5)", "event app_open(arg:1234)", "event late(index:3)"],
            _sdk.Calls);
        Assert.Contains(_messages, m => m.Contains("[FirebaseManager.UserProperty.Send]\n\ttest_group_0 = A_x\n"));
    }

    [Fact]
    public void The_queue_waits_for_the_user_properties()
    {
        var fw = Wrapper();
        fw.Initialize(false, false);
        _main.Drain(_log);
        // The reverse of the case above: the check is through, and only the user properties hold
        // the event back.
        fw.AddEvent("waiting", null);
        Assert.Empty(_sdk.Calls);
        // An empty list counts as given, so a player without properties still releases the queue,
        // within this very call.
        fw.SetUserProperty([]);
        Assert.Equal(["event app_open(arg:1234)", "event waiting"], _sdk.Calls);
    }

    [Theory]
    [InlineData(true, DependencyStatus.Available)]
    [InlineData(false, DependencyStatus.UnavailablePermission)]
    public void In_china_or_after_a_failed_check_events_are_neither_queued_nor_sent(bool china, DependencyStatus status)
    {
        _sdk.Status = status;
        var fw = Wrapper();
        // Queued before the outcome is known; it has to be dropped once Initialize or the check
        // decides against sending.
        fw.AddEvent("before", null);
        fw.Initialize(false, china);
        fw.SetUserProperty([]);
        _main.Drain(_log);
        fw.AddEvent("after", null);
        Assert.Empty(_sdk.Calls);
        Assert.False(fw.AnalyticsReady);
        // Not initializing any more either: the refusal is final, not a state that later events
        // could wait for.
        Assert.False(fw.AnalyticsInitializing);
        // Binds only the China case, where the configuration counts as ready although no cache
        // file was written.
        Assert.True(fw.RemoteConfigReady || !china);
        if (!china) Assert.Contains("Error: Firebase Dependencies error: UnavailablePermission", _messages);
        else Assert.Contains("Info: FirebaseManager() IsInChina() == true. skip all.", _messages);
    }

    [Fact]
    public async Task The_check_fails_when_the_data_folder_takes_no_file()
    {
        // An ordinary file under the name of the data folder: no file can be created beneath it,
        // which makes the check fail on any platform without changing permissions.
        string notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        // Builds a new world for each folder because the data directory is given when the world is
        // created, and disposes it before the status is compared.
        async Task<DependencyStatus> Check(string folder)
        {
            var world = new World(new WorldOptions { DataDirectory = folder });
            world.Log.WriteToConsole = false;
            var analytics = new LocalAnalytics();
            analytics.Bind(new ServiceHost { World = world, Settings = new ServiceSettings(), MainThread = _main });
            var status = await analytics.CheckDependenciesAsync();
            world.Dispose();
            return status;
        }
        Assert.Equal(DependencyStatus.UnavailablePermission, await Check(notAFolder));
        Assert.Equal(DependencyStatus.Available, await Check(Path.Combine(_dir, "data")));
        // The check may leave no .probe file in the data folder.
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(_dir, "data")), f => f.EndsWith(".probe"));
    }

    [Fact]
    public void The_log_starts_a_file_per_day_in_order_and_keeps_only_the_newest_days()
    {
        // One second before midnight UTC, so the two seconds added below carry the second event
        // into the next day, at 00:00:01.
        var now = new DateTime(2026, 1, 1, 23, 59, 59, DateTimeKind.Utc);
        var world = new World(new WorldOptions { DataDirectory = Path.Combine(_dir, "log") });
        world.Log.WriteToConsole = false;
        var analytics = new LocalAnalytics(() => now);
        analytics.Bind(new ServiceHost { World = world, Settings = new ServiceSettings(), MainThread = _main });
        analytics.LogEvent("first", [new AnalyticsParameter("n", 1)]);
        now = now.AddSeconds(2);
        analytics.LogEvent("second", null);
        for (int day = 1; day <= LocalAnalytics.MaxDayFiles + 1; day++)
        {
            now = now.AddDays(1);
            // The clock already stands on the next day here while the line of the day before may
            // still be waiting. It must go to the file of its own day, or the last file would hold
            // two lines instead of one.
            analytics.Flush();
            analytics.SetUserProperty("day", day.ToString());
        }
        analytics.Dispose();
        // Sorting by name sorts by date, because the names carry year, month and day in that
        // order.
        var files = Directory.GetFiles(Path.Combine(_dir, "log"), "analytics-*.jsonl").Select(f => Path.GetFileName(f)!).Order().ToList();
        Assert.Equal(LocalAnalytics.MaxDayFiles, files.Count);
        Assert.Equal(LocalAnalytics.FileNameFor(now), files[^1]);
        // Today counts as one of the days kept: with 30 files the oldest is 29 days back.
        Assert.Equal(LocalAnalytics.FileNameFor(now.AddDays(1 - LocalAnalytics.MaxDayFiles)), files[0]);
        var last = File.ReadAllLines(Path.Combine(_dir, "log", files[^1]));
        Assert.Single(last);
        Assert.Contains($"\"kind\":\"user_property\",\"name\":\"day\",\"value\":\"{LocalAnalytics.MaxDayFiles + 1}\"", last[0]);
        // The sequence number runs on across days: two events, then MaxDayFiles + 1 properties,
        // make MaxDayFiles + 3 lines in all.
        Assert.StartsWith($"{{\"seq\":{LocalAnalytics.MaxDayFiles + 3},\"utc\":\"{now:yyyy-MM-dd}T00:00:01.000Z\"", last[0]);
        world.Dispose();
    }

    [Fact]
    public void Day_files_are_judged_by_their_own_date_and_a_file_not_named_as_the_log_names_its_days_is_never_removed()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        string dir = Path.Combine(_dir, "days");
        Directory.CreateDirectory(dir);
        // Newest first. These 29 days and the four other names make 33 files; today's makes 34,
        // four more than are kept.
        var past = Enumerable.Range(1, 29).Select(d => LocalAnalytics.FileNameFor(now.AddDays(-d))).ToList();
        // Counted among the 30 kept, never removed: a day still to come, dates that aren't dates, other names.
        string[] others = ["analytics-2099-01-01.jsonl", "analytics-2025-13-45.jsonl", "analytics-!.jsonl", "analytics-backup.jsonl"];
        foreach (var name in past.Concat(others)) File.WriteAllText(Path.Combine(dir, name), "{}\n");
        var world = new World(new WorldOptions { DataDirectory = dir });
        world.Log.WriteToConsole = false;
        var analytics = new LocalAnalytics(() => now);
        analytics.Bind(new ServiceHost { World = world, Settings = new ServiceSettings(), MainThread = _main });
        analytics.LogEvent("today", null);
        analytics.Dispose();
        world.Dispose();

        var files = Directory.GetFiles(dir, "analytics-*.jsonl").Select(f => Path.GetFileName(f)!).ToHashSet();
        Assert.Equal(LocalAnalytics.MaxDayFiles, files.Count);
        // The first argument is the set that must be contained in the second: the four other names
        // and today's file.
        Assert.Superset(others.Append(LocalAnalytics.FileNameFor(now)).ToHashSet(), files);
        // The four oldest days made room; the newest 25 stay.
        Assert.Equal(past.Take(25).ToHashSet(), files.Where(past.Contains).ToHashSet());
    }

    [Fact]
    public void The_log_keeps_each_day_under_its_bound_and_all_days_together_under_theirs_oldest_removed_first()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        string dir = Path.Combine(_dir, "sizes");
        Directory.CreateDirectory(dir);
        // Ten earlier days at the day bound (sparse files), and today's all but full.
        var past = Enumerable.Range(1, 10).Select(d => LocalAnalytics.FileNameFor(now.AddDays(-d))).ToList();
        foreach (var name in past.Append(LocalAnalytics.FileNameFor(now)))
        {
            using var f = File.Create(Path.Combine(dir, name));
            // Leaves ten bytes in each file, fewer than any line the loop below logs.
            f.SetLength(LocalAnalytics.MaxFileBytes - 10);
        }
        var world = new World(new WorldOptions { DataDirectory = dir });
        world.Log.WriteToConsole = false;
        var warnings = new List<string>();
        world.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Warning) warnings.Add(m); };
        var analytics = new LocalAnalytics(() => now);
        analytics.Bind(new ServiceHost { World = world, Settings = new ServiceSettings(), MainThread = _main });
        // Each round flushes, so the full file is met again and again, yet only one warning may
        // come of it.
        for (int i = 0; i < 5; i++)
        {
            analytics.LogEvent("a_line_longer_than_ten_bytes", null);
            analytics.Flush();
        }
        analytics.Dispose();
        world.Dispose();

        // The length is unchanged: a line that doesn't fit is left out whole, not cut to the bytes
        // that remain.
        Assert.Equal(LocalAnalytics.MaxFileBytes - 10, new FileInfo(Path.Combine(dir, LocalAnalytics.FileNameFor(now))).Length);
        long total = Directory.GetFiles(dir, "analytics-*.jsonl").Sum(f => new FileInfo(f).Length);
        Assert.True(total <= LocalAnalytics.MaxTotalBytes, $"{total} bytes");
        // past runs from the newest day back, so the three oldest are gone. Seven earlier days and
        // today's file fit the total bound.
        Assert.Equal(past.Take(7), past.Where(n => File.Exists(Path.Combine(dir, n))));
        Assert.Single(warnings, w => w.Contains("reached its bound", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(150, 99)]
    [InlineData(99, 99)]
    [InlineData(98, 98)]
    [InlineData(-1, 0)]
    public void String_parameters_are_cut_to_99_characters(int length, int sent)
    {
        // A length of -1 stands for a null value, which the parameter turns into an empty string
        // of type String.
        string? value = length < 0 ? null : new string('x', length);
        var p = new FirebaseWrapper.Param("s", value);
        Assert.Equal(sent, p.stringValue.Length);
        Assert.Equal(FirebaseWrapper.Param.ValueType.String, p.valueType);
    }

    /// <summary>
    /// A missing name costs an event everything but costs a parameter only itself: "named" still
    /// goes out with its other parameter.
    /// </summary>
    [Fact]
    public void Events_and_parameters_without_a_name_are_left_out()
    {
        var fw = Wrapper();
        fw.Initialize(false, false);
        _main.Drain(_log);
        fw.SetUserProperty([]);
        fw.AddEvent("", null);
        fw.AddEvent("named", [new FirebaseWrapper.Param("", 1L), new FirebaseWrapper.Param(FirebaseWrapper.Param.Type.LevelName, "L1")]);
        Assert.Equal(["event app_open(arg:1234)", "event named(level_name:'L1')"], _sdk.Calls);
    }

    /// <summary>
    /// Keys and values go into the JSON unescaped, so they must hold no quotes or backslashes.
    /// Repeated keys are written as given, in order, which the test of repeated keys relies on.
    /// </summary>
    void WriteCache(params (string Key, string Value)[] items)
    {
        var sb = new StringBuilder("{\"overrideEnabled\":false,\"items\":[");
        sb.Append(string.Join(",", items.Select(i => $"{{\"key\":\"{i.Key}\",\"stringValue\":\"{i.Value}\"}}")));
        sb.Append("]}");
        File.WriteAllText(Path.Combine(_dir, FirebaseWrapper.DefaultCacheFileName), sb.ToString());
    }

    /// <summary>
    /// A value that is present but unreadable gives 0, not the default; the default 5 is only for
    /// an absent key. 4294967298 is 2^32 + 2, so the int lookup wraps round to 2 while the float
    /// keeps its size.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("abc", 0, 0f)]
    [InlineData("-3", 0, 0f)]
    [InlineData("1.5", 0, 0f)]
    [InlineData(" 7", 0, 0f)]
    [InlineData("4294967298", 2, 4294967298f)]
    public void Number_lookups_read_digits_only_under_en_US(string value, int expectedInt, float expectedFloat)
    {
        WriteCache(("limit", value));
        var fw = Wrapper();
        Assert.True(fw.RemoteConfigReady);
        Assert.Equal(expectedInt, fw.GetConfigInt("limit", 5));
        Assert.Equal(expectedFloat, fw.GetConfigFloat("limit", 5f));
        Assert.Equal(5, fw.GetConfigInt("absent", 5));
        // The string lookup returns the text untouched, including the leading space of " 7".
        Assert.Equal(value, fw.GetConfigString("limit", "d"));
    }

    /// <summary>
    /// "yes" is neither word and comes back as true, which is also the default passed here; "false"
    /// is the case that shows the stored value winning over that default.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("yes", true)]
    public void Bool_lookups_read_true_and_false_in_any_case(string value, bool expected)
    {
        WriteCache(("flag", value));
        Assert.Equal(expected, Wrapper().GetConfigBool("flag", true));
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value_and_long_values_are_dumped_short()
    {
        WriteCache(("k", "first"), ("long", new string('v', 40)), ("k", "last"));
        var fw = Wrapper();
        Assert.Equal("last", fw.GetConfigString("k", null));
        // Two, not three: the repeated key fills one entry, and the log warns about it. The 40
        // characters of "long" appear in the dump as 32 and three dots.
        Assert.Equal(2, fw.ConfigCount);
        Assert.Contains(_messages, m => m.Contains("\tlong = " + new string('v', 32) + "...\n"));
        Assert.Contains(_messages, m => m.StartsWith("Warning: FirebaseWrapper: key 'k' repeats"));
    }

    /// <summary>
    /// A null level means the load succeeds. No file gives a warning and broken JSON an error, both
    /// leaving the configuration not ready; an item without a key is merely skipped, so the map is
    /// empty but ready.
    /// </summary>
    [Theory]
    [InlineData(null, "Warning")]
    [InlineData("{ broken", "Error")]
    [InlineData("{\"items\":[{\"stringValue\":\"no key\"}]}", null)]
    public void A_missing_or_damaged_cache_leaves_the_map_empty(string? text, string? level)
    {
        if (text != null) File.WriteAllText(Path.Combine(_dir, FirebaseWrapper.DefaultCacheFileName), text);
        var fw = Wrapper();
        Assert.Equal(0, fw.ConfigCount);
        Assert.Equal(level == null, fw.RemoteConfigReady);
        if (level != null) Assert.Contains(_messages, m => m.StartsWith(level + ": "));
    }

    [Fact]
    public void Two_writes_in_a_row_finish_the_first_file_before_the_second_starts_and_report_on_the_main_thread()
    {
        var files = new DataStore(_dir, _log);
        var main = new MainThreadQueue(deterministic: true);
        var writer = new FileWriter(files, main);
        var done = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        // The long text gives a second write time to show itself if it ran alongside. b.txt must
        // still be missing in this callback, so the second write may not start before the first
        // has been reported. A failed assertion throws before done.Add, and the order check at the
        // end then fails too.
        writer.SaveAsync("a.txt", new string('a', 200_000), e => { Assert.Null(e); Assert.True(File.Exists(Path.Combine(_dir, "a.txt"))); Assert.False(File.Exists(Path.Combine(_dir, "b.txt"))); Assert.Equal(mainThread, Environment.CurrentManagedThreadId); done.Add("a"); });
        writer.SaveAsync("b.txt", "b", e => { Assert.Null(e); done.Add("b"); });
        // A path out of the folder is reported through the callback, in its turn, rather than
        // thrown from SaveAsync.
        writer.SaveAsync("../outside.txt", "x", e => { Assert.NotNull(e); done.Add("refused"); });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The callbacks run only inside Drain, so the test must keep pumping; the ten seconds end
        // the loop if one never comes.
        while (done.Count < 3 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            main.Drain(_log);
            Thread.Sleep(5);
        }
        Assert.Equal(["a", "b", "refused"], done);
        Assert.Equal(0, writer.Pending);
        Assert.False(File.Exists(Path.Combine(_dir, "..", "outside.txt")));
    }
}
