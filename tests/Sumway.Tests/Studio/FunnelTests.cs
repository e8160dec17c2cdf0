/// <summary>The level funnel over many players' data folders, read from their analytics logs.</summary>
public class FunnelTests
{
    /// <summary>
    /// Doubled braces are literal ones in an interpolated string: the five at the end close the
    /// placeholder, then params, then the event.
    /// </summary>
    static string Event(string name, string parameters) => $"{{\"seq\":1,\"utc\":\"x\",\"t\":0,\"kind\":\"event\",\"name\":\"{name}\",\"params\":{{{parameters}}}}}";
    static string Start(int level) => Event("level_start", $"\"total_play_time\":0,\"level\":{level}");
    /// <summary>
    /// Seconds are formatted in the current culture, so whole values keep the JSON valid where the
    /// decimal sign is a comma.
    /// </summary>
    static string End(int level, double s) => Event("level_end", $"\"level_time\":{s},\"level\":{level}");
    static string Fail(int level, double s) => Event("ts_level_fail", $"\"level_time\":{s},\"level\":{level}");

    [Fact]
    public void Players_are_counted_once_per_level_and_stop_where_their_logs_end()
    {
        string root = EconomyFixtures.NewDataDir();
        try
        {
            // Writes one log and returns its folder, so the list below is built while the files
            // are made.
            string Player(string name, params string[] lines)
            {
                string dir = Path.Combine(root, name);
                Directory.CreateDirectory(dir);
                File.WriteAllLines(Path.Combine(dir, "analytics-2027-01-04.jsonl"), lines);
                return dir;
            }
            var dirs = new List<string>
            {
                // Fails level 2 once, completes it, stops in level 3; its log's last line was torn by a crash.
                Player("a", Event("app_open", "\"arg\":1"), Start(1), End(1, 10), Start(2), Fail(2, 4), Start(2), End(2, 12), Start(3), "{\"seq\":9,\"utc\":\"x\",\"ki"),
                Player("b", Event("app_open", "\"arg\":1"), Start(1), End(1, 20)),
                // No log at all: a folder that never played.
                Path.Combine(root, "empty"),
            };
            Directory.CreateDirectory(dirs[2]);
            var totals = AnalyticsReport.Read(dirs);
            // Three folders give two players, because the one without a log is not counted. The
            // half-written line adds to Torn and does not stop the reading.
            Assert.Equal((2, 2L, 1L), (totals.Players, totals.Sessions, totals.Torn));
            var l1 = totals.Rows[1];
            // Both players complete level 1, but b never starts another, so b counts as dropped
            // here.
            Assert.Equal((2, 2, 1, 2), (l1.Players, l1.Completed, l1.Dropped, l1.Starts));
            Assert.Equal(15, l1.EndSeconds.Average());
            var l2 = totals.Rows[2];
            // Two starts and a fail by a are still one player and one completion.
            Assert.Equal((1, 1, 0, 2, 1), (l2.Players, l2.Completed, l2.Dropped, l2.Starts, l2.Fails));
            var l3 = totals.Rows[3];
            // Started and never ended, so a drops here.
            Assert.Equal((1, 0, 1), (l3.Players, l3.Completed, l3.Dropped));
        }
        finally { EconomyFixtures.DeleteDir(root); }
    }
}
