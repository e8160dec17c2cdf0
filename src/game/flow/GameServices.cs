using System.Collections;
using System.Globalization;
using Sumway.Engine;

/// <summary>Rewarded advertisements as the manager sees them.</summary>
public interface IRewardedAds
{
    bool InterstitialReady { get; }
    bool RewardedReady { get; }
    /// <summary>Whether the last rewarded advertisement shown paid its reward.</summary>
    bool LastRewardedReceived { get; }
    IEnumerator CoShowRewarded();
    void LoadRewarded();
    void HideBanner();
}

/// <summary>The level reports of the system service (timing and level analytics).</summary>
public interface ILevelReports
{
    void OnLevelStart(bool sendFirebaseEvent);
    void OnLevelEnd(bool sendFirebaseEvent, int totalIncome);
    void OnLevelFail(bool sendFirebaseEvent);
}

/// <summary>The window that asks for a connection before the reward offer.</summary>
public interface INoConnectionWindow
{
    void TryShow();
    bool Visible { get; }
}

/// <summary>The ad start-up's attribution of finished levels.</summary>
public interface IAdStartup
{
    void OnLevelEnd(bool justLooped);
}

/// <summary>A typed analytics parameter: an integer, a float or a string.</summary>
public readonly record struct AnalyticsParam(string Name, long? IntValue = null, double? FloatValue = null, string? StringValue = null)
{
    public static AnalyticsParam Int(string name, long value) => new(name, IntValue: value);

    public override string ToString() => Name + "=" + (IntValue?.ToString(CultureInfo.InvariantCulture)
        ?? FloatValue?.ToString(CultureInfo.InvariantCulture) ?? StringValue ?? "");
}

/// <summary>Where the game's own analytics events go.</summary>
public interface IAnalyticsEvents
{
    void AddEvent(string name, params AnalyticsParam[] parameters);
}

/// <summary>
/// The services of a desktop game without an ad network or a remote back end: no advertisement is ever ready, the
/// connection window never shows, and level reports go nowhere.
/// </summary>
public sealed class LocalServices : IRewardedAds, ILevelReports, INoConnectionWindow, IAdStartup
{
    public bool InterstitialReady => false;
    public bool RewardedReady => false;
    public bool LastRewardedReceived => false;
    public IEnumerator CoShowRewarded() { yield break; }
    public void LoadRewarded() { }
    public void HideBanner() { }
    public void OnLevelStart(bool sendFirebaseEvent) { }
    public void OnLevelEnd(bool sendFirebaseEvent, int totalIncome) { }
    public void OnLevelFail(bool sendFirebaseEvent) { }
    public void TryShow() { }
    public bool Visible => false;
    public void OnLevelEnd(bool justLooped) { }
}

/// <summary>Logs every analytics event the game sends and keeps them, handing each on to <paramref name="forward"/>.</summary>
public sealed class AnalyticsRecorder(Log log, IAnalyticsEvents? forward = null) : IAnalyticsEvents
{
    readonly List<(string Name, AnalyticsParam[] Parameters)> _events = new();

    public IReadOnlyList<(string Name, AnalyticsParam[] Parameters)> Events => _events;

    public int Count(string name) => _events.Count(e => e.Name == name);

    public void AddEvent(string name, params AnalyticsParam[] parameters)
    {
        _events.Add((name, parameters));
        forward?.AddEvent(name, parameters);
        log.Info("analytics: " + name + (parameters.Length > 0 ? " " + string.Join(" ", parameters) : ""));
    }
}
