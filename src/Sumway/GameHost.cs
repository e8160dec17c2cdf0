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
        // A termination signal ends the loop at the next frame instead of killing the process, so the game settles
        // what it owes (a completed level's income, save and level index) before it exits.
        using var quit = new QuitSignals();
        if (options.Headless)
        {
            HeadlessHost.Run(world, () => game.ShouldExit || quit.Requested, maxFrames);
            game.Quit();
            return game.ExitCode;
        }
        var host = new WindowHost(new WindowSettings("Sumway", options.Width, options.Height)
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAt = options.ScreenshotAt,
            ReadPointer = !options.Autoplay,
        });
        try
        {
            host.Run(world, () => game.ShouldExit || quit.Requested, maxFrames);
        }
        finally
        {
            // The window was closed, the frame limit reached or a signal came: settle before the world goes.
            game.Quit();
        }
        return game.ExitCode;
    }

    /// <summary>SIGTERM, SIGINT and SIGHUP, caught for as long as it lives: they only ask the main loop to stop.</summary>
    sealed class QuitSignals : IDisposable
    {
        readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _registrations = new();
        volatile bool _requested;

        public QuitSignals()
        {
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM,
                         System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
            {
                try
                {
                    _registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                    {
                        // A second signal while the first is being handled ends the process the usual way.
                        if (_requested) return;
                        context.Cancel = true;
                        _requested = true;
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public bool Requested => _requested;

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
        }
    }
}
