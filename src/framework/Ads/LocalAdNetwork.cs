using System.Globalization;
using System.Text;
using Sumway.Engine;

namespace Tesmo;

/// <summary>
/// The game's own ad network on the desktop, serving house ads of the game drawn in the window. It behaves like a
/// real one: loads take time and fill only a share of the time, some shows fail to display, some advertisements never
/// report their end, and every advertisement shown pays a small revenue. Interstitial and rewarded advertisements
/// play as full-screen cards that can be closed after their countdown (a rewarded one pays its reward only when
/// watched to the end); the banner is a strip at the bottom. Time is the world's unscaled clock and every draw comes
/// from a stream of the world's seed, so a headless run repeats. Callbacks are queued and delivered in the network's
/// frame step on the main thread. The user's consent flag is kept in "ad_network.json" in the data folder.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork, IServicePort
{
    public const string StateFileName = "ad_network.json";
    public const string NetworkName = "Sumway House Ads";
    const string Interstitial = "INTER", Rewarded = "REWARDED", Banner = "BANNER";

    // Internal, not private, so that the framework's generated record serializers can reach it.
    internal sealed class State { public bool hasUserConsent; }

    enum LoadState { None, Loading, Ready }

    sealed class Slot
    {
        public required string Unit { get; init; }
        public required string Format { get; init; }
        public LoadState State { get; set; }
        public double LoadEndsAt { get; set; }
        public bool WillFill { get; set; }
        public int Creative { get; set; }
    }

    sealed class BannerSlot
    {
        public required string Unit { get; init; }
        public BannerPosition Position { get; set; }
        public Color Background { get; set; } = Color.White;
        public bool Loading { get; set; }
        public bool Loaded { get; set; }
        public bool Shown { get; set; }
        public double LoadEndsAt { get; set; }
        public int Creative { get; set; }
        public bool RevenuePaid { get; set; }
    }

    readonly AdNetworkBehaviour.Overrides? _overrides;
    readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    readonly Dictionary<string, BannerSlot> _banners = new(StringComparer.Ordinal);
    readonly Queue<Action> _callbacks = new();
    DataStore? _store;
    Log? _log;
    World? _world;
    ServiceSettings _settings = new();
    State _state = new();
    HouseAdViews? _views;
    RandomSource _random = new(0);
    // The network's own stream of the world's seed: what it draws never shifts a draw the game plays by.
    const long RandomStream = -2;
    bool _initializing;
    int _creativeCounter;

    /// <param name="overrides">The command line's keys over the settings' behaviour.</param>
    public LocalAdNetwork(AdNetworkBehaviour.Overrides? overrides = null) => _overrides = overrides;

    public void Bind(ServiceHost host)
    {
        _world = host.World;
        _random = new RandomSource(RandomSource.Mix(host.World.Random.Seed, RandomStream));
        _store = host.Store;
        _settings = host.Settings;
        _log = host.Log;
        _state = ReadState();
        Behaviour = _settings.AdBehaviour(out string? problem).With(_overrides);
        if (problem != null) _log.Error($"LocalAdNetwork: the ad settings in {ServiceSettings.FileName} are {problem}");
        _views = HouseAdViews.Create(host.World, this);
    }

    /// <summary>How this network behaves: the settings' values with the command line's over them; tests may change it as it runs.</summary>
    public AdNetworkBehaviour Behaviour { get; set; } = AdNetworkBehaviour.Realistic;

    /// <summary>The full-screen card and banner strip the advertisements play in.</summary>
    public HouseAdViews Views => _views ?? throw new InvalidOperationException("LocalAdNetwork is not bound to a world.");

    public bool IsInitialized { get; private set; }
    public int MediationDebuggerOpened { get; private set; }
    public event Action? InitializationComplete;

    /// <summary>Advertisements that went on screen, by format, and the revenue they paid (US dollars).</summary>
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public int BannersShown { get; private set; }
    public double TotalRevenue { get; private set; }

    public void Initialize()
    {
        if (IsInitialized || _initializing) return;
        _initializing = true;
        // Like an SDK, it reports its start-up from its own step, not from inside the call.
        Post(() =>
        {
            IsInitialized = true;
            _initializing = false;
            _log?.Info($"LocalAdNetwork: initialised (country {CountryCode}, consent geography {ConsentFlowUserGeography}, {Behaviour})");
            InitializationComplete?.Invoke();
        });
    }

    public string CountryCode => IsInitialized ? _settings.countryCode : "";

    public ConsentGeography ConsentFlowUserGeography =>
        !IsInitialized ? ConsentGeography.Unknown :
        Enum.TryParse<ConsentGeography>(_settings.consentGeography, ignoreCase: true, out var g) && Enum.IsDefined(g) ? g : ConsentGeography.Unknown;

    public bool HasUserConsent => _state.hasUserConsent;

    public void SetHasUserConsent(bool consent)
    {
        if (_state.hasUserConsent == consent) return;
        _state.hasUserConsent = consent;
        if (_store != null && !_store.WriteWhole(StateFileName, Encoding.UTF8.GetBytes(JsonRecords.Serialize(_state))))
            _log?.Error("LocalAdNetwork: the consent could not be stored; it will be asked again next time");
    }

    // ---- full-screen placements ----

    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdInfo>? RewardReceived;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    // Loaded callbacks of rewarded advertisements: the services learn readiness by polling.
    public event Action<string, AdInfo>? RewardedLoaded;

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, Interstitial);
    public void LoadRewarded(string adUnitId) => Load(adUnitId, Rewarded);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, Interstitial);
    public bool IsRewardedReady(string adUnitId) => IsReady(adUnitId, Rewarded);
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Show(adUnitId, Interstitial, placement);
    public void ShowRewarded(string adUnitId, string? placement = null, string? customData = null) => Show(adUnitId, Rewarded, placement);

    bool IsReady(string unit, string format) =>
        IsInitialized && _slots.TryGetValue(unit, out var s) && s.Format == format && s.State == LoadState.Ready;

    void Load(string unit, string format)
    {
        if (!IsInitialized || string.IsNullOrEmpty(unit) || _world == null) return;
        if (!_slots.TryGetValue(unit, out var slot))
            _slots[unit] = slot = new Slot { Unit = unit, Format = format };
        // A load while one is on its way, or while one is ready, changes nothing.
        if (slot.State != LoadState.None) return;
        var random = _random;
        slot.State = LoadState.Loading;
        slot.LoadEndsAt = Now + Behaviour.LatencySeconds * (0.75 + 0.5 * random.NextDouble());
        slot.WillFill = random.NextDouble() < Behaviour.Fill;
        slot.Creative = _creativeCounter++ % HouseAdViews.CreativeCount;
    }

    void Show(string unit, string format, string? placement)
    {
        if (_world == null) return;
        bool ready = IsReady(unit, format);
        var slot = ready ? _slots[unit] : null;
        var info = InfoFor(unit, format, slot?.Creative ?? 0, 0, placement);
        if (!ready || Views.IsPlaying)
        {
            var notReady = new AdError(-24, ready ? "another advertisement is on screen" : "no advertisement is loaded");
            Post(() => DisplayFailed(format)?.Invoke(unit, notReady, info));
            return;
        }
        slot!.State = LoadState.None;
        var random = _random;
        if (random.NextDouble() < Behaviour.DisplayFailShare)
        {
            var error = new AdError(-23, "the advertisement failed to display");
            _log?.Info($"LocalAdNetwork: {format} {unit} failed to display");
            Post(() => DisplayFailed(format)?.Invoke(unit, error, info));
            return;
        }
        bool stuck = random.NextDouble() < Behaviour.StuckShare;
        double revenue = format == Rewarded ? 0.010 + 0.020 * random.NextDouble() : 0.004 + 0.008 * random.NextDouble();
        info = info with { Revenue = Math.Round(revenue, 6) };
        if (format == Rewarded) RewardedShown++; else InterstitialsShown++;
        TotalRevenue += info.Revenue;
        var shownInfo = info;
        Views.Play(format == Rewarded, slot.Creative, stuck, new HouseAdViews.Callbacks
        {
            Clicked = () => Post(() => { if (format == Interstitial) InterstitialClicked?.Invoke(unit, shownInfo); }),
            Rewarded = () => Post(() => RewardReceived?.Invoke(unit, shownInfo)),
            Closed = () => Post(() =>
            {
                if (format == Rewarded) RewardedHidden?.Invoke(unit, shownInfo);
                else InterstitialHidden?.Invoke(unit, shownInfo);
            }),
        });
        _log?.Info($"LocalAdNetwork: {format} {unit} on screen (creative {slot.Creative}{(stuck ? ", will never report its end" : "")})");
        Post(() =>
        {
            if (format == Rewarded) RewardedRevenuePaid?.Invoke(unit, shownInfo);
            else InterstitialRevenuePaid?.Invoke(unit, shownInfo);
        });
    }

    Action<string, AdError, AdInfo>? DisplayFailed(string format) => format == Rewarded ? RewardedDisplayFailed : InterstitialDisplayFailed;

    AdInfo InfoFor(string unit, string format, int creative, double revenue, string? placement) =>
        new(unit, format, revenue, NetworkName, "house-" + creative.ToString(CultureInfo.InvariantCulture), placement ?? "");

    // ---- banner ----

    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!IsInitialized || string.IsNullOrEmpty(adUnitId) || _world == null || _banners.ContainsKey(adUnitId)) return;
        var random = _random;
        _banners[adUnitId] = new BannerSlot
        {
            Unit = adUnitId,
            Position = position,
            Loading = true,
            // A banner keeps asking until one fills, as the real ones refresh.
            LoadEndsAt = Now + Behaviour.LatencySeconds * (0.75 + 0.5 * random.NextDouble()),
            Creative = _creativeCounter++ % HouseAdViews.CreativeCount,
        };
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (!_banners.TryGetValue(adUnitId, out var b)) return;
        b.Background = color;
        if (b.Shown) Views.ShowBanner(b.Creative, b.Background, b.Position);
    }

    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b) || b.Shown) return;
        b.Shown = true;
        if (!b.Loaded) return; // shown as soon as it loads
        PutBannerOnScreen(b);
    }

    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b)) return;
        b.Shown = false;
        Views.HideBanner();
    }

    void PutBannerOnScreen(BannerSlot b)
    {
        Views.ShowBanner(b.Creative, b.Background, b.Position);
        if (b.RevenuePaid) return;
        // One impression per banner: it pays once, when it first reaches the screen.
        b.RevenuePaid = true;
        BannersShown++;
        double revenue = Math.Round(0.0005 + 0.001 * _random.NextDouble(), 6);
        TotalRevenue += revenue;
        var info = InfoFor(b.Unit, Banner, b.Creative, revenue, null);
        Post(() => BannerRevenuePaid?.Invoke(b.Unit, info));
    }

    public Rect GetBannerLayout(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out _)) throw new InvalidOperationException($"no banner was created for {adUnitId}");
        float height = AdaptiveBannerHeight;
        return new Rect(0, 0, ScreenWidthDp, height);
    }

    float ScreenWidthDp => _world == null ? 360f : _world.Screen.Width / (_world.Screen.Dpi / 160f);

    /// <summary>Like the adaptive banners of phones: about 50 units on a narrow screen, up to 90 on a wide one.</summary>
    public float AdaptiveBannerHeight => Math.Clamp(MathF.Round(ScreenWidthDp / 320f * 50f), 50f, 90f);

    public void ShowMediationDebugger()
    {
        MediationDebuggerOpened++;
        _log?.Info($"LocalAdNetwork: mediation debugger: {_slots.Count} full-screen units, {_banners.Count} banners, {Behaviour}, " +
                   $"{InterstitialsShown} interstitials, {RewardedShown} rewarded and {BannersShown} banners shown, revenue {TotalRevenue.ToString("F4", CultureInfo.InvariantCulture)} USD");
    }

    // ---- the frame step ----

    double Now => _world?.Clock.UnscaledTime ?? 0;

    void Post(Action callback) => _callbacks.Enqueue(callback);

    /// <summary>The network's frame step (main thread): finishes the loads that are due and delivers the callbacks.</summary>
    internal void Step()
    {
        double now = Now;
        foreach (var slot in _slots.Values)
        {
            if (slot.State != LoadState.Loading || now < slot.LoadEndsAt) continue;
            if (slot.WillFill)
            {
                slot.State = LoadState.Ready;
                var info = InfoFor(slot.Unit, slot.Format, slot.Creative, 0, null);
                if (slot.Format == Rewarded) RewardedLoaded?.Invoke(slot.Unit, info);
                else InterstitialLoaded?.Invoke(slot.Unit, info);
            }
            else
            {
                slot.State = LoadState.None;
                var error = new AdError(204, "no fill");
                if (slot.Format == Rewarded) RewardedLoadFailed?.Invoke(slot.Unit, error);
                else InterstitialLoadFailed?.Invoke(slot.Unit, error);
            }
        }
        foreach (var b in _banners.Values)
        {
            if (!b.Loading || now < b.LoadEndsAt) continue;
            if (_random.NextDouble() >= Behaviour.Fill)
            {
                b.LoadEndsAt = now + Math.Max(1.0, Behaviour.LatencySeconds) * 2;
                continue;
            }
            b.Loading = false;
            b.Loaded = true;
            BannerLoaded?.Invoke(b.Unit, InfoFor(b.Unit, Banner, b.Creative, 0, null));
            if (b.Shown) PutBannerOnScreen(b);
        }
        // Callbacks queued by these callbacks wait for the next step, like a network's own thread would make them.
        for (int n = _callbacks.Count; n > 0 && _callbacks.TryDequeue(out var callback); n--)
        {
            try { callback(); }
            catch (Exception e) { _log?.Exception(e); }
        }
    }

    State ReadState()
    {
        var read = _store!.Read(StateFileName, 4096);
        if (!read.IsOk) return new State(); // missing, or kept aside by the store
        if (JsonRecords.TryDeserialize<State>(Encoding.UTF8.GetString(read.Bytes), out var s, out _)) return s;
        _log?.Error($"LocalAdNetwork: {StateFileName} is damaged; it is kept aside and consent will be asked again");
        _store.KeepAside(StateFileName, "not an ad network record");
        return new State();
    }
}
