using Sumway.Engine;

namespace Tesmo;

/// <summary>
/// Starts the ad network and the attribution network when the scene starts, forwards every advertisement's revenue
/// to attribution, and sends the attribution events whose tokens the key provider gives (start of the session, a
/// periodic engagement event, level end and level loop).
/// </summary>
public sealed class ScalabilityAdWrapper : Component
{
    public const string RevenueSource = "applovin_max_sdk";
    public const string Environment = "production";

    public required HiddenCommand hiddenCommand;
    public required IAdNetwork network;
    public required IAttributionSdk attribution;
    public required AdKeyProviders keyProviders;
    public required ServiceSettings settings;
    public float engagementEventInterval = 30f;

    bool _maxSdkInitComplete;
    AdKeys? _adKeys;
    float _time;

    public bool MaxSdkInitComplete => _maxSdkInitComplete;
    public AdKeys? Keys => _adKeys;
    /// <summary>Game time gathered towards the next engagement event.</summary>
    public float EngagementTime => _time;

    protected override void Start()
    {
        // The debug menu the system service put on the hidden command stays; the mediation debugger joins it.
        var before = hiddenCommand.onMatch;
        hiddenCommand.onMatch = () =>
        {
            before?.Invoke();
            if (_maxSdkInitComplete) network.ShowMediationDebugger();
        };
        _adKeys = AdKeys.Instantiate(keyProviders, settings, Log);
        if (string.IsNullOrEmpty(_adKeys.MaxSdkKey))
        {
            _maxSdkInitComplete = true;
            Log.Error("No MaxSDK Key. Iniialization Skipped.");
        }
        else
        {
            _maxSdkInitComplete = false;
            network.InitializationComplete += () => _maxSdkInitComplete = true;
            network.InterstitialRevenuePaid += OnAdRevenuePaid;
            network.RewardedRevenuePaid += OnAdRevenuePaid;
            network.BannerRevenuePaid += OnAdRevenuePaid;
            network.Initialize();
        }
        attribution.Start(_adKeys.AdjustAppToken, Environment);
        if (!string.IsNullOrEmpty(_adKeys.AdjustSessionStartEventToken)) attribution.TrackEvent(_adKeys.AdjustSessionStartEventToken);
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        string? token = _adKeys?.AdjustEngagementEventToken;
        if (!string.IsNullOrEmpty(token) && _time >= engagementEventInterval)
        {
            attribution.TrackEvent(token);
            _time -= engagementEventInterval;
        }
    }

    protected override void OnDestroy()
    {
        // The back end lives as long as the services: what its log still holds reaches the disk now.
        if (attribution is IDisposable d) d.Dispose();
    }

    void OnAdRevenuePaid(string adUnitId, AdInfo info) =>
        attribution.TrackAdRevenue(new AdRevenueRecord(RevenueSource, info.Revenue, "USD", info.NetworkName, info.AdUnitIdentifier, info.Placement));

    /// <summary>The result sequence's report of a cleared level.</summary>
    public void OnLevelEnd(bool justLooped)
    {
        if (_adKeys == null) return;
        if (!string.IsNullOrEmpty(_adKeys.AdjustLevelEndEventToken)) attribution.TrackEvent(_adKeys.AdjustLevelEndEventToken);
        if (justLooped && !string.IsNullOrEmpty(_adKeys.AdjustLevelLoopEventToken))
        {
            Log.Info("Adjust: LevelLoop event sent.");
            attribution.TrackEvent(_adKeys.AdjustLevelLoopEventToken);
        }
    }
}
