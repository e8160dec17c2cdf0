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
    /// <summary>Builds the game. <paramref name="withSound"/> false leaves out the (process-wide) sound manager, for tests.</summary>
    public static RunningGame Compose(World world, LaunchOptions options, bool withSound = true, TextWriter? runOutput = null)
    {
        var game = new RunningGame();
        if (withSound) SoundManager.Create(world);

        var background = BackgroundManager.Load(world);
        SetUpLook(world, background);
        var assets = CourseAssets.Create(world, background);
        LevelTemplates.Register(world, assets);

        var camera = CreateCameraRig(world);
        var port = new DesktopVibrationPort();
        // Rate-limited on the world's real-time clock, so a simulated run asks for the same vibrations every time.
        var vibrator = new SwitchedVibrator(new Vibrator(port, () => DateTime.UnixEpoch.AddSeconds(world.Clock.RealTime), world.Log));
        game.Vibrator = vibrator;
        game.VibrationPort = port;

        var levelRoot = world.CreateObject("LevelRoot");
        var goal = GoalBuilder.Create(world, assets);
        var ui = CreateInterface(world);

        var managerGo = world.CreateObject("Manager");
        managerGo.SetActive(false);
        var manager = (Manager)managerGo.AddComponent(new Manager
        {
            _failedRoot = ui.FailedRoot,
            _completeLabel = ui.CompleteLabel,
            _cameraManager = camera,
            _goal = goal,
            _systemService = vibrator,
            _levelRoot = levelRoot.Transform,
            _inputManager = ui.Input,
            _levelText = ui.LevelText,
            _howToDisplay = ui.HowTo,
            _backgroundManager = background,
            _courseAssets = assets,
        });
        managerGo.SetActive(true);
        game.Manager = manager;

        if (options.Autoplay)
        {
            var botGo = world.CreateObject("AutoplayBot");
            game.Bot = (AutoplayBot)botGo.AddComponent(new AutoplayBot { _manager = manager });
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
        // The rig fits the body and the road ahead into the middle of its view; the camera looks a little higher
        // than the rig, so the body sits in the lower third and what is coming fills the rest.
        cameraGo.Transform.LocalRotation = Rotation.Euler(-CameraManager.CameraTiltUp, 0f, 0f);
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 200f;
        var manager = (CameraManager)rig.AddComponent(new CameraManager { _camera = camera });
        return manager;
    }

    sealed record Interface(InputManager Input, Label LevelText, Transform CompleteLabel, GameObject FailedRoot, HowToDisplay HowTo);

    static Interface CreateInterface(World world)
    {
        var canvas = UiBuilder.Canvas(world, "Canvas", 0, 0.5f);

        var input = canvas.GameObject.AddComponent<InputManager>();
        var surface = UiBuilder.Surface(canvas, "MainButton");
        surface.GameObject.AddComponent(new MainButton { _manager = input });

        // A soft dark pill keeps the level label readable over the far end of the road; it takes no touches.
        var levelPill = UiBuilder.Image(canvas, "LevelPill", new Vector2(330f, 104f), new Color(0.05f, 0.1f, 0.2f, 0.28f), cornerRadius: 52f)
            .Place(Anchor.TopCenter, new Vector2(0f, -140f));
        levelPill.RaycastTarget = false;
        var levelText = UiBuilder.Label(canvas, "Level 1", 72f, Color.White, new Vector2(700f, 110f), "LevelText")
            .Place(Anchor.TopCenter, new Vector2(0f, -140f));
        levelText.Outline = true;

        var complete = UiBuilder.Label(canvas, "Level Complete!", 110f, new Color(1f, 0.86f, 0.25f), new Vector2(1000f, 160f), "CompleteLabel")
            .Place(Anchor.Center, new Vector2(0f, 560f));
        complete.Outline = true;
        // A thick dark rim keeps the gold text readable over the yellow goal panels behind it.
        complete.OutlineWidth = 7f;
        complete.OutlineColor = new Color(0.32f, 0.14f, 0.02f);

        var failedPanel = UiBuilder.Image(canvas, "FailedRoot", new Vector2(860f, 220f), new Color(0.85f, 0.15f, 0.22f, 0.92f), cornerRadius: 40f)
            .Place(Anchor.Center, new Vector2(0f, 560f));
        var failedText = UiBuilder.Label(failedPanel, "Failed...", 100f, Color.White, new Vector2(800f, 180f), "FailedText");
        failedText.Outline = true;

        var hintRect = UiBuilder.Rect(canvas, "HowToDisplay", new Vector2(520f, 260f)).Place(Anchor.BottomCenter, new Vector2(0f, 150f));
        var hintLabel = UiBuilder.Label(hintRect, "Swipe to move", 56f, Color.White, new Vector2(700f, 80f), "HowToText")
            .Place(Anchor.TopCenter, new Vector2(0f, 40f));
        hintLabel.Outline = true;
        var finger = UiBuilder.Picture(hintRect, "Finger", world.Ui.LoadSprite("Sprites/Finger"));
        var howTo = (HowToDisplay)hintRect.GameObject.AddComponent(new HowToDisplay
        {
            _fingerTransform = finger.RectTransform,
            _hintRect = hintRect,
        });

        return new Interface(input, levelText, complete.Transform, failedPanel.GameObject, howTo);
    }
}
