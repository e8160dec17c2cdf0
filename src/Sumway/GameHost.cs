using Sumway.Engine;
using Sumway.Window;
using Sumway.Window.Audio;
using Tesmo.HyperCasual;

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
        // Raylib crashes the process without a display: say so before anything is built.
        if (!options.Headless && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("Sumway: no display found (DISPLAY / WAYLAND_DISPLAY unset). Run it on a desktop, under xvfb-run, or with --headless.");
            return 1;
        }
        using var world = CreateWorld(options);
        // Headless runs stay silent; a window plays through the sound card.
        var platform = options.Headless ? Platform.Recording() : new Platform
        {
            Audio = new RaylibAudioBackend(world.Log),
            Vibration = new DesktopVibrationPort(),
        };
        var game = Composition.Compose(world, options, platform);
        long maxFrames = options.Frames ?? long.MaxValue;
        if (options.Headless)
        {
            HeadlessHost.Run(world, () => game.ShouldExit, maxFrames);
            return game.ExitCode;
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
