/*
 * Holds the goal panel sets to the same standard as the level templates: refused with a reason, or
 * playable. The fuzz class derives mutants from each shipped set, and Check parses them and lets a
 * body run into the goal built from any that are accepted. The second class covers particular
 * hostile values and an overlong list, for which only refusal is right, so it calls the reader
 * alone and builds nothing.
 */
using System.Text;
using Sumway.Engine;

namespace Sumway.Robustness;

/// <summary>
/// Every shipped goal panel set, damaged in seeded ways: a rejected mutant gives an error naming its path; an accepted
/// one builds into the goal and a body runs into it without an exception.
/// </summary>
public class PanelSetFuzzTests
{
    public static TheoryData<string> ShippedSets()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Mutants.AssetFolder(), "GoalPanelSets"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedSets))]
    public void A_damaged_panel_set_is_rejected_with_its_path_or_builds_and_plays(string name)
    {
        string good = File.ReadAllText(Path.Combine(Mutants.AssetFolder(), "GoalPanelSets", name + ".json"));
        // Makes sure the starting text is good, so that a rejection below can only come from the
        // damage.
        Assert.NotNull(GoalPanelSetReader.Parse(good, name, out _));
        // Computed from the characters so that it stays the same between runs. For a set named
        // "ab" it would be 23 * 31 + 97 = 810, then 810 * 31 + 98 = 25208.
        int seed = name.Aggregate(23, (h, c) => h * 31 + c);
        var mutants = Mutants.OfJson(good, seed, 24)
            .Concat(Mutants.OfBytes(Encoding.UTF8.GetBytes(good), seed, 8).Select(m => (m.kind, text: Encoding.UTF8.GetString(m.bytes))));
        foreach (var (kind, text) in mutants)
            Check($"{name} {kind}", text);
    }

    internal static void Check(string what, string text)
    {
        const string path = "GoalPanelSets/Mutant";
        // Tuple elements are evaluated from left to right, so Parse has assigned the error before
        // the second element reads it.
        var (file, error) = Watchdog.Run(what, () => (GoalPanelSetReader.Parse(text, path, out var e), e));
        if (file == null)
        {
            Assert.False(string.IsNullOrWhiteSpace(error), $"{what}: rejected without a reason");
            Assert.Contains(path, error);
            return;
        }
        // Building and playing get a separate time limit from parsing, since a set the reader
        // accepts could still stall the physics.
        Watchdog.Run(what, () =>
        {
            using var h = new GoalHarness(startNumber: 40, set: file);
            h.Player.StartMoving();
            // Ends once the player has stopped, or after 600 steps at most. The verdict then rests
            // on the errors logged on the way.
            h.StepUntil(() => h.Player.CurrentState == Player.State.Stop, 600);
            Assert.True(h.Errors.Count == 0, $"{what}: {string.Join(" | ", h.Errors.Distinct().Take(3))}");
        });
    }
}

/// <summary>Panel sets that crashed the reader or the physics before they were bounded.</summary>
public class HostilePanelSetTests
{
    /// <summary>
    /// A single valid panel, so that in the rows using it only the other field can cause the
    /// refusal.
    /// </summary>
    const string Panel = "{ \"number\": 10, \"z\": 4 }";

    /// <summary>
    /// The expected text names the group of fields that are checked together: a bad depth, for
    /// example, is reported under width/height/depth.
    /// </summary>
    [Theory]
    // An explicit null list threw out of the reader.
    [InlineData("{ \"gradient\": null, \"panels\": [ " + Panel + " ] }", "gradient")]
    [InlineData("{ \"panels\": [ { \"number\": 10, \"z\": 1e30 } ] }", "panels[0].x/z")]
    [InlineData("{ \"panels\": [ { \"number\": 10, \"z\": 4, \"x\": -1e20 } ] }", "panels[0].x/z")]
    [InlineData("{ \"panels\": [ { \"number\": 10, \"z\": 4, \"width\": 1e30 } ] }", "panels[0].width/height/depth")]
    [InlineData("{ \"panels\": [ { \"number\": 10, \"z\": 4, \"depth\": 3e38 } ] }", "panels[0].width/height/depth")]
    [InlineData("{ \"panels\": null }", "panels")]
    [InlineData("{ \"colorMode\": null, \"panels\": [ " + Panel + " ] }", "colorMode")]
    public void A_hostile_panel_set_is_refused_with_its_field(string json, string field)
    {
        Assert.Null(GoalPanelSetReader.Parse(json, "GoalPanelSets/Hostile", out var error));
        Assert.NotNull(error);
        Assert.Contains("GoalPanelSets/Hostile", error);
        Assert.Contains(field, error);
    }

    [Fact]
    public void A_set_with_more_panels_than_any_goal_needs_is_refused()
    {
        // The count follows the reader's own constant, so it stays one above the limit when that
        // changes.
        string json = "{ \"panels\": [ " + string.Join(", ", Enumerable.Repeat(Panel, GoalPanelSetReader.MaxPanels + 1)) + " ] }";
        Assert.Null(GoalPanelSetReader.Parse(json, "GoalPanelSets/Crowded", out var error));
        Assert.Contains("panels: at most", error);
    }
}
