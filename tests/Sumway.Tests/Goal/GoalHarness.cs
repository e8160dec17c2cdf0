/*
 * Builds a complete goal scene in its constructor, where order matters: the log is hooked before
 * the goal loads its panel sets, a given set is swapped in before the goal is initialized, and the
 * goal is placed only after the level exists to supply its distances. Tests then advance time with
 * the step methods and read the goal, its displayed panels and the collected errors. Disposing
 * ends the world first and then removes its data directory.
 */
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Tesmo.HyperCasual;

/// <summary>
/// A headless world with the goal of the main scene and one straight level in front of it, set up as the manager
/// does per level. The goal shows either the given panel set or, with none, the set of the goal pattern.
/// </summary>
sealed class GoalHarness : IDisposable
{
    public const float GoalZ = 12f;

    readonly string _dataDir;

    public GoalHarness(int startNumber, GoalPanelSetFile? set = null,
        ABTestParameters.GoalPattern pattern = ABTestParameters.GoalPattern.Default, string? assetDir = null)
    {
        // A new directory name per harness keeps stored data from passing between tests.
        _dataDir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataDirectory = _dataDir, AssetDirectory = assetDir, Seed = 3 });
        GameLayers.SetUp(World);
        World.Log.WriteToConsole = false;
        // Collects messages from Error upward in the enum's order. Tests use the list both to show
        // that a run was clean and to find an expected message.
        World.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) Errors.Add(m); };
        World.RenderSettings.Fog = true;
        // The fog tests expect this 70 back after a restore, so change both together.
        World.RenderSettings.FogEndDistance = 70f;
        Assets = CourseAssets.Create(World);
        var goalAssets = new GoalAssets();
        GoalBuilder.RegisterPanelSets(World, goalAssets);
        Goal = GoalBuilder.Create(World, Assets, goalAssets);
        if (set != null)
        {
            // The default set is hidden before the field is replaced; afterwards the goal no
            // longer refers to it and it would stay in view among the test's panels.
            Goal._goalPanelSet.GameObject.SetActive(false);
            Goal._goalPanelSet = GoalBuilder.BuildSet(World, set, Goal.Transform, new GoalAssets(), "TestSet");
        }
        Goal.Initialize(null, pattern);

        var root = World.CreateObject("LevelRoot");
        var file = CourseHarness.Road(speed: 0.12f, length: GoalZ, width: 4f);
        Level = LevelBuilder.Build(World, file, root.Transform, Assets).GetComponent<Level>()!;
        Level.Init(null, null, new SwitchedVibrator(new Vibrator(new DesktopVibrationPort())), null, 1f, false, startNumber,
            LevelParameters.Read());
        // Both distances come from the built level, so this can't move above its construction.
        Goal.Restore();
        Goal.SetPositions(Level.GoalDistance, Level.RoadEndDistance);
    }

    public World World { get; }
    public CourseAssets Assets { get; }
    public Goal Goal { get; }
    public Level Level { get; }
    public Player Player => Level.Player;
    public IReadOnlyList<GoalPanel> Panels => Goal.DisplayedPanelSet.Panels;
    public List<string> Errors { get; } = new();

    /// <summary>A row of panels 10, 20, … 100 paying 10 × their index + 5, then the final panel.</summary>
    public static GoalPanelSetFile TenPanels(string colorMode = "index") => new()
    {
        ColorMode = colorMode,
        Panels = Enumerable.Range(1, 10)
            .Select(i => new GoalPanelSpec { Number = 10 * i, Money = 10 * i + 5, Z = 2f + 2.5f * i })
            .Append(new GoalPanelSpec { Number = int.MaxValue, Z = 30f, Label = "MAX" })
            .ToArray(),
    };

    public void Steps(int count)
    {
        // Each frame lasts exactly one fixed step, which lets tests turn step counts into seconds:
        // at 0.02 s a step, 50 steps are one second.
        for (int i = 0; i < count; i++) World.RunFrame(World.Clock.FixedDeltaTime);
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no time. The check
    /// after the loop covers the state left by the last step.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int max = 3000)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Steps(1);
        }
        return condition();
    }

    /// <summary>Starts the player and runs until it stops at a panel.</summary>
    public void RunToStop()
    {
        Player.StartMoving();
        Assert.True(StepUntil(() => Player.CurrentState == Player.State.Stop), $"the body never stopped (state {Player.CurrentState})");
    }

    public static int ActiveRenderers(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>().Count(r => r.GameObject.ActiveInHierarchy);

    public void Dispose()
    {
        World.Dispose();
        // A directory that is missing, in use or protected must not fail a test that has already
        // passed.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
