/// <summary>
/// Checks how an ever-growing level index is mapped onto a finite table of levels. The Table helper
/// builds entries with distinct paths, and the tests compare the lookups with results worked out by
/// hand. The additional table subtracts an offset before it wraps, and a blank path there counts as
/// no level.
/// </summary>
public class LevelTableTests
{
    static LevelTable Table(int count) => new()
    {
        LevelMetaDataList = Enumerable.Range(0, count).Select(i => new LevelMetaData { LoadPath = $"Levels/L{i}" }).ToArray(),
    };

    /// <summary>
    /// With 20 entries, index 47 is 2 × 20 + 7: entry 7 on loop 2, which is even and so not
    /// mirrored.
    /// </summary>
    [Theory]
    [InlineData(20, 47, 7, 2, false)]
    [InlineData(20, 25, 5, 1, true)]
    [InlineData(30, 30, 0, 1, true)]
    [InlineData(30, 60, 0, 2, false)]
    [InlineData(30, 0, 0, 0, false)]
    public void Levels_loop_through_the_table_and_odd_passes_are_mirrored(int count, int index, int entry, int loop, bool mirrored)
    {
        var table = Table(count);
        Assert.Equal(entry, table.GetActualLevelIndex(index));
        Assert.Equal(loop, table.GetLoopCount(index));
        Assert.Equal(mirrored, Manager.IsMirrored(index, count));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(13, true)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    public void Additional_pieces_start_at_the_offset_and_skip_empty_entries(int index, bool has)
    {
        var table = new AdditionalLevelTable
        {
            OffsetCount = 10,
            LevelMetaDataList =
            [
                new() { LoadPath = "Levels/A0" }, new() { LoadPath = "Levels/A1" },
                new() { LoadPath = "Levels/A2" }, new() { LoadPath = "Levels/A3" },
            ],
        };
        // Index 15 is 5 past the offset and wraps over four entries to entry 1, so blanking that
        // entry makes the lookup fail.
        table.LevelMetaDataList[1].LoadPath = index == 15 ? "" : "Levels/A1";
        Assert.Equal(has, table.HasLevel(index));
    }

    [Fact]
    public void An_empty_additional_table_never_appends()
    {
        Assert.False(new AdditionalLevelTable().HasLevel(100));
    }
}
