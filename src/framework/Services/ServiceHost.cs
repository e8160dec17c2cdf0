using Sumway.Engine;

namespace Tesmo;

/// <summary>What a service port needs from the world it serves: built by the services when the game is composed.</summary>
public sealed class ServiceHost
{
    public required World World { get; init; }
    public required ServiceSettings Settings { get; init; }
    public required MainThreadQueue MainThread { get; init; }
    public DataStore Store => World.Store;
    public Log Log => World.Log;
}

/// <summary>A host-supplied port that is made before the world and learns its world when the services are built.</summary>
public interface IServicePort
{
    void Bind(ServiceHost host);
}
