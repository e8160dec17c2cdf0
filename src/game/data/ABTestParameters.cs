using System.Globalization;
using Tesmo.HyperCasual;

/// <summary>
/// The game's tunable modes. They hold their initial values until the system service's groups are turned into
/// parameters at the manager's creation; from then on they are read-only for the game.
/// </summary>
public static class ABTestParameters
{
    public enum AbTest { Rewarded = 1, DataVersion = 2, OfflineBonus = 5, UpgradeCooldown = 8, BossNumber = 9, AddLevelTable = 10, Count = 11 }
    public enum Rewarded { None = 0, Unlimited = 1, Once = 2, OneSide = 3, OnceTotal = 4 }
    public enum Reward5xPattern { None = 0, Loulette = 1, Bar = 2, Fixed = 3, FixedX3 = 4 }
    public enum SimpleResult { Off = 0, OnlyShowOver1000 = 1, HideWhenLoading = 2, SkipUiAnimation = 3 }
    public enum OfflineBonus { Off = 0, On = 1 }
    public enum GoalPattern { Default = 0, Gold = 1, Rainbow = 2, Movable = 3, MovableBoss = 4, MovableBossFx = 5 }

    public const string defaultLevelTableName = "Money_tiva";
    public const string defaultAdditionalLevelTableName = "Default";
    public const int defaultDataVersion = 2;

    // Per thread: one game runs on one thread, and worlds on other threads (parallel tests) keep their own values.
    [ThreadStatic] static Forced? _forced;
    [ThreadStatic] static string? _levelTableName;
    public static string LevelTableName { get => _forced?.LevelTableName ?? _levelTableName ?? defaultLevelTableName; internal set => _levelTableName = value; }
    [ThreadStatic] static string? _additionalLevelTableName;
    public static string AdditionalLevelTableName { get => _forced?.AdditionalLevelTableName ?? _additionalLevelTableName ?? defaultAdditionalLevelTableName; internal set => _additionalLevelTableName = value; }
    [ThreadStatic] static Rewarded? _rewardedType;
    public static Rewarded RewardedType { get => _forced?.RewardedType ?? _rewardedType ?? Rewarded.None; internal set => _rewardedType = value; }
    [ThreadStatic] static int? _dataVersion;
    public static int DataVersion { get => _forced?.DataVersion ?? _dataVersion ?? default(int); internal set => _dataVersion = value; }
    [ThreadStatic] static Reward5xPattern? _reward5x;
    public static Reward5xPattern Reward5x { get => _forced?.Reward5x ?? _reward5x ?? Reward5xPattern.None; internal set => _reward5x = value; }
    [ThreadStatic] static SimpleResult? _simpleResultType;
    public static SimpleResult SimpleResultType { get => _forced?.SimpleResultType ?? _simpleResultType ?? SimpleResult.Off; internal set => _simpleResultType = value; }
    [ThreadStatic] static OfflineBonus? _offlineBonusType;
    public static OfflineBonus OfflineBonusType { get => _forced?.OfflineBonusType ?? _offlineBonusType ?? OfflineBonus.Off; internal set => _offlineBonusType = value; }
    [ThreadStatic] static float? _upgradeCooldown;
    public static float UpgradeCooldown { get => _forced?.UpgradeCooldown ?? _upgradeCooldown ?? default(float); internal set => _upgradeCooldown = value; }
    [ThreadStatic] static GoalPattern? _goalBossNumber;
    public static GoalPattern GoalBossNumber { get => _forced?.GoalBossNumber ?? _goalBossNumber ?? GoalPattern.Rainbow; internal set => _goalBossNumber = value; }

    static readonly SystemService.AbTestEntry?[] Entries = CreateEntries();

    /// <summary>The game's A/B tests, one slot per <see cref="AbTest"/>; the empty slots hold no test.</summary>
    public static SystemService.AbTestEntry?[] ABTestEntries => Entries;

    static SystemService.AbTestEntry?[] CreateEntries()
    {
        var entries = new SystemService.AbTestEntry?[(int)AbTest.Count];
        entries[(int)AbTest.OfflineBonus] = new((int)AbTest.OfflineBonus, nameof(AbTest.OfflineBonus), [nameof(OfflineBonus.Off)]);
        entries[(int)AbTest.BossNumber] = new((int)AbTest.BossNumber, nameof(AbTest.BossNumber),
            [nameof(GoalPattern.Default), nameof(GoalPattern.Rainbow), nameof(GoalPattern.MovableBoss)]);
        return entries;
    }

    /// <summary>Turns the system service's drawn groups into the parameters; once, at the manager's creation.</summary>
    public static void InitializeParameters(SystemService systemService) =>
        InitializeParameters(slot => systemService.GetTestGroupStringValue(Entries[(int)slot], null));

    /// <summary>
    /// Turns the drawn A/B groups into the parameters; <paramref name="storedGroupValue"/> gives a slot's stored value
    /// (after its prefix), or null when nothing is drawn there. Without any drawn group every installation plays on
    /// table version 2, without free upgrades (no cooldown) and without a reward offer.
    /// </summary>
    public static void InitializeParameters(Func<AbTest, string?>? storedGroupValue = null)
    {
        string S(AbTest slot, string fallback) => storedGroupValue?.Invoke(slot) ?? fallback;
        RewardedType = S(AbTest.Rewarded, "None") switch
        {
            "Unlimited" => Rewarded.Unlimited,
            "Once" => Rewarded.Once,
            "OneSide" => Rewarded.OneSide,
            "OnceTotal" => Rewarded.OnceTotal,
            _ => Rewarded.None,
        };
        OfflineBonusType = S(AbTest.OfflineBonus, "Off") == "On" ? OfflineBonus.On : OfflineBonus.Off;
        DataVersion = int.TryParse(S(AbTest.DataVersion, ""), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : defaultDataVersion;
        UpgradeCooldown = RewardedType != Rewarded.None && float.TryParse(S(AbTest.UpgradeCooldown, ""),
            System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float c) ? c : -1f;
        Reward5x = Reward5xPattern.None;
        SimpleResultType = SimpleResult.OnlyShowOver1000;
        AdditionalLevelTableName = S(AbTest.AddLevelTable, defaultAdditionalLevelTableName);
    }


    /// <summary>The parameters <c>--ab NAME=VALUE</c> can set, in the order the help lists them.</summary>
    public static readonly string[] OverridableNames =
    [
        nameof(RewardedType), nameof(Reward5x), nameof(SimpleResultType), nameof(OfflineBonusType), nameof(DataVersion),
        nameof(UpgradeCooldown), nameof(GoalBossNumber), nameof(LevelTableName), nameof(AdditionalLevelTableName),
    ];

    /// <summary>One parameter set from the command line for a run.</summary>
    public readonly record struct Override(string Name, string Value);

    /// <summary>
    /// Checks NAME=VALUE: a known parameter, an enumeration member's name or number, a number for the data version
    /// and the cooldown, a plain table name for the tables (<paramref name="tableExists"/> says whether it is shipped).
    /// </summary>
    public static bool TryParseOverride(string text, Func<string, string, bool> tableExists, out Override result, out string? error)
    {
        result = default;
        int eq = text.IndexOf('=');
        if (eq <= 0)
        {
            error = $"--ab needs NAME=VALUE, got '{text}'";
            return false;
        }
        string name = text[..eq].Trim(), value = text[(eq + 1)..].Trim();
        result = new Override(name, value);
        error = Apply(result, dryRun: true, tableExists);
        return error == null;
    }

    /// <summary>Sets an override after <see cref="InitializeParameters"/>; the error when the name or value is unknown.</summary>
    public static string? ApplyOverride(Override o) => Apply(o, dryRun: false, (_, _) => true);

    static string? Apply(Override o, bool dryRun, Func<string, string, bool> tableExists)
    {
        string v = o.Value;
        switch (o.Name)
        {
            case nameof(RewardedType): return Enumerated<Rewarded>(o, dryRun, x => RewardedType = x);
            case nameof(Reward5x): return Enumerated<Reward5xPattern>(o, dryRun, x => Reward5x = x);
            case nameof(SimpleResultType): return Enumerated<SimpleResult>(o, dryRun, x => SimpleResultType = x);
            case nameof(OfflineBonusType): return Enumerated<OfflineBonus>(o, dryRun, x => OfflineBonusType = x);
            case nameof(GoalBossNumber): return Enumerated<GoalPattern>(o, dryRun, x => GoalBossNumber = x);
            case nameof(DataVersion):
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int version) || version < 0)
                    return $"--ab DataVersion needs a whole number of 0 or more, got '{v}'";
                if (!dryRun) DataVersion = version;
                return null;
            case nameof(UpgradeCooldown):
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float cooldown) || !float.IsFinite(cooldown)
                    || cooldown < -1f || cooldown > 3600f)
                    return $"--ab UpgradeCooldown needs seconds from -1 to 3600, got '{v}'";
                if (!dryRun) UpgradeCooldown = cooldown;
                return null;
            case nameof(LevelTableName):
            case nameof(AdditionalLevelTableName):
                string folder = o.Name == nameof(LevelTableName) ? "LevelTables" : "AdditionalLevelTables";
                if (v.Length == 0 || v.Length > 64 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                    return $"--ab {o.Name} needs a table name (letters, digits, '_' and '-'), got '{v}'";
                if (!tableExists(folder, v)) return $"--ab {o.Name}: there is no table '{v}' in {folder}";
                if (!dryRun)
                {
                    if (o.Name == nameof(LevelTableName)) LevelTableName = v;
                    else AdditionalLevelTableName = v;
                }
                return null;
            default:
                return $"--ab: unknown parameter '{o.Name}' (known: {string.Join(", ", OverridableNames)})";
        }
    }

    static string? Enumerated<T>(Override o, bool dryRun, Action<T> set) where T : struct, Enum
    {
        T value;
        if (int.TryParse(o.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            value = (T)Enum.ToObject(typeof(T), n);
            if (!Enum.IsDefined(value)) return $"--ab {o.Name}: {n} is no {typeof(T).Name} (members: {Members<T>()})";
        }
        // A member's exact name: the enumeration parser would also take a list such as "Once,Unlimited" and combine it.
        else if (!Enum.GetNames<T>().Contains(o.Value, StringComparer.Ordinal) || !Enum.TryParse(o.Value, ignoreCase: false, out value))
        {
            return $"--ab {o.Name}: '{o.Value}' is no {typeof(T).Name} (members: {Members<T>()})";
        }
        if (!dryRun) set(value);
        return null;
    }

    static string Members<T>() where T : struct, Enum => string.Join(", ", Enum.GetNames<T>());

    /// <summary>Back to the initial values, for a new world in the same process (forced values stay forced).</summary>
    public static void ResetToInitialValues()
    {
        LevelTableName = defaultLevelTableName;
        AdditionalLevelTableName = defaultAdditionalLevelTableName;
        RewardedType = Rewarded.None;
        DataVersion = 0;
        Reward5x = Reward5xPattern.None;
        SimpleResultType = SimpleResult.Off;
        OfflineBonusType = OfflineBonus.Off;
        UpgradeCooldown = 0f;
        GoalBossNumber = GoalPattern.Rainbow;
    }

    public static bool IsMovableGoal(GoalPattern p) =>
        p is GoalPattern.Movable or GoalPattern.MovableBoss or GoalPattern.MovableBossFx;

    /// <summary>
    /// Forces parameters for the life of the returned scope, for tests: a forced value wins over the initial values,
    /// a reset and the drawn groups, and ending the scope brings back what was forced before it. Scopes nest.
    /// </summary>
    internal static IDisposable Force(string? levelTableName = null, string? additionalLevelTableName = null,
        Rewarded? rewardedType = null, int? dataVersion = null, Reward5xPattern? reward5x = null,
        SimpleResult? simpleResultType = null, OfflineBonus? offlineBonusType = null, float? upgradeCooldown = null,
        GoalPattern? goalBossNumber = null)
    {
        var outer = _forced;
        _forced = new Forced
        {
            Outer = outer,
            LevelTableName = levelTableName ?? outer?.LevelTableName,
            AdditionalLevelTableName = additionalLevelTableName ?? outer?.AdditionalLevelTableName,
            RewardedType = rewardedType ?? outer?.RewardedType,
            DataVersion = dataVersion ?? outer?.DataVersion,
            Reward5x = reward5x ?? outer?.Reward5x,
            SimpleResultType = simpleResultType ?? outer?.SimpleResultType,
            OfflineBonusType = offlineBonusType ?? outer?.OfflineBonusType,
            UpgradeCooldown = upgradeCooldown ?? outer?.UpgradeCooldown,
            GoalBossNumber = goalBossNumber ?? outer?.GoalBossNumber,
        };
        return _forced;
    }

    sealed class Forced : IDisposable
    {
        public Forced? Outer { get; init; }
        public string? LevelTableName { get; init; }
        public string? AdditionalLevelTableName { get; init; }
        public Rewarded? RewardedType { get; init; }
        public int? DataVersion { get; init; }
        public Reward5xPattern? Reward5x { get; init; }
        public SimpleResult? SimpleResultType { get; init; }
        public OfflineBonus? OfflineBonusType { get; init; }
        public float? UpgradeCooldown { get; init; }
        public GoalPattern? GoalBossNumber { get; init; }

        // Scopes end innermost first; ending an outer one drops the inner ones with it.
        public void Dispose()
        {
            for (var f = _forced; f != null; f = f.Outer)
                if (f == this)
                {
                    _forced = Outer;
                    return;
                }
        }
    }
}
