using Sumway.Engine;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>The composition root: builds the main scene of the game into a world.</summary>
public static class Composition
{
    static int _backgroundStarted;

    /// <summary>
    /// Slow one-off work that readies code, shared meshes and the data reads, on pool threads beside the world's
    /// construction and the composition, not before the first frame; the first use waits for what is not done yet.
    /// Once per process: the program calls it first thing, and the composition in case nothing did.
    /// </summary>
    public static void StartBackgroundWork()
    {
        if (Interlocked.Exchange(ref _backgroundStarted, 1) != 0) return;
        // The culture's data loads at the first number parsed or formatted (about 5 ms), and the command line is next.
        ThreadPool.QueueUserWorkItem(static _ => _ = System.Globalization.CultureInfo.CurrentCulture.NumberFormat);
        // The digit glyphs next: they take longest, and the first level waits for them.
        NumberData.BuildDefaultInBackground();
        GoalBuilder.WarmUpInBackground();
        StartReads.WarmUpInBackground();
    }

    /// <summary>
    /// Builds the game over what the host supplies. <paramref name="withSound"/> false leaves out the sound manager
    /// (tests that don't listen skip loading the clips).
    /// </summary>
    public static RunningGame Compose(World world, LaunchOptions options, Platform platform, bool withSound = true,
        TextWriter? runOutput = null)
    {
        StartBackgroundWork();
        // The statics the design names are per thread; a new world on this thread starts them afresh.
        ABTestParameters.ResetToInitialValues();
        SoundManager.ResetInstance();
        world.Audio = platform.Audio;
        if (withSound) SoundManager.Create(world);

        var background = BackgroundManager.Load(world);
        SceneLook.Build(world, background);
        var assets = CourseAssets.Create(world, background);
        var goalAssets = new GoalAssets();
        var levelFiles = LevelTemplates.Register(world, assets);
        var panelSets = GoalBuilder.RegisterPanelSets(world, goalAssets);

        HighlightLook.Build(world, assets.NumberMaterials, goalAssets);
        var camera = CameraRig.Build(world);
        // Rate-limited on the world's real-time clock, so a simulated run asks for the same vibrations every time.
        var vibrator = new Vibrator(platform.Vibration, () => DateTime.UnixEpoch.AddSeconds(world.Clock.RealTime), world.Log);
        var services = Services.Create(world, platform, vibrator, withSound ? SoundManager.Instance : null, AdKeyProviders.Of<AdKeysQuillborne>());

        var levelRoot = world.CreateObject("LevelRoot");
        var goal = GoalBuilder.Create(world, assets, goalAssets);
        var ui = GameInterface.Build(world);
        var effects = new EffectSettings(world.Preferences);
        ui.Preferences.ReduceFlashes?.Bind(effects);

        // The game's own events ("levelup") go to the analytics wrapper; the recorder keeps what was sent.
        var analytics = new AnalyticsRecorder(world.Log, new FirebaseEvents(services.SystemService));
        var manager = world.CreateObject("Manager").AddComponent(new Manager
        {
            Interface = ui,
            CameraManager = camera,
            Goal = goal,
            SystemService = services.SystemService,
            NoConnectionWindow = services.NoConnectionWindow,
            AbOverrides = options.AbOverrides,
            LevelRoot = levelRoot.Transform,
            BackgroundManager = background,
            CourseAssets = assets,
            PlayDataFile = new PlayDataFile(world.Store, world.Random, world.Log, options.PlayData),
            Analytics = analytics,
            ScalabilityAdWrapper = services.AdStartup,
            AwaySeconds = options.AwaySeconds,
            StartAt = options.StartLevel is int level ? new LevelStart(level - 1, ExpectedStart.At(level)) : null,
        });
        world.CreateObject("GoalSmash").AddComponent(new GoalSmash
        {
            Goal = goal,
            Punch = camera.GetComponentInChildren<Sumway.Engine.Rendering.Camera>()?.GameObject.AddComponent<CameraPunch>(),
            Money = ui.Money,
            Counter = ui.Smash,
            Settings = effects,
        });
        world.CreateObject("GoalLabels").AddComponent(new GoalLabels
        {
            Goal = goal,
            Body = () => manager.CurrentLevel?.Player,
            Counter = ui.Smash,
        });
        ui.Transition.Bind(manager);
        ui.Earnings.Bind(manager);
        world.CreateObject("RunFeedback").AddComponent(new RunFeedback { Manager = manager, Results = ui.Results, Assets = assets });
        var game = new RunningGame
        {
            Manager = manager,
            Vibrator = services.SystemService,
            Services = services,
            Analytics = analytics,
            Bot = options.Autoplay
                ? world.CreateObject("AutoplayBot").AddComponent(new AutoplayBot(manager)
                    { Casual = options.Casual ? new CasualSteering(options.Seed) : null })
                : null,
        };
        // Keys and a pad beside the mouse (headless runs have none, but tests feed them); Quit ends the game as closing does.
        world.CreateObject("DesktopControls").AddComponent(new DesktopControls { Manager = manager });
        ui.Pause.QuitButton.OnClick += game.RequestQuit;
        if (!options.Headless)
        {
            // A window opens on the loading screen; the development shortcuts are for developers only.
            ui.Loading.Begin(() => services.AdNetwork.IsInitialized);
            if (DebugKeys.Wanted(options.Dev, world))
                world.CreateObject("DebugKeys").AddComponent(new DebugKeyReader { Manager = manager });
        }
        if (options.Cursor) Cinema.Cursor.Create(world);
        if (options.Watch)
            world.CreateObject("AssetWatcher").AddComponent(new AssetWatcher
                { Manager = manager, Goal = goal, Levels = levelFiles, PanelSets = panelSets, Toast = Toast.Build(ui.SafeTop) });
        _ = new RunReporter(manager, game, options.Levels, runOutput ?? Console.Out);
        return game;
    }
}
