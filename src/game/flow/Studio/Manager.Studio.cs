/// <summary>What the designers' watch mode asks of the level cycle: game data changed under a running game.</summary>
public sealed partial class Manager
{
    /// <summary>Raised as every prepare begins, before the level is placed: what waits for the next prepare goes in here.</summary>
    public event Action? Preparing;

    /// <summary>
    /// Whether the placed level can be rebuilt now: it waits for its first touch or is running, and neither a
    /// prepare nor the login bonus is under way. In the result and failure sequences the next prepare rebuilds it.
    /// </summary>
    public bool CanRebuildLevel => _state is State.Prepared or State.Game && (_prepare == null || _prepare.IsDone) && !_loginRunning;

    /// <summary>
    /// Places the current level anew through the prepare sequence, when <see cref="CanRebuildLevel"/>; a run under way
    /// is dropped without an end. The failures so far, and so the speed, are kept.
    /// </summary>
    public bool RebuildLevel()
    {
        if (!CanRebuildLevel) return false;
        Log.Info($"Manager: level {LevelIndex + 1} rebuilt from its changed data");
        StartPrepare(false);
        return true;
    }

    /// <summary>Whether the placed level was built from the template at this resource path (its road or its extra piece).</summary>
    public bool PlacedFrom(string resourcePath)
    {
        int index = LevelIndex;
        if (_levelTable is { Count: > 0 } t && t.LevelMetaDataList[t.GetActualLevelIndex(index)]?.LoadPath == resourcePath) return true;
        return _additionalLevelTable is { } a && a.HasLevel(index) && a.EntryPath(index) == resourcePath;
    }

    /// <summary>Tables read again; null keeps the one in use.</summary>
    public void ReplaceLevelTables(LevelTable? table, AdditionalLevelTable? additional)
    {
        if (table != null) _levelTable = table;
        if (additional != null) _additionalLevelTable = additional;
    }

    /// <summary>The upgrade tables read again for the play data's version; tables that fail to load leave the ones in use.</summary>
    public void ReloadUpgradeTables()
    {
        if (playData == null) return;
        int v = playData.dataVersion;
        if (!StartNumberLevelData.Load(World.Resources, Log, v) || !IncomeLevelData.Load(World.Resources, Log, v)) return;
        playData.startNumberLevel = HeldInTable(playData.startNumberLevel, StartNumberLevelData.Count, "start-number");
        playData.incomeLevel = HeldInTable(playData.incomeLevel, IncomeLevelData.Count, "income");
        _startNumberLevelData = StartNumberLevelData.Get(playData.startNumberLevel);
        _incomeLevelData = IncomeLevelData.Get(playData.incomeLevel);
    }
}
