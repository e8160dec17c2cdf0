using System.Text;
using Sumway.Engine;

namespace Tesmo;

/// <summary>
/// The game's own ad network on the desktop. This part is its start-up: it initialises at once when asked, reports
/// the country and consent geography of the services' settings, and keeps the user's consent flag in
/// "ad_network.json" in the data folder. It has no advertisements yet: nothing is ever ready.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const string StateFileName = "ad_network.json";

    sealed class State { public bool hasUserConsent; }

    readonly IServiceFiles _files;
    readonly Log _log;
    readonly ServiceSettings _settings;
    readonly State _state;

    public LocalAdNetwork(IServiceFiles files, ServiceSettings settings, Log log)
    {
        _files = files;
        _settings = settings;
        _log = log;
        _state = LoadState();
    }

    public bool IsInitialized { get; private set; }
    public int MediationDebuggerOpened { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _log.Info($"LocalAdNetwork: initialised (country {CountryCode}, consent geography {ConsentFlowUserGeography})");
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
        try { _files.WriteWhole(StateFileName, Encoding.UTF8.GetBytes(JsonRecords.Serialize(_state))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"LocalAdNetwork: the consent could not be stored: {e.Message}");
        }
    }

    public bool IsInterstitialReady(string adUnitId) => false;
    public bool IsRewardedReady(string adUnitId) => false;
    public float AdaptiveBannerHeight => 0f;

    public void ShowMediationDebugger()
    {
        MediationDebuggerOpened++;
        _log.Info("LocalAdNetwork: mediation debugger (no advertisements are served yet)");
    }

    State LoadState()
    {
        var read = _files.Read(StateFileName, 4096);
        if (read.Status == FileReadStatus.Missing) return new State();
        if (read.Status == FileReadStatus.Ok && JsonRecords.TryDeserialize<State>(Encoding.UTF8.GetString(read.Bytes!), out var s, out _))
            return s;
        _log.Error($"LocalAdNetwork: {StateFileName} is damaged; it is kept aside and consent will be asked again");
        try { _files.KeepAside(StateFileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Error(e.Message); }
        return new State();
    }
}
