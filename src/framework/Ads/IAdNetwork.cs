namespace Tesmo;

/// <summary>Where the ad network places the player for consent purposes.</summary>
public enum ConsentGeography { Unknown, Gdpr, Other }

/// <summary>
/// The ad mediation network as the ad service and the consent flow see it: its start-up, the player's country and
/// consent situation, and the user's consent flag.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network's initialisation; <see cref="IsInitialized"/> turns true when it is done.</summary>
    void Initialize();
    bool IsInitialized { get; }
    /// <summary>The configuration's country code (empty until initialised).</summary>
    string CountryCode { get; }
    ConsentGeography ConsentFlowUserGeography { get; }
    bool HasUserConsent { get; }
    void SetHasUserConsent(bool consent);
    bool IsInterstitialReady(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    /// <summary>The adaptive banner's height in density-independent units.</summary>
    float AdaptiveBannerHeight { get; }
    void ShowMediationDebugger();
}
