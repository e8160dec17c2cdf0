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
    [ThreadStatic] static string? _levelTableName;
    public static string LevelTableName { get => _levelTableName ?? defaultLevelTableName; internal set => _levelTableName = value; }
    [ThreadStatic] static string? _additionalLevelTableName;
    public static string AdditionalLevelTableName { get => _additionalLevelTableName ?? defaultAdditionalLevelTableName; internal set => _additionalLevelTableName = value; }
    [ThreadStatic] static Rewarded? _rewardedType;
    public static Rewarded RewardedType { get => _rewardedType ?? Rewarded.None; internal set => _rewardedType = value; }
    [ThreadStatic] static int? _dataVersion;
    public static int DataVersion { get => _dataVersion ?? default(int); internal set => _dataVersion = value; }
    [ThreadStatic] static Reward5xPattern? _reward5x;
    public static Reward5xPattern Reward5x { get => _reward5x ?? Reward5xPattern.None; internal set => _reward5x = value; }
    [ThreadStatic] static SimpleResult? _simpleResultType;
    public static SimpleResult SimpleResultType { get => _simpleResultType ?? SimpleResult.Off; internal set => _simpleResultType = value; }
    [ThreadStatic] static OfflineBonus? _offlineBonusType;
    public static OfflineBonus OfflineBonusType { get => _offlineBonusType ?? OfflineBonus.Off; internal set => _offlineBonusType = value; }
    [ThreadStatic] static float? _upgradeCooldown;
    public static float UpgradeCooldown { get => _upgradeCooldown ?? default(float); internal set => _upgradeCooldown = value; }
    [ThreadStatic] static GoalPattern? _goalBossNumber;
    public static GoalPattern GoalBossNumber { get => _goalBossNumber ?? GoalPattern.Rainbow; internal set => _goalBossNumber = value; }

    /// <summary>Back to the initial values, for a new world in the same process.</summary>
    internal static void ResetToInitialValues()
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
}
