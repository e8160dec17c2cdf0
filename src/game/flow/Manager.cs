using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>
/// The root of the game scene and owner of the level cycle: places the level for the stored index, waits for the
/// first touch, and hands the end of every run to the result or failure sequence, which prepares the next level.
/// </summary>
public sealed partial class Manager : Component
{
    public enum State { PreGame = 0, Prepared = 1, Game = 2, GameOver = 3 }

    const string _prefsKeyLevelIndex = "QB_LevelIndex";
    const string _prefsKeySound = "QB_Sound";
    const float _slowDownRate = 0.9f;
    const string StateError = "stateが不正です";

    // Scene references, set by the composition root.
    internal GameObject? _failedRoot;
    internal Transform? _completeLabel;
    internal CameraManager? _cameraManager;
    internal ILevelGoal? _goal;
    internal IVibrator? _systemService;
    internal Transform _levelRoot = null!;
    internal InputManager? _inputManager;
    internal Label? _levelText;
    internal HowToDisplay? _howToDisplay;
    internal BackgroundManager? _backgroundManager;
    internal CourseAssets? _courseAssets;
    internal string _levelTableName = "";
    internal string _additionalLevelTableName = "";
    internal MoneyDisplay? _moneyDisplay;
    internal StartNumberButton? _startNumberButton;
    internal IncomeButton? _incomeButton;
    internal PlayDataFile? _playDataFile;
    // The platform services; a desktop game without ads or a back end gets the local ones.
    internal IRewardedAds _rewardedAds = LocalServicesInstance;
    internal ILevelReports _levelReports = LocalServicesInstance;
    internal INoConnectionWindow _noConnectionWindow = LocalServicesInstance;
    internal IAdStartup _scalabilityAdWrapper = LocalServicesInstance;
    internal IAnalyticsEvents? _analytics;

    LevelTable? _levelTable;
    AdditionalLevelTable? _additionalLevelTable;
    Level? _currentLevel;
    int _currentLevelFailCount;
    State _state = State.PreGame;
    int _levelMoney;
    float _runStartTime;
    Coroutine? _prepare;
    bool _levelupEvent;
    bool _loadRewarded;
    bool _currentButtonRewardedReady;
    int _startNumberButtonRemainRewarded;
    int _incomeButtonRemainRewarded;
    int _totalRemainRewarded;
    bool _rewardedOneSideToggle;
    int _rewardRatio = 1;
    bool _showReward;

    static LocalServices LocalServicesInstance => new();

    /// <summary>The play record, loaded at start.</summary>
    public PlayData? playData;

    public State CurrentState => _state;
    public Level? CurrentLevel => _currentLevel;
    public int CurrentLevelFailCount => _currentLevelFailCount;
    public LevelTable? LevelTable => _levelTable;
    public StartNumberLevelData? StartNumberLevel => _startNumberLevelData;
    public IncomeLevelData? IncomeLevel => _incomeLevelData;
    public int RewardRatio => _rewardRatio;
    public bool ShowReward => _showReward;
    public (int StartNumber, int Income, int Total) RemainRewarded =>
        (_startNumberButtonRemainRewarded, _incomeButtonRemainRewarded, _totalRemainRewarded);
    public AdditionalLevelTable? AdditionalLevelTable => _additionalLevelTable;

    /// <summary>The stored level index: completed levels, counted from 0. A tampered negative entry counts as 0.</summary>
    public int LevelIndex => Math.Max(World.Preferences.GetInt(_prefsKeyLevelIndex, 0), 0);

    /// <summary>Money the goal paid out in the current run.</summary>
    public int LevelMoney => _levelMoney;

    /// <summary>Raised once per ended run, when the manager accepts its end.</summary>
    public event Action<RunResult>? RunEnded;

    /// <summary>
    /// Raised when the result or failure sequence of an ended run has handed over to the next prepare: by then the
    /// run's level index is stored, so a host may exit without losing it.
    /// </summary>
    public event Action? RunSettled;

    protected override void Awake()
    {
        Clock.TargetFrameRate = 60;
        // The system service and its drawn A/B groups, and the banner notification, join here once the platform
        // services land; until then no group is drawn.
        ABTestParameters.InitializeParameters();

        string levelTableName = ABTestParameters.LevelTableName;
        if (!string.IsNullOrEmpty(_levelTableName)) levelTableName = _levelTableName;
        // The fallback is tried only for another name: a missing default is reported once.
        _levelTable = LevelTable.Load(World, levelTableName)
            ?? (levelTableName != ABTestParameters.defaultLevelTableName ? LevelTable.Load(World, ABTestParameters.defaultLevelTableName) : null);
        Log.Info("LevelTable: " + (_levelTable?.Name ?? "(none)"));

        string additionalName = ABTestParameters.AdditionalLevelTableName;
        if (!string.IsNullOrEmpty(_additionalLevelTableName)) additionalName = _additionalLevelTableName;
        _additionalLevelTable = AdditionalLevelTable.Load(World, additionalName)
            ?? (additionalName != ABTestParameters.defaultAdditionalLevelTableName
                ? AdditionalLevelTable.Load(World, ABTestParameters.defaultAdditionalLevelTableName) : null);
        Log.Info("AdditionalLevelTable: " + (_additionalLevelTable?.Name ?? "(none)"));
    }

    protected override void Start()
    {
        _goal?.Initialize(this);
        HideResultLabels();
        int sound = World.Preferences.GetInt(_prefsKeySound, 1);
        var soundManager = GameSounds.For(World);
        if (soundManager != null) soundManager.muted = sound == 0;
        LoadEconomy();
        _moneyDisplay?.Initialize(playData!.money);
        if (_startNumberButton != null)
        {
            _startNumberButton.GameObject.SetActive(true);
            _startNumberButton.Initialize(this);
        }
        if (_incomeButton != null)
        {
            _incomeButton.GameObject.SetActive(true);
            _incomeButton.Initialize(this);
        }
        // The reward control and the offline bonus view are set up here once they land.
        StartBGM();
        _loadRewarded = ABTestParameters.RewardedType != ABTestParameters.Rewarded.None
            || ABTestParameters.Reward5x != ABTestParameters.Reward5xPattern.None;
        StartPrepare(ABTestParameters.OfflineBonusType != ABTestParameters.OfflineBonus.Off);
    }

    void StartPrepare(bool isLogin)
    {
        if (_prepare != null) StopCoroutine(_prepare);
        _prepare = StartCoroutine(Prepare(isLogin));
    }

    public IEnumerator Prepare(bool isLogin)
    {
        _state = State.PreGame;
        if (_currentLevel != null)
        {
            World.DestroyImmediate(_currentLevel.GameObject);
            _currentLevel = null;
        }

        int levelIndex = LevelIndex;
        _currentLevel = PlaceLevel(levelIndex);
        AdditionalLevel? additionalLevel = null;
        if (_additionalLevelTable != null && _additionalLevelTable.HasLevel(levelIndex))
            additionalLevel = _additionalLevelTable.Instantiate(World, levelIndex, _levelRoot);

        _inputManager?.Init(_currentLevel);

        float playerSpeedMultiplier = SpeedMultiplierAfterFailures(_currentLevelFailCount);
        bool mirror = IsMirrored(levelIndex, _levelTable?.Count ?? 1);
        int startNumber = _startNumberLevelData?.number ?? 2;

        _currentLevel.Init(this, _cameraManager, _systemService, additionalLevel, playerSpeedMultiplier, mirror, startNumber);

        _goal?.Restore();
        _goal?.SetPositions(_currentLevel.GoalDistance, _currentLevel.RoadEndDistance);
        HideResultLabels();
        if (_levelText != null) _levelText.Text = $"Level {levelIndex + 1}";
        _backgroundManager?.UpdateBackground(World, levelIndex);

        if (isLogin)
        {
            // The login bonus sequence runs here once it lands.
        }

        _moneyDisplay?.OnLevelStart();
        _rewardedAds.HideBanner();
        _howToDisplay?.Show();
        ResetRewardedAllowances();
        _startNumberButton?.GameObject.SetActive(true);
        _incomeButton?.GameObject.SetActive(true);
        UpdateButtonStates();
        _showReward = false;
        _levelReports.OnLevelStart(true);
        _levelMoney = 0;
        _state = State.Prepared;
        _prepare = null;
        yield break;
    }

    /// <summary>The table's level for the index; a missing or broken template falls back to a plain road, never to nothing.</summary>
    Level PlaceLevel(int levelIndex)
    {
        var level = _levelTable?.Instantiate(World, levelIndex, _levelRoot);
        if (level != null) return level;
        Log.Error($"Manager: no level could be placed for index {levelIndex}; playing the built-in fallback road");
        _courseAssets ??= CourseAssets.Create(World, _backgroundManager);
        return LevelBuilder.BuildFallbackLevel(World, _levelRoot, _courseAssets);
    }

    /// <summary>0.9 per failure of the same level, never below 0.7.</summary>
    public static float SpeedMultiplierAfterFailures(int failCount) => MathF.Max(MathF.Pow(_slowDownRate, failCount), 0.7f);

    /// <summary>Every odd pass through the table is played mirrored.</summary>
    public static bool IsMirrored(int levelIndex, int tableCount) => tableCount > 0 && levelIndex / tableCount % 2 == 1;

    public void GameStart()
    {
        if (_state != State.Prepared)
        {
            Log.Error(StateError);
            return;
        }
        _state = State.Game;
        _runStartTime = (float)Clock.Time;
        _howToDisplay?.Hide();
        if (_startNumberButton != null)
        {
            _startNumberButton.GameObject.SetActive(false);
            _startNumberButton.HideCooldown();
        }
        if (_incomeButton != null)
        {
            _incomeButton.GameObject.SetActive(false);
            _incomeButton.HideCooldown();
        }
        if (_levelupEvent && playData != null)
        {
            _levelupEvent = false;
            _analytics?.AddEvent("levelup",
                AnalyticsParam.Int("start_number", playData.startNumberLevel),
                AnalyticsParam.Int("income", playData.incomeLevel));
        }
    }

    public void GameOver()
    {
        if (_state != State.Game)
        {
            Log.Error(StateError);
            return;
        }
        _state = State.GameOver;
        _result = new PendingResult();
        _result.Sequence = StartCoroutine(CoGameOver());
    }

    public void Failed(float waitSeconds)
    {
        if (_state != State.Game)
        {
            Log.Error(StateError);
            return;
        }
        _state = State.GameOver;
        ReportRunEnd(RunResult.Failed);
        StartCoroutine(CoFailed(waitSeconds));
    }

    void ReportRunEnd(string result, int income = 0)
    {
        var player = _currentLevel?.Player;
        RunEnded?.Invoke(new RunResult(LevelIndex, result, player?.CurrentNumber ?? 0, _levelMoney,
            (float)Clock.Time - _runStartTime)
        {
            Income = income,
            Balance = playData?.money ?? 0,
            StartLevel = playData?.startNumberLevel ?? 0,
            IncomeLevel = playData?.incomeLevel ?? 0,
        });
    }

    public void NextLevel(bool increment)
    {
        if (increment) LevelIndexIncrement(1);
        StartPrepare(false);
    }

    public void LevelIndexIncrement(int increment)
    {
        int v = LevelIndex + increment;
        World.Preferences.SetInt(_prefsKeyLevelIndex, Math.Max(v, 0));
        World.Preferences.Save();
    }

    public void StartBGM() => GameSounds.For(World)?.PlayBgm(GameSounds.Bgm, 0f, true, 0.5f, 0f, 0f, true);


    void HideResultLabels()
    {
        _completeLabel?.GameObject.SetActive(false);
        _failedRoot?.SetActive(false);
    }
}

/// <summary>
/// How an ended run is reported: one line per run on the command line. Money is what the goal paid in the run,
/// income what the result paid on top, balance the money held afterwards.
/// </summary>
public readonly record struct RunResult(int Level, string Result, int Number, int Money, float Seconds)
{
    public int Income { get; init; }
    public int Balance { get; init; }
    public int StartLevel { get; init; }
    public int IncomeLevel { get; init; }

    public const string Complete = "complete";
    public const string Failed = "failed";
}

/// <summary>The goal area of the main scene, moved and restored for every level.</summary>
public interface ILevelGoal
{
    void Initialize(Manager manager);
    void Restore();
    void SetPositions(float goalZ, float groundStartZ);
}
