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

    // The local ad network's behaviour (the command line's --ads overrides each): the share of loads that fill, the
    // seconds of unscaled time a load takes, the share of shows that fail to display, the share of ads that never report their end.
    public double adFill = AdNetworkBehaviour.Realistic.Fill;
    public double adLatencySeconds = AdNetworkBehaviour.Realistic.LatencySeconds;
    public double adDisplayFailShare = AdNetworkBehaviour.Realistic.DisplayFailShare;
    public double adStuckShare = AdNetworkBehaviour.Realistic.StuckShare;

    // The ad and attribution accounts' keys; none set: the game's key provider uses its own.
    public string? maxSdkKey;
    public string? maxInterstitialAdUnitId;
    public string? maxRewardedAdUnitId;
    public string? maxBannerAdUnitId;
    public string? adjustAppToken;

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

    /// <summary>The ad network's behaviour from these settings; a value out of its range keeps the realistic default, with <paramref name="problem"/> saying which.</summary>
    public AdNetworkBehaviour AdBehaviour(out string? problem)
    {
        problem = null;
        var d = AdNetworkBehaviour.Realistic;
        var outOfRange = new List<string>();
        double Pick(double v, double fallback, double max, string name)
        {
            if (double.IsFinite(v) && v >= 0 && v <= max) return v;
            outOfRange.Add($"{name} {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return fallback;
        }
        var b = new AdNetworkBehaviour(
            Pick(adFill, d.Fill, 1, nameof(adFill)),
            Pick(adLatencySeconds, d.LatencySeconds, AdNetworkBehaviour.MaxLatencySeconds, nameof(adLatencySeconds)),
            Pick(adDisplayFailShare, d.DisplayFailShare, 1, nameof(adDisplayFailShare)),
            Pick(adStuckShare, d.StuckShare, 1, nameof(adStuckShare)));
        if (outOfRange.Count > 0) problem = "out of range, the default is used: " + string.Join(", ", outOfRange);
        return b;
    }
}
