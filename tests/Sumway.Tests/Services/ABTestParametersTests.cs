/*
 * Verifies how the A/B parameters get their values: from defaults, from the group stored in each
 * numbered slot, and from command-line overrides. The parameters are static and outlive a test's
 * fixture or game, so a test has to set them up before it reads them. Init does this for stored
 * groups, while other tests parse arguments and pass the overrides to a GameHarness. The remaining
 * tests check that bad arguments are refused and how the offline option is read.
 */
using Tesmo.HyperCasual;

/// <summary>The game's A/B entries, the parameters each stored group gives, and the command line's overrides.</summary>
public class ABTestGroupParameterTests
{
    /// <summary>
    /// Resets the static parameters first, so that values from an earlier test can't show through,
    /// then stores the groups and reads them in. The fixture is gone on return, but the parameters
    /// keep what was read.
    /// </summary>
    static void Init(params (int Slot, string Value)[] groups)
    {
        ABTestParameters.ResetToInitialValues();
        using var f = new ServiceFixture(entries: []);
        // The slot is the index in this list, so gaps are padded with empty strings: a single
        // group for slot 9 gives a list of ten. Slots may come in any order, and a repeated slot
        // keeps its last value.
        var list = new List<string>();
        foreach (var (slot, value) in groups)
        {
            while (list.Count <= slot) list.Add("");
            list[slot] = value;
        }
        f.System.Record!.testGroupValues = list;
        ABTestParameters.InitializeParameters(f.System);
    }

    [Fact]
    public void The_entries_are_the_offline_bonus_and_the_goal_look()
    {
        var e = ABTestParameters.ABTestEntries;
        Assert.Equal(11, e.Length);
        // Of the eleven slots only 5 and 9 hold an entry; the others are null but still count,
        // since a stored group is matched to its test by index.
        Assert.Equal([5, 9], Enumerable.Range(0, 11).Where(i => e[i] != null));
        Assert.Equal("OfflineBonus", e[5]!.prefix);
        Assert.Equal(["Off"], e[5]!.values);
        Assert.Equal("BossNumber", e[9]!.prefix);
        Assert.Equal(["Default", "Rainbow", "MovableBoss"], e[9]!.values);
    }

    [Fact]
    public void A_fresh_install_plays_in_the_default_modes()
    {
        ABTestParameters.ResetToInitialValues();
        // The version is 0 after a reset and 2 once a game has started, which shows below that
        // initialisation really ran.
        Assert.Equal(0, ABTestParameters.DataVersion);
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 20f, width: 3.4f)]);
        var groups = g.Game.Services.SystemService.Record!.testGroupValues!;
        Assert.Equal("OfflineBonus_Off", groups[5]);
        // Any of the three groups may be drawn for a new install, so only the form is checked. The
        // goal is the rainbow one whichever was drawn.
        Assert.Matches("^BossNumber_(Default|Rainbow|MovableBoss)$", groups[9]);
        Assert.Equal(("Money_tiva", "Default"), (ABTestParameters.LevelTableName, ABTestParameters.AdditionalLevelTableName));
        Assert.Equal(ABTestParameters.Rewarded.None, ABTestParameters.RewardedType);
        Assert.Equal(2, ABTestParameters.DataVersion);
        Assert.Equal(-1f, ABTestParameters.UpgradeCooldown);
        Assert.Equal(ABTestParameters.Reward5xPattern.None, ABTestParameters.Reward5x);
        Assert.Equal(ABTestParameters.SimpleResult.OnlyShowOver1000, ABTestParameters.SimpleResultType);
        Assert.Equal(ABTestParameters.GoalPattern.Rainbow, ABTestParameters.GoalBossNumber);
        Assert.Equal(ABTestParameters.OfflineBonus.Off, ABTestParameters.OfflineBonusType);
    }

    [Theory]
    [InlineData("Rewarded_Unlimited")]
    [InlineData("Rewarded_Once")]
    public void Groups_stored_in_slots_without_a_test_are_not_read(string rewarded)
    {
        // Only the offline bonus and the goal look carry a test; the other parameters keep their defaults.
        Init((1, rewarded), (2, "DataVersion_3"), (8, "UpgradeCooldown_30"), (10, "AddLevelTable_Extra"));
        Assert.Equal(ABTestParameters.Rewarded.None, ABTestParameters.RewardedType);
        Assert.Equal(-1f, ABTestParameters.UpgradeCooldown);
        Assert.Equal(2, ABTestParameters.DataVersion);
        Assert.Equal("Default", ABTestParameters.AdditionalLevelTableName);
        Assert.Equal(ABTestParameters.GoalPattern.Rainbow, ABTestParameters.GoalBossNumber);
    }

    [Theory]
    [InlineData("BossNumber_Default")]
    [InlineData("BossNumber_Rainbow")]
    [InlineData("BossNumber_MovableBoss")]
    public void Every_goal_look_group_plays_the_rainbow_goal(string group)
    {
        // The group is drawn and reported, but the parameter keeps its initial value.
        Init((5, "OfflineBonus_Off"), (9, group));
        Assert.Equal(ABTestParameters.GoalPattern.Rainbow, ABTestParameters.GoalBossNumber);
        Assert.Equal(ABTestParameters.OfflineBonus.Off, ABTestParameters.OfflineBonusType);
        Assert.Equal(ABTestParameters.SimpleResult.OnlyShowOver1000, ABTestParameters.SimpleResultType);
        Assert.Equal(2, ABTestParameters.DataVersion);
    }

    /// <summary>
    /// Slot and spelling must both match: the lower-case "on" leaves the bonus off, and so does the
    /// right group stored at slot 4 instead of 5.
    /// </summary>
    [Theory]
    [InlineData(5, "OfflineBonus_On", ABTestParameters.OfflineBonus.On)]
    [InlineData(5, "OfflineBonus_on", ABTestParameters.OfflineBonus.Off)]
    [InlineData(5, "OfflineBonus_Off", ABTestParameters.OfflineBonus.Off)]
    [InlineData(4, "OfflineBonus_On", ABTestParameters.OfflineBonus.Off)]
    public void The_offline_bonus_needs_On_at_its_slot(int slot, string group, ABTestParameters.OfflineBonus expected)
    {
        Init((slot, group));
        Assert.Equal(expected, ABTestParameters.OfflineBonusType);
    }

    public static TheoryData<string, string> EveryMember()
    {
        var data = new TheoryData<string, string>();
        // Taking the names from the enums means a newly added member is tested without touching
        // this list. The rows after the loops are samples written by hand: a number in place of an
        // enum name, and the parameters that aren't enums.
        foreach (var n in Enum.GetNames<ABTestParameters.Rewarded>()) data.Add("RewardedType", n);
        foreach (var n in Enum.GetNames<ABTestParameters.Reward5xPattern>()) data.Add("Reward5x", n);
        foreach (var n in Enum.GetNames<ABTestParameters.SimpleResult>()) data.Add("SimpleResultType", n);
        foreach (var n in Enum.GetNames<ABTestParameters.OfflineBonus>()) data.Add("OfflineBonusType", n);
        foreach (var n in Enum.GetNames<ABTestParameters.GoalPattern>()) data.Add("GoalBossNumber", n);
        data.Add("GoalBossNumber", "4");
        data.Add("DataVersion", "3");
        data.Add("UpgradeCooldown", "12.5");
        data.Add("LevelTableName", "Money_tiva");
        data.Add("AdditionalLevelTableName", "Default");
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMember))]
    public void Every_member_of_every_parameter_is_reached_from_the_command_line(string name, string value)
    {
        var options = LaunchOptions.Parse(["--headless", "--ab", $"{name}={value}"], out string? error);
        Assert.Null(error);
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 20f, width: 3.4f)], ab: options!.AbOverrides);
        g.Frames(1);
        // The option's name is also the name of the static property, so it can be read by
        // reflection; a name without a property would throw here.
        object actual = typeof(ABTestParameters).GetProperty(name)!.GetValue(null)!;
        // An enum given as a number is compared as a number, and one given by name as a name.
        // Other values are formatted with the invariant culture, so 12.5 keeps its point on
        // systems that write a decimal comma.
        string shown = actual is Enum e ? (int.TryParse(value, out _) ? Convert.ToInt32(e).ToString() : e.ToString())
            : Convert.ToString(actual, System.Globalization.CultureInfo.InvariantCulture)!;
        Assert.Equal(value, shown);
        // For the goal, the override must also have reached the object built in the level, not
        // just the static parameter.
        if (name == "GoalBossNumber")
            Assert.Equal(actual, ((Goal)g.Manager.Goal).Pattern);
    }

    /// <summary>
    /// Several rows are values that .NET parsing alone would accept: a comma-separated list of enum
    /// names, a number with no matching member, and NaN as a float. They are refused only because
    /// the option parser checks further. Enum names are case-sensitive, and a table name must be a
    /// plain name of an existing table.
    /// </summary>
    [Theory]
    [InlineData("Nothing=1", "unknown parameter 'Nothing'")]
    [InlineData("RewardedType", "needs NAME=VALUE")]
    [InlineData("RewardedType=Twice", "'Twice' is no Rewarded")]
    [InlineData("Reward5x=9", "9 is no Reward5xPattern")]
    [InlineData("RewardedType=Once,Unlimited", "'Once,Unlimited' is no Rewarded")]
    [InlineData("SimpleResultType=Off, Off", "'Off, Off' is no SimpleResult")]
    [InlineData("GoalBossNumber=rainbow", "'rainbow' is no GoalPattern")]
    [InlineData("DataVersion=1.5", "DataVersion needs a whole number")]
    [InlineData("UpgradeCooldown=NaN", "UpgradeCooldown needs seconds")]
    [InlineData("LevelTableName=../secret", "needs a table name")]
    [InlineData("LevelTableName=Nowhere", "there is no table 'Nowhere' in LevelTables")]
    public void Unknown_names_and_values_are_refused_with_one_line(string argument, string message)
    {
        Assert.Null(LaunchOptions.Parse(["--ab", argument], out string? error));
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Without a value, --offline covers the whole run and can't be combined with --levels; with a
    /// number of seconds it can. Infinity is a valid double in .NET, yet it is refused, as is 0.
    /// The last column is the expected start of the error, or null when parsing should succeed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--offline" }, true, null, null)]
    [InlineData(new[] { "--offline=2.5" }, false, 2.5, null)]
    [InlineData(new[] { "--offline=2.5", "--levels", "3" }, false, 2.5, null)]
    [InlineData(new[] { "--offline", "--levels", "3" }, false, null, "--levels can't be used with an endless --offline")]
    [InlineData(new[] { "--offline=0" }, false, null, "--offline=SECONDS needs seconds")]
    [InlineData(new[] { "--offline=Infinity" }, false, null, "--offline=SECONDS needs seconds")]
    public void Offline_takes_the_whole_run_or_some_seconds(string[] args, bool forever, double? seconds, string? error)
    {
        var o = LaunchOptions.Parse(args, out string? e);
        // A refused command line yields no options object, so the forever and seconds columns of
        // those rows aren't looked at.
        if (error != null)
        {
            Assert.Null(o);
            Assert.StartsWith(error, e);
            return;
        }
        Assert.Equal((forever, seconds), (o!.OfflineForever, o.OfflineSeconds));
    }
}
