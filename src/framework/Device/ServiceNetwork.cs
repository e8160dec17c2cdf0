using Sumway.Engine;

namespace Tesmo;

/// <summary>Whether the game's own network of services (its ad network, analytics, configuration) can be reached.</summary>
public interface IServiceNetwork
{
    bool IsReachable { get; }
}

/// <summary>
/// The local services are always reachable, unless the run is told to be offline: for the whole run, or for its
/// first seconds of unscaled time.
/// </summary>
public sealed class LocalServiceNetwork(double? offlineSeconds = null, bool offlineForever = false) : IServiceNetwork, IServicePort
{
    Clock? _clock;

    public void Bind(ServiceHost host) => _clock = host.World.Clock;

    public bool IsReachable => !offlineForever && (offlineSeconds is not double s || (_clock?.UnscaledTime ?? 0) >= s);
}
