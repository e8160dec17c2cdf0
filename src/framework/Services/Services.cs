using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo.HyperCasual;

/// <summary>The service framework of one world, built in one go: the parts the game and the host reach.</summary>
public sealed class Services
{
    public required SystemService SystemService { get; init; }
    public required AdService AdService { get; init; }
    public required ScalabilityAdWrapper AdStartup { get; init; }
    public required IAdNetwork AdNetwork { get; init; }
    public required IAnalyticsSdk Analytics { get; init; }
    public required NoConnectionWindow NoConnectionWindow { get; init; }
    public required HiddenCommand HiddenCommand { get; init; }
    public required IStoreReview Review { get; init; }
    public required Canvas Canvas { get; init; }

    /// <summary>
    /// Builds the services over the platform's ports (each learns its world first): the settings of the data folder,
    /// the ad network and attribution (started by the ad start-up when the scene starts, with the keys of the first of
    /// <paramref name="keyProviders"/>), analytics, the review flow, and the services' canvas above the game's.
    /// </summary>
    public static Services Create(World world, Platform platform, Vibrator vibrator, SoundManager? soundManager, AdKeyProviders? keyProviders = null)
    {
        keyProviders ??= new AdKeyProviders();
        var settings = ServiceSettings.Load(world.Store, world.Log);
        var mainThread = new MainThreadQueue(deterministic: world.Options.Headless);
        var host = new ServiceHost { World = world, Settings = settings, MainThread = mainThread };
        foreach (var port in new object[] { platform.AdNetwork, platform.Analytics, platform.Review, platform.Network, platform.Attribution })
            if (port is IServicePort p) p.Bind(host);

        var canvas = UiBuilder.Canvas(world, "ServiceCanvas", 100, 0.5f);
        var hidden = canvas.GameObject.AddComponent(new HiddenCommand { password = settings.hiddenCommandPassword });
        var noConnection = NoConnectionWindow.Create(canvas, platform.Network);

        // For a player left in an advertisement that never reported its end.
        var next = UiBuilder.Button(canvas, "EmergencyNextButton", new Vector2(420f, 150f), new Color(0.95f, 0.35f, 0.3f), "NEXT", 64f, cornerRadius: 75f)
            .Place(Anchor.BottomCenter, new Vector2(0f, 260f));
        next.GameObject.SetActive(false);
        next.Cancels = true;

        var go = world.CreateObject("SystemService");
        var adService = go.AddComponent(new AdService
        {
            emergencyNextButton = next,
            Network = platform.AdNetwork,
            KeyProviders = keyProviders,
            Settings = settings,
            Connection = platform.Network,
        });
        var adStartup = world.CreateObject("ScalabilityAdWrapper").AddComponent(new ScalabilityAdWrapper
        {
            hiddenCommand = hidden,
            network = platform.AdNetwork,
            attribution = platform.Attribution,
            keyProviders = keyProviders,
            settings = settings,
        });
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
            AdStartup = adStartup,
            AdNetwork = platform.AdNetwork,
            Analytics = platform.Analytics,
            NoConnectionWindow = noConnection,
            HiddenCommand = hidden,
            Review = platform.Review,
            Canvas = canvas,
        };
    }
}
