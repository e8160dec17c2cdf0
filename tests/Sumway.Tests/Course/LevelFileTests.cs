/// <summary>
/// Feeds level files as text to LevelFileReader.Parse and checks both of its outcomes. A readable
/// text gives a file and a null error; a broken one gives null and an error message, without an
/// exception. No file on disk is needed, since the path passed in serves only to be named in the
/// message.
/// </summary>
public class LevelFileTests
{
    /// <summary>
    /// Besides the comment, the text has a comma after its last member, and both must be accepted.
    /// The road leaves out its width.
    /// </summary>
    const string Good = """
        // a comment
        { "kind": "level", "goalDistance": 30, "player": { "speed": 0.1 },
          "roads": [ { "z": -5, "length": 35 } ], "enemies": [ { "x": 1, "z": 5, "number": 3 } ], }
        """;

    [Fact]
    public void A_commented_level_file_with_defaults_reads()
    {
        var file = LevelFileReader.Parse(Good, "Levels/Good", out var error);
        Assert.Null(error);
        Assert.NotNull(file);
        // The text gives no width, so 3 comes from the default.
        Assert.Equal(3f, file.Roads[0].Width);
        Assert.Equal(3, file.Enemies[0].Number);
    }

    /// <summary>
    /// Each row pairs a text with the field its message must name. List entries are counted from
    /// zero, as in enemies[0].number, and text that breaks off or is empty is reported at the root,
    /// "$". A list such as enemies may be left out, but an explicit null is an error. Having three
    /// numbers is not enough for a gate's destination: [1, 0, 0] is refused just like [1, 0].
    /// </summary>
    [Theory]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"enemys\": [] }", "enemys")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"enemies\": [ { \"number\": \"ten\" } ] }", "enemies[0].number")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": -5 } ] }", "roads[0].length")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [] }", "roads")]
    [InlineData("{ \"goalDistance\": 30, \"roads\": [ { \"length\": 5 } ] }", "player")]
    [InlineData("{ \"goalDistance\": 30, \"player\": { \"speed\": 0 }, \"roads\": [ { \"length\": 5 } ] }", "player.speed")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"ramps\": [ { \"peakDistance\": 0 } ] }", "ramps[0].peakDistance")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"gates\": [ { \"destination\": [1, 0, 0] } ] }", "gates[0].destination")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"gates\": [ { \"destination\": [1, 0] } ] }", "gates[0].destination")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"saws\": [ { \"startPosition\": 2 } ] }", "saws[0].startPosition")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": null }", "roads")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"enemies\": null }", "enemies")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"gates\": null }", "gates")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ], \"kind\": null }", "kind")]
    [InlineData("null", "empty")]
    [InlineData("{ \"kind\": \"bonus\", \"roads\": [ { \"length\": 5 } ] }", "kind")]
    [InlineData("{ \"goalDistance\": 30, \"player\": {}, \"roads\": [ { \"length\": 5 } ", "$")]
    [InlineData("", "$")]
    public void A_broken_file_is_reported_with_its_path_and_field_and_gives_nothing(string json, string field)
    {
        var file = LevelFileReader.Parse(json, "Levels/Broken", out var error);
        Assert.Null(file);
        Assert.NotNull(error);
        Assert.Contains("Levels/Broken", error);
        // Only the path and the field are looked for, so the rest of the wording can change
        // freely.
        Assert.Contains(field, error);
    }
}
