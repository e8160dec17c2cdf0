using Sumway.Engine.Audio;
using Sumway.Engine.Input;
using Sumway.Engine.Physics;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;

namespace Sumway.Engine;

/// <summary>
/// Everything one running game reads as "now", "the scene" or "the preferences". Two worlds share nothing,
/// so tests run side by side. <see cref="RunFrame"/> is the main loop's single frame, in the fixed phase order.
/// </summary>
public sealed class World : IDisposable
{
    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Clock = new Clock();
        Log = new Log();
        Random = new RandomSource(Options.Seed);
        EffectsRandom = new RandomSource(RandomSource.Mix(Options.Seed, RandomSource.EffectsStream));
        Scene = new Scene(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Screen = new Screen();
        App = new ApplicationInfo(DataFolder.Resolve(Options), Log, Options.Headless);
        Resources = new Resources(Options.AssetDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets"), Log,
            deterministicLoads: Options.Headless);
        Ui.RegisterResourceKinds(Resources);
        Store = new DataStore(App.PersistentDataPath, Log, Options.StoreFiles);
        Preferences = new Preferences(Store, Log);
    }

    public WorldOptions Options { get; }
    public Clock Clock { get; }
    public Log Log { get; }
    public RandomSource Random { get; }

    /// <summary>
    /// The draws of looks that are simulated per frame (particles), from the same seed: how many a frame emits
    /// follows the frame rate, and must never shift a draw of <see cref="Random"/> that the game plays by.
    /// </summary>
    public RandomSource EffectsRandom { get; }
    public Scene Scene { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public Screen Screen { get; }
    public ApplicationInfo App { get; }
    public Resources Resources { get; }
    /// <summary>Every file of the player's data folder is read and written through it.</summary>
    public DataStore Store { get; }
    public Preferences Preferences { get; }
    /// <summary>Ambient light, fog, sky and rendering resolution of this world.</summary>
    public RenderSettings RenderSettings { get; } = new();
    /// <summary>The rendering components that are live, kept for the renderer.</summary>
    public RenderRegistry Rendering { get; } = new();
    /// <summary>Figures of the last drawn frame (zero when headless).</summary>
    public RenderStats RenderStats { get; } = new();
    internal SequenceRunner Sequences { get; }

    /// <summary>Draws the scene after the late callbacks; null when headless.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The sound device; null until a host provides one.</summary>
    public IAudioBackend? Audio { get; set; }

    /// <summary>Raised after the frame's rendering, before end-of-frame sequences (screenshots hook in here).</summary>
    public event Action? FrameRendered;

    /// <summary>Raised once for each object destroyed, after its components' destroy callbacks.</summary>
    public event Action<GameObject>? ObjectDestroyed;

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of wall-clock time.</summary>
    public void RunFrame(double realDelta)
    {
        Clock.BeginFrame(realDelta);

        Input.BeginFrame();
        Resources.Poll();
        Ui.ProcessPointer();
        // Each further press or release written since the last frame on its own, in order: a quick click is a press, then a release.
        while (Input.TakePointer()) Ui.ProcessPointer();

        while (Clock.FixedStepDue)
        {
            // A pointer written in the previous step reaches the interface before this one, as it would at the next
            // frame start: what code stepped once per fixed step does then never depends on the frame rate.
            while (Input.TakePointer()) Ui.ProcessPointer();
            Clock.TryBeginFixedStep();
            try
            {
                Scene.RunFixedUpdate();
                Tweens.FixedStep();
                Physics.Step((float)Clock.FixedDeltaTime);
                Sequences.AfterFixedStep();
            }
            finally { Clock.EndFixedStep(); }
        }

        Scene.RunUpdate();
        Sequences.PerFrame();
        Tweens.Update();
        Scene.RunLateUpdate();
        Audio?.Update(Clock.UnscaledDeltaTime);

        Renderer?.Render(this);
        FrameRendered?.Invoke();

        Sequences.EndOfFrame();
        Scene.FlushDestroyed();
    }

    /// <summary>Destroys an object and its children at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f) => Scene.QueueDestroy(target, delaySeconds);

    public void Destroy(Component target) => Scene.QueueDestroy(target);

    /// <summary>Destroys at once, for tear-down outside the frame.</summary>
    public void DestroyImmediate(GameObject target) => Scene.DestroyNow(target);

    public void DestroyImmediate(Component target) => Scene.DestroyComponentNow(target);

    internal void NotifyDestroyed(GameObject go)
    {
        Tweens.OnDestroyed(go);
        ObjectDestroyed?.Invoke(go);
    }

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray()) Scene.DestroyNow(root);
        Audio?.Dispose();
        Physics.Dispose();
        // Last, so that settings written by destroy callbacks are kept too.
        Preferences.SaveIfDirty();
        Store.Dispose();
    }
}
