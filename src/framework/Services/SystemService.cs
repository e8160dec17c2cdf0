using System.Collections;
using System.Globalization;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Tesmo;

namespace Tesmo.HyperCasual;

/// <summary>
/// The root of the service framework: its saved record, play time, A/B groups, level timing and events, exception
/// reports, vibration, the rendering resolution, and the ad service and analytics it owns and drives.
/// The game manager starts it once, at its own creation.
/// </summary>
public sealed partial class SystemService : Component, IVibrator, IDebugMenuHost
{
    public const string playerPrefsSaveDataKey = "Tesmo.HyperCasual.SystemService.SaveData";

    public int reviewRequestTimeInSeconds = 2400;

    // Scene references, set by the composition root.
    public required ResolutionSettings resolutionSettings;
    public required HiddenCommand hiddenCommand;
    public SoundManager? soundManager;
    public required Transform canvasTransform;
    public required AdService adService;
    public required Vibrator vibrator;
    public required ServicePorts ports;

    SaveData? _saveData;
    FirebaseWrapper? _firebase;
    FileWriter? _fileWriter;
    MainThreadQueue? _mainThread;
    float _renderScale = 1f;
    double _levelStartTime;
    double _suspendStartTime;
    long _levelStartFrame;
    bool _inSuspend;
    int _physicalWidth, _physicalHeight;
    float _physicalDpi;
    bool _reporting;
    int _mainThreadId;
    Coroutine? _start;

    public bool AdPlaying => adService.Playing;
    public bool LastAdShown => adService.LastAdShown;
    public bool LastRewardedReceived => adService.LastRewardedReceived;
    public bool InterstitialReady => adService.InterstitialReady;
    public bool RewardedReady => adService.RewardedReady;
    public float BannerHeight => adService.BannerHeight * (1624f / ScreenHeight) * (ScreenDpi / 160f);
    public SoundManager? SoundManager => soundManager;
    public int ScreenWidth => (int)MathF.Ceiling(_renderScale * _physicalWidth);
    public int ScreenHeight => (int)MathF.Ceiling(_renderScale * _physicalHeight);
    public float ScreenDpi => _physicalDpi * _renderScale;
    public IVibrator Vibrator => this;
    public FirebaseWrapper? Firebase => _firebase;
    public double TotalPlayTime => _saveData?.totalPlayTime ?? 0;
    public float RenderScale => _renderScale;

    /// <summary>The saved record; null until <see cref="ManualStart"/>.</summary>
    public SaveData? Record => _saveData;

    /// <summary>The start sequence (ad service, consent, analytics) has run to its end.</summary>
    public bool StartSequenceDone { get; private set; }

    /// <summary>Real seconds since the world started: the clock of level times, so a simulated run measures simulated time.</summary>
    double Now => Clock.RealTime;

    protected override void Awake()
    {
        _mainThread = ports.MainThread;
        _mainThreadId = Environment.CurrentManagedThreadId;
        GdprDialog.Register(World);
        World.App.PauseChanged += OnApplicationPause;
    }

    public void ManualStart(AbTestEntry?[]? abTestEntries, Action? onTestGroupAssign)
    {
        _physicalWidth = World.Screen.Width;
        _physicalHeight = World.Screen.Height;
        _physicalDpi = World.Screen.Dpi;

        hiddenCommand.onMatch = ShowDebugMenu;
        _mediationStats = new MediationStats(adService.Network);

        _fileWriter = new FileWriter(ports.Store, _mainThread!);
        _firebase = new FirebaseWrapper(new ServiceContext
        {
            Log = Log,
            RealTimeSinceStartup = () => Clock.RealTime,
            MainThread = _mainThread!,
            Store = ports.Store,
            Analytics = ports.Analytics,
            Settings = ports.Settings,
            // The simulated connection (--offline) is the services' connection: the fetch sees it as the ads do.
            SystemNetworkReachable = () => World.App.Reachability != NetworkReachability.NotReachable && adService.Connection.IsReachable,
        }, _fileWriter, null);

        string stored = World.Preferences.GetString(playerPrefsSaveDataKey, "");
        Log.Info("SystemService: saved record " + (stored.Length > 0 ? stored : "(none)"));
        SaveData? record = null;
        if (stored.Length > 0 && !JsonRecords.TryDeserialize(stored, out record, out string? error))
        {
            Log.Error($"SystemService: the saved record can't be read ({error}); a new one is made");
            record = null;
        }
        bool firstAccess;
        if (record != null)
        {
            record.Verify(resolutionSettings.defaultUrpDpi);
            firstAccess = false;
        }
        else
        {
            record = new SaveData(resolutionSettings.defaultUrpDpi);
            record.firstOpenTime = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
            firstAccess = true;
        }
        _saveData = record;

        _startUpDpi = _saveData.urpDpi;
        float dpi = UpdateResolution(_saveData.urpDpi, _saveData.msaa);
        bool changed = dpi != _saveData.urpDpi;
        _saveData.urpDpi = dpi;

        // A first start draws its test groups and saves them with the density: one write of the record, not two.
        if (!_saveData.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }
        else if (changed) Save();

        Log.MessageReceived += OnLogReceived;
        _start = StartCoroutine(CoStart(firstAccess));
    }

    IEnumerator CoStart(bool firstAccess)
    {
        yield return adService.CoStart(this, _firebase!);
        // Consent comes before analytics starts, so no event leaves before the player has answered.
        if (adService.NeedGdprDialog) yield return CoShowGdprDialog();
        _firebase!.Initialize(false, adService.IsInChina);
        var list = _saveData!.testGroupValues;
        var pairs = new List<KeyValuePair<string, string>>();
        if (list != null)
            for (int i = 0; i < list.Count; i++)
                pairs.Add(new("test_group_" + i.ToString(CultureInfo.InvariantCulture), list[i]));
        _firebase.SetUserProperty(pairs);
        StartSequenceDone = true;
        _start = null;
    }

    bool _screenTaken;
    float _startUpDpi;

    /// <summary>
    /// The game is composed before its window opens, so the screen's facts taken at start-up may be the defaults. The
    /// window writes the real ones before the first frame: if they differ, they are taken (once) and the resolution is
    /// applied again.
    /// </summary>
    void TakeScreenOfFirstFrame()
    {
        _screenTaken = true;
        var screen = World.Screen;
        if (screen.Width == _physicalWidth && screen.Height == _physicalHeight && screen.Dpi == _physicalDpi) return;
        _physicalWidth = screen.Width;
        _physicalHeight = screen.Height;
        _physicalDpi = screen.Dpi;
        // The density asked for at start-up, before the wrong screen limited it.
        float dpi = UpdateResolution(_startUpDpi, _saveData!.msaa);
        if (dpi != _saveData.urpDpi)
        {
            _saveData.urpDpi = dpi;
            Save();
        }
    }

    void Save()
    {
        if (_saveData == null) return;
        World.Preferences.SetString(playerPrefsSaveDataKey, JsonRecords.Serialize(_saveData));
        World.Preferences.Save();
    }

    protected override void Update()
    {
        _mainThread!.Drain(Log);
        if (!_screenTaken && _saveData != null) TakeScreenOfFirstFrame();
        if (_saveData != null)
        {
            double dt = Math.Min(Clock.UnscaledDeltaTime, Clock.MaximumDeltaTime);
            if (!AdPlaying) _saveData.totalPlayTime += dt;
        }
        adService.ManualUpdate();
    }

    /// <summary>The engine's suspend (true) and resume (false) notification.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause && !_inSuspend)
        {
            _inSuspend = true;
            _suspendStartTime = Now;
            // A desktop game is often closed while suspended: the play time so far is kept now.
            Save();
        }
        else if (!pause && _inSuspend)
        {
            _inSuspend = false;
            _levelStartTime += Now - _suspendStartTime;
        }
    }

    protected override void OnDestroy()
    {
        // Quitting keeps the play time of this run, which otherwise reaches storage only with the next setting change.
        Save();
        Log.MessageReceived -= OnLogReceived;
        World.App.PauseChanged -= OnApplicationPause;
        _mainThread?.Drain(Log);
        _firebase?.AbandonFetch();
        // The back ends live as long as the services: what the log still holds reaches the disk now.
        if (ports.Analytics is IDisposable analytics) analytics.Dispose();
    }

    // ---- vibration ----

    public bool HasVibrator => vibrator.Enabled;
    public bool VibrationEnabled => _saveData?.vibrationEnabled ?? true;

    public void SetEnableVibration(bool enabled)
    {
        if (_saveData == null) return;
        _saveData.vibrationEnabled = enabled;
        Save();
    }

    /// <summary>Vibrations asked for while the switch was on, before the rate limit.</summary>
    public int WeakRequests { get; private set; }
    public int StrongRequests { get; private set; }

    public void VibrateWeak()
    {
        if (!VibrationEnabled) return;
        WeakRequests++;
        vibrator.VibrateWeak();
    }

    public void VibrateStrong()
    {
        if (!VibrationEnabled) return;
        StrongRequests++;
        vibrator.VibrateStrong();
    }

    // ---- advertisements ----

    public IEnumerator CoShowInterstitial()
    {
        var s = _saveData;
        if (s != null && !s.reviewRequested && s.totalPlayTime >= reviewRequestTimeInSeconds)
        {
            Log.Info("StoreReview: " + s.totalPlayTime.ToString(CultureInfo.InvariantCulture) + " >= " + reviewRequestTimeInSeconds);
            yield return StoreReview.CoRequestReview(ports.Review, Log);
            _firebase?.AddEvent("ts_store_review", null);
            s.reviewRequested = true;
            Save();
            yield break;
        }
        yield return adService.CoShowInterstitial();
    }

    public IEnumerator CoShowRewarded()
    {
        yield return adService.CoShowRewarded();
    }

    public void LoadRewarded() => adService.LoadRewarded();
    public void HideBanner() => adService.HideBanner();
    public void ShowMediationDebugger() => adService.ShowMediationDebugger();

    public void OnInterstitialAdEnd()
    {
        if (_saveData == null) return;
        _saveData.interstitialCount++;
        Save();
    }

    public void OnRewardedAdEnd()
    {
        if (_saveData == null) return;
        _saveData.rewardedCount++;
        Save();
    }

    // ---- debug menu ----

    DebugMenuBase? _debugMenu;
    FpsView? _fpsView;
    MediationStats? _mediationStats;

    /// <summary>Times the hidden command matched.</summary>
    public int DebugMenuRequests { get; private set; }

    /// <summary>The debug menu, once it was first asked for.</summary>
    public DebugMenuBase? DebugMenu => _debugMenu;

    /// <summary>The frame-rate overlay, once it was first switched on.</summary>
    public FpsView? FpsView => _fpsView;

    void ShowDebugMenu()
    {
        DebugMenuRequests++;
        if (_debugMenu == null)
        {
            _debugMenu = DebugMenuBase.Build(canvasTransform, () => _mediationStats?.GetMediationStatus());
            _debugMenu.ManualStart(this);
        }
        _debugMenu.Show();
    }

    public void SetEnableFpsView(bool enabled)
    {
        if (!enabled)
        {
            _fpsView?.Hide();
            return;
        }
        _fpsView ??= FpsView.Build(canvasTransform);
        _fpsView.Show(this);
    }
}
