namespace Tesmo;

/// <summary>
/// What the mediation debugger shows of an ad network: counted from the network's own callbacks since the start, per
/// placement the loads that finished, how many filled and failed, and the revenue paid, with the readiness asked now.
/// </summary>
public sealed class MediationStats : IMediationStatusSource
{
    const string Interstitial = "Interstitial", Rewarded = "Rewarded", Banner = "Banner";

    sealed class Unit(string format, string id)
    {
        public string Format { get; } = format;
        public string Id { get; } = id;
        public int Fills { get; set; }
        public int Failures { get; set; }
        public double Revenue { get; set; }
    }

    readonly IAdNetwork _network;
    readonly string _name;
    readonly List<Unit> _units = new();

    public MediationStats(IAdNetwork network)
    {
        _network = network;
        _name = network is LocalAdNetwork ? LocalAdNetwork.NetworkName : network.GetType().Name;
        network.InterstitialLoaded += (id, _) => For(Interstitial, id).Fills++;
        network.InterstitialLoadFailed += (id, _) => For(Interstitial, id).Failures++;
        network.InterstitialRevenuePaid += (id, info) => For(Interstitial, id).Revenue += info.Revenue;
        network.RewardedLoadFailed += (id, _) => For(Rewarded, id).Failures++;
        network.RewardedRevenuePaid += (id, info) => For(Rewarded, id).Revenue += info.Revenue;
        network.BannerLoaded += (id, _) => For(Banner, id).Fills++;
        network.BannerRevenuePaid += (id, info) => For(Banner, id).Revenue += info.Revenue;
        // Rewarded fills have no callback of the interface (the services poll readiness); the local network tells.
        if (network is LocalAdNetwork local) local.RewardedLoaded += (id, _) => For(Rewarded, id).Fills++;
    }

    Unit For(string format, string id)
    {
        foreach (var u in _units)
            if (u.Format == format && u.Id == id) return u;
        var unit = new Unit(format, id);
        _units.Add(unit);
        return unit;
    }

    public MediationStatus GetMediationStatus()
    {
        var placements = new List<AdPlacementStatus>(_units.Count);
        foreach (var u in _units)
        {
            bool ready = u.Format switch
            {
                Interstitial => _network.IsInterstitialReady(u.Id),
                Rewarded => _network.IsRewardedReady(u.Id),
                _ => u.Fills > 0,
            };
            placements.Add(new AdPlacementStatus(u.Format, u.Id, u.Fills + u.Failures, u.Fills, u.Failures, u.Revenue, ready));
        }
        return new MediationStatus(_name, _network.IsInitialized, _network.CountryCode ?? "", placements);
    }
}
