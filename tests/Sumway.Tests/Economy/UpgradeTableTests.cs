/*
 * Checks how the start number and income tables are read from text files picked by version, and
 * that the shipped ones climb from row to row. Most tests write small files into their own assets
 * folder and load them through a Resources made for it. The constructor and Dispose both unload
 * the two static tables, so no rows pass from one test to the next. A load that fails returns
 * false and leaves the rows loaded before it in place.
 */
using System.Globalization;
using Sumway.Engine;

// The tables are static per thread: these tests load their own and leave the thread as they found it.
[Collection("Upgrade tables")]
public class UpgradeTableTests : IDisposable
{
    readonly string _assets = Path.Combine(Path.GetTempPath(), "sumway-tests", "tables-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { WriteToConsole = false };
    readonly List<string> _errors = new();
    readonly Resources _resources;

    public UpgradeTableTests()
    {
        // Write does not create folders, so MasterData has to exist before the first table is
        // written.
        Directory.CreateDirectory(Path.Combine(_assets, "MasterData"));
        // Warnings count too, so an empty list means that a load was silent.
        _log.MessageReceived += (m, _, t) => { if (t >= LogType.Warning) _errors.Add(m); };
        _resources = new Resources(_assets, _log, deterministicLoads: true);
        StartNumberLevelData.Unload();
        IncomeLevelData.Unload();
    }

    public void Dispose()
    {
        StartNumberLevelData.Unload();
        IncomeLevelData.Unload();
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    /// <summary>
    /// Adds the .txt ending that load paths leave out, and replaces an earlier file of the same
    /// name.
    /// </summary>
    void Write(string name, string text) => File.WriteAllText(Path.Combine(_assets, "MasterData", name + ".txt"), text);

    [Fact]
    public void A_three_line_start_number_table_gives_rows_by_level_with_the_last_one_at_its_maximum()
    {
        // A row is cost, then number, and its level is its line counted from one, so "25,5" is
        // level 3 with cost 25 and number 5.
        Write("StartNumberLevel_2", "0,2\n10,3\n25,5");
        Assert.True(StartNumberLevelData.Load(_resources, _log, 2));
        Assert.Equal(2, StartNumberLevelData.Get(1)!.number);
        Assert.Equal(25, StartNumberLevelData.Get(3)!.cost);
        Assert.True(StartNumberLevelData.Get(3)!.IsMaxLevel);
        Assert.False(StartNumberLevelData.Get(2)!.IsMaxLevel);
        // The next level is the very row object that Get returns, not a copy with equal values.
        Assert.Same(StartNumberLevelData.Get(3), StartNumberLevelData.Get(2)!.NextLevelData);
        // Levels outside the table give null and do not throw, both above the last row and at 0,
        // as levels start at 1.
        Assert.Null(StartNumberLevelData.Get(4));
        Assert.Null(StartNumberLevelData.Get(0));
        Assert.Equal("MasterData/StartNumberLevel_2", StartNumberLevelData.GetLoadPath(2));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(120, 1.2f, "x1.2")]
    [InlineData(1000, 10f, "x10.0")]
    [InlineData(100, 1f, "x1.0")]
    [InlineData(150, 1.5f, "x1.5")]
    public void Income_rows_hold_the_multiplier_in_hundredths_and_its_text_with_one_decimal(int percentage, float multiplier, string text)
    {
        // The multiplier's text needs a point as its decimal sign, so the culture is fixed here
        // and restored afterwards.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // The first line fills level 1, so the row under test is level 2; 120 hundredths
            // become 1.2 and "x1.2".
            Write("IncomeLevel_2", $"0,100\n40,{percentage}");
            Assert.True(IncomeLevelData.Load(_resources, _log, 2));
            var row = IncomeLevelData.Get(2)!;
            Assert.Equal(40, row.cost);
            Assert.Equal(multiplier, row.multiplier, 5);
            Assert.Equal(text, row.multiplierText);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Crlf_lf_and_cr_all_end_rows_and_white_space_and_further_columns_are_allowed()
    {
        // The pair \r\n ends one row, not two, so there are four rows. Spaces around a value and a
        // leading plus are accepted, and the third column is dropped.
        Write("StartNumberLevel_2", "0,2\r\n10, 3\n 25 ,5,ignored\r40,+8");
        Assert.True(StartNumberLevelData.Load(_resources, _log, 2));
        Assert.Equal(4, StartNumberLevelData.Count);
        Assert.Equal(new[] { 2, 3, 5, 8 }, Enumerable.Range(1, 4).Select(l => StartNumberLevelData.Get(l)!.number));
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(1, 4).Select(l => StartNumberLevelData.Get(l)!.level));
    }

    [Fact]
    public void Loading_a_missing_version_returns_false_silently_and_keeps_the_loaded_table()
    {
        Write("IncomeLevel_2", "0,100\n50,110");
        Assert.True(IncomeLevelData.Load(_resources, _log, 2));
        // A missing version is not an error: the caller learns of it only from the result, and the
        // rows of version 2 stay in use.
        Assert.False(IncomeLevelData.Load(_resources, _log, 3));
        Assert.Equal(2, IncomeLevelData.Count);
        Assert.Equal(50, IncomeLevelData.Get(2)!.cost);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// In order: a missing column, a word for a number, a final line break that leaves an empty
    /// last line, an empty line between rows, a cost too large for an int, a negative cost, and a
    /// number below 1.
    /// </summary>
    [Theory]
    [InlineData("0,2\n10")]
    [InlineData("0,2\nten,3")]
    [InlineData("0,2\n10,3\n")]
    [InlineData("0,2\n\n10,3")]
    [InlineData("0,2\n99999999999,3")]
    [InlineData("0,2\n-10,3")]
    [InlineData("0,2\n10,0")]
    public void A_malformed_line_is_reported_and_the_table_is_not_used(string text)
    {
        // A good table is loaded first so that there is something to keep when version 3 is
        // refused.
        Write("StartNumberLevel_2", "0,2\n10,3");
        Assert.True(StartNumberLevelData.Load(_resources, _log, 2));
        Write("StartNumberLevel_3", text);
        Assert.False(StartNumberLevelData.Load(_resources, _log, 3));
        Assert.Contains(_errors, e => e.Contains("StartNumberLevel_3") && e.Contains("line"));
        Assert.Equal(2, StartNumberLevelData.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_shipped_version_starts_free_at_number_two_and_x1_and_climbs_in_price_and_value(int version)
    {
        var shipped = new Resources(Path.Combine(AppContext.BaseDirectory, "assets"), _log, deterministicLoads: true);
        Assert.True(StartNumberLevelData.Load(shipped, _log, version));
        Assert.True(IncomeLevelData.Load(shipped, _log, version));
        Assert.True(StartNumberLevelData.Count >= 40);
        Assert.True(IncomeLevelData.Count >= 40);
        Assert.Equal((0, 2), (StartNumberLevelData.Get(1)!.cost, StartNumberLevelData.Get(1)!.number));
        Assert.Equal((0, 1f), (IncomeLevelData.Get(1)!.cost, IncomeLevelData.Get(1)!.multiplier));
        // Starts at level 2 because each row is compared with the one before it. Equal neighbours
        // fail as well, so an upgrade that costs more must also give more.
        for (int l = 2; l <= StartNumberLevelData.Count; l++)
        {
            Assert.True(StartNumberLevelData.Get(l)!.cost > StartNumberLevelData.Get(l - 1)!.cost);
            Assert.True(StartNumberLevelData.Get(l)!.number > StartNumberLevelData.Get(l - 1)!.number);
        }
        for (int l = 2; l <= IncomeLevelData.Count; l++)
        {
            Assert.True(IncomeLevelData.Get(l)!.cost > IncomeLevelData.Get(l - 1)!.cost);
            Assert.True(IncomeLevelData.Get(l)!.multiplier > IncomeLevelData.Get(l - 1)!.multiplier);
        }
        Assert.Empty(_errors);
    }

    [Fact]
    public void Damaged_copies_of_the_shipped_tables_load_whole_or_are_refused_with_an_error_never_throwing()
    {
        // The fixed seed repeats the same 300 damaged files in each run, so a failure can be
        // reproduced.
        var random = new Random(11);
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "MasterData", "StartNumberLevel_2.txt"));
        const string junk = "0123456789,-+ \r\n\tx.";
        // The junk is mostly digits, signs, separators and line breaks, so many edits give text
        // that is nearly valid.
        for (int i = 0; i < 300; i++)
        {
            var chars = shipped.ToCharArray().ToList();
            // Makes one to five edits, as the upper bound of Next is not included. So few edits
            // cannot empty a table of at least 40 rows, so there is still a position to draw.
            for (int k = random.Next(1, 6); k > 0; k--)
            {
                int at = random.Next(chars.Count);
                switch (random.Next(3))
                {
                    case 0: chars.RemoveAt(at); break;
                    case 1: chars.Insert(at, junk[random.Next(junk.Length)]); break;
                    default: chars[at] = junk[random.Next(junk.Length)]; break;
                }
            }
            Write("StartNumberLevel_9", new string(chars.ToArray()));
            // Cleared for each file, so the checks below count only this load's messages.
            _errors.Clear();
            bool loaded = StartNumberLevelData.Load(_resources, _log, 9);
            // Damage can still leave a valid table: "10,3" without its first digit is "0,3". Such
            // a table is accepted if its costs are not negative and its numbers are at least 1;
            // whether prices still climb is not asked. A refused one must log exactly one message.
            if (loaded)
            {
                Assert.Empty(_errors);
                for (int l = 1; l <= StartNumberLevelData.Count; l++)
                    Assert.True(StartNumberLevelData.Get(l)!.cost >= 0 && StartNumberLevelData.Get(l)!.number >= 1);
            }
            else Assert.Single(_errors);
        }
    }
}
