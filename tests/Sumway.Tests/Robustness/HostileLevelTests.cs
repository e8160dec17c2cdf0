/*
 * Feeds hand-written level JSON to LevelFileReader.Parse and checks both sides of its limits.
 * Values or lists beyond a limit must give no file and an error that names the path and the field.
 * A level sitting on the limits must parse without error and then run in the course harness
 * without logging any, which shows that the limits themselves are playable. The constants are JSON
 * fragments that the cases splice together, so each case differs from a good level in one place.
 */
namespace Sumway.Robustness;

/// <summary>
/// Values that read as JSON numbers but lie far outside any level, where the physics refuses its bodies, the road
/// markings loop without end or number sums overflow: each is refused by the reader with the field named.
/// </summary>
public class HostileLevelTests
{
    /// <summary>
    /// These fragments have no outer braces, and they are constants because attribute arguments
    /// must be. Together they describe a consistent level: a road from z -6 with length 66 ends at
    /// 60, which is the goal distance.
    /// </summary>
    const string Head = "\"goalDistance\": 60, \"player\": { \"speed\": 0.12 }";
    const string Road = "\"roads\": [ { \"z\": -6, \"length\": 66 } ]";

    /// <summary>
    /// Each row holds the JSON and the field text expected in the error. In the second row neither
    /// number is extreme alone, but the road would end at 9999 + 9999 = 19998. Where the reader
    /// checks several fields together, the expected text names them together, as in x/y/z.
    /// </summary>
    [Theory]
    // The road markings step along the length: at 1e30 the step no longer advances.
    [InlineData("{ " + Head + ", \"roads\": [ { \"z\": -6, \"length\": 1e30 } ] }", "roads[0].length")]
    [InlineData("{ " + Head + ", \"roads\": [ { \"z\": 9999, \"length\": 9999 } ] }", "roads[0].length")]
    [InlineData("{ " + Head + ", \"roads\": [ { \"z\": -6, \"length\": 66, \"width\": 1e30 } ] }", "roads[0].width")]
    // Bodies this large or this far away are refused by the physics on every step.
    [InlineData("{ \"goalDistance\": 1e30, \"player\": { \"speed\": 0.12 }, " + Road + " }", "goalDistance")]
    [InlineData("{ " + Head + ", " + Road + ", \"enemies\": [ { \"x\": 1e30, \"z\": 8, \"number\": 1 } ] }", "enemies[0].x/y/z")]
    [InlineData("{ " + Head + ", " + Road + ", \"decreasers\": [ { \"z\": 30, \"number\": 1, \"width\": 1e38 } ] }", "decreasers[0].width")]
    [InlineData("{ " + Head + ", " + Road + ", \"saws\": [ { \"z\": 30, \"railLength\": 3e38 } ] }", "saws[0].railLength")]
    [InlineData("{ " + Head + ", " + Road + ", \"ramps\": [ { \"z\": 30, \"width\": 1e30 } ] }", "ramps[0].width/length")]
    [InlineData("{ " + Head + ", " + Road + ", \"partitions\": [ { \"z\": 30, \"height\": 1e30 } ] }", "partitions[0].length/height")]
    [InlineData("{ " + Head + ", " + Road + ", \"gates\": [ { \"z\": 30, \"destination\": [0, 0, 1e30] } ] }", "gates[0].destination")]
    [InlineData("{ \"characterSize\": 1e30, " + Head + ", " + Road + " }", "characterSize")]
    [InlineData("{ \"goalDistance\": 60, \"player\": { \"speed\": 1e30 }, " + Road + " }", "player.speed")]
    [InlineData("{ " + Head + ", " + Road + ", \"saws\": [ { \"z\": 30, \"startVelocity\": 1e30 } ] }", "saws[0].startVelocity")]
    [InlineData("{ " + Head + ", " + Road + ", \"saws\": [ { \"z\": 30, \"startPosition\": NaN } ] }", "saws[0]")]
    // Two of these overflow the body's number.
    [InlineData("{ " + Head + ", " + Road + ", \"enemies\": [ { \"z\": 8, \"number\": 2147483647 } ] }", "enemies[0].number")]
    [InlineData("{ " + Head + ", " + Road + ", \"decreasers\": [ { \"z\": 8, \"number\": 2147483647 } ] }", "decreasers[0].number")]
    [InlineData("{ \"maximumSizeNumber\": 2147483647, " + Head + ", " + Road + " }", "maximumSizeNumber")]
    public void A_hostile_value_is_refused_with_its_field(string json, string field)
    {
        var file = LevelFileReader.Parse(json, "Levels/Hostile", out var error);
        Assert.Null(file);
        Assert.NotNull(error);
        Assert.Contains("Levels/Hostile", error);
        // A substring match, so the wording around the field name can change freely.
        Assert.Contains(field, error);
    }

    [Theory]
    [InlineData("enemies", "{ \"z\": 8, \"number\": 1 }")]
    [InlineData("roads", "{ \"z\": 0, \"length\": 1 }")]
    public void A_list_longer_than_any_level_needs_is_refused_before_anything_is_built(string list, string entry)
    {
        // One entry more than the 1000 that the expected message quotes, so the test fails if the
        // limit is raised by even one.
        string entries = string.Join(", ", Enumerable.Repeat(entry, 1000 + 1));
        // When the crowded list is the roads themselves, the usual road fragment is left out;
        // otherwise the object would contain the roads key twice.
        string json = list == "roads"
            ? $"{{ {Head}, \"roads\": [ {entries} ] }}"
            : $"{{ {Head}, {Road}, \"{list}\": [ {entries} ] }}";
        Assert.Null(LevelFileReader.Parse(json, "Levels/Crowded", out var error));
        Assert.Contains($"{list}: at most {1000}", error);
    }

    [Fact]
    public void Values_at_the_bounds_are_still_accepted_and_build()
    {
        // In this raw string only doubled braces insert a value; single ones are literal JSON. The
        // road starts at -6 and is 9006 long, so it ends exactly at the goal distance of 9000. The
        // saw's velocity is negative to cover the lower bound as well.
        string json = $$"""
            { "maximumSizeNumber": {{1000000}}, "characterSize": {{100}},
              "goalDistance": 9000, "player": { "speed": {{10}} },
              "roads": [ { "z": -6, "length": 9006, "width": 12 } ],
              "enemies": [ { "x": 1, "z": 8, "number": {{1000000}} } ],
              "saws": [ { "z": 20, "railLength": 4, "startVelocity": -{{10}} } ] }
            """;
        var file = LevelFileReader.Parse(json, "Levels/Edge", out var error);
        Assert.Null(error);
        // Parsing alone would not show that such a long road can be built, so it is built and
        // stepped under the time limit.
        Watchdog.Run("edge level", () =>
        {
            using var h = CourseHarness.Build(file!);
            h.Start();
            h.Steps(120);
            Assert.Empty(h.Errors);
        });
    }
}
