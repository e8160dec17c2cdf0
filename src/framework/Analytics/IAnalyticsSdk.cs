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
