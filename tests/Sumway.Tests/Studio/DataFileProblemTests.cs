/// <summary>Where a data file goes wrong, by line and field, for the watch mode's messages.</summary>
public class DataFileProblemTests
{
    const string Text = "{\n  \"goalDistance\": 20,\n  // a comment\n  \"roads\": [ { \"z\": 0 },\n    { \"z\": 10, \"length\": 5 } ],\n  \"enemies\": [\n    { \"z\": 5 },\n    { \"z\": 8, \"number\": -1 }\n  ]\n}";

    [Theory]
    [InlineData("goalDistance", 2)]
    [InlineData("roads", 4)]
    [InlineData("roads[1].length", 5)]
    [InlineData("enemies[1].number", 8)]
    [InlineData("enemies[1]", 8)]
    [InlineData("enemies[0].number", 6)] // not written: the nearest field that holds it
    [InlineData("", 0)]
    public void A_field_is_found_on_its_line(string path, int line) => Assert.Equal(line, DataFileProblem.LineOf(Text, path));

    [Fact]
    public void A_readers_complaint_names_file_line_and_field()
    {
        // The quotes enclose both path and reason, so the path must be cut at the colon before its
        // line can be looked up.
        var p = DataFileProblem.OfReaderError("Levels/X.json", Text, "Levels/X: invalid level template field 'enemies[1].number: must be 1 to 1000000'");
        Assert.Equal("Levels/X.json, line 8, field enemies[1].number: must be 1 to 1000000", p.ToString());
        var syntax = DataFileProblem.OfJsonSyntax("Levels/X.json", "{\n  \"a\": 1,\n  \"b\": \n}");
        Assert.Equal(4, syntax!.Value.Line);
        // Text holds a comment and still gives no syntax problem.
        Assert.Null(DataFileProblem.OfJsonSyntax("Levels/X.json", Text));
    }
}
