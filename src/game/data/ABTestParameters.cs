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
