namespace Tesmo;

/// <summary>What the host supplies to the services: the data folder's files, the analytics back end, the store's review flow.</summary>
public sealed class ServicePorts
{
    public required Sumway.Engine.DataStore Store { get; init; }
    public required IAnalyticsSdk Analytics { get; init; }
    public required IStoreReview Review { get; init; }
    public required ServiceSettings Settings { get; init; }
    public required MainThreadQueue MainThread { get; init; }
}
