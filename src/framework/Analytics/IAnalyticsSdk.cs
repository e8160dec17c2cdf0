namespace Tesmo;

/// <summary>Result of the analytics back end's dependency check; only <see cref="Available"/> lets events out.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableOther }

/// <summary>One parameter as the analytics back end takes it: a name and an integer, a double or a string.</summary>
public readonly struct AnalyticsParameter
{
    public enum Kind { Int, Float, String }

    public AnalyticsParameter(string name, long value) { Name = name; ValueKind = Kind.Int; IntValue = value; FloatValue = 0; StringValue = null; }
    public AnalyticsParameter(string name, double value) { Name = name; ValueKind = Kind.Float; FloatValue = value; IntValue = 0; StringValue = null; }
    public AnalyticsParameter(string name, string value) { Name = name; ValueKind = Kind.String; StringValue = value; IntValue = 0; FloatValue = 0; }

    public string Name { get; }
    public Kind ValueKind { get; }
    public long IntValue { get; }
    public double FloatValue { get; }
    public string? StringValue { get; }
}

/// <summary>
/// The analytics back end behind the wrapper: a dependency check, user properties and named events.
/// The wrapper calls it on the main thread only.
/// </summary>
public interface IAnalyticsSdk
{
    const string EventAppOpen = "app_open";
    const string EventLevelStart = "level_start";
    const string EventLevelEnd = "level_end";
    const string ParameterLevelName = "level_name";
    const string ParameterIndex = "index";

    /// <summary>Runs off the main thread; the wrapper receives the status on the main thread.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    void SetUserProperty(string name, string value);

    void LogEvent(string name, AnalyticsParameter[]? parameters);
}

/// <summary>
/// An analytics back end that keeps every line in memory instead of writing it (tests and benchmarks): the same JSON
/// lines the local log would hold, without the time fields.
/// </summary>
public sealed class RecordingAnalytics : IAnalyticsSdk
{
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public List<string> Lines { get; } = new();

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(Status);

    public void SetUserProperty(string name, string value) => Lines.Add($"user_property {name}={value}");

    public void LogEvent(string name, AnalyticsParameter[]? parameters)
    {
        if (parameters == null)
        {
            Lines.Add($"event {name}");
            return;
        }
        Lines.Add($"event {name} " + string.Join(" ", parameters.Select(p => p.ValueKind switch
        {
            AnalyticsParameter.Kind.Int => $"{p.Name}={p.IntValue}",
            AnalyticsParameter.Kind.Float => $"{p.Name}={p.FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            _ => $"{p.Name}='{p.StringValue}'",
        })));
    }
}
