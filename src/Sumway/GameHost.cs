using Sumway.Engine;
using Sumway.Engine.Audio;
using Sumway.Window;
using Sumway.Window.Audio;

/// <summary>Creates the world for the command line, composes the game into it and runs it headless or in a window.</summary>
public static class GameHost
{
    public static World CreateWorld(LaunchOptions options) => new(new WorldOptions
    {
        Seed = options.Seed,
        DataDirectory = options.DataDir,
        Headless = options.Headless,
    });

    public static int Run(LaunchOptions options)
    {
        using var world = CreateWorld(options);
        bool windowed = !options.Headless && WindowHost.HasDisplay();
        // The sound device comes first so that the sound manager finds it; headless runs stay silent.
        world.Audio = windowed ? new RaylibAudioBackend(world.Log) : new NullAudioBackend();
        var game = Composition.Compose(world, options);
        // The physics library's first step is slow; pay for it while loading rather than in the first shatter.
        Sumway.Engine.Physics.PhysicsWorld.WarmUp();
        long maxFrames = options.Frames ?? long.MaxValue;
        if (options.Headless)
        {
            HeadlessHost.Run(world, () => game.ShouldExit, maxFrames);
            return game.ExitCode;
        }
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("Sumway: no display found (DISPLAY / WAYLAND_DISPLAY unset). Run it on a desktop, under xvfb-run, or with --headless.");
            return 1;
        }
        var host = new WindowHost(new WindowSettings("Sumway", options.Width, options.Height)
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAt = options.ScreenshotAt,
            ReadPointer = !options.Autoplay,
        });
        host.Run(world, () => game.ShouldExit, maxFrames);
        return game.ExitCode;
    }
}
