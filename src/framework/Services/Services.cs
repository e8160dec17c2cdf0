using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo.HyperCasual;

/// <summary>How a run's services are set up: the simulated loss of connection, if any.</summary>
public sealed record ServiceOptions
{
    /// <summary>The game's services can't be reached for the whole run.</summary>
    public bool OfflineForever { get; init; }
    /// <summary>The game's services can't be reached for this many seconds of unscaled time from the start.</summary>
    public double? OfflineSeconds { get; init; }
}

/// <summary>The service framework of one world, built in one go: the parts the game and the host reach.</summary>
public sealed class Services
{
    public required SystemService SystemService { get; init; }
    public required AdService AdService { get; init; }
    public required LocalAdNetwork AdNetwork { get; init; }
    public required LocalAnalytics Analytics { get; init; }
    public required NoConnectionWindow NoConnectionWindow { get; init; }
    public required HiddenCommand HiddenCommand { get; init; }
    public required InGameStoreReview Review { get; init; }
    public required IServiceFiles Files { get; init; }
    public required Canvas Canvas { get; init; }

    /// <summary>
    /// Builds the services over local back ends: files in the data folder, the analytics log, the local ad network
    /// (initialised at once), the in-game review dialog, and their interface canvas above the game's.
    /// </summary>
    public static Services Create(World world, ServiceOptions options, Vibrator vibrator, SoundManager? soundManager)
    {
        var files = new DataFolderFiles(world.App.PersistentDataPath);
        var settings = ServiceSettings.Load(files, world.Log);
        var mainThread = new MainThreadQueue(deterministic: world.Options.Headless);
        var analytics = new LocalAnalytics(files, mainThread, world.Log, () => world.Clock.RealTime);
        var canvas = UiBuilder.Canvas(world, "ServiceCanvas", 100, 0.5f);
        var review = new InGameStoreReview(world, () => canvas.Transform);
        var adNetwork = new LocalAdNetwork(files, settings, world.Log);
        // Stands in for the ad SDK start-up, which starts the network when the scene starts.
        adNetwork.Initialize();
        var hidden = (HiddenCommand)canvas.GameObject.AddComponent(new HiddenCommand { password = settings.hiddenCommandPassword });
        var network = new LocalServiceNetwork(world.Clock, options.OfflineSeconds, options.OfflineForever);
        var noConnection = NoConnectionWindow.Create(canvas, network);

        var go = world.CreateObject("SystemService");
        var adService = (AdService)go.AddComponent(new AdService { Network = adNetwork });
        var systemService = (SystemService)go.AddComponent(new SystemService
        {
            resolutionSettings = SystemService.ResolutionSettings.CreateDefault(),
            hiddenCommand = hidden,
            soundManager = soundManager,
            canvasTransform = canvas.Transform,
            adService = adService,
            vibrator = vibrator,
            ports = new ServicePorts { Files = files, Analytics = analytics, Review = review, Settings = settings, MainThread = mainThread },
        });
        return new Services
        {
            SystemService = systemService,
            AdService = adService,
            AdNetwork = adNetwork,
            Analytics = analytics,
            NoConnectionWindow = noConnection,
            HiddenCommand = hidden,
            Review = review,
            Files = files,
            Canvas = canvas,
        };
    }
}
