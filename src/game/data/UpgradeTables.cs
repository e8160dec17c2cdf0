using System.Globalization;
using Sumway.Engine;

/// <summary>The packed upgrade tables' text: one row per line (CR LF, LF or CR), cost, then the value; no header.</summary>
public static class UpgradeTableText
{
    /// <summary>
    /// The rows, or false with the first bad line: a line without two columns, one that isn't an integer, a negative
    /// price or a value below 1.
    /// </summary>
    public static bool TryParse(string text, out (int Cost, int Value)[] rows, out string error)
    {
        var lines = text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
        rows = new (int, int)[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var columns = lines[i].Split(',');
            if (columns.Length < 2 || !TryInt(columns[0], out int cost) || !TryInt(columns[1], out int value))
            {
                error = $"line {i + 1} is not 'cost,value': \"{Shorten(lines[i])}\"";
                rows = [];
                return false;
            }
            // A negative price would pay the player for an upgrade; a value below 1 is no number and no multiplier.
            if (cost < 0 || value < 1)
            {
                error = $"line {i + 1} has a negative price or a value below 1: \"{Shorten(lines[i])}\"";
                rows = [];
                return false;
            }
            rows[i] = (cost, value);
        }
        error = "";
        return true;
    }

    static bool TryInt(string s, out int value) =>
        int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>The table's text, or null: a missing table is no error (the caller falls back), a malformed one is logged.</summary>
    internal static (int Cost, int Value)[]? Load(Resources resources, Log log, string path)
    {
        if (!Resources.TextExtensions.Any(e => resources.Exists(path, e))) return null;
        string? text = resources.LoadText(path);
        if (text == null) return null;
        if (TryParse(text, out var rows, out var error)) return rows;
        log.Error($"Upgrade table {path}: {error}; the table is not used");
        return null;
    }
}

/// <summary>A row of the start-number upgrade table: the price of reaching the level and the number a level starts with.</summary>
public sealed class StartNumberLevelData
{
    // The loaded table, per thread like the other tables the design names: worlds on other threads keep their own.
    [ThreadStatic] static StartNumberLevelData[]? _list;

    public readonly int level;
    public readonly int cost;
    public readonly int number;

    public StartNumberLevelData(int level, int cost, int number)
    {
        this.level = level;
        this.cost = cost;
        this.number = number;
    }

    public static string GetLoadPath(int dataVersion) =>
        string.Format(CultureInfo.InvariantCulture, "MasterData/StartNumberLevel_{0}", dataVersion);

    /// <summary>Loads the version's table; false when it is missing or malformed, and the loaded table stays.</summary>
    public static bool Load(Resources resources, Log log, int dataVersion)
    {
        var rows = UpgradeTableText.Load(resources, log, GetLoadPath(dataVersion));
        if (rows == null) return false;
        _list = rows.Select((r, i) => new StartNumberLevelData(i + 1, r.Cost, r.Value)).ToArray();
        return true;
    }

    /// <summary>A one-row table (start number 2), for a game whose packed tables are all unusable.</summary>
    internal static void UseBuiltIn() => _list = [new StartNumberLevelData(1, 0, 2)];

    internal static void Unload() => _list = null;

    public static int Count => _list?.Length ?? 0;

    public static StartNumberLevelData? Get(int level) =>
        _list != null && level >= 1 && level <= _list.Length ? _list[level - 1] : null;

    public StartNumberLevelData? NextLevelData => Get(level + 1);

    public bool IsMaxLevel => level == Count;
}

/// <summary>A row of the income upgrade table: the price of reaching the level and the income multiplier it gives.</summary>
public sealed class IncomeLevelData
{
    [ThreadStatic] static IncomeLevelData[]? _list;

    public readonly int level;
    public readonly int cost;
    public readonly float multiplier;
    public readonly string multiplierText;

    /// <param name="percentage">The multiplier in hundredths: 150 is x1.5.</param>
    public IncomeLevelData(int level, int cost, int percentage)
    {
        this.level = level;
        this.cost = cost;
        multiplier = (float)percentage * 0.01f;
        multiplierText = string.Format(CultureInfo.CurrentCulture, "x{0:F1}", multiplier);
    }

    public static string GetLoadPath(int dataVersion) =>
        string.Format(CultureInfo.InvariantCulture, "MasterData/IncomeLevel_{0}", dataVersion);

    public static bool Load(Resources resources, Log log, int dataVersion)
    {
        var rows = UpgradeTableText.Load(resources, log, GetLoadPath(dataVersion));
        if (rows == null) return false;
        _list = rows.Select((r, i) => new IncomeLevelData(i + 1, r.Cost, r.Value)).ToArray();
        return true;
    }

    /// <summary>A one-row table (x1.0), for a game whose packed tables are all unusable.</summary>
    internal static void UseBuiltIn() => _list = [new IncomeLevelData(1, 0, 100)];

    internal static void Unload() => _list = null;

    public static int Count => _list?.Length ?? 0;

    public static IncomeLevelData? Get(int level) =>
        _list != null && level >= 1 && level <= _list.Length ? _list[level - 1] : null;

    public IncomeLevelData? NextLevelData => Get(level + 1);

    public bool IsMaxLevel => level == Count;
}
