namespace Tesmo;

/// <summary>
/// The keys and ad unit identifiers of the ad and attribution networks. The base gives none, so the ad service
/// subscribes to nothing and no placement loads; a game supplies its keys through a derived provider.
/// </summary>
public class AdKeys
{
    public virtual string? MaxSdkKey => null;
    public virtual string? MaxInterstitialAdUnitId => null;
    public virtual string? MaxRewardedAdUnitId => null;
    public virtual string? MaxBannerAdUnitId => null;
    public virtual string? AdjustAppToken => null;
    public virtual string? AdjustLevelEndEventToken => null;
    public virtual string? AdjustEngagementEventToken => null;
    public virtual string? AdjustSessionStartEventToken => null;
    public virtual string? AdjustLevelLoopEventToken => null;
}
