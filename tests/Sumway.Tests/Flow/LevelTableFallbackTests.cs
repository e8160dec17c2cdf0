using Sumway.Engine;

/// <summary>Which level tables the manager loads when the chosen ones are missing.</summary>
// The table names are static game parameters.
[Collection("Statics")]
public class LevelTableFallbackTests
{
    [Theory]
    [InlineData("Nowhere", "Nowhere")]
    [InlineData("Money_tiva", "Default")]
    public void Missing_tables_are_reported_by_path_once_and_the_default_level_table_is_played(string levelTable, string additionalTable)
    {
        using var forced = ABTestParameters.Force(levelTableName: levelTable, additionalLevelTableName: additionalTable);
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 20f, width: 3.4f)]);
        g.Frames(1);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        Assert.Equal("Money_tiva", g.Manager.LevelTable!.Name);
        Assert.Null(g.Manager.AdditionalLevelTable);
        Assert.Equal(levelTable == "Money_tiva" ? 0 : 1, g.Errors.Count(e => e == "FileNotFoundException: LevelTables/" + levelTable));
        // The harness has no additional tables at all: the chosen one and the default are each reported once.
        Assert.Equal(1, g.Errors.Count(e => e == "FileNotFoundException: AdditionalLevelTables/" + additionalTable));
        Assert.Equal(1, g.Errors.Count(e => e == "FileNotFoundException: AdditionalLevelTables/Default"));
    }
}
