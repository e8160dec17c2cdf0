using Sumway.Engine;

/// <summary>What the host asks of the composed game.</summary>
public sealed class RunningGame
{
    public bool ShouldExit { get; set; }
    public int ExitCode { get; set; }
}

/// <summary>The composition root: builds the main scene of the game into a world.</summary>
public static class Composition
{
    public static RunningGame Compose(World world, LaunchOptions options)
    {
        var game = new RunningGame();
        world.CreateObject("Main");
        return game;
    }
}
