using System.Collections;
using Sumway.Engine;
using Tesmo;

namespace Tesmo.HyperCasual;

/// <summary>
/// Interstitial, rewarded and banner placements over the ad Network. This is its start-up: it waits for the network,
/// learns the player's country and consent situation, and keeps the placements' load timers. Without ad unit
/// identifiers no placement loads, nothing is ever ready, and a show request ends at once with no advertisement shown.
/// </summary>
public sealed class AdService : Component
{
    // Timer states: idle at or below -1e10, loading in (-1e10, 0], queued in (0, 1e10), ready at or above 1e10.
    const float Idle = float.MinValue;
    const float Ready = float.MaxValue;
    const float ReadyBound = 1e10f;

    public float emergencyNextButtonWaitTime = 5f;
    public float checkLoadStateInterval = 1f;

    public required IAdNetwork Network { get; init; }
    public AdKeys? KeyProvider { get; init; }

    SystemService? _systemService;
    FirebaseWrapper? _firebase;
    AdKeys? _adKeys;
    float _interstitialLoadTimer;
    float _rewardedLoadTimer;
    float _loadStateCheckTimer;
    bool _bannerDisableRequested;
    bool _started;

    public bool Playing { get; private set; }
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }
    public bool IsInUnitedStates { get; private set; }
    public bool NeedGdprDialog { get; private set; }

    /// <summary>The start sequence has run to its end.</summary>
    public bool Started => _started;

    public bool InterstitialReady => _interstitialLoadTimer > ReadyBound;
    public bool RewardedReady => _rewardedLoadTimer > ReadyBound;

    public float BannerHeight
    {
        get
        {
            try { return Network.AdaptiveBannerHeight; }
            catch (Exception e) { Log.Exception(e); return 0f; }
        }
    }

    public IEnumerator CoStart(SystemService systemService, FirebaseWrapper firebase)
    {
        _rewardedLoadTimer = Idle;
        _systemService = systemService;
        _firebase = firebase;
        _loadStateCheckTimer = checkLoadStateInterval;

        while (!Network.IsInitialized) yield return null;

        Log.Info("Call FBAdSettingsBridgeSetAdvertiserTrackingEnabled()");
        Log.Info("Dummy of FBAdSettingsBridgeSetAdvertiserTrackingEnabled() called.");

        _adKeys = KeyProvider ?? new AdKeys();
        // Placements subscribe and load here once the network serves advertisements and the keys name units.
        if (!string.IsNullOrEmpty(_adKeys.MaxInterstitialAdUnitId)) _interstitialLoadTimer = 0.001f;

        string code = (Network.CountryCode ?? "").ToUpperInvariant();
        IsInChina = code.Contains("CN") || code.Contains("CHN") || code.Contains("CHINA");
        IsInUnitedStates = code.Contains("US") || code.Contains("USA") || code.Contains("UNITED STATES");
        Log.Info($"CountryCode: {code} - isInChina={IsInChina}, isInUnitedStates={IsInUnitedStates}");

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
        _started = true;
    }

    /// <summary>The frame step, driven by the system service.</summary>
    public void ManualUpdate()
    {
        if (_adKeys == null) return;
        float dt = Clock.UnscaledDeltaTime;
        _loadStateCheckTimer -= dt;
        if (_loadStateCheckTimer <= 0f)
        {
            if (_rewardedLoadTimer > -ReadyBound && _rewardedLoadTimer <= 0f) RewardedReadyInternal();
            if (_interstitialLoadTimer > -ReadyBound && _interstitialLoadTimer <= 0f) InterstitialReadyInternal();
            _loadStateCheckTimer = checkLoadStateInterval;
        }
        if (_bannerDisableRequested && !string.IsNullOrEmpty(_adKeys.MaxBannerAdUnitId)) _bannerDisableRequested = false;
    }

    public bool InterstitialReadyInternal()
    {
        string? unit = _adKeys?.MaxInterstitialAdUnitId;
        if (string.IsNullOrEmpty(unit) || !Network.IsInterstitialReady(unit)) return false;
        _interstitialLoadTimer = Ready;
        return true;
    }

    public bool RewardedReadyInternal()
    {
        string? unit = _adKeys?.MaxRewardedAdUnitId;
        if (string.IsNullOrEmpty(unit) || !Network.IsRewardedReady(unit)) return false;
        _rewardedLoadTimer = Ready;
        return true;
    }

    public IEnumerator CoShowInterstitial()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        string? unit = _adKeys?.MaxInterstitialAdUnitId;
        if (!string.IsNullOrEmpty(unit) && !InterstitialReady) _firebase?.AddEvent("interstitial_not_ready", null);
    }

    public IEnumerator CoShowRewarded()
    {
        if (Playing) yield break;
        LastRewardedReceived = false;
        Playing = false;
        LastAdShown = false;
    }

    public void LoadRewarded()
    {
        bool loading = _rewardedLoadTimer > -ReadyBound && _rewardedLoadTimer <= 0f;
        Log.Info($"LoadRewarded: {loading} {RewardedReady} T={_rewardedLoadTimer}");
        if (loading || RewardedReady) return;
        _rewardedLoadTimer = 0.001f;
    }

    public void HideBanner() => _bannerDisableRequested = true;

    public void ShowMediationDebugger() => Network.ShowMediationDebugger();
}
