using Tesmo;
using System.Numerics;
using Sumway.Engine;
using Tesmo.HyperCasual;

/// <summary>
/// The whole game composed headless over a temporary asset folder that holds only the given levels,
/// with a deterministic one-target-frame clock and a pointer the test drives.
/// </summary>
sealed class GameHarness : IDisposable
{
    readonly string _root;

    public GameHarness(LevelFile[] levels, bool autoplay = false, int? runs = null, int seed = 1, int levelIndex = 0,
        string? dataDir = null, string? assetDir = null, IReadOnlyDictionary<string, string>? masterData = null,
        PlayDataSettings? playData = null, IReadOnlyList<ABTestParameters.Override>? ab = null,
        Func<LaunchOptions, LaunchOptions>? options = null, bool analyticsLog = false, bool withSound = false,
        IStoreFiles? storeFiles = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        string assets = assetDir ?? Path.Combine(_root, "assets");
        if (assetDir == null)
        {
            Directory.CreateDirectory(Path.Combine(assets, "Levels"));
            Directory.CreateDirectory(Path.Combine(assets, "LevelTables"));
            var entries = new List<string>();
            for (int i = 0; i < levels.Length; i++)
            {
                File.WriteAllText(Path.Combine(assets, "Levels", $"T{i}.json"), CourseHarness.ToJson(levels[i]));
                entries.Add($"{{ \"loadPath\": \"Levels/T{i}\", \"guid\": \"t{i}\" }}");
            }
            File.WriteAllText(Path.Combine(assets, "LevelTables", "Money_tiva.json"),
                "{ \"_levelMetaDataList\": [ " + string.Join(", ", entries) + " ] }");
            // The upgrade tables: the shipped ones, or the test's own (file name to text).
            string tables = Path.Combine(assets, "MasterData");
            Directory.CreateDirectory(tables);
            if (masterData == null)
                foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "MasterData")))
                    File.Copy(file, Path.Combine(tables, Path.GetFileName(file)));
            else
                foreach (var (name, text) in masterData) File.WriteAllText(Path.Combine(tables, name), text);
        }
        if (withSound && assetDir == null)
        {
            // The music, for tests that listen; the effects stay missing (each is reported once).
            Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Sounds", "bgm_2_birds.wav"), Path.Combine(assets, "Sounds", "bgm_2_birds.wav"));
        }
        DataDir = dataDir ?? Path.Combine(_root, "data");
        World = new World(new WorldOptions { DataDirectory = DataDir, AssetDirectory = assets, Seed = seed, StoreFiles = storeFiles });
        World.Log.WriteToConsole = false;
        World.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) Errors.Add(m); };
        if (levelIndex != 0)
        {
            World.Preferences.SetInt("QB_LevelIndex", levelIndex);
            World.Preferences.Save();
        }
        var launch = new LaunchOptions
        {
            Headless = true, Autoplay = autoplay, Levels = runs, Seed = seed, PlayData = playData ?? new PlayDataSettings(), AbOverrides = ab ?? [],
        };
        launch = options?.Invoke(launch) ?? launch;
        if (launch.OfflineForever || launch.OfflineSeconds != null)
            Platform = Platform with { Network = new LocalServiceNetwork(launch.OfflineSeconds, launch.OfflineForever) };
        if (analyticsLog) Platform = Platform with { Analytics = new LocalAnalytics() };
        Game = Composition.Compose(World, launch, Platform, withSound: withSound, runOutput: Output);
    }

    public World World { get; }
    /// <summary>The recorders the game was given in place of the sound card and the vibration motor.</summary>
    public Platform Platform { get; private set; } = Platform.Recording();
    public RunningGame Game { get; }
    public Manager Manager => Game.Manager;
    public Player Player => Manager.CurrentLevel!.Player;
    public StringWriter Output { get; } = new();
    public List<string> Errors { get; } = new();
    public string DataDir { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.RunFrame(1.0 / 60.0);
    }

    public bool FramesUntil(Func<bool> condition, int max = 20000)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            World.RunFrame(1.0 / 60.0);
        }
        return condition();
    }

    /// <summary>Presses the touch surface for one frame and lets go.</summary>
    public void Tap()
    {
        var at = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        World.Input.SetPointer(at, true);
        Frames(1);
        World.Input.SetPointer(at, false);
        Frames(1);
    }

    /// <summary>Holds a key for one frame and lets go; with <paramref name="shift"/> Shift is held with it.</summary>
    public void TapKey(Sumway.Engine.Input.Key key, bool shift = false)
    {
        if (shift) World.Input.SetKey(Sumway.Engine.Input.Key.LeftShift, true);
        World.Input.SetKey(key, true);
        Frames(1);
        World.Input.SetKey(key, false);
        World.Input.SetKey(Sumway.Engine.Input.Key.LeftShift, false);
        Frames(1);
    }

    /// <summary>Presses an interface element at its centre for one frame and lets go, as a finger would.</summary>
    public void Press(Sumway.Engine.Component element)
    {
        var at = element.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect.Center;
        World.Input.SetPointer(at, true);
        Frames(1);
        World.Input.SetPointer(at, false);
        Frames(1);
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
