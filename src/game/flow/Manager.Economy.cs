/*
 * Keeps the player's money and the two upgrade levels, and turns them into table rows, button
 * states and payments. StartEconomy loads the save and the tables first, because the counter and
 * the later steps read what that leaves. A button press then runs CoUpgrade, which takes money or
 * shows an advertisement, saves, and swaps the current row. The saved level and the cached row
 * describe the same upgrade and have to change together. Update polls the advertisement service
 * each frame, so that loading and button states follow its readiness.
 */
using System.Collections;
using Sumway.Engine;

public sealed partial class Manager
{
    /// <summary>
    /// The rows the player is on now, null until LoadEconomy has run; prices, the button states and
    /// the income multiplier come from these, not from the level numbers in the save.
    /// </summary>
    StartNumberLevelData? _startNumberLevelData;
    IncomeLevelData? _incomeLevelData;

    /// <summary>
    /// The play data and the upgrade tables of its data version; a version whose tables are missing falls back to 2,
    /// and levels outside the loaded tables (a table shortened since, or a tampered file) are held at the nearest row.
    /// </summary>
    void StartEconomy()
    {
        LoadEconomy();
        Interface.Money.Initialize(playData!.money);
        Interface.Upgrades.Show();
        Interface.Upgrades.StartNumber.Initialize(this);
        Interface.Upgrades.Income.Initialize(this);
        // Raises a request that Update carries out later; it stays down when neither the upgrade
        // buttons nor the 5x offer uses rewarded advertisements.
        _loadRewarded = ABTestParameters.RewardedType != ABTestParameters.Rewarded.None
            || ABTestParameters.Reward5x != ABTestParameters.Reward5xPattern.None;
    }

    void LoadEconomy()
    {
        CompleteSettlement();
        playData = PlayData.Load(PlayDataFile, ABTestParameters.DataVersion);
        // Works on the loaded data, so it has to follow the load; the login bonus later measures
        // the time away from the timestamp this may move.
        ApplyAway(playData);
        int v = playData.dataVersion;
        // Both tables must load for the same version. If either fails, both are loaded again from
        // the default version, so the rows never come from a mix of the two.
        if (!(StartNumberLevelData.Load(World.Resources, Log, v) && IncomeLevelData.Load(World.Resources, Log, v)))
        {
            // Version 2 is tried again only when it wasn't the one that just failed.
            if (v == ABTestParameters.defaultDataVersion
                || !(StartNumberLevelData.Load(World.Resources, Log, ABTestParameters.defaultDataVersion)
                     && IncomeLevelData.Load(World.Resources, Log, ABTestParameters.defaultDataVersion)))
            {
                Log.Error("Manager: no usable upgrade tables; upgrades are off for this session");
                StartNumberLevelData.UseBuiltIn();
                IncomeLevelData.UseBuiltIn();
            }
            // Reached after the default tables and after the built-in ones alike; the changed
            // version is in memory until something saves.
            playData.dataVersion = ABTestParameters.defaultDataVersion;
        }
        playData.startNumberLevel = HeldInTable(playData.startNumberLevel, StartNumberLevelData.Count, "start-number");
        playData.incomeLevel = HeldInTable(playData.incomeLevel, IncomeLevelData.Count, "income");
        // Comes after the clamping, whose levels it replaces, and before the rows are fetched, so
        // that they match the chosen start.
        if (StartAt is { } at) PlaceAt(at, playData);
        _startNumberLevelData = StartNumberLevelData.Get(playData.startNumberLevel);
        _incomeLevelData = IncomeLevelData.Get(playData.incomeLevel);
    }

    /// <summary>--level: the chosen level and the upgrades expected there, over whatever the save held; its money stays.</summary>
    void PlaceAt(LevelStart at, PlayData data)
    {
        World.Preferences.SetInt(_prefsKeyLevelIndex, Math.Clamp(at.LevelIndex, 0, MaxLevelIndex));
        data.startNumberLevel = at.StartNumberLevel();
        // Derived from the start-number level set just above, so the order of these two lines
        // matters.
        data.incomeLevel = LevelStart.IncomeLevelBeside(data.startNumberLevel);
        Log.Info($"Manager: starting at level {at.LevelIndex + 1} with start-number level {data.startNumberLevel} " +
                 $"({StartNumberLevelData.Get(data.startNumberLevel)?.number}) and income level {data.incomeLevel}");
    }

    int HeldInTable(int level, int count, string table)
    {
        // With 40 rows, a saved 57 becomes 40 and a saved 0 becomes 1. The inner Max keeps the
        // upper bound at 1 for an empty table, since Clamp throws when its minimum exceeds its
        // maximum.
        int held = Math.Clamp(level, 1, Math.Max(count, 1));
        if (held != level) Log.Warning($"Manager: the saved {table} level {level} is outside its table of {count} rows; playing level {held}");
        return held;
    }

    /// <summary>The income multiplier (1 without an income row).</summary>
    public float IncomeMultiplier => _incomeLevelData?.multiplier ?? 1f;

    /// <summary>⌈multiplier × number⌉ in 32-bit floats; a product past the 32-bit range pays the most there is.</summary>
    public static int IncomeOf(float multiplier, int number)
    {
        float product = multiplier * number;
        // Written as a negated "less than" so that NaN, which fails every comparison, lands here
        // too and pays the maximum. The bound is 2^31, because a float can't hold int.MaxValue
        // exactly. Below it, 1.5 × 7 = 10.5 goes on to be rounded up to 11.
        if (!(product < 2147483648f)) return product > 0f || float.IsNaN(product) ? int.MaxValue : int.MinValue;
        if (product <= -2147483648f) return int.MinValue;
        return (int)MathF.Ceiling(product);
    }

    /// <summary>Free upgrades allowed in the coming level, by the rewarded mode.</summary>
    void ResetRewardedAllowances()
    {
        // In effect no shared limit; only OnceTotal lowers it.
        _totalRemainRewarded = int.MaxValue;
        switch (ABTestParameters.RewardedType)
        {
            case ABTestParameters.Rewarded.Unlimited:
                _startNumberButtonRemainRewarded = int.MaxValue;
                _incomeButtonRemainRewarded = int.MaxValue;
                break;
            case ABTestParameters.Rewarded.Once:
                _startNumberButtonRemainRewarded = 1;
                _incomeButtonRemainRewarded = 1;
                break;
            case ABTestParameters.Rewarded.OneSide:
                _startNumberButtonRemainRewarded = _rewardedOneSideToggle ? 1 : 0;
                _incomeButtonRemainRewarded = _rewardedOneSideToggle ? 0 : 1;
                // Flips on each call, so the free upgrade alternates between the two buttons from
                // one reset to the next.
                _rewardedOneSideToggle = !_rewardedOneSideToggle;
                break;
            case ABTestParameters.Rewarded.OnceTotal:
                _startNumberButtonRemainRewarded = 1;
                _incomeButtonRemainRewarded = 1;
                // Each button offers one, but they share this single allowance: using either
                // brings it to 0, and UpdateButtonStates then clears the other.
                _totalRemainRewarded = 1;
                break;
            default:
                _startNumberButtonRemainRewarded = 0;
                _incomeButtonRemainRewarded = 0;
                break;
        }
    }

    public void UpdateButtonStates()
    {
        bool ready = _rewardedAds.RewardedReady;
        // Remembers the readiness the buttons were last drawn with; Update compares against it to
        // notice an advertisement becoming ready.
        _currentButtonRewardedReady = ready;
        if (_totalRemainRewarded <= 0)
        {
            _startNumberButtonRemainRewarded = 0;
            _incomeButtonRemainRewarded = 0;
        }
        int money = playData?.money ?? 0;
        Interface.Upgrades.StartNumber.UpdateState(_startNumberLevelData, money, ready && _startNumberButtonRemainRewarded > 0);
        Interface.Upgrades.Income.UpdateState(_incomeLevelData, money, ready && _incomeButtonRemainRewarded > 0);
    }

    public void OnStartNumberButtonClicked(bool _rewarded)
    {
        if (_startNumberLevelData == null || _startNumberLevelData.IsMaxLevel || playData == null) return;
        StartCoroutine(CoUpgrade(UpgradeKind.StartNumber, _rewarded));
    }

    public void OnIncomeButtonClicked(bool _rewarded)
    {
        if (_incomeLevelData == null || _incomeLevelData.IsMaxLevel || playData == null) return;
        StartCoroutine(CoUpgrade(UpgradeKind.Income, _rewarded));
    }

    enum UpgradeKind { StartNumber, Income }

    /// <summary>
    /// Buys one level of the given kind. The callers have checked that the play data and the row
    /// exist; the target row is picked before any wait, and each early exit leaves level and money
    /// as they were.
    /// </summary>
    IEnumerator CoUpgrade(UpgradeKind kind, bool rewarded)
    {
        var data = playData!;
        int nextLevel = (kind == UpgradeKind.StartNumber ? _startNumberLevelData!.level : _incomeLevelData!.level) + 1;
        var nextStart = kind == UpgradeKind.StartNumber ? StartNumberLevelData.Get(nextLevel) : null;
        var nextIncome = kind == UpgradeKind.Income ? IncomeLevelData.Get(nextLevel) : null;
        int cost = nextStart?.cost ?? nextIncome?.cost ?? 0;
        if (nextStart == null && nextIncome == null) yield break;

        if (rewarded)
        {
            if (!_rewardedAds.RewardedReady)
            {
                UpdateButtonStates();
                yield break;
            }
            yield return _rewardedAds.CoShowRewarded();
            // The advertisement has been shown whether or not it paid, so another is requested
            // before the reward is checked.
            _loadRewarded = true;
            if (!_rewardedAds.LastRewardedReceived)
            {
                UpdateButtonStates();
                yield break;
            }
            // Allowances are used up only by an advertisement that paid its reward.
            if (kind == UpgradeKind.StartNumber) _startNumberButtonRemainRewarded--;
            else _incomeButtonRemainRewarded--;
            _totalRemainRewarded--;
        }
        else
        {
            if (data.money < cost) yield break;
            data.money -= cost;
            // Summed for the next run's result line, where WithRewards reports it and sets it back
            // to 0; free upgrades add nothing.
            _spentSinceRun = NumberUtil.AddNoOverflow(_spentSinceRun, cost);
            Interface.Money.UpdateMoney(data.money);
            int? afterNext = kind == UpgradeKind.StartNumber ? nextStart!.NextLevelData?.cost : nextIncome!.NextLevelData?.cost;
            // The button cools down when the level after this one is out of reach and a free
            // upgrade could be offered instead: 500 money less a cost of 300 leaves 200, short of
            // a next cost of 350. The last row has no next cost and so no cooldown.
            if (afterNext is int nextCost && _rewardedAds.RewardedReady && _totalRemainRewarded > 0 && data.money < nextCost)
            {
                UpgradeButton button = kind == UpgradeKind.StartNumber ? Interface.Upgrades.StartNumber : Interface.Upgrades.Income;
                button.SetCooldown(ABTestParameters.UpgradeCooldown);
            }
        }

        _levelupEvent = true;
        if (kind == UpgradeKind.StartNumber)
        {
            data.startNumberLevel = nextStart!.level;
            // Writes the new level together with the money taken above, which hasn't been saved
            // until here.
            data.Save();
            // Must precede UpdateButtonStates, which draws the button from this row.
            _startNumberLevelData = nextStart;
            UpdateButtonStates();
            _currentLevel?.UpdateStartNumber(nextStart.number);
        }
        else
        {
            data.incomeLevel = nextIncome!.level;
            data.Save();
            _incomeLevelData = nextIncome;
            UpdateButtonStates();
            GameSounds.Play(World, "Sounds/ForNative/Pop_1", false, true);
        }
    }

    /// <summary>Adds money (the debug keys); the counter shows the new amount at once.</summary>
    public void AddMoney(int addMoney, bool save)
    {
        if (playData == null) return;
        playData.money = NumberUtil.AddNoOverflow(playData.money, addMoney);
        if (save) playData.Save();
        Interface.Money.UpdateMoney(playData.money);
    }

    /// <summary>Money paid by the goal's panels: the counter counts up and a "+" label sums payments within a second.</summary>
    public void AddMoneyAndCountUpWithAccumulateAddingMoneyText(int addMoney, bool save)
    {
        // Counted before the null check, so the level's sum grows even without play data; both
        // sums stop at the integer limit instead of wrapping.
        _levelMoney = NumberUtil.AddNoOverflow(_levelMoney, addMoney);
        if (playData == null) return;
        playData.money = NumberUtil.AddNoOverflow(playData.money, addMoney);
        if (save) playData.Save();
        Interface.Money.PlayCountUpWithAccumulateAddingMoneyText(playData.money, addMoney, 1f);
    }

    protected override void Update()
    {
        NoConnectionWindow.ManualUpdate();
        _rewardControl?.ManualUpdate();
        Interface.OfflineLogin.ManualUpdate();
        // The request waits here, frame after frame, until an interstitial is ready, and is then
        // made once.
        if (_loadRewarded && _rewardedAds.InterstitialReady)
        {
            _rewardedAds.LoadRewarded();
            _loadRewarded = false;
        }
        // The "or" belongs to the pattern, so the readiness tests apply to both states.
        // UpdateButtonStates stores the new readiness, which keeps this from repeating every
        // frame.
        if (_state is State.PreGame or State.Prepared && !_currentButtonRewardedReady && _rewardedAds.RewardedReady)
            UpdateButtonStates();
    }
}
