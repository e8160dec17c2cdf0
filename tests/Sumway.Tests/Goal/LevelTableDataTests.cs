/*
 * Loads the shipped level tables and checks that their entries can be used by the game. The main
 * table is walked entry by entry: the text is loaded, parsed and built into a level, while the
 * kinds of obstacle and any logged errors are gathered for checks after the loop. The additional
 * table is checked for its offset and for entries whose path is empty, which stand for levels
 * without a piece.
 */
using System.Text.Json;
using Sumway.Engine;

/// <summary>The game's level table as shipped: long enough, every template readable and buildable, every obstacle in use.</summary>
public class LevelTableDataTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_table_lists_thirty_or_more_levels_that_all_build_and_together_use_every_obstacle()
    {
        using var w = new World(new WorldOptions { AssetDirectory = Assets, Seed = 1 });
        var errors = new List<string>();
        w.Log.WriteToConsole = false;
        // Errors are collected over the whole walk, so a level that builds but logs an error still
        // fails the test at the end.
        w.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) errors.Add(m); };
        var table = LevelTable.Load(w, ABTestParameters.defaultLevelTableName)!;
        Assert.True(table.Count >= 30, $"{table.Count} levels");

        var used = new HashSet<string>();
        var course = CourseAssets.Create(w);
        foreach (var entry in table.LevelMetaDataList)
        {
            var text = w.Resources.LoadText(entry.LoadPath);
            Assert.True(text != null, entry.LoadPath);
            var file = LevelFileReader.Parse(text, entry.LoadPath, out var error);
            Assert.True(file != null, error);
            var level = LevelBuilder.Build(w, file, null, course).GetComponent<Level>()!;
            Assert.True(level.Player != null, entry.LoadPath);
            // Removes the level at once, because this test runs no frames and the built levels
            // would otherwise pile up in one world.
            w.DestroyImmediate(level.GameObject);

            if (file.Enemies.Length > 0) used.Add("enemies");
            if (file.Decreasers.Length > 0) used.Add("decreasers");
            if (file.Saws.Length > 0) used.Add("saws");
            // A ramp counts only where the level has at least two roads, since one road alone
            // leaves no gap to cross.
            if (file.Ramps.Length > 0 && file.Roads.Length > 1) used.Add("ramps over gaps");
            if (file.Partitions.Length > 0) used.Add("partitions");
            if (file.Gates.Length > 0) used.Add("gates");
            if (file.Roads.Any(r => r.Width < file.Roads[0].Width)) used.Add("narrow edges");
            // The goal's floor lies around x = 0: the last road must reach the goal and meet that floor.
            var last = file.Roads.MaxBy(r => r.Z + r.Length)!;
            // For a road centred at X = 2 with width 3, the edge nearer the middle lies at 2 - 1.5
            // = 0.5, and that must be inside half the floor's width.
            bool meets = Math.Abs(last.X) - last.Width / 2f < GoalBuilder.FloorWidth / 2f;
            Assert.True(meets && last.Z + last.Length >= file.GoalDistance - 0.01f, $"{entry.LoadPath}: no road to the goal");
        }
        // One for each label above; the set ignores repeats, so each kind must occur in some
        // level.
        Assert.Equal(7, used.Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_additional_table_starts_after_an_offset_and_leaves_some_levels_without_a_piece()
    {
        using var w = new World(new WorldOptions { AssetDirectory = Assets, Seed = 1 });
        LevelTemplates.Register(w, CourseAssets.Create(w));
        var table = AdditionalLevelTable.Load(w, ABTestParameters.defaultAdditionalLevelTableName)!;
        Assert.True(table.OffsetCount > 0);
        Assert.Contains(table.LevelMetaDataList, e => e.LoadPath.Length == 0);
        Assert.False(table.HasLevel(0));
        // Asks about one level index per table entry, starting at the offset. The upper limit of
        // Count - 1 means at least one of them has no piece.
        int withPiece = Enumerable.Range(table.OffsetCount, table.Count).Count(table.HasLevel);
        Assert.InRange(withPiece, 2, table.Count - 1);
        foreach (var e in table.LevelMetaDataList.Where(e => e.LoadPath.Length > 0))
            Assert.NotNull(w.Resources.LoadTemplate(e.LoadPath));
    }
}
