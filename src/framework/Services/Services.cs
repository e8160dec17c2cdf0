using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo.HyperCasual;

/// <summary>The service framework of one world, built in one go: the parts the game and the host reach.</summary>
public sealed class Services
{
    public required SystemService SystemService { get; init; }
    public required AdService AdService { get; init; }
    public required IAdNetwork AdNetwork { get; init; }
    public required IAnalyticsSdk Analytics { get; init; }
    public required NoConnectionWindow NoConnectionWindow { get; init; }
    public required HiddenCommand HiddenCommand { get; init; }
    public required IStoreReview Review { get; init; }
    public required Canvas Canvas { get; init; }

    /// <summary>
    /// Builds the services over the platform's ports (each learns its world first): the settings of the data folder,
    /// the ad network (initialised at once), analytics, the review flow, and the services' canvas above the game's.
    /// </summary>
    public static Services Create(World world, Platform platform, Vibrator vibrator, SoundManager? soundManager)
    {
        var settings = ServiceSettings.Load(world.Store, world.Log);
        var mainThread = new MainThreadQueue(deterministic: world.Options.Headless);
        var host = new ServiceHost { World = world, Settings = settings, MainThread = mainThread };
        foreach (var port in new object[] { platform.AdNetwork, platform.Analytics, platform.Review, platform.Network })
            if (port is IServicePort p) p.Bind(host);
        // Stands in for the ad SDK start-up, which starts the network when the scene starts.
        platform.AdNetwork.Initialize();

        var canvas = UiBuilder.Canvas(world, "ServiceCanvas", 100, 0.5f);
        var hidden = canvas.GameObject.AddComponent(new HiddenCommand { password = settings.hiddenCommandPassword });
        var noConnection = NoConnectionWindow.Create(canvas, platform.Network);

        var go = world.CreateObject("SystemService");
        var adService = go.AddComponent(new AdService { Network = platform.AdNetwork });
        var systemService = go.AddComponent(new SystemService
        {
            resolutionSettings = SystemService.ResolutionSettings.CreateDefault(),
            hiddenCommand = hidden,
            soundManager = soundManager,
            canvasTransform = canvas.Transform,
            adService = adService,
            vibrator = vibrator,
            ports = new ServicePorts
            {
                Store = world.Store, Analytics = platform.Analytics, Review = platform.Review, Settings = settings, MainThread = mainThread,
            },
        });
        return new Services
        {
            SystemService = systemService,
            AdService = adService,
            AdNetwork = platform.AdNetwork,
            Analytics = platform.Analytics,
            NoConnectionWindow = noConnection,
            HiddenCommand = hidden,
            Review = platform.Review,
            Canvas = canvas,
        };
    }
}
