using System.Numerics;
using System.Text.Json;
using Sumway.Engine;
using Tesmo.HyperCasual;

/// <summary>A headless world with one level built from a file in code, initialised as the manager would.</summary>
sealed class CourseHarness : IDisposable
{
    static readonly JsonSerializerOptions Camel = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    readonly string _dataDir;

    CourseHarness(LevelFile file, int startNumber, float speedMultiplier, bool mirror, LevelFile? additional, bool withSound,
        CourseKindTable? kinds)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataDirectory = _dataDir, Seed = 7 });
        GameLayers.SetUp(World);
        World.Log.WriteToConsole = false;
        if (withSound)
        {
            Audio = new Sumway.Engine.Audio.NullAudioBackend();
            World.Audio = Audio;
            Tesmo.SoundManager.Create(World);
        }
        World.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) Errors.Add(m); };
        Assets = CourseAssets.Create(World);
        Port = new DesktopVibrationPort();
        Vibrator = new SwitchedVibrator(new Vibrator(Port));
        var root = World.CreateObject("LevelRoot");
        Level = LevelBuilder.Build(World, file, root.Transform, Assets, kinds: kinds).GetComponent<Level>()!;
        AdditionalLevel? extra = additional == null ? null
            : LevelBuilder.Build(World, additional, root.Transform, Assets, "Additional", kinds).GetComponent<AdditionalLevel>();
        Level.Init(null, null, Vibrator, extra, speedMultiplier, mirror, startNumber, LevelParameters.Read());
    }

    public World World { get; }
    public CourseAssets Assets { get; }
    public Level Level { get; }
    public Player Player => Level.Player;
    public DesktopVibrationPort Port { get; }
    public SwitchedVibrator Vibrator { get; }
    public List<string> Errors { get; } = new();

    /// <summary>
    /// With <paramref name="withSound"/> the world gets the process-wide sound manager: only in the "Statics" collection.
    /// <paramref name="kinds"/> builds and plays the level with a table of kinds other than the game's.
    /// </summary>
    public static CourseHarness Build(LevelFile file, int startNumber = 2, float speedMultiplier = 1f, bool mirror = false,
        LevelFile? additional = null, bool withSound = false, CourseKindTable? kinds = null) =>
        new(file, startNumber, speedMultiplier, mirror, additional, withSound, kinds);

    public Sumway.Engine.Audio.NullAudioBackend? Audio { get; }

    /// <summary>A straight road with the given obstacles; the player advances <paramref name="speed"/> per step.</summary>
    public static LevelFile Road(float speed = 0.1f, float length = 60f, float width = 4f, EnemySpec[]? enemies = null,
        DecreaserSpec[]? decreasers = null, SawSpec[]? saws = null, RampSpec[]? ramps = null,
        PartitionSpec[]? partitions = null, GateSpec[]? gates = null, RoadSpec[]? roads = null) => new()
    {
        GoalDistance = length,
        Player = new PlayerSpec { Speed = speed },
        Roads = roads ?? [new RoadSpec { Z = -5f, Length = length + 5f, Width = width }],
        Enemies = enemies ?? [],
        Decreasers = decreasers ?? [],
        Saws = saws ?? [],
        Ramps = ramps ?? [],
        Partitions = partitions ?? [],
        Gates = gates ?? [],
    };

    /// <summary>
    /// Camel case gives the member names a level file uses, such as goalDistance for GoalDistance.
    /// </summary>
    public static string ToJson(LevelFile file) => JsonSerializer.Serialize(file, Camel);

    public Vector3 Position => Player.Transform.Position;

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int count)
    {
        // A frame as long as the fixed step runs one step; with steps of 0.02 s, 50 of them make
        // one second.
        for (int i = 0; i < count; i++) World.RunFrame(World.Clock.FixedDeltaTime);
    }

    /// <summary>Runs one-step frames until the condition holds; false after <paramref name="max"/> steps.</summary>
    public bool StepUntil(Func<bool> condition, int max = 5000)
    {
        for (int i = 0; i < max; i++)
        {
            // Tested before stepping, so a condition that already holds costs no step.
            if (condition()) return true;
            Steps(1);
        }
        // The last step has not been tested inside the loop, so a condition it fulfils is still
        // seen here.
        return condition();
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> in one long step, as a long session before this level would.</summary>
    public void AgeClock(double seconds)
    {
        // Zero or a negative time leaves the clock as it is.
        if (seconds <= 0) return;
        var clock = World.Clock;
        double step = clock.FixedDeltaTime, cap = clock.MaximumDeltaTime;
        // The cap has to rise with the step or the long frame would be cut short. With the fixed
        // step equal to the frame, an hour is one step instead of 180,000 steps of 0.02 s.
        clock.MaximumDeltaTime = seconds;
        clock.FixedDeltaTime = seconds;
        World.RunFrame(seconds);
        // Steps reads this value for each frame, so the normal length must be back before the test
        // goes on.
        clock.FixedDeltaTime = step;
        clock.MaximumDeltaTime = cap;
    }

    /// <summary>The first touch, as the level takes it: the body and every kind that starts with the run.</summary>
    public void Start()
    {
        Player.StartMoving();
        foreach (var kind in Level.Kinds.All) kind.StartRun(Level);
    }

    public void Dispose()
    {
        World.Dispose();
        // The world goes first because the directory is its data directory. A folder that can't be
        // deleted is left behind rather than failing the test.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
