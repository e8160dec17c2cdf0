using Sumway.Engine;
using static LevelFileReader;

/// <summary>How the body meets a kind of course object; the autoplay bot reads the object by it.</summary>
public enum CourseRole
{
    /// <summary>Floor: the object's position and scale are the piece of road.</summary>
    Road,
    /// <summary>A number absorbed or broken against (<see cref="ICourseNumber"/>).</summary>
    Number,
    /// <summary>Eats the body's number while it pushes through (<see cref="ICourseEater"/>).</summary>
    Eater,
    /// <summary>Cuts the body where it stands (<see cref="ICourseHazard"/>).</summary>
    Hazard,
    /// <summary>Throws the body into a jump (<see cref="ICourseJump"/>).</summary>
    Jump,
    /// <summary>Splits the road into lanes (<see cref="ICourseWall"/>).</summary>
    Wall,
    /// <summary>Nothing to steer for or around.</summary>
    Passage,
}

public interface ICourseNumber
{
    Transform Transform { get; }
    GameObject GameObject { get; }
    int Number { get; }
    bool IsAbsorbed { get; }
    float ContactHalfWidth { get; }

    /// <summary>The body met it: the absorbed total, or 0 when the number is larger than the body's.</summary>
    int OnContact(int playerNumber, System.Numerics.Vector3 playerPosition);
}

public interface ICourseEater
{
    Transform Transform { get; }
    GameObject GameObject { get; }
    int Number { get; }
    int DecreasedNumber { get; }
    float Width { get; }
}

public interface ICourseHazard
{
    Transform Transform { get; }
    /// <summary>How far across the road the cutting part stands from the object's position, now.</summary>
    float HazardOffsetX { get; }
}

public interface ICourseJump
{
    Transform Transform { get; }
    /// <summary>The width of the take-off.</summary>
    float TakeOffWidth { get; }
    /// <summary>Distance from the take-off to the top of the arc; the body lands at twice that.</summary>
    float PeakDistance { get; }
}

public interface ICourseWall
{
    Transform Transform { get; }
    float Length { get; }
}

/// <summary>
/// One kind of object a level file lists: its list in the file, the checks of an entry, how it is built, the role
/// it plays, the body's contact with it and what the level does with it at set-up, when mirrored and at the first
/// touch. The reader, the builder, the level, the body and the autoplay bot all go through the table of kinds.
/// </summary>
public abstract class CourseObjectKind
{
    protected CourseObjectKind(string listName, CourseRole role)
    {
        ListName = listName;
        Role = role;
    }

    /// <summary>The list's name in the level file, and the start of every reported field path of its entries.</summary>
    public string ListName { get; }
    public CourseRole Role { get; }
    public abstract Type SpecType { get; }
    public abstract Type ComponentType { get; }

    /// <summary>The file's list of this kind, untyped (null when the file says null).</summary>
    public abstract Array? Entries(LevelFile file);

    /// <summary>The path of the first entry that can't be built from (with what is wrong), or null.</summary>
    public abstract string? FirstProblem(LevelFile file);

    public abstract void BuildAll(Transform root, LevelFile file, CourseAssets assets);

    /// <summary>The objects of this kind under <paramref name="root"/>, inactive ones too, in scene order.</summary>
    public abstract Component[] Find(Component root);

    /// <summary>The body's contact with the kind's component; null for what it doesn't touch (the road).</summary>
    public CourseContact? Contact { get; init; }

    /// <summary>Readies every object of the kind under the level, inactive ones too, in scene order.</summary>
    internal abstract void SetUpAll(Level level, LevelSetUp setUp);

    /// <summary>Mirrors what an object of the kind on one of the level root's own children holds beyond its position.</summary>
    internal abstract void MirrorOn(GameObject child);

    /// <summary>Starts the active objects of the kind under the level at the run's first touch.</summary>
    internal abstract void StartRun(Level level);
}

public sealed class CourseObjectKind<TSpec, TComponent> : CourseObjectKind where TSpec : class where TComponent : Component
{
    readonly Func<LevelFile, TSpec[]?> _list;
    readonly Func<TSpec, string?> _check;
    readonly Action<Transform, TSpec, CourseAssets> _build;

    /// <param name="check">What is wrong with an entry, as the rest of its field path (".length: must be positive"), or null.</param>
    public CourseObjectKind(string listName, CourseRole role, Func<LevelFile, TSpec[]?> list, Func<TSpec, string?> check,
        Action<Transform, TSpec, CourseAssets> build) : base(listName, role)
    {
        _list = list;
        _check = check;
        _build = build;
    }

    public override Type SpecType => typeof(TSpec);
    public override Type ComponentType => typeof(TComponent);

    public override Array? Entries(LevelFile file) => _list(file);

    public override string? FirstProblem(LevelFile file)
    {
        var entries = _list(file)!;
        for (int i = 0; i < entries.Length; i++)
        {
            // An explicit null entry reads as null: reported, not built.
            if (entries[i] == null) return $"{ListName}[{i}]";
            if (_check(entries[i]) is { } problem) return $"{ListName}[{i}]{problem}";
        }
        return null;
    }

    public override void BuildAll(Transform root, LevelFile file, CourseAssets assets)
    {
        foreach (var entry in _list(file)!) _build(root, entry, assets);
    }

    public override Component[] Find(Component root) => root.GetComponentsInChildren<TComponent>(true);

    /// <summary>Readies one object of the kind when the level is set up.</summary>
    public Action<TComponent, LevelSetUp>? SetUp { get; init; }

    /// <summary>Mirrors what the object holds beyond its position (which the level mirrors for every object).</summary>
    public Action<TComponent>? Mirror { get; init; }

    /// <summary>Starts one active object of the kind at the run's first touch.</summary>
    public Action<TComponent>? RunStart { get; init; }

    internal override void SetUpAll(Level level, LevelSetUp setUp)
    {
        if (SetUp == null) return;
        foreach (var component in level.GetComponentsInChildren<TComponent>(true)) SetUp(component, setUp);
    }

    internal override void MirrorOn(GameObject child)
    {
        if (Mirror != null && child.GetComponent<TComponent>() is { } component) Mirror(component);
    }

    internal override void StartRun(Level level)
    {
        if (RunStart == null) return;
        foreach (var component in level.GetComponentsInChildren<TComponent>()) RunStart(component);
    }
}

/// <summary>
/// The kinds of course object, in the order the level file's lists are checked and built. Each kind the body touches
/// gives its place in the body's contact order (enemy, partition, decreaser, goal panel, saw, ramp, gate).
/// </summary>
public static class CourseObjectKinds
{
    public static IReadOnlyList<CourseObjectKind> All { get; } =
    [
        new CourseObjectKind<RoadSpec, Ground>("roads", CourseRole.Road, f => f.Roads, r =>
            !Place(r.X) || !Place(r.Z) ? ".x/z"
            : !Size(r.Length) ? ".length: must be positive"
            : !Size(r.Width) ? ".width: must be positive"
            : !Place(r.Z + r.Length) ? ".length: ends too far away"
            : null, LevelBuilder.BuildRoad),

        new CourseObjectKind<EnemySpec, Enemy>("enemies", CourseRole.Number, f => f.Enemies, e =>
            !Place(e.X) || !Place(e.Y) || !Place(e.Z) ? ".x/y/z"
            : e.Number is < 1 or > MaxNumber ? $".number: must be 1 to {MaxNumber}"
            : null, LevelBuilder.BuildEnemy)
        {
            Contact = new CourseContact<Enemy>(1, usesCanContact: true, (player, enemy) => player.OnCollideEnemy(enemy)),
            SetUp = (enemy, s) =>
            {
                // An appended road piece sizes its enemies on its own curve.
                if (s.Additional != null && s.Additional.enemies.Contains(enemy))
                    s.Additional.InitEnemy(enemy, s.PlayerNumber, s.CameraPosition);
                else
                    s.Level.InitEnemy(enemy, s.PlayerNumber, s.CameraPosition);
            },
        },

        new CourseObjectKind<DecreaserSpec, Decreaser>("decreasers", CourseRole.Eater, f => f.Decreasers, d =>
            !Place(d.X) || !Place(d.Z) ? ".x/z"
            : d.Number is < 0 or > MaxNumber ? $".number: must be 0 to {MaxNumber}"
            : !Size(d.Width) ? ".width: must be positive"
            : !Size(d.Length) ? ".length: must be positive"
            : !Size(d.Height) ? ".height: must be positive"
            : !(d.MoveDistance >= 0f && d.MoveDistance <= MaxExtent) ? ".moveDistance: must not be negative"
            : !Speed(d.PlayerSpeed) ? ".playerSpeed: must be positive"
            : null, LevelBuilder.BuildDecreaser)
        {
            Contact = new CourseContact<Decreaser>(3, usesCanContact: true, (player, decreaser) => player.OnCollideDecreaser(decreaser)),
        },

        new CourseObjectKind<SawSpec, Saw>("saws", CourseRole.Hazard, f => f.Saws, s =>
            !Place(s.X) || !Place(s.Z) ? ".x/z"
            : !Size(s.RailLength) ? ".railLength: must be positive"
            : !(s.StartPosition is >= -1f and <= 1f) ? ".startPosition: must lie in [-1, 1]"
            : !(MathF.Abs(s.StartVelocity) <= MaxSpeed) ? ".startVelocity"
            : null, LevelBuilder.BuildSaw)
        {
            Contact = new CourseContact<Saw>(5, usesCanContact: true, (player, saw) => player.OnEnterSaw(saw),
                exit: (player, saw) => player.OnExitSaw(saw)),
            SetUp = (saw, s) => saw.Initialize(s.SpeedMultiplier, s.Mirror),
            RunStart = saw => saw.StartMoving(),
        },

        new CourseObjectKind<RampSpec, Ramp>("ramps", CourseRole.Jump, f => f.Ramps, r =>
            !Place(r.X) || !Place(r.Z) ? ".x/z"
            : !Size(r.Width) || !Size(r.Length) ? ".width/length: must be positive"
            : !(r.PeakHeight >= 0f && r.PeakHeight <= MaxExtent) ? ".peakHeight: must not be negative"
            // The arc divides by the peak distance.
            : !Size(r.PeakDistance) ? ".peakDistance: must be positive"
            : null, LevelBuilder.BuildRamp)
        {
            Contact = new CourseContact<Ramp>(6, usesCanContact: true, (player, ramp) => player.OnCollideRamp(ramp)),
        },

        new CourseObjectKind<PartitionSpec, Partition>("partitions", CourseRole.Wall, f => f.Partitions, p =>
            !Place(p.X) || !Place(p.Z) ? ".x/z"
            : !Size(p.Length) || !Size(p.Height) ? ".length/height: must be positive"
            : null, LevelBuilder.BuildPartition)
        {
            Contact = new CourseContact<Partition>(2, usesCanContact: false, (player, partition) => player.EnterPartition(partition),
                exit: (player, partition) => player.ExitPartition(partition)),
        },

        new CourseObjectKind<GateSpec, RouteTransitionGate>("gates", CourseRole.Passage, f => f.Gates, g =>
            !Place(g.X) || !Place(g.Z) ? ".x/z"
            : !Size(g.Width) ? ".width: must be positive"
            : g.Destination is not { Length: 3 } || !Place(g.Destination[0]) || !Place(g.Destination[1]) || !Place(g.Destination[2])
                ? ".destination: needs three numbers"
            // The flight scales its step by the destination's z; one level with or behind the gate never arrives.
            : !(g.Destination[2] > 0f) ? ".destination: z must be ahead of the gate"
            : null, LevelBuilder.BuildGate)
        {
            Contact = new CourseContact<RouteTransitionGate>(7, usesCanContact: false, (player, gate) => player.OnEnterRouteTransitionGate(gate)),
            // The destination is a world offset: mirrored with the gate, or it would fly off the mirrored road.
            Mirror = gate => gate.MirrorDestination(),
        },
    ];

    /// <summary>The goal's panels: touched by the body, though no level file lists them.</summary>
    public static CourseContact GoalPanels { get; } =
        new CourseContact<IGoalPanel>(4, usesCanContact: false, (player, panel) => player.OnCollideGoalPanel(panel));

    /// <summary>The table every level is built and played with.</summary>
    public static CourseKindTable Table { get; } = new(All, GoalPanels);
}
