using Sumway.Engine;

/// <summary>
/// The game's object layers, beside the engine's <see cref="Layers"/>: the road and goal floor, the running body,
/// and the fragments and fallen digits that must neither block the body nor be seen by its ground probes.
/// </summary>
public static class GameLayers
{
    public const int Ground = 6;
    public const int Player = 7;
    public const int Piece = 8;

    /// <summary>
    /// How the layers meet: fragments are cut from one solid and start inside one another, so they pass through each
    /// other rather than being flung apart at once.
    /// </summary>
    public static void SetUp(World world) => world.Physics.IgnoreLayerCollision(Piece, Piece);
}
