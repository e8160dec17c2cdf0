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

    public static ServiceSettings Load(IServiceFiles files, Log log)
    {
        var read = files.Read(FileName, MaxBytes);
        if (read.Status == FileReadStatus.Missing) return new ServiceSettings();
        string? error = read.Error;
        if (read.Status == FileReadStatus.Ok && read.Bytes != null)
        {
            string text = Encoding.UTF8.GetString(read.Bytes);
            if (JsonRecords.TryDeserialize<ServiceSettings>(text, out var settings, out error)) return settings.Checked();
        }
        log.Error($"ServiceSettings: {FileName} is damaged ({error}); it is kept aside and the defaults are used");
        try { files.KeepAside(FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"ServiceSettings: can't keep {FileName} aside: {e.Message}"); }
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
