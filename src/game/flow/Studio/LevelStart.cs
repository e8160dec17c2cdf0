/// <summary>
/// A run started at a chosen level (--level): the stored level index and the upgrade rows a player is expected to
/// hold there. The start-number row is the table's row of the start number the levels are sized over (the highest
/// at or below it when the table has no such row); the income row follows from it as the bot's buying policy gets
/// there, the cheapest upgrade first: every income row no dearer than that start-number row.
/// </summary>
public sealed record LevelStart(int LevelIndex, int ExpectedStartNumber)
{
    /// <summary>The start-number level to play with, in the loaded table (1 without a row at or below the number).</summary>
    public int StartNumberLevel()
    {
        int level = 1;
        for (int i = 1; i <= StartNumberLevelData.Count; i++)
            if (StartNumberLevelData.Get(i)!.number <= ExpectedStartNumber) level = i;
        return level;
    }

    /// <summary>The income level bought alongside: the rows whose price is at most the start-number row's.</summary>
    public static int IncomeLevelBeside(int startNumberLevel)
    {
        int cost = StartNumberLevelData.Get(startNumberLevel)?.cost ?? 0;
        int level = 1;
        for (int i = 1; i <= IncomeLevelData.Count; i++)
            if (IncomeLevelData.Get(i)!.cost <= cost) level = i;
        return level;
    }
}
