using System.Diagnostics;
using Sumway.Engine;

/// <summary>
/// The designers' watch mode (--watch): looks at the asset folder a few times a second of wall time and reads again
/// what changed. A changed level file or level table rebuilds the placed level through the manager's own prepare
/// when it waits for its first touch or runs (otherwise the next prepare places it); changed upgrade tables and
/// panel sets are taken at the next prepare. A file that doesn't parse changes nothing: the error goes to the log
/// and, as a toast, on screen, naming the file, the line and the field.
/// </summary>
public sealed class AssetWatcher : Component
{
    /// <summary>Seconds of wall time between two looks at the folder (0: every frame).</summary>
    public double PollSeconds { get; set; } = 0.2;

    static readonly string[] Folders = ["Levels", "LevelTables", "AdditionalLevelTables", "MasterData", "GoalPanelSets"];

    public required Manager Manager { get; init; }
    public required Goal Goal { get; init; }
    public required DataTemplates.ISource Levels { get; init; }
    public required DataTemplates.ISource PanelSets { get; init; }
    public required Toast Toast { get; init; }

    // The watch follows a person's edits, so it runs on the wall clock, not the game's (simulated headless).
    readonly Stopwatch _wall = Stopwatch.StartNew();
    double _nextLook;
    FolderSnapshot? _seen;
    bool _upgradeTablesChanged;
    bool _panelSetsChanged;

    /// <summary>Files read again so far, and those that didn't parse.</summary>
    public int Reloaded { get; private set; }
    public int Refused { get; private set; }

    protected override void Awake()
    {
        _seen = FolderSnapshot.Take(World.Resources.Root, Folders);
        Manager.Preparing += ApplyAtPrepare;
    }

    protected override void OnDestroy() => Manager.Preparing -= ApplyAtPrepare;

    protected override void Update()
    {
        double now = _wall.Elapsed.TotalSeconds;
        if (now < _nextLook) return;
        _nextLook = now + PollSeconds;
        var current = FolderSnapshot.Take(World.Resources.Root, Folders);
        var changed = current.ChangedSince(_seen!);
        _seen = current;
        if (changed.Count == 0) return;
        bool rebuild = false;
        foreach (var file in changed)
        {
            try { rebuild |= Read(file); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (rebuild && !Manager.RebuildLevel()) Log.Info("Watch: the changed level is placed at the next prepare");
    }

    /// <summary>Reads one changed file; true when the placed level must be built again.</summary>
    bool Read(string file)
    {
        int slash = file.IndexOf('/');
        string folder = file[..(slash + 1)];
        // Only data files: an editor's swap or backup files and the folders' notes are none.
        if (file[slash + 1] == '.' || !Resources.TextExtensions.Contains(Path.GetExtension(file), StringComparer.Ordinal)) return false;
        string resource = file[..file.LastIndexOf('.')];
        string name = resource[(slash + 1)..];
        // The themes share the levels' folder but are no level.
        if (resource == BackgroundManager.AssetPath) return false;
        string? text = World.Resources.LoadText(resource);
        if (text == null) return false;
        if (folder != "MasterData/" && DataFileProblem.OfJsonSyntax(file, text) is { } syntax) return Refuse(syntax);
        switch (folder)
        {
            case LevelTemplates.Folder:
                if (Levels.Refresh(resource) is { } error) return Refuse(DataFileProblem.OfReaderError(file, text, error));
                Accept(file);
                return Manager.PlacedFrom(resource);
            case LevelTable.Folder:
                if (Manager.LevelTable?.Name != name) return false;
                if (LevelTable.Load(World, name) is not { Count: > 0 } table)
                    return Refuse(new DataFileProblem(file, 0, "_levelMetaDataList", "not a level table with entries"));
                Manager.ReplaceLevelTables(table, null);
                Accept(file);
                return true;
            case AdditionalLevelTable.Folder:
                if (Manager.AdditionalLevelTable?.Name != name) return false;
                if (AdditionalLevelTable.Load(World, name) is not { } additional)
                    return Refuse(new DataFileProblem(file, 0, "", "not an additional level table"));
                Manager.ReplaceLevelTables(null, additional);
                Accept(file);
                return true;
            case "MasterData/":
                if (!UpgradeTableText.TryParse(text, out _, out var tableError))
                    return Refuse(new DataFileProblem(file, LineOfUpgradeError(tableError), "", tableError));
                _upgradeTablesChanged = true;
                Accept(file);
                return false;
            case Goal.PanelSetFolder:
                if (PanelSets.Refresh(resource) is { } setError) return Refuse(DataFileProblem.OfReaderError(file, text, setError));
                _panelSetsChanged = true;
                Accept(file);
                return false;
        }
        return false;
    }

    void Accept(string file)
    {
        Reloaded++;
        Log.Info($"Watch: {file} read again");
    }

    bool Refuse(DataFileProblem problem)
    {
        Refused++;
        string text = problem + " (nothing changed)";
        Log.Error("Watch: " + text);
        Toast.Show(text);
        return false;
    }

    static int LineOfUpgradeError(string error) =>
        error.StartsWith("line ", StringComparison.Ordinal) && int.TryParse(error.AsSpan(5, error.IndexOf(' ', 5) - 5), out int line) ? line : 0;

    void ApplyAtPrepare()
    {
        try
        {
            if (_upgradeTablesChanged) Manager.ReloadUpgradeTables();
            if (_panelSetsChanged) Goal.ReloadPanelSet();
        }
        catch (Exception e) { Log.Exception(e); }
        _upgradeTablesChanged = _panelSetsChanged = false;
    }
}
