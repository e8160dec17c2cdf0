namespace Sumway.Engine;

/// <summary>How a world is set up: where its data and assets live and what seeds its randomness.</summary>
public sealed record WorldOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder of the player's persistent files; null means the default user data folder.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Folder holding the packed assets; null means "assets" beside the executable.</summary>
    public string? AssetDirectory { get; init; }
    public bool Headless { get; init; } = true;
    /// <summary>The system's file calls under the data store; null for this system's own (tests pass theirs).</summary>
    public IStoreFiles? StoreFiles { get; init; }
}
