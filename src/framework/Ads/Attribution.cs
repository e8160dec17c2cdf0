using System.Globalization;

namespace Tesmo;

/// <summary>One advertisement's revenue as the attribution network takes it.</summary>
public sealed record AdRevenueRecord(string Source, double Revenue, string Currency, string Network, string AdUnit, string Placement);

/// <summary>The attribution network: started with the app's token, then told of events by token and of ad revenue.</summary>
public interface IAttributionSdk
{
    void Start(string? appToken, string environment);
    void TrackEvent(string eventToken);
    void TrackAdRevenue(AdRevenueRecord record);
}

/// <summary>
/// The attribution back end of the desktop game: its start, every event and every ad revenue record become JSON
/// lines in "attribution-YYYY-MM-DD.jsonl" in the data folder, in the analytics log's form (written the same way,
/// through the data store, off the main thread). The app token is not written.
/// </summary>
public sealed class LocalAttribution : IAttributionSdk, IServicePort, IDisposable
{
    public const string FilePrefix = "attribution-";
    readonly LocalAnalytics _log = new(filePrefix: FilePrefix);

    public void Bind(ServiceHost host) => _log.Bind(host);

    public bool Started { get; private set; }

    public void Start(string? appToken, string environment)
    {
        Started = true;
        _log.Write("start", "attribution_start",
            null, [new AnalyticsParameter("environment", environment), new AnalyticsParameter("has_app_token", string.IsNullOrEmpty(appToken) ? 0L : 1L)]);
    }

    public void TrackEvent(string eventToken) => _log.Write("event", eventToken, null, null);

    public void TrackAdRevenue(AdRevenueRecord r) => _log.Write("ad_revenue", r.Source, null,
    [
        new AnalyticsParameter("revenue", r.Revenue), new AnalyticsParameter("currency", r.Currency),
        new AnalyticsParameter("network", r.Network), new AnalyticsParameter("ad_unit", r.AdUnit),
        new AnalyticsParameter("placement", r.Placement),
    ]);

    public bool Flush(TimeSpan timeout) => _log.Flush(timeout);

    public void Dispose() => _log.Dispose();
}

/// <summary>Attribution kept in memory (tests and benchmarks): one line per call.</summary>
public sealed class RecordingAttribution : IAttributionSdk
{
    public List<string> Lines { get; } = new();
    public List<AdRevenueRecord> Revenues { get; } = new();

    public void Start(string? appToken, string environment) => Lines.Add($"start {environment}");

    public void TrackEvent(string eventToken) => Lines.Add($"event {eventToken}");

    public void TrackAdRevenue(AdRevenueRecord record)
    {
        Revenues.Add(record);
        Lines.Add($"ad_revenue {record.Network} {record.AdUnit} {record.Revenue.ToString(CultureInfo.InvariantCulture)}");
    }
}
