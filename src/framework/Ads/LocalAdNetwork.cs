using System.Text;
using Sumway.Engine;

namespace Tesmo;

/// <summary>
/// The game's own ad network on the desktop. This part is its start-up: it initialises at once when asked, reports
/// the country and consent geography of the services' settings, and keeps the user's consent flag in
/// "ad_network.json" in the data folder. It has no advertisements yet: nothing is ever ready.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork, IServicePort
{
    public const string StateFileName = "ad_network.json";

    sealed class State { public bool hasUserConsent; }

    DataStore? _store;
    Log? _log;
    ServiceSettings _settings = new();
    State _state = new();

    public void Bind(ServiceHost host)
    {
        _store = host.Store;
        _settings = host.Settings;
        _log = host.Log;
        _state = LoadState();
    }

    public bool IsInitialized { get; private set; }
    public int MediationDebuggerOpened { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _log?.Info($"LocalAdNetwork: initialised (country {CountryCode}, consent geography {ConsentFlowUserGeography})");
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

    public bool IsInterstitialReady(string adUnitId) => false;
    public bool IsRewardedReady(string adUnitId) => false;
    public float AdaptiveBannerHeight => 0f;

    public void ShowMediationDebugger()
    {
        MediationDebuggerOpened++;
        _log?.Info("LocalAdNetwork: mediation debugger (no advertisements are served yet)");
    }

    State LoadState()
    {
        var read = _store!.Read(StateFileName, 4096);
        if (!read.IsOk) return new State(); // missing, or kept aside by the store
        if (JsonRecords.TryDeserialize<State>(Encoding.UTF8.GetString(read.Bytes), out var s, out _)) return s;
        _log?.Error($"LocalAdNetwork: {StateFileName} is damaged; it is kept aside and consent will be asked again");
        _store.KeepAside(StateFileName, "not an ad network record");
        return new State();
    }
}
