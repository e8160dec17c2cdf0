/*
 * Runs the system service in a headless world and checks what it stores, sends and logs. A
 * ServiceFixture normally calls ManualStart and runs the frames of the ad network's start-up, so a
 * test begins with a record in place; start: false leaves ManualStart to tests that plant a saved
 * record first. Tests advance time with Frames, so play time and level times are sums of known
 * steps. Results come from the live record, the stored JSON (Stored), the analytics log (Events)
 * or the collected messages. Tests that start twice on one folder call Stop in between and remove
 * the folder themselves.
 */
using System.Text.Json;
using Sumway.Engine;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>The system service's saved record, group draw, level timing, play time and exception reports.</summary>
public class SystemServiceTests
{
    static SystemService.AbTestEntry E(int index, string prefix, params string[] values) => new(index, prefix, values);

    /// <summary>
    /// Reads the record back from the preferences rather than from the running service, so an
    /// assertion on it proves the value was saved and not only held in memory.
    /// </summary>
    static SystemService.SaveData Stored(ServiceFixture f) =>
        JsonRecords.Deserialize<SystemService.SaveData>(f.World.Preferences.GetString(SystemService.playerPrefsSaveDataKey))!;

    [Fact]
    public void A_start_registers_the_consent_dialog_without_warning_that_it_is_missing()
    {
        using var f = new ServiceFixture();
        // Half a second of frames beyond the start-up, so a lookup that fails a little later is
        // still among the messages searched.
        f.Frames(30);
        Assert.DoesNotContain(f.Messages, m => m.Contains("Resource not found"));
        Assert.NotNull(f.World.Resources.FindTemplate(GdprDialog.TemplatePath));
    }

    [Fact]
    public void First_start_makes_a_new_record_and_draws_the_groups_once_and_a_second_start_reads_them_back()
    {
        int assigned = 0;
        var entries = new[] { E(0, "A", "x", "y", "z"), E(1, "B", "p", "q"), E(2, "C", "on", "off") };
        string dir;
        List<string>? groups;
        using (var f = new ServiceFixture(entries: entries, onAssign: () => assigned++))
        {
            dir = f.DataDir;
            var r = f.System.Record!;
            Assert.True(r.vibrationEnabled);
            Assert.Equal(1, r.msaa);
            Assert.False(string.IsNullOrEmpty(r.firstOpenTime));
            Assert.True(r.testGroupAssigned);
            groups = r.testGroupValues;
            Assert.Equal(3, groups!.Count);
            Assert.Matches("^A_[xyz]$", groups[0]);
            Assert.Matches("^B_[pq]$", groups[1]);
            Assert.Matches("^C_(on|off)$", groups[2]);
            Assert.Equal(groups, Stored(f).testGroupValues);
            Assert.Equal(1, assigned);
            // Stop ends the world and gives up the fixture's ownership of the folder; without it
            // the using block would delete the saved record before the second start.
            f.Stop();
        }
        // A second draw would show itself twice: the groups would become the single A_other, and
        // the callback would raise the count to 2.
        using (var again = new ServiceFixture(dataDir: dir, seed: 99, entries: [E(0, "A", "other")], onAssign: () => assigned++))
        {
            Assert.Equal(groups, again.System.Record!.testGroupValues);
            Assert.Equal(1, assigned);
        }
        // The second fixture was handed the folder, so it does not delete it on Dispose.
        TestFolders.Remove(dir);
    }

    [Fact]
    public void The_draw_follows_the_seed_and_fills_skipped_slots_with_empty_entries()
    {
        var entries = new[] { E(0, "A", "1", "2", "3", "4", "5", "6", "7", "8"), null, E(2, "C", "a", "b", "c", "d", "e") };
        // Each call gets a new temporary folder, so no saved groups are found and a draw takes
        // place; between calls only the seed can differ.
        List<string> Draw(int seed)
        {
            using var f = new ServiceFixture(seed: seed, entries: entries);
            return f.System.Record!.testGroupValues!;
        }
        var first = Draw(7);
        Assert.Equal(3, first.Count);
        // The null entry still takes slot 1, which keeps the entry with index 2 at position 2 for
        // lookups by index.
        Assert.Equal("", first[1]);
        Assert.Equal(first, Draw(7));
        // Lists of 8 and 5 values allow 40 combinations, so another seed may repeat the first draw
        // by chance. It is enough that one of the seeds 8 to 27 differs.
        Assert.Contains(Enumerable.Range(8, 20), s => !Draw(s).SequenceEqual(first));
    }

    [Fact]
    public void An_entry_without_values_is_reported_and_the_others_are_still_drawn()
    {
        using var f = new ServiceFixture(entries: [E(0, "A", "x"), E(1, "Empty"), E(2, "C", "y")]);
        Assert.Contains("SystemService.InitializeAbTest(): Entry has no value. index=1 prefix=Empty", f.Errors);
        // The entry without values keeps its slot as an empty string, so C is still at index 2,
        // and the draw as a whole counts as done.
        Assert.Equal(["A_x", "", "C_y"], f.System.Record!.testGroupValues!);
        Assert.True(f.System.Record.testGroupAssigned);
    }

    /// <summary>
    /// With the prefix Foo, Foo_Bar yields Bar, while Foox_Bar only shares the first letters and
    /// falls back to the default. The null row leaves a list of one group, so index 1 lies past its
    /// end and must give the default instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Foo_Bar", "Bar")]
    [InlineData("Foox_Bar", "dflt")]
    [InlineData(null, "dflt")]
    public void String_values_need_the_prefix_and_an_underscore(string? entry1, string expected)
    {
        using var f = new ServiceFixture(entries: []);
        // Written straight into the live record after the start, so the lookup is tested without
        // depending on a random draw.
        f.System.Record!.testGroupValues = entry1 == null ? ["Only_0"] : ["X_0", entry1];
        Assert.Equal(expected, f.System.GetTestGroupStringValue(1, "Foo", "dflt"));
    }

    /// <summary>
    /// The default matters only when the text is neither on nor off: the two yes rows return
    /// opposite defaults, and the last row stores just T_, whose value part is empty.
    /// </summary>
    [Theory]
    [InlineData("ON", true, true)]
    [InlineData("Off", true, false)]
    [InlineData("yes", false, false)]
    [InlineData("yes", true, true)]
    [InlineData("", true, true)]
    public void Bool_values_read_on_and_off_in_any_case(string value, bool defaultValue, bool expected)
    {
        using var f = new ServiceFixture(entries: []);
        f.System.Record!.testGroupValues = ["T_" + value];
        Assert.Equal(expected, f.System.GetTestGroupBoolValue(0, "T", defaultValue));
    }

    /// <summary>
    /// 1.5 is no integer, so the int lookup returns its default 5 while the float lookup returns
    /// 1.5; abc gives the default from both.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("1.5", 5, 1.5f)]
    [InlineData("abc", 5, 5f)]
    public void Number_values_fall_back_to_the_default_when_they_do_not_parse(string value, int expectedInt, float expectedFloat)
    {
        using var f = new ServiceFixture(entries: []);
        f.System.Record!.testGroupValues = ["N_" + value];
        Assert.Equal(expectedInt, f.System.GetTestGroupIntValue(0, "N", 5));
        Assert.Equal(expectedFloat, f.System.GetTestGroupFloatValue(0, "N", 5f));
        Assert.Equal(5, f.System.GetTestGroupIntValue(null, 5));
    }

    [Fact]
    public void A_damaged_record_is_reported_and_replaced_and_missing_keys_take_their_zero_values()
    {
        // start: false keeps the fixture from calling ManualStart, so the bad text is in the
        // preferences before the service reads its record. Vibration being on marks the
        // replacement as a new record, as on a first start.
        using (var f = new ServiceFixture(start: false))
        {
            f.World.Preferences.SetString(SystemService.playerPrefsSaveDataKey, "{not json");
            f.System.ManualStart([], null);
            Assert.Contains(f.Errors, e => e.StartsWith("SystemService: the saved record can't be read"));
            Assert.True(f.System.Record!.vibrationEnabled);
        }
        using (var f = new ServiceFixture(start: false))
        {
            // Valid JSON with most keys absent: vibrationEnabled reads false, unlike in a new
            // record, yet msaa still ends up as 1. Since testGroupAssigned is true, entry A is not
            // drawn and the group list stays null.
            f.World.Preferences.SetString(SystemService.playerPrefsSaveDataKey, "{\"totalPlayTime\":12.5,\"testGroupAssigned\":true}");
            f.System.ManualStart([E(0, "A", "x")], null);
            var r = f.System.Record!;
            Assert.Equal(12.5, r.totalPlayTime);
            Assert.False(r.vibrationEnabled);
            Assert.Equal(1, r.msaa);
            Assert.Null(r.testGroupValues);
        }
    }

    /// <summary>
    /// JSON numbers can't express NaN or Infinity, so these rows hold them as quoted strings. NaN
    /// and -250 both lead to a density of 250, while Infinity is held to the screen's 400.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"", "\"Infinity\"", 250f)]
    [InlineData("-250", "-12", 250f)]
    [InlineData("\"Infinity\"", "\"NaN\"", 400f)]
    public void A_tampered_density_or_play_time_is_restored_and_the_screen_size_stays_whole(string dpi, string playTime, float expectedDpi)
    {
        using var f = new ServiceFixture(start: false, screenWidth: 1080, screenHeight: 1920, dpi: 400f);
        f.World.Preferences.SetString(SystemService.playerPrefsSaveDataKey,
            $"{{\"totalPlayTime\":{playTime},\"testGroupAssigned\":true,\"urpDpi\":{dpi},\"msaa\":1}}");
        f.System.ManualStart([], null);
        f.Frames(3);
        var r = f.System.Record!;
        // A density of none or below zero is a missing one; one above the screen's is limited by the screen.
        Assert.Equal(expectedDpi, r.urpDpi, 2);
        // The size scales with the density over the screen's 400: 1080 * 250 / 400 = 675 and 1920
        // * 250 / 400 = 1200. At 400 the full size remains.
        Assert.Equal(expectedDpi == 250f ? (675, 1200) : (1080, 1920), (f.System.ScreenWidth, f.System.ScreenHeight));
        // Counting restarts from zero and the three frames add only about 0.05 seconds, so a total
        // below 1 shows that the bad value is gone.
        Assert.True(double.IsFinite(r.totalPlayTime) && r.totalPlayTime >= 0 && r.totalPlayTime < 1, $"play time {r.totalPlayTime}");
    }

    /// <summary>
    /// Compares the property names of the stored JSON as a sequence, so adding, renaming or
    /// reordering a saved field fails here.
    /// </summary>
    [Fact]
    public void The_record_keeps_exactly_its_fields_in_order()
    {
        using var f = new ServiceFixture();
        using var doc = JsonDocument.Parse(f.World.Preferences.GetString(SystemService.playerPrefsSaveDataKey));
        Assert.Equal(
            ["totalPlayTime", "vibrationEnabled", "soundEnabled", "testGroupAssigned", "reviewRequested", "testGroupValues", "urpDpi",
             "msaa", "interstitialCount", "rewardedCount", "bannerCount", "firstOpenTime"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Play_time_adds_up_over_sessions_and_a_long_frame_counts_at_most_the_maximum_step()
    {
        string dir;
        double first;
        using (var f = new ServiceFixture())
        {
            dir = f.DataDir;
            // The frames of the ad network's start-up count as well.
            double start = f.System.TotalPlayTime;
            f.Frames(60);
            Assert.Equal(start + 1.0, f.System.TotalPlayTime, 3);
            // The 60 frames before made 1.0 second; this single frame lasts 5 seconds but may add
            // only DefaultMaximumDeltaTime.
            f.Frames(1, dt: 5.0);
            Assert.Equal(start + 1.0 + Clock.DefaultMaximumDeltaTime, f.System.TotalPlayTime, 3);
            first = f.System.TotalPlayTime;
            f.Stop();
        }
        using (var again = new ServiceFixture(dataDir: dir))
        {
            double start = again.System.TotalPlayTime;
            // Start-up runs at most ten frames, about 0.17 seconds. A negative gap would mean lost
            // play time, a larger one time counted twice.
            Assert.InRange(start - first, 0.0, 0.2);
            again.Frames(30);
            Assert.Equal(start + 0.5, again.System.TotalPlayTime, 3);
        }
        TestFolders.Remove(dir);
    }

    [Fact]
    public void A_suspension_in_the_middle_of_a_level_is_left_out_of_its_time()
    {
        using var f = new ServiceFixture();
        f.Frames(2);
        f.System.OnLevelStart(true);
        f.Frames(60);
        f.World.App.NotifyPause(true);
        f.Frames(60, dt: 1.0); // one minute suspended
        f.World.App.NotifyPause(false);
        f.Frames(60);
        f.System.OnLevelEnd(true, 7);
        var end = f.Events("level_end").Single().GetProperty("params");
        // 60 frames before the pause and 60 after it make 2.0 seconds; the suspended minute must
        // not show up here.
        Assert.Equal(2.0, end.GetProperty("level_time").GetDouble(), 3);
        Assert.Equal(7, end.GetProperty("total_Income").GetInt64());
        Assert.Contains(f.Messages, m => m.StartsWith("LevelEnd: t=2.000 avgFrameTime="));
    }

    [Fact]
    public void Level_events_carry_their_parameters_in_order()
    {
        using var f = new ServiceFixture();
        f.Frames(2);
        f.System.OnLevelStart(true);
        f.Frames(30);
        f.System.OnLevelFail(true);
        // A level start with false sends no event, so the list below ends with the failure.
        f.System.OnLevelStart(false);
        var events = f.Events();
        Assert.Equal(["app_open", "level_start", "ts_level_fail"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(["total_play_time"], events[1].GetProperty("params").EnumerateObject().Select(p => p.Name));
        var fail = events[2].GetProperty("params");
        Assert.Equal(["level_time", "avg_frame_time", "total_play_time"], fail.EnumerateObject().Select(p => p.Name));
        // 30 frames of 1/60 second make 0.5 seconds, and their average is the frame step itself.
        Assert.Equal(0.5, fail.GetProperty("level_time").GetDouble(), 6);
        Assert.Equal(1.0 / 60.0, fail.GetProperty("avg_frame_time").GetDouble(), 6);
    }

    [Fact]
    public void An_exception_in_the_log_becomes_one_event_with_its_message_and_eight_trace_pieces_and_the_game_goes_on()
    {
        using var f = new ServiceFixture();
        f.Frames(2);
        string trace = string.Join("\n", Enumerable.Range(1, 20).Select(i => $"  at Frame{i}()")) + "\n";
        var e = new InvalidOperationException("boom");
        f.World.Log.MessageReceived += (_, _, _) => { };
        // What the scene does with an exception thrown by a component.
        var go = f.World.CreateObject("Thrower");
        // Thrower fails in its first Update and switches itself off, so one exception reaches the
        // log and one report is expected.
        go.AddComponent(new Thrower());
        f.Frames(1);
        f.World.Log.Error("an error is no exception"); // no report
        var reports = f.Events("ts_exception");
        Assert.Single(reports);
        var p = reports[0].GetProperty("params");
        Assert.Equal("InvalidOperationException: thrown by a component", p.GetProperty("message").GetString());
        Assert.Equal(["message", "trace1"], p.EnumerateObject().Select(x => x.Name).Take(2));

        var pieces = SystemService.SplitTrace(trace);
        Assert.Equal(8, pieces.Count);
        Assert.Equal("  at Frame7()", pieces[6]);
        Assert.StartsWith("  at Frame8()\n", pieces[7]);
        Assert.EndsWith("  at Frame20()", pieces[7]);
        Assert.Equal(["a", "b"], SystemService.SplitTrace("a\n\n\nb\n"));
        Assert.Contains(f.Errors, m => m.StartsWith("Send Error to Firebase: InvalidOperationException: thrown by a component\n\ttrace1: "));
        // An exception escaping from one of these further frames would fail the test.
        f.Frames(5);
    }

    [Fact]
    public void An_exception_thrown_every_frame_is_reported_a_bounded_number_of_times()
    {
        using var f = new ServiceFixture();
        f.Frames(2);
        f.World.CreateObject("Thrower").AddComponent(new EveryFrameThrower());
        // Gives 40 chances to throw the same exception; the events stop at MaxReportsPerException
        // and a message says that later ones are not sent.
        f.Frames(40);
        Assert.Equal(SystemService.MaxReportsPerException, f.Events("ts_exception").Count);
        Assert.Contains(f.Messages, m => m.Contains("later ones in this run are not sent"));
    }

    [Fact]
    public void A_string_cut_through_a_character_pair_is_still_logged_and_the_sender_goes_on()
    {
        using var f = new ServiceFixture();
        f.Frames(3);
        // 98 letters and an emoji (two UTF-16 units): the 99-character cut falls between the two halves.
        string text = new string('a', 98) + "\U0001F600" + "tail";
        f.Firebase.AddEvent("ts_test", [new FirebaseWrapper.Param("message", text)]);
        // Logged after the event with the cut string, so finding both in the analytics log shows
        // that the first did not stop the sender.
        f.World.Log.Exception(new InvalidOperationException(text));
        f.Frames(1);
        var sent = Assert.Single(f.Events("ts_test"));
        string? value = sent.GetProperty("params").GetProperty("message").GetString();
        Assert.StartsWith(new string('a', 98), value);
        // Whether the half character is dropped or replaced is left open; only the 98 letters and
        // the limit of 99 are fixed.
        Assert.True(value!.Length <= 99);
        Assert.Single(f.Events("ts_exception"));
    }

    /// <summary>
    /// Notes the managed thread id of each LogEvent call. The list is locked because a call may
    /// come from a thread other than the one reading it.
    /// </summary>
    sealed class ThreadRecordingSdk : IAnalyticsSdk
    {
        public readonly List<(string Name, int Thread)> Events = new();
        public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
        public void SetUserProperty(string name, string value) { }
        public void LogEvent(string name, AnalyticsParameter[]? parameters) { lock (Events) Events.Add((name, Environment.CurrentManagedThreadId)); }
    }

    [Fact]
    public void An_exception_logged_on_another_thread_is_reported_on_the_main_thread_at_the_next_frame()
    {
        var sdk = new ThreadRecordingSdk();
        // The fixture's Events helper casts the analytics to LocalAnalytics, so with this SDK the
        // test reads the recorded list instead.
        using var f = new ServiceFixture(platform: p => p with { Analytics = sdk });
        f.Frames(3);
        Assert.True(f.Firebase.AnalyticsReady);
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => f.World.Log.Exception(new IOException("disk gone"))) { IsBackground = true };
        worker.Start();
        // Without the join the frame could run before the exception is logged, and the report
        // would be missing.
        worker.Join();
        f.Frames(1);
        // Filtered by name because the list takes every event, not just exception reports.
        lock (sdk.Events) Assert.Equal([("ts_exception", main)], sdk.Events.Where(e => e.Name == "ts_exception"));
    }

    sealed class EveryFrameThrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("again");
    }

    sealed class Thrower : Component
    {
        protected override void Update()
        {
            // Has to come before the throw, since nothing after it would run and the component
            // would throw again on the next frame.
            Enabled = false;
            throw new InvalidOperationException("thrown by a component");
        }
    }

    [Fact]
    public void Vibration_follows_the_switch_and_the_switch_is_saved()
    {
        using var f = new ServiceFixture();
        f.System.VibrateWeak();
        Assert.Equal(1, f.Port.Requests);
        f.System.SetEnableVibration(false);
        f.Frames(30);
        f.System.VibrateWeak();
        f.System.VibrateStrong();
        // Still 1, so neither call reached the port while the switch was off.
        Assert.Equal(1, f.Port.Requests);
        Assert.False(Stored(f).vibrationEnabled);
    }

    [Fact]
    public void From_the_review_time_on_one_interstitial_request_asks_for_a_rating_instead_and_sends_its_event()
    {
        using var f = new ServiceFixture();
        f.Frames(2);
        // One second short of the limit; the two frames add only about 0.03 seconds and can't
        // reach it.
        f.System.Record!.totalPlayTime = f.System.reviewRequestTimeInSeconds - 1;
        var runner = f.World.CreateObject("Runner").AddComponent<Runner>();
        runner.StartCoroutine(f.System.CoShowInterstitial());
        f.Frames(2);
        Assert.Null(f.Review.Open);
        f.System.Record.totalPlayTime = f.System.reviewRequestTimeInSeconds;
        var request = runner.StartCoroutine(f.System.CoShowInterstitial());
        f.Frames(3);
        var dialog = f.Review.Open;
        Assert.NotNull(dialog);
        // The event follows the closing of the dialog, so there is none while it is open.
        Assert.Empty(f.Events("ts_store_review"));
        dialog.notNowButton.Click();
        f.Frames(3);
        Assert.Null(f.Review.Open);
        Assert.Single(f.Events("ts_store_review"));
        Assert.True(Stored(f).reviewRequested);
        // Play time is still past the limit, so it is the reviewRequested flag that keeps the
        // dialog from opening again.
        runner.StartCoroutine(f.System.CoShowInterstitial());
        f.Frames(3);
        Assert.Null(f.Review.Open);
        Assert.Contains("CoAndroidReview end : NoError", f.Messages);
    }

    /// <summary>
    /// An empty component that gives the test something to start the service's coroutines on.
    /// </summary>
    sealed class Runner : Component { }
}
