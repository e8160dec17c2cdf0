/*
 * Checks the panel sets that ship as JSON files and how a goal pattern chooses among them. File
 * tests parse each set and check its numbers, pay and width; the others build a goal harness per
 * pattern and look at the displayed set, the fallbacks, the fog and the pay. The fallback test
 * works on a temporary asset directory, so the real files stay untouched.
 */
using Sumway.Engine;

// The body's sounds go to the process-wide sound manager: keep clear of the tests that own it.
[Collection("Statics")]
public class GoalPatternTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>
    /// Each name is also the ending of a file name, so a new set is covered by adding its ending
    /// here.
    /// </summary>
    static readonly string[] Patterns = ["Default", "Gold", "Rainbow", "Movable", "MovableBoss", "MovableBossFx"];

    public static TheoryData<string> PatternNames => new(Patterns);

    [Theory]
    [MemberData(nameof(PatternNames))]
    public void Every_panel_set_file_loads_rises_and_ends_with_a_panel_no_body_reaches(string name)
    {
        var path = Path.Combine(Assets, "GoalPanelSets", $"GoalPanelSet_{name}.json");
        var file = GoalPanelSetReader.Parse(File.ReadAllText(path), path, out var error);
        // A rejected file yields null and a reason, which becomes the failure message.
        Assert.True(file != null, error);
        var last = file.Panels[^1];
        Assert.Equal(int.MaxValue, last.Number);
        Assert.Equal(0, last.Money);
        // In running order (by depth) the best panel of each row grows, so a stronger body breaks more.
        var rows = file.Panels[..^1].GroupBy(p => p.Z).OrderBy(g => g.Key).Select(g => g.Max(p => p.Number)).ToArray();
        Assert.True(rows.Length >= 8, $"{name}: only {rows.Length} rows");
        // Pairs each row with the next, so 10, 20, 30 is checked as (10, 20) and (20, 30). The
        // comparison is strict: two rows with equal best numbers fail.
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First < p.Second), $"{name}: {string.Join(",", rows)}");
        Assert.All(file.Panels[..^1], p => Assert.True(p.Money > 0));
        // The outer edge must lie on the floor: a panel of width 2 at X = -1 reaches 2 from the
        // middle.
        Assert.All(file.Panels, p => Assert.InRange(Math.Abs(p.X) + p.Width / 2f, 0f, GoalBuilder.FloorWidth / 2f));
    }

    [Theory]
    [InlineData(ABTestParameters.GoalPattern.Gold, "GoalPanelSet_Gold")]
    [InlineData(ABTestParameters.GoalPattern.Rainbow, "GoalPanelSet_Rainbow")]
    [InlineData(ABTestParameters.GoalPattern.MovableBossFx, "GoalPanelSet_MovableBossFx")]
    [InlineData(ABTestParameters.GoalPattern.Default, "GoalPanelSet_Default")]
    public void The_goal_pattern_picks_its_panel_set_and_hides_the_default_one(ABTestParameters.GoalPattern pattern, string shown)
    {
        using var h = new GoalHarness(2, pattern: pattern);
        Assert.Equal(shown, h.Goal.DisplayedPanelSet.GameObject.Name);
        Assert.True(h.Goal.DisplayedPanelSet.GameObject.ActiveInHierarchy);
        // For the default pattern the default set is itself the one displayed, so it can't be
        // expected hidden.
        if (pattern != ABTestParameters.GoalPattern.Default) Assert.False(h.Goal._goalPanelSet.GameObject.ActiveSelf);
        // The floor reaches past the last panel.
        var floor = h.Goal.Ground.Transform;
        // The position is the floor's centre, so half its length is added to get the far edge.
        Assert.True(floor.Position.Z + floor.LocalScale.Z / 2f > h.Panels[^1].Transform.Position.Z + 2f);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_missing_pattern_set_falls_back_to_the_default_set_and_a_missing_default_to_a_built_in_row()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "GoalPanelSets"));
        File.Copy(Path.Combine(Assets, "GoalPanelSets", "GoalPanelSet_Default.json"), Path.Combine(dir, "GoalPanelSets", "GoalPanelSet_Default.json"));
        try
        {
            // The directory holds only the default set, so the Gold pattern finds no file of its
            // own.
            using (var h = new GoalHarness(2, pattern: ABTestParameters.GoalPattern.Gold, assetDir: dir))
            {
                Assert.Equal("GoalPanelSet_Default", h.Goal.DisplayedPanelSet.GameObject.Name);
                Assert.True(h.Goal.DisplayedPanelSet.GameObject.ActiveInHierarchy);
            }
            // The default file stays in place but now has an unknown key. Its parsing fails with
            // an error naming that key, and the goal ends up with the built-in row. The sets are
            // read while a harness is built, so the rewrite has to come before the second one.
            File.WriteAllText(Path.Combine(dir, "GoalPanelSets", "GoalPanelSet_Default.json"), "{ \"panels\": [ { \"numbr\": 3 } ] }");
            using (var h = new GoalHarness(2, pattern: ABTestParameters.GoalPattern.Default, assetDir: dir))
            {
                Assert.Equal("GoalPanelSet_Fallback", h.Goal.DisplayedPanelSet.GameObject.Name);
                Assert.Contains(h.Errors, e => e.Contains("numbr"));
                Assert.True(h.Panels[^1].IsFinal);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(ABTestParameters.GoalPattern.Rainbow, 100f)]
    [InlineData(ABTestParameters.GoalPattern.Movable, 100f)]
    [InlineData(ABTestParameters.GoalPattern.Default, 70f)]
    public void Arriving_opens_the_fog_over_one_second_except_on_the_default_goal_and_restore_closes_it(
        ABTestParameters.GoalPattern pattern, float after)
    {
        using var h = new GoalHarness(2, pattern: pattern);
        h.Player.StartMoving();
        // Waits for the arrival state, not for the stop at a panel, because the fog starts to open
        // on arrival.
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Goal));
        var fog = h.World.RenderSettings;
        h.Steps(25);
        // After 25 steps, or 0.5 s, the fog must be between its ends of 70 and 100, which rules
        // out a jump; 30 more steps bring it to 1.1 s, past the full second.
        if (pattern != ABTestParameters.GoalPattern.Default) Assert.InRange(fog.FogEndDistance, 75f, 95f);
        h.Steps(30);
        Assert.Equal(after, fog.FogEndDistance, 3);

        h.Goal.Restore();
        Assert.Equal(70f, fog.FogEndDistance);
        // A few more steps show that nothing moves the fog again once it has been restored.
        h.Steps(10);
        Assert.Equal(70f, fog.FogEndDistance);
    }

    [Theory]
    [InlineData(ABTestParameters.GoalPattern.Default, 30)]
    [InlineData(ABTestParameters.GoalPattern.Rainbow, 30)]
    [InlineData(ABTestParameters.GoalPattern.Gold, 30)]
    [InlineData(ABTestParameters.GoalPattern.Movable, 30)]
    [InlineData(ABTestParameters.GoalPattern.MovableBoss, 3000)]
    [InlineData(ABTestParameters.GoalPattern.MovableBossFx, 3000)]
    public void On_every_set_a_stronger_body_breaks_more_panels_and_is_paid_for_each(ABTestParameters.GoalPattern pattern, int weak)
    {
        (int Broken, int Money, int Paid) Run(int number)
        {
            // Each run gets its own harness, so panels broken by the weak body are whole again for
            // the strong one.
            using var h = new GoalHarness(number, pattern: pattern);
            h.RunToStop();
            var broken = h.Panels.Where(p => p.IsBroken).ToArray();
            Assert.All(broken, p => Assert.True(p.Number <= number));
            // A panel without a coin counts as 0, which keeps the sum comparable with what the
            // goal says it paid.
            return (broken.Length, broken.Sum(p => p.Money?.money ?? 0), h.Goal.MoneyPaid);
        }
        var low = Run(weak);
        var high = Run(weak * 20);
        // Asks for at least one panel from the weak body and at least two more from one twenty
        // times as large: if 30 breaks 3, then 600 must break 5 or more.
        Assert.InRange(low.Broken, 1, high.Broken - 2);
        Assert.Equal(low.Money, low.Paid);
        Assert.Equal(high.Money, high.Paid);
    }
}
