using Tesmo;

/// <summary>
/// The game's ad and attribution keys. Each is a setting of the services ("maxSdkKey", "maxInterstitialAdUnitId",
/// "maxRewardedAdUnitId", "maxBannerAdUnitId", "adjustAppToken" in services.json) whose default is the value below;
/// the event tokens stay unset, so no attribution events but the start and the revenue records are sent.
/// </summary>
public sealed class AdKeysQuillborne : AdKeys
{
    public const string DefaultMaxSdkKey = "odJFCrnl2edlBDdz1C5Jau2RJtBRnlWmTSHf6pWkLUyifDLkDmWJ6UuVTAIjvFu7WICPhDeOZIiBOB_Y6sHrFH";
    public const string DefaultAdjustAppToken = "1zxoi65fdhjk";
    public const string DefaultInterstitialAdUnitId = "d2cce8038a39d5e0";
    public const string DefaultRewardedAdUnitId = "853964b50af03b97";
    public const string DefaultBannerAdUnitId = "1722f244f58d669c";

    public override string? MaxSdkKey => Settings.maxSdkKey ?? DefaultMaxSdkKey;
    public override string? AdjustAppToken => Settings.adjustAppToken ?? DefaultAdjustAppToken;
    public override string? MaxInterstitialAdUnitId => Settings.maxInterstitialAdUnitId ?? DefaultInterstitialAdUnitId;
    public override string? MaxRewardedAdUnitId => Settings.maxRewardedAdUnitId ?? DefaultRewardedAdUnitId;
    public override string? MaxBannerAdUnitId => Settings.maxBannerAdUnitId ?? DefaultBannerAdUnitId;
}
