using Sumway.Engine;
using Tesmo.HyperCasual;

/// <summary>
/// One level played headless by the bot in a world of its own, on a scratch data folder: what the level check and
/// the level map share.
/// </summary>
static class HeadlessLevel
{
    /// <summary>A quiet headless world on a fresh folder under the temporary one (named by <paramref name="tool"/>).</summary>
    public static World NewWorld(string tool, int seed, string? assets, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), tool, Guid.NewGuid().ToString("N"));
        var world = new World(new WorldOptions { DataDirectory = dataDir, AssetDirectory = assets, Seed = seed, Headless = true });
        world.Log.WriteToConsole = false;
        return world;
    }

    public static void Cleanup(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The game composed with the bot, placed at <paramref name="levelIndex"/>.</summary>
    public static RunningGame Compose(World world, int levelIndex, int seed)
    {
        world.Preferences.SetInt("QB_LevelIndex", levelIndex);
        world.Preferences.Save();
        return Composition.Compose(world, new LaunchOptions { Headless = true, Autoplay = true, Seed = seed }, Platform.Recording(),
            withSound: false, runOutput: TextWriter.Null);
    }

    /// <summary>One frame; a freshly placed level first gets <paramref name="startNumber"/>.</summary>
    public static void Step(World world, RunningGame game, int startNumber, ref Level? started)
    {
        var level = game.Manager.CurrentLevel;
        if (level != null && level != started && game.Manager.CurrentState == Manager.State.Prepared
            && level.Player.CurrentState == Player.State.Idle)
        {
            started = level;
            if (startNumber != level.Player.CurrentNumber) level.UpdateStartNumber(startNumber);
        }
        world.RunFrame(1.0 / 60.0);
    }
}
