using Sumway.Engine;
using Tesmo;

/// <summary>
/// The game's sounds through the scene's sound manager, and the names of every clip the game plays (the framework
/// names none: its sound manager plays what it is given). The instance is shared by every world on a thread; a world
/// that doesn't own it (a second world alive beside the first) stays silent instead of playing into the other's.
/// </summary>
public static class GameSounds
{
    public const string Bgm = "Sounds/bgm_2_birds";
    /// <summary>The looping sound of a number being eaten (decreaser, saw, offline bonus count-down).</summary>
    public const string Decrease = "Sounds/Decrease";
    public const string Hit = "Sounds/ForNative/Hit";
    public const string Bounce = "Sounds/ForNative/Bounce";
    public const string LevelComplete = "Sounds/level_complete";
    public const string Click = "Sounds/ForNative/Click_40";
    public const string Win = "Sounds/ForNative/Win_14";
    public const string BubblePop = "Sounds/ForNative/BubblePop_1";

    /// <summary>Pops for every number a 32-bit body can show: index = truncate(2 log10 n) + 1 reaches 19.</summary>
    public const int PopCount = 19;

    /// <summary>The increase pop of <paramref name="index"/>, 1 to <see cref="PopCount"/>.</summary>
    public static string Pop(int index) => $"Sounds/ForNative/Pop_{index}";

    /// <summary>Every clip above, for checking that each one ships.</summary>
    public static IEnumerable<string> All =>
        new[] { Bgm, Decrease, Hit, Bounce, LevelComplete, Click, Win, BubblePop }
            .Concat(Enumerable.Range(1, PopCount).Select(Pop));

    public static SoundManager? For(World world)
    {
        var manager = SoundManager.Instance;
        return manager != null && !manager.IsDestroyed && ReferenceEquals(manager.World, world) ? manager : null;
    }

    public static int Play(World world, string name, bool loop, bool useNativeAudio) =>
        For(world)?.PlaySe(name, 0f, loop, true, 1f, 0f, useNativeAudio) ?? SoundManager.NoChannel;

    public static void Stop(World world, int channel) => For(world)?.StopSe(channel, 0f);
}
