using static LevelFileReader;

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
