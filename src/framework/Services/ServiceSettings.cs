using System.Text;
using Sumway.Engine;

namespace Tesmo;

/// <summary>
/// The services' own settings, from "services.json" in the data folder (every key optional): where remote
/// configuration is fetched from, how the local ad network places the player, the privacy-policy page and the
/// hidden command's taps. A missing file gives the defaults; a damaged one is reported, kept aside, and the defaults count.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    const int MaxBytes = 64 * 1024;

    /// <summary>HTTP(S) address of a configuration document in the cache's format; empty: nothing is fetched.</summary>
    public string remoteConfigUrl = "";
    public double remoteConfigTimeoutSeconds = 3;
    /// <summary>The country the local ad network reports ("US", "JP", "DE", ...).</summary>
    public string countryCode = "US";
    /// <summary>The consent geography the local ad network reports: "Unknown", "Gdpr" or "Other".</summary>
    public string consentGeography = "Other";
    public string privacyPolicyUrl = "https://example.org/sumway/privacy";
    /// <summary>The hidden command's taps on a 3 × 3 grid (1 bottom left … 9 top right).</summary>
    public string hiddenCommandPassword = "1397";

    public static ServiceSettings Load(DataStore store, Log log)
    {
        var read = store.Read(FileName, MaxBytes);
        if (read.Status == StoredStatus.Missing) return new ServiceSettings();
        if (!read.IsOk) return new ServiceSettings(); // logged and kept aside by the store
        if (JsonRecords.TryDeserialize<ServiceSettings>(Encoding.UTF8.GetString(read.Bytes), out var settings, out string? error))
            return settings.Checked();
        log.Error($"ServiceSettings: {FileName} is damaged ({error}); it is kept aside and the defaults are used");
        store.KeepAside(FileName, "not a settings record");
        return new ServiceSettings();
    }

    ServiceSettings Checked()
    {
        remoteConfigUrl ??= "";
        countryCode ??= "";
        consentGeography ??= "Other";
        privacyPolicyUrl ??= "";
        hiddenCommandPassword ??= "";
        if (!double.IsFinite(remoteConfigTimeoutSeconds)) remoteConfigTimeoutSeconds = 3;
        return this;
    }
}
