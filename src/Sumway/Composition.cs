using System.Numerics;
using Orrinworks.Pelmora;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Ui;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>The composition root: builds the main scene of the game into a world.</summary>
public static class Composition
{
    /// <summary>
    /// Builds the game over what the host supplies. <paramref name="withSound"/> false leaves out the sound manager
    /// (tests that don't listen skip loading the clips).
    /// </summary>
    public static RunningGame Compose(World world, LaunchOptions options, Platform platform, bool withSound = true,
        TextWriter? runOutput = null)
    {
        var game = new RunningGame();
        world.Audio = platform.Audio;
        if (withSound) SoundManager.Create(world);

        var background = BackgroundManager.Load(world);
        SetUpLook(world, background);
        var assets = CourseAssets.Create(world, background);
        LevelTemplates.Register(world, assets);

        var camera = CreateCameraRig(world);
        // Rate-limited on the world's real-time clock, so a simulated run asks for the same vibrations every time.
        var vibrator = new SwitchedVibrator(new Vibrator(platform.Vibration,
            () => DateTime.UnixEpoch.AddSeconds(world.Clock.RealTime), world.Log));
        game.Vibrator = vibrator;

        var levelRoot = world.CreateObject("LevelRoot");
        var goal = GoalBuilder.Create(world, assets);
        var ui = GameInterface.Build(world);

        var managerGo = world.CreateObject("Manager");
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent(new Manager
        {
            _failedRoot = ui.Results.Failed,
            _completeLabel = ui.Results.Complete,
            _cameraManager = camera,
            _goal = goal,
            _systemService = vibrator,
            _levelRoot = levelRoot.Transform,
            _inputManager = ui.Input,
            _levelText = ui.LevelText,
            _howToDisplay = ui.HowTo,
            _backgroundManager = background,
            _courseAssets = assets,
            _moneyDisplay = ui.Money,
            _startNumberButton = ui.Upgrades.StartNumber,
            _incomeButton = ui.Upgrades.Income,
            _analytics = game.Analytics = new AnalyticsRecorder(world.Log),
            _playDataFile = new PlayDataFile(world.Store, world.Random, world.Log, options.PlayData),
        });
        managerGo.SetActive(true);
        game.Manager = manager;

        if (options.Autoplay)
        {
            var botGo = world.CreateObject("AutoplayBot");
            game.Bot = botGo.AddComponent(new AutoplayBot { _manager = manager });
        }
        _ = new RunReporter(manager, game, options.Levels, runOutput ?? Console.Out);
        return game;
    }

    static void SetUpLook(World world, BackgroundManager background)
    {
        Scenery.Create(world, background.GroundMaterial, background.GroundDetailMaterial);
        var rs = world.RenderSettings;
        rs.Fog = true;
        rs.FogStartDistance = 25f;
        rs.FogEndDistance = 70f;
        // A cool, slightly lower ambient under a warm sun: faces turned from the sun fall into shade, tops stay bright
        // without washing out.
        rs.AmbientColor = new Color(0.5f, 0.53f, 0.6f);
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalRotation = Rotation.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 0.9f;
    }

    static CameraManager CreateCameraRig(World world)
    {
        var rig = world.CreateObject("CameraRig");
        // The rig's starting direction is the default view: down the road from behind and above.
        rig.Transform.LocalRotation = Rotation.Euler(34f, 0f, 0f);
        var cameraGo = new GameObject(world, "Main Camera", rig.Transform) { Tag = Camera.MainCameraTag };
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 200f;
        var manager = rig.AddComponent(new CameraManager { _camera = camera });
        return manager;
    }
}
