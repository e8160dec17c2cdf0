/*
 * Runs full-screen and banner advertisements over an ad network, with two load timers and the
 * Playing flag as the state its parts share. CoStart must run first: it waits for the network,
 * makes the keys and subscribes the callbacks, and until the keys exist ManualUpdate returns at
 * once. From then on ManualUpdate counts the timers down, starts loads and polls for readiness,
 * while the network's callbacks queue the next load or a retry. The two show sequences set Playing
 * and wait until a callback or the emergency button clears it; the caller then reads LastAdShown
 * and LastRewardedReceived for the outcome.
 */
using System.Collections;
using System.Globalization;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Tesmo;

namespace Tesmo.HyperCasual;

/// <summary>
/// Keeps one interstitial and one rewarded advertisement loaded, shows them as sequences that end when the
/// advertisement closes, shows the bottom banner, and reports the advertisements' analytics. Each full-screen
/// placement is driven by its load timer, whose value is its state: loads are retried with a doubling back-off,
/// readiness is polled once per second, and an advertisement that never reports its end gets an emergency "next"
/// button after <see cref="emergencyNextButtonWaitTime"/> seconds of unscaled time. The system service starts it,
/// steps it once per frame and is its only caller.
/// </summary>
public sealed class AdService : Component
{
    // Timer states: idle at or below -1e10, loading in (-1e10, 0], queued in (0, 1e10), ready at or above 1e10.
    const float Idle = float.MinValue;
    /// <summary>
    /// Both end states are far outside the range of real countdowns, so one float holds either a
    /// state or the seconds left. The frame step subtracts time from queued timers alone, which
    /// keeps these two values fixed.
    /// </summary>
    const float Ready = float.MaxValue;
    /// <summary>
    /// Must stay well above the longest delay ever stored in a timer (64 seconds from RetryDelay),
    /// or a waiting placement would read as ready.
    /// </summary>
    const float ReadyBound = 1e10f;
    /// <summary>
    /// Queues a load for a coming frame step instead of calling the network on the spot, so that it
    /// passes through the same countdown and connection check as a retry. It has to be above zero,
    /// because zero already means loading.
    /// </summary>
    const float Soon = 0.001f;

    public float emergencyNextButtonWaitTime = 5f;
    public float checkLoadStateInterval = 1f;
    public required Button emergencyNextButton;

    public required IAdNetwork Network { get; init; }
    public required AdKeyProviders KeyProviders { get; init; }
    public required ServiceSettings Settings { get; init; }
    /// <summary>Whether the device has a connection: without one no load is asked for.</summary>
    public required IServiceNetwork Connection { get; init; }
    /// <summary>Whether the game runs on Android, where the banner waits for a smooth start; never on the desktop.</summary>
    public bool IsAndroid { get; init; }

    SystemService? _systemService;
    FirebaseWrapper? _firebase;
    AdKeys? _adKeys;
    /// <summary>
    /// Failures in a row, the input of RetryDelay; a successful readiness check sets it back to
    /// zero.
    /// </summary>
    int _interstitialLoadFailCount;
    int _rewardedLoadFailCount;
    float _interstitialLoadTimer;
    float _rewardedLoadTimer;
    float _loadStateCheckTimer;
    /// <summary>
    /// Held until a frame step finds a banner unit, so a request made before the keys exist is kept
    /// rather than lost.
    /// </summary>
    bool _bannerDisableRequested;
    /// <summary>
    /// Clicks, start time and revenue belong to the interstitial being shown: they are reset when a
    /// show begins and sent when it is hidden.
    /// </summary>
    int _interstitialClickCount;
    float _interstitialStartTime;
    double _interstitialRevenue;
    bool _firstInterstitialLoaded;
    bool _bannerCreated;
    bool _started;

    /// <summary>
    /// The wait of a show sequence lasts as long as this is true, so a callback that ends an
    /// advertisement has to clear it.
    /// </summary>
    public bool Playing { get; private set; }
    /// <summary>
    /// True after an advertisement was hidden or the emergency button ended its wait; a failed
    /// display leaves it false, as the show sequence set it.
    /// </summary>
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }
    public bool IsInUnitedStates { get; private set; }
    public bool NeedGdprDialog { get; private set; }

    /// <summary>The start sequence has run to its end.</summary>
    public bool Started => _started;
    /// <summary>
    /// Null until the network has initialized and CoStart has made the keys.
    /// </summary>
    public AdKeys? Keys => _adKeys;

    /// <summary>
    /// Reads the recorded state and does not ask the network, so it can lag behind a finished load
    /// by up to one check interval.
    /// </summary>
    public bool InterstitialReady => _interstitialLoadTimer > ReadyBound;
    public bool RewardedReady => _rewardedLoadTimer > ReadyBound;
    public float InterstitialLoadTimer => _interstitialLoadTimer;
    public float RewardedLoadTimer => _rewardedLoadTimer;
    public int InterstitialLoadFailCount => _interstitialLoadFailCount;
    public int RewardedLoadFailCount => _rewardedLoadFailCount;
    public bool FirstInterstitialLoaded => _firstInterstitialLoaded;
    public bool BannerCreated => _bannerCreated;

    static bool IsLoading(float timer) => timer > -ReadyBound && timer <= 0f;
    static bool IsQueued(float timer) => timer > 0f && timer < ReadyBound;

    string? InterstitialUnit => _adKeys?.MaxInterstitialAdUnitId;
    string? RewardedUnit => _adKeys?.MaxRewardedAdUnitId;
    string? BannerUnit => _adKeys?.MaxBannerAdUnitId;

    /// <summary>
    /// Gives the laid-out height of the banner once its unit is known, and the network's adaptive
    /// height before that or when there is no unit. An exception is logged and gives 0, so layout
    /// code that reads this goes on.
    /// </summary>
    public float BannerHeight
    {
        get
        {
            try
            {
                if (_adKeys == null || string.IsNullOrEmpty(BannerUnit)) return Network.AdaptiveBannerHeight;
                return Network.GetBannerLayout(BannerUnit).Height;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return 0f;
            }
        }
    }

    /// <summary>
    /// Run it once: the handlers are added without a check for earlier ones, so a second run would
    /// count clicks and send revenue twice.
    /// </summary>
    public IEnumerator CoStart(SystemService systemService, FirebaseWrapper firebase)
    {
        _rewardedLoadTimer = Idle;
        _systemService = systemService;
        emergencyNextButton.OnClick += OnEmergencyNextButton;
        emergencyNextButton.GameObject.SetActive(false);
        _firebase = firebase;
        _loadStateCheckTimer = checkLoadStateInterval;

        while (!Network.IsInitialized) yield return null;

        Log.Info("Call FBAdSettingsBridgeSetAdvertiserTrackingEnabled()");
        // An exception here is logged and swallowed, so that it cannot stop the start sequence
        // before the keys are made.
        try { FBAdSettingsBridgeSetAdvertiserTrackingEnabled(false); }
        catch (Exception e) { Log.Exception(e); }

        _adKeys = AdKeys.Instantiate(KeyProviders, Settings, Log);

        if (!string.IsNullOrEmpty(BannerUnit))
        {
            Network.BannerRevenuePaid += OnBannerRevenuePaid;
            StartCoroutine(CoBanner());
        }
        // A placement without a unit gets no handlers. Here they are attached before the timer is
        // set, so the result of the first load is heard.
        if (!string.IsNullOrEmpty(InterstitialUnit))
        {
            Network.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            Network.InterstitialHidden += OnInterstitialHidden;
            Network.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
            Network.InterstitialLoadFailed += OnInterstitialLoadFailed;
            Network.InterstitialClicked += OnInterstitialClicked;
            Network.InterstitialLoaded += OnInterstitialLoaded;
            _interstitialLoadTimer = Soon;
        }
        // No load is queued here: the rewarded timer stays idle until LoadRewarded is called.
        if (!string.IsNullOrEmpty(RewardedUnit))
        {
            Network.RewardedDisplayFailed += OnRewardedDisplayFailed;
            Network.RewardedHidden += OnRewardedHidden;
            Network.RewardedRevenuePaid += OnRewardedRevenuePaid;
            Network.RewardReceived += OnRewardReceived;
            Network.RewardedLoadFailed += OnRewardedLoadFailed;
        }

        // Upper case makes the matching independent of how the network writes the code: "cn" and
        // "China" both set IsInChina. A null code leaves both flags false.
        string code = (Network.CountryCode ?? "").ToUpperInvariant();
        IsInChina = code.Contains("CN") || code.Contains("CHN") || code.Contains("CHINA");
        IsInUnitedStates = code.Contains("US") || code.Contains("USA") || code.Contains("UNITED STATES");
        Log.Info($"CountryCode: {code} - isInChina={IsInChina}, isInUnitedStates={IsInUnitedStates}");

        // Consent already given needs no dialog; otherwise the dialog is asked for in the GDPR
        // geography alone, and any other answer leaves it off.
        if (Network.HasUserConsent)
        {
            NeedGdprDialog = false;
        }
        else
        {
            var geography = Network.ConsentFlowUserGeography;
            NeedGdprDialog = geography == ConsentGeography.Gdpr;
            Log.Info("ConsentDialogState: " + geography);
        }
        // Set last, so that whoever sees Started can rely on the keys, the country flags and
        // NeedGdprDialog.
        _started = true;
    }

    void FBAdSettingsBridgeSetAdvertiserTrackingEnabled(bool enabled) =>
        Log.Info("Dummy of FBAdSettingsBridgeSetAdvertiserTrackingEnabled() called.");

    /// <summary>The frame step, driven by the system service.</summary>
    public void ManualUpdate()
    {
        // Without keys there are no units to load, and the timers must not run down before the
        // network is ready.
        if (_adKeys == null) return;
        float dt = Clock.UnscaledDeltaTime;
        if (IsQueued(_interstitialLoadTimer) || IsLoading(_interstitialLoadTimer))
        {
            if (IsQueued(_interstitialLoadTimer))
            {
                _interstitialLoadTimer -= dt;
                if (_interstitialLoadTimer <= 0f) LoadInterstitial();
            }
        }
        else if (IsQueued(_rewardedLoadTimer))
        {
            // The rewarded countdown runs only while the interstitial is idle or ready.
            _rewardedLoadTimer -= dt;
            if (_rewardedLoadTimer <= 0f) LoadRewardedNow();
        }
        _loadStateCheckTimer -= dt;
        // This poll is what moves a placement from loading to ready; the loaded callback does not
        // touch the timer. A load that fails leaves the loading state through its own callback
        // instead.
        if (_loadStateCheckTimer <= 0f)
        {
            if (IsLoading(_rewardedLoadTimer)) RewardedReadyInternal();
            if (IsLoading(_interstitialLoadTimer)) InterstitialReadyInternal();
            _loadStateCheckTimer = checkLoadStateInterval;
        }
        if (_bannerDisableRequested && !string.IsNullOrEmpty(BannerUnit))
        {
            Network.HideBanner(BannerUnit);
            _bannerDisableRequested = false;
        }
    }

    /// <summary>
    /// More than a query: when the network has the advertisement, it marks the placement ready and
    /// clears the failure count, so the next failure starts again at 2 seconds. A false result
    /// changes nothing, and a load under way stays under way.
    /// </summary>
    public bool InterstitialReadyInternal()
    {
        string? unit = InterstitialUnit;
        if (string.IsNullOrEmpty(unit) || !Network.IsInterstitialReady(unit)) return false;
        _interstitialLoadFailCount = 0;
        _interstitialLoadTimer = Ready;
        return true;
    }

    public bool RewardedReadyInternal()
    {
        string? unit = RewardedUnit;
        if (string.IsNullOrEmpty(unit) || !Network.IsRewardedReady(unit)) return false;
        _rewardedLoadFailCount = 0;
        _rewardedLoadTimer = Ready;
        return true;
    }

    // ---- loading ----

    bool Connected => Connection.IsReachable;

    void LoadInterstitial()
    {
        // With no connection the count is cleared and then raised to 1 by the failure step, so the
        // delay is 2 seconds each time and does not grow while offline. Loading thus resumes soon
        // after the connection returns.
        if (!Connected)
        {
            _interstitialLoadFailCount = 0;
            InterstitialLoadFailed();
            return;
        }
        Network.LoadInterstitial(InterstitialUnit!);
        // The countdown usually ends a little below zero; zero marks the placement as loading,
        // which stops the countdown and lets the poll look for the result.
        _interstitialLoadTimer = 0f;
        Log.Info("LoadInterstitial");
    }

    void LoadRewardedNow()
    {
        if (!Connected)
        {
            _rewardedLoadFailCount = 0;
            RewardedLoadFailed();
            return;
        }
        Network.LoadRewarded(RewardedUnit!);
        _rewardedLoadTimer = 0f;
        Log.Info("LoadRewarded");
    }

    /// <summary>Seconds to the next load after <paramref name="failures"/> failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(failures, 6));

    void InterstitialLoadFailed()
    {
        // Counted before the delay is taken, so the first failure waits 2 seconds and not 1.
        _interstitialLoadFailCount++;
        float delay = RetryDelay(_interstitialLoadFailCount);
        _interstitialLoadTimer = delay;
        Log.Info("Interstitial Load Failed: " + _interstitialLoadFailCount.ToString(CultureInfo.InvariantCulture) + " t=" + delay.ToString(CultureInfo.InvariantCulture));
    }

    void RewardedLoadFailed()
    {
        _rewardedLoadFailCount++;
        float delay = RetryDelay(_rewardedLoadFailCount);
        _rewardedLoadTimer = delay;
        Log.Info("Rewarded Load Failed: " + _rewardedLoadFailCount.ToString(CultureInfo.InvariantCulture) + " t=" + delay.ToString(CultureInfo.InvariantCulture));
    }

    void OnInterstitialLoadFailed(string adUnitId, AdError error) => InterstitialLoadFailed();
    void OnRewardedLoadFailed(string adUnitId, AdError error) => RewardedLoadFailed();

    /// <summary>
    /// Asks for a rewarded load from outside or after a show; does nothing while one is loading or
    /// ready. A placement waiting for a retry has its wait cut short but keeps its failure count:
    /// after five failures the 32 seconds drop to 0.001, and a sixth failure then waits 64.
    /// </summary>
    public void LoadRewarded()
    {
        bool loading = IsLoading(_rewardedLoadTimer);
        Log.Info($"LoadRewarded: {loading} {RewardedReady} T={_rewardedLoadTimer.ToString(CultureInfo.InvariantCulture)}");
        if (loading || RewardedReady) return;
        _rewardedLoadTimer = Soon;
    }

    void OnInterstitialLoaded(string adUnitId, AdInfo info)
    {
        // Needed once, to let the Android banner wait end at the first loaded interstitial, so the
        // handler removes itself.
        Network.InterstitialLoaded -= OnInterstitialLoaded;
        _firstInterstitialLoaded = true;
    }

    // ---- shows ----

    public IEnumerator CoShowInterstitial()
    {
        // A second call during a show ends at once and leaves the results of the running show
        // untouched.
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        string? unit = InterstitialUnit;
        if (!string.IsNullOrEmpty(unit))
        {
            if (InterstitialReady)
            {
                _interstitialClickCount = 0;
                _interstitialRevenue = 0;
                _interstitialStartTime = (float)Clock.RealTime;
                // Set before the call to the network: if the end or a failure is reported from
                // within that call, the flag it clears must not be set again afterwards, or the
                // wait would not end.
                Playing = true;
                Network.ShowInterstitial(unit);
                yield return WaitForEnd();
            }
            else
            {
                // Reported when a unit exists but nothing is loaded; a game without an
                // interstitial unit sends nothing.
                _firebase?.AddEvent("interstitial_not_ready", null);
            }
        }
        emergencyNextButton.GameObject.SetActive(false);
    }

    public IEnumerator CoShowRewarded()
    {
        if (Playing) yield break;
        // Cleared before the readiness check, so a show that could not start does not leave the
        // reward of an earlier one standing.
        LastRewardedReceived = false;
        Playing = false;
        LastAdShown = false;
        string? unit = RewardedUnit;
        if (!string.IsNullOrEmpty(unit) && RewardedReady)
        {
            Playing = true;
            Network.ShowRewarded(unit);
            yield return WaitForEnd();
        }
        emergencyNextButton.GameObject.SetActive(false);
    }

    /// <summary>
    /// An active service runs the wait itself, so it outlives the caller; an inactive one hands the
    /// sequence to the caller to run.
    /// </summary>
    object WaitForEnd() => GameObject.ActiveInHierarchy ? StartCoroutine(CoWaitForEnd()) : CoWaitForEnd();

    /// <summary>
    /// Waits while an advertisement plays; one that runs past the wait time gets the emergency button. It runs on the
    /// service, not in the caller's sequence: a caller stopped meanwhile (an offer hidden) must not leave the service
    /// playing for good, with no button to end it and no advertisement ever shown again.
    /// </summary>
    IEnumerator CoWaitForEnd()
    {
        float waited = 0f;
        while (Playing)
        {
            yield return null;
            waited += Clock.UnscaledDeltaTime;
            if (Playing && waited >= emergencyNextButtonWaitTime && !emergencyNextButton.GameObject.ActiveSelf)
                emergencyNextButton.GameObject.SetActive(true);
        }
        emergencyNextButton.GameObject.SetActive(false);
    }

    void OnEmergencyNextButton()
    {
        // Releases the waiting sequence on the next frame. The reward flag is left alone, so the
        // button grants no reward by itself.
        Playing = false;
        LastAdShown = true;
        emergencyNextButton.GameObject.SetActive(false);
        Log.Info("AdService: the emergency button ended the advertisement's wait");
    }

    void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        LastAdShown = true;
        // The shown advertisement is used up; leaving the ready state also makes InterstitialReady
        // false until the next load is found.
        _interstitialLoadTimer = Soon;
        SendHiddenReport("interstitial", _interstitialRevenue, _interstitialClickCount, (float)Clock.RealTime - _interstitialStartTime, info);
    }

    void OnInterstitialClicked(string adUnitId, AdInfo info) => _interstitialClickCount++;

    void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        _firebase?.AddErrorEvent("AddService.InterstitialDisplayFailed");
        Playing = false;
        _interstitialLoadTimer = Soon;
    }

    void OnRewardReceived(string adUnitId, AdInfo info) => LastRewardedReceived = true;

    void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        // Has to come before LoadRewarded, which returns early while the timer still reads ready.
        // If the reward was received, the placement stays idle until a load is asked for again.
        _rewardedLoadTimer = Idle;
        if (!LastRewardedReceived) LoadRewarded();
        LastAdShown = true;
    }

    void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        _firebase?.AddErrorEvent("AddService.RewardedDisplayFailed");
        Playing = false;
        _rewardedLoadTimer = Idle;
        if (!LastRewardedReceived) LoadRewarded();
    }

    // ---- banner ----

    public void HideBanner() => _bannerDisableRequested = true;

    public void ShowMediationDebugger() => Network.ShowMediationDebugger();

    IEnumerator CoBanner()
    {
        if (IsAndroid)
        {
            int spikes = 0;
            float timer = 0f, remaining = 5f;
            // One frame at the target rate, for example 1/60 second at 60 frames per second; the
            // lower bound of 1 prevents a division by zero or a negative step.
            float step = 1f / Math.Max(1, Clock.TargetFrameRate);
            while (!_firstInterstitialLoaded && remaining > 0f)
            {
                yield return null;
                float dt = Clock.UnscaledDeltaTime;
                // Counts how many whole 50 ms spans a slow frame covers: 0.12 seconds adds 2,
                // while 0.04 adds none.
                if (dt > 0.05f) spikes += (int)(dt / 0.05f);
                timer += dt;
                // Falls by a nominal frame and not by measured time, so the 5 seconds are really a
                // number of frames (300 at a target of 60) and last longer when frames are slow.
                remaining -= step;
                if (timer > 1f)
                {
                    // Two or more spikes within about a second push the rest of the wait back up
                    // to 3 seconds, so the banner holds off until the frame rate settles. A loaded
                    // interstitial ends the wait regardless.
                    if (remaining < 3f && spikes >= 2) remaining = 3f;
                    spikes = 0;
                    timer = 0f;
                }
            }
        }
        string unit = BannerUnit!;
        Network.CreateBanner(unit, BannerPosition.BottomCenter);
        Network.SetBannerBackgroundColor(unit, new Color(1f, 1f, 1f, 0.8f));
        Network.BannerLoaded += OnBannerLoaded;
        _bannerCreated = true;
    }

    void OnBannerLoaded(string adUnitId, AdInfo info)
    {
        // Shows the banner on its first load alone; were the handler kept, a later load would
        // bring back a banner hidden since.
        Network.BannerLoaded -= OnBannerLoaded;
        Network.ShowBanner(adUnitId);
    }

    // ---- revenue and analytics ----

    void OnInterstitialRevenuePaid(string adUnitId, AdInfo info)
    {
        // Replaced and not summed; it reaches the hidden report only if the network reports the
        // payment before the advertisement closes.
        _interstitialRevenue = info.Revenue;
        SendRevenue("interstitial", info.Revenue);
    }

    void OnRewardedRevenuePaid(string adUnitId, AdInfo info) => SendRevenue("rewarded", info.Revenue);
    void OnBannerRevenuePaid(string adUnitId, AdInfo info) => SendRevenue("banner", info.Revenue);

    void SendRevenue(string placement, double revenue)
    {
        // Zero or negative amounts send no revenue event, though the hidden report still carries
        // the interstitial's value as received.
        if (revenue <= 0) return;
        _firebase?.AddEvent("ts_revenue", [new FirebaseWrapper.Param("placement", placement), new FirebaseWrapper.Param("revenue", revenue)]);
    }

    void SendHiddenReport(string placement, double revenue, int clicks, float duration, AdInfo info) =>
        _firebase?.AddEvent("ts_ad_hidden",
        [
            new FirebaseWrapper.Param("placement", placement),
            new FirebaseWrapper.Param("revenue", revenue),
            new FirebaseWrapper.Param("click", (long)clicks),
            new FirebaseWrapper.Param("duration", (double)duration),
            new FirebaseWrapper.Param("network", info.NetworkName),
            new FirebaseWrapper.Param("creative", info.CreativeIdentifier),
            new FirebaseWrapper.Param("play_time", _systemService?.TotalPlayTime ?? 0),
        ]);

    /// <summary>Does nothing on this platform.</summary>
    public void TryUpdateConversionValue(int interstitialCount, int rewardedCount, string firstOpenTimeStr) { }
}
