using Sumway.Engine;
using Tesmo;

/// <summary>
/// The game's sounds through the scene's sound manager. The instance is shared by every world on a thread; a world
/// that doesn't own it (a second world alive beside the first) stays silent instead of playing into the other's.
/// </summary>
static class GameSounds
{
    public const int NoChannel = -1;

    public static SoundManager? For(World world)
    {
        var manager = SoundManager.Instance;
        return manager != null && !manager.IsDestroyed && ReferenceEquals(manager.World, world) ? manager : null;
    }

    public static int Play(World world, string name, bool loop, bool useNativeAudio) =>
        For(world)?.PlaySe(name, 0f, loop, true, 1f, 0f, useNativeAudio) ?? NoChannel;

    public static void Stop(World world, int channel) => For(world)?.StopSe(channel, 0f);
}
