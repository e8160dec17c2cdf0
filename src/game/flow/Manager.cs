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
    /// <summary>The highest stored level index: its label, one more, is still a positive 32-bit number.</summary>
    public const int MaxLevelIndex = int.MaxValue - 1;

    // Scene references, set by the composition root; the compiler refuses a manager built without one.
    public required GameInterface Interface { get; init; }
    public required CameraManager CameraManager { get; init; }
    public required ILevelGoal Goal { get; set; }
    public required SystemService SystemService { get; init; }
    public required NoConnectionWindow NoConnectionWindow { get; init; }
    public required Transform LevelRoot { get; init; }
    public required BackgroundManager BackgroundManager { get; init; }
    public required CourseAssets CourseAssets { get; init; }
    /// <summary>A/B parameters set from the command line for this run, applied over the drawn groups.</summary>
    public IReadOnlyList<ABTestParameters.Override> AbOverrides { get; init; } = [];
    /// <summary>Where the play record is kept.</summary>
    public required PlayDataFile PlayDataFile { get; init; }
    /// <summary>Where the game's own analytics events (the "levelup" event) go.</summary>
    public IAnalyticsEvents? Analytics { get; init; }
    /// <summary>The ad start-up, told of every completed level.</summary>
    public ScalabilityAdWrapper? ScalabilityAdWrapper { get; init; }
    /// <summary>The command line's --away: the last access is moved this many seconds back once the play data is loaded.</summary>
    public double? AwaySeconds { get; init; }
    /// <summary>The command line's --level: where this session starts, with the upgrades expected there.</summary>
    public LevelStart? StartAt { get; init; }

    // The platform services; a desktop game without ads or a back end gets the local ones.
    internal IRewardedAds _rewardedAds = new LocalServices();
    internal ILevelReports _levelReports = new LocalServices();
    internal INoConnectionWindow _noConnectionWindow = new LocalServices();
    internal IAdStartup _scalabilityAdWrapper = new LocalServices();

    internal string _levelTableName = "";
    internal string _additionalLevelTableName = "";

    LevelTable? _levelTable;
    AdditionalLevelTable? _additionalLevelTable;
    Level? _currentLevel;
    LevelParameters _levelParameters;
    int _currentLevelFailCount;
    State _state = State.PreGame;
    int _levelMoney;
    double _runStartTime;
    Coroutine? _prepare;
    AdditionalLevel? _pendingAdditionalLevel;
    bool _started;
    bool _levelupEvent;
    bool _loadRewarded;
    bool _currentButtonRewardedReady;
    int _startNumberButtonRemainRewarded;
    int _incomeButtonRemainRewarded;
    int _totalRemainRewarded;
    bool _rewardedOneSideToggle;
    int _rewardRatio = 1;
    bool _showReward;

    /// <summary>The play record, loaded at start.</summary>
    public PlayData? playData;

    public State CurrentState => _state;
    public Level? CurrentLevel => _currentLevel;
    public int CurrentLevelFailCount => _currentLevelFailCount;

    /// <summary>Started, but no level is placed and nothing is preparing one: the game will not go on by itself.</summary>
    public bool IsStalled => _started && _state == State.PreGame && (_prepare == null || _prepare.IsDone);
    public LevelTable? LevelTable => _levelTable;
    public AdditionalLevelTable? AdditionalLevelTable => _additionalLevelTable;
    public StartNumberLevelData? StartNumberLevel => _startNumberLevelData;
    public IncomeLevelData? IncomeLevel => _incomeLevelData;
    public int RewardRatio => _rewardRatio;
    public bool ShowReward => _showReward;
    public (int StartNumber, int Income, int Total) RemainRewarded =>
        (_startNumberButtonRemainRewarded, _incomeButtonRemainRewarded, _totalRemainRewarded);

    /// <summary>
    /// The stored level index: completed levels, counted from 0. A tampered entry counts as 0 when negative and as
    /// <see cref="MaxLevelIndex"/> above it, so neither the label nor the run line wraps.
    /// </summary>
    public int LevelIndex => Math.Clamp(World.Preferences.GetInt(_prefsKeyLevelIndex, 0), 0, MaxLevelIndex);

    /// <summary>Money the goal paid out in the current run.</summary>
    public int LevelMoney => _levelMoney;

    /// <summary>Raised once per ended run, when the manager accepts its end (in the step that ended it).</summary>
    public event Action<RunResult>? RunEnded;

    /// <summary>
    /// Raised once per ended run with its whole line: a failed run at its end, a completed one once the result has
    /// paid its income (with the number it was paid on, the income and the money held after).
    /// </summary>
    public event Action<RunResult>? RunReported;

    /// <summary>
    /// Raised when the result or failure sequence of an ended run has handed over to the next prepare: by then the
    /// run's level index is stored, so a host may exit without losing it.
    /// </summary>
    public event Action? RunSettled;

    /// <summary>
    /// Raised, with the reason, when not even the built-in fallback road could be set up: the game can't be played,
    /// and a host should exit instead of waiting for a run that never comes.
    /// </summary>
    public event Action<string>? Unplayable;

    protected override void Awake()
    {
        Clock.TargetFrameRate = 60;
        ABTestParameters.ResetToInitialValues();
        SystemService.ManualStart(ABTestParameters.ABTestEntries, null);
        ABTestParameters.InitializeParameters(SystemService);
        foreach (var o in AbOverrides)
        {
            if (ABTestParameters.ApplyOverride(o) is { } error) Log.Error(error);
            else Log.Info($"A/B parameter {o.Name} = {o.Value} for this run");
        }
        var seams = new SystemServiceSeams(SystemService, NoConnectionWindow, () => LevelIndex + 1);
        _rewardedAds = seams;
        _levelReports = seams;
        _noConnectionWindow = seams;
        SystemService.adService.Network.BannerLoaded += OnBannerLoaded;
        if (ScalabilityAdWrapper != null) _scalabilityAdWrapper = new AdStartupSeam(ScalabilityAdWrapper);
        Interface.OfflineLogin.GameObject.SetActive(false);
        World.App.PauseChanged += OnApplicationPause;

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
        _started = true;
        // A failure in the set-up is logged and the first level is placed anyway: the game plays or says why it can't.
        try
        {
            NoConnectionWindow.GameObject.SetActive(true);
            NoConnectionWindow.Init(0);
            Goal.Initialize(this);
            HideResultLabels();
            int sound = World.Preferences.GetInt(_prefsKeySound, 1);
            var soundManager = GameSounds.For(World);
            if (soundManager != null) soundManager.Muted = sound == 0;
            StartPreferences(sound);
            StartPause();
        }
        catch (Exception e) { Log.Exception(e); }
        // The economy is set up apart, so that a failure above still leaves the player their money and upgrades.
        try { StartEconomy(); }
        catch (Exception e) { Log.Exception(e); }
        try
        {
            StartRewardControls();
            StartBGM();
        }
        catch (Exception e) { Log.Exception(e); }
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

        Preparing?.Invoke();
        int levelIndex = LevelIndex;
        // Every level draws its own stream of the seed (a retry another one), so what earlier levels drew, their
        // panels' cuts and shakes, never changes how this one plays.
        World.Random.Restart(((long)levelIndex << 20) + _currentLevelFailCount);
        if (!SetUpLevelOrFallback(levelIndex))
        {
            _prepare = null;
            yield break;
        }

        // The bonus runs as its own sequence: a prepare stopped while it waits (a level placed anew) must not take
        // the open offer with it, which would stay on screen with nothing to pay or close it.
        if (isLogin) yield return StartCoroutine(Login());

        Interface.Money.OnLevelStart();
        _rewardedAds.HideBanner();
        Interface.HowTo.Show();
        ResetRewardedAllowances();
        Interface.Upgrades.Show();
        UpdateButtonStates();
        _rewardControl?.GameObject.SetActive(false);
        _showReward = false;
        _levelReports.OnLevelStart(true);
        _levelMoney = 0;
        _state = State.Prepared;
        _prepare = null;
        yield break;
    }

    /// <summary>
    /// Places and initialises the level for the index. When that throws, the half-built level goes and the built-in
    /// fallback road takes its place; when even that fails, <see cref="Unplayable"/> is raised and false returned.
    /// </summary>
    bool SetUpLevelOrFallback(int levelIndex)
    {
        try
        {
            SetUpLevel(levelIndex, fallback: false);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"Manager: level {levelIndex + 1} could not be set up; playing the built-in fallback road");
        }
        try
        {
            RemoveCurrentLevel();
            SetUpLevel(levelIndex, fallback: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            RemoveCurrentLevel();
            Unplayable?.Invoke($"no level can be played, not even the built-in road ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    void RemoveCurrentLevel()
    {
        if (_pendingAdditionalLevel is { } extra && !extra.GameObject.IsDestroyed) World.DestroyImmediate(extra.GameObject);
        _pendingAdditionalLevel = null;
        if (_currentLevel == null) return;
        var go = _currentLevel.GameObject;
        _currentLevel = null;
        if (!go.IsDestroyed) World.DestroyImmediate(go);
    }

    void SetUpLevel(int levelIndex, bool fallback)
    {
        _currentLevel = fallback ? PlaceFallbackLevel() : PlaceLevel(levelIndex);

        // The fallback road goes without the extra piece, which may be what failed.
        AdditionalLevel? additionalLevel = null;
        if (!fallback && _additionalLevelTable != null && _additionalLevelTable.HasLevel(levelIndex))
            additionalLevel = _additionalLevelTable.Instantiate(World, levelIndex, LevelRoot);
        _pendingAdditionalLevel = additionalLevel;

        Interface.Input.Init(_currentLevel);

        float playerSpeedMultiplier = SpeedMultiplierAfterFailures(_currentLevelFailCount);
        bool mirror = IsMirrored(levelIndex, _levelTable?.Count ?? 1);
        int startNumber = _startNumberLevelData?.number ?? 2;

        _levelParameters = LevelParameters.Read();
        _currentLevel.Init(this, CameraManager, SystemService, additionalLevel, playerSpeedMultiplier, mirror, startNumber,
            _levelParameters);
        _pendingAdditionalLevel = null; // the level holds it now

        Goal.Restore();
        Goal.SetPositions(_currentLevel.GoalDistance, _currentLevel.RoadEndDistance);
        HideResultLabels();
        Interface.LevelText.Text = $"Level {levelIndex + 1}";
        Interface.Progress.Track(_currentLevel, levelIndex + 2);
        BackgroundManager.UpdateBackground(World, levelIndex);
    }

    /// <summary>The table's level for the index; a missing or broken template falls back to a plain road, never to nothing.</summary>
    Level PlaceLevel(int levelIndex)
    {
        var level = _levelTable?.Instantiate(World, levelIndex, LevelRoot);
        if (level != null) return level;
        Log.Error($"Manager: no level could be placed for index {levelIndex}; playing the built-in fallback road");
        return PlaceFallbackLevel();
    }

    Level PlaceFallbackLevel() => LevelBuilder.BuildFallbackLevel(World, LevelRoot, CourseAssets);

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
        // Counted in fixed steps, which run the game: the touch's frame falls between steps wherever the frames do.
        _runStartTime = Clock.FixedTime;
        Interface.HowTo.Hide();
        Interface.Upgrades.Hide();
        if (_levelupEvent && playData != null)
        {
            _levelupEvent = false;
            Analytics?.AddEvent("levelup",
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
        _result = new PendingResult { Run = ReportRunEnd(RunResult.Complete) };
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

    RunResult ReportRunEnd(string result)
    {
        var player = _currentLevel?.Player;
        var run = new RunResult(LevelIndex, result, player?.CurrentNumber ?? 0, _levelMoney, (float)(Clock.FixedTime - _runStartTime))
        {
            Balance = playData?.money ?? 0,
            StartLevel = playData?.startNumberLevel ?? 0,
            IncomeLevel = playData?.incomeLevel ?? 0,
            Base = player?.CurrentNumber ?? 0,
        };
        RunEnded?.Invoke(run);
        if (result == RunResult.Failed) RunReported?.Invoke(WithRewards(run));
        return run;
    }

    public void NextLevel(bool increment)
    {
        if (increment) LevelIndexIncrement(1);
        StartPrepare(false);
    }

    public void LevelIndexIncrement(int increment)
    {
        int v = NumberUtil.AddNoOverflow(LevelIndex, increment);
        World.Preferences.SetInt(_prefsKeyLevelIndex, Math.Clamp(v, 0, MaxLevelIndex));
        World.Preferences.Save();
    }

    public void HideBanner() => SystemService.HideBanner();

    /// <summary>The game shows no banner: one that loads is hidden at once.</summary>
    void OnBannerLoaded(string adUnitId, Tesmo.AdInfo info) => HideBanner();

    public void StartBGM() => GameSounds.For(World)?.PlayBgm(GameSounds.Bgm, 0f, true, 0.5f, 0f, 0f, true);


    void HideResultLabels()
    {
        Interface.Results.Complete.GameObject.SetActive(false);
        Interface.Results.Stars.Hide();
        Interface.Results.Failed.SetActive(false);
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
    /// <summary>The multiplier the result screen's offer paid on the number (1 without one).</summary>
    public int Reward { get; init; } = 1;
    /// <summary>The number the multiplier was applied to: <see cref="Number"/> is it times <see cref="Reward"/>.</summary>
    public int Base { get; init; }
    /// <summary>Login bonuses paid, and money spent on upgrades, since the run before.</summary>
    public int Bonus { get; init; }
    public int Spent { get; init; }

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
