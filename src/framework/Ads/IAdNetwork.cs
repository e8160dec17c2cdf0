using Sumway.Engine;

namespace Tesmo;

/// <summary>Where the ad network places the player for consent purposes.</summary>
public enum ConsentGeography { Unknown, Gdpr, Other }

/// <summary>The network's record of one advertisement: what it paid (US dollars), who served it, where it ran.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string Format, double Revenue, string NetworkName, string CreativeIdentifier,
    string Placement);

/// <summary>The network's reason a load failed or a show did not display.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// The ad mediation network as the services see it: its start-up, the player's country and consent situation, the
/// interstitial, rewarded and banner placements and their callbacks. Every callback is delivered on the main thread,
/// during a frame step, never from inside the call that caused it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network's initialisation; <see cref="IsInitialized"/> turns true and <see cref="InitializationComplete"/> fires when it is done.</summary>
    void Initialize();
    bool IsInitialized { get; }
    event Action? InitializationComplete;
    /// <summary>The configuration's country code (empty until initialised).</summary>
    string CountryCode { get; }
    ConsentGeography ConsentFlowUserGeography { get; }
    bool HasUserConsent { get; }
    void SetHasUserConsent(bool consent);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);
    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdInfo>? InterstitialClicked;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId, string? placement = null, string? customData = null);
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdInfo>? RewardReceived;
    event Action<string, AdInfo>? RewardedRevenuePaid;

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    /// <summary>The banner's rectangle in density-independent units (origin bottom left).</summary>
    Rect GetBannerLayout(string adUnitId);
    event Action<string, AdInfo>? BannerLoaded;
    event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>The adaptive banner's height in density-independent units for the full screen width.</summary>
    float AdaptiveBannerHeight { get; }
    void ShowMediationDebugger();
}
