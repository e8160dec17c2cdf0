using System.Runtime.InteropServices;
using Sumway.Engine;
using Sumway.Engine.Audio;
using Sumway.Window;
using Sumway.Window.Audio;
using Tesmo.HyperCasual;

/// <summary>Creates the world for the command line, composes the game into it and runs it headless or in a window.</summary>
public static class GameHost
{
    public static World CreateWorld(LaunchOptions options)
    {
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDir,
            AssetDirectory = options.AssetsDir,
            Headless = options.Headless,
        });
        // Headless, the screen is the window's that --size asks for, so the run predicts that window's.
        if (options.Headless) world.Screen.Set(options.Width, options.Height, 96f, Screen.SafeAreaOf(options.Width, options.Height, options.SafeAreaInsets));
        return world;
    }

    /// <summary>Runs the game; every way out that is not a normal end prints one line on standard error and gives a non-zero status.</summary>
    public static int Run(LaunchOptions options)
    {
        // A bad --record folder is a bad value, told before anything opens.
        if (options.RecordDir != null && MakeFolder(options.RecordDir) is { } why)
            return Refuse($"--record {options.RecordDir}: the folder can't be made ({why})", 2);
        // Raylib crashes the process without a display: say so before anything is built.
        if (!options.Headless && !WindowHost.HasDisplay())
            return Refuse("no display found (DISPLAY / WAYLAND_DISPLAY unset). Run it on a desktop, under xvfb-run, or with --headless.");
        // Starting at a chosen level is a tool: without a data folder of its own it plays on a scratch one, so the
        // player's progress is never touched.
        string? scratch = null;
        if (options.StartLevel != null && options.DataDir == null)
            options = options with { DataDir = scratch = Path.Combine(Path.GetTempPath(), "sumway-level-" + Guid.NewGuid().ToString("N")) };
        try { return RunIn(options); }
        finally
        {
            if (scratch != null)
                try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int RunIn(LaunchOptions options)
    {
        World world;
        try { world = CreateWorld(options); }
        catch (DataFolderException e) { return Refuse(e.Message); }
        using (world)
        {
            var claim = world.Store.Claim();
            if (claim.Status == ClaimStatus.HeldByOther)
            {
                string who = claim.Holder is int pid ? $"another Sumway (process {pid})" : "another Sumway";
                return Refuse($"{who} is already using the data folder {world.Store.Folder}; close it first, or pass another --data-dir.");
            }
            // No lock, no game: two games on one folder would undo each other's progress.
            if (claim.Status == ClaimStatus.Unavailable)
                return Refuse($"the data folder {world.Store.Folder} can't be used ({claim.Problem}); make it yours and writable, or pass another --data-dir.");

            RunningGame game;
            WindowOpening? opening = null;
            try
            {
                // Headless runs stay silent; a window plays through the sound card. The services run on their local back ends.
                var platform = Platform.Desktop(options.Headless ? new NullAudioBackend() : new RaylibAudioBackend(world.Log),
                    new DesktopVibrationPort(), options.OfflineForever, options.OfflineSeconds, options.Ads);
                // The window opens at this size; the services take the screen's facts when the game is composed.
                if (!options.Headless)
                {
                    opening = WindowPlacement.Opening(WindowPlacement.Read(world), WindowHost.ScreenSize(),
                        options.SizeGiven ? (options.Width, options.Height) : null, (options.Width, options.Height));
                    options = options with { Width = opening.Width, Height = opening.Height };
                    world.Screen.Set(opening.GameScreen.Width, opening.GameScreen.Height, world.Screen.Dpi);
                }
                game = Composition.Compose(world, options, platform);
            }
            catch (Exception e)
            {
                world.Log.Exception(e);
                return Refuse($"the game could not be built ({e.GetType().Name}: {e.Message}).");
            }

            long maxFrames = options.Frames ?? long.MaxValue;
            // A termination signal ends the loop at the next frame instead of killing the process, so the game
            // settles what it owes (a completed level's income, save and level index) before it exits.
            using var quit = new QuitSignals();
            // The loop asks before every frame: the second question comes when the first frame has ended, and a
            // loop held to one frame ends it without asking again.
            int asked = 0;
            bool stopAtFirst = false;
            bool ShouldStop()
            {
                if (++asked == 2 && options.FirstFrameTime) ReportFirstFrame();
                bool stop = game.CheckShouldExit() || quit.Requested;
                if (asked == 1) stopAtFirst = stop;
                return stop;
            }
            try
            {
                if (options.Headless) HeadlessHost.Run(world, ShouldStop, maxFrames);
                else
                {
                    var host = new WindowHost(new WindowSettings("Sumway", options.Width, options.Height)
                    {
                        ScreenshotPath = options.ScreenshotPath,
                        ScreenshotAt = options.ScreenshotAt,
                        ReadPointer = !options.Autoplay,
                        SafeAreaInsets = options.SafeAreaInsets,
                        RecordDir = options.RecordDir,
                        IconFiles = IconFiles(world),
                        Position = opening?.Position,
                        FullScreen = opening?.FullScreen ?? false,
                        RememberPlacement = true,
                        // The graphics library may crash in what is left of the frame once its window was destroyed
                        // from outside: settle and save here, then end as a close would.
                        WindowLost = () =>
                        {
                            game.Quit();
                            world.Preferences.SaveIfDirty();
                            world.Log.Warning("Window: the window or its display was lost; the game is settled and saved, and ends");
                            Environment.Exit(game.FailureReason == null ? game.ExitCode : 1);
                        },
                    });
                    host.Run(world, ShouldStop, maxFrames);
                }
                if (options.FirstFrameTime && asked == 1 && !stopAtFirst) ReportFirstFrame();
            }
            catch (WindowSizeException e) { return Refuse(e.Message, 2); }
            catch (Exception e)
            {
                // Components' own failures are logged by the world and the game goes on; this is the host itself failing.
                world.Log.Exception(e);
                return Refuse($"the game stopped ({e.GetType().Name}: {e.Message}).");
            }
            finally
            {
                // The window was closed, the frame limit reached or a signal came: settle before the world goes.
                try { game.Quit(); }
                catch (Exception e) { world.Log.Exception(e); }
            }
            if (game.FailureReason != null) return Refuse(game.FailureReason, game.ExitCode);
            return game.ExitCode;
        }
    }

    /// <summary>SIGTERM, SIGINT and SIGHUP, caught for as long as it lives: they only ask the main loop to stop.</summary>
    sealed class QuitSignals : IDisposable
    {
        readonly List<PosixSignalRegistration> _registrations = new();
        volatile bool _requested;

        public QuitSignals()
        {
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, context =>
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

    /// <summary>The game's icon in every size shipped (assets/Icons/Sumway_N.png); none when the folder is missing.</summary>
    static string[] IconFiles(World world)
    {
        string dir = Path.Combine(world.Resources.Root, "Icons");
        if (!Directory.Exists(dir))
        {
            world.Log.Warning($"WindowIcon: no icons in {dir}; the window has none");
            return [];
        }
        return Directory.GetFiles(dir, "Sumway_*.png").Order(StringComparer.Ordinal).ToArray();
    }

    static void ReportFirstFrame()
    {
        double unixMs = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame at unix ms {unixMs:0.000}"));
    }

    /// <summary>Makes the folder; null when it is there, else why not.</summary>
    static string? MakeFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    static int Refuse(string reason, int status = 1)
    {
        Console.Error.WriteLine($"Sumway: {reason}");
        return status;
    }
}
