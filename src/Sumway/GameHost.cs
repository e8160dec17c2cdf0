using Sumway.Engine;
using Sumway.Engine.Audio;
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
        // Headless runs stay silent; a window plays through the sound card. The services run on their local back ends.
        var platform = Platform.Desktop(options.Headless ? new NullAudioBackend() : new RaylibAudioBackend(world.Log),
            new DesktopVibrationPort(), options.OfflineForever, options.OfflineSeconds, options.Ads);
        // The window opens at this size; the services take the screen's facts when the game is composed.
        if (!options.Headless) world.Screen.Set(options.Width, options.Height, world.Screen.Dpi);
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
