/*
 * Turns a level file into a tree of game objects. Build makes the root and lets each kind in the
 * table call back one of the Build methods here for every entry of its list; then it adds either a
 * player with a Level, or an AdditionalLevel without a player. Child, Draw and Trigger are the
 * common steps, and BuildNumber serves both the player and the enemies. Obstacles keep their own
 * object unscaled and put stretched shapes on children, while a road piece is scaled itself,
 * because Level measures the road by the scale of the root's children.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Builds a level template's scene objects from its file: the level (or additional piece) root and, as its direct
/// children, the road pieces, the player and every obstacle. The tree is built inactive and switched on at the end,
/// so that every component wakes with its references already set.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// Enough for any non-negative int, as 2,147,483,647 has ten digits.
    /// </summary>
    public const int DigitSlots = 10;

    /// <param name="kinds">The kinds the level is built and played with; <see cref="CourseObjectKinds.Table"/> unless given.</param>
    public static GameObject Build(World world, LevelFile file, Transform? parent, CourseAssets assets, string name = "Level",
        CourseKindTable? kinds = null)
    {
        // The same table goes into the Level below, so what is built here is also set up, mirrored
        // and started by the kinds that built it.
        kinds ??= CourseObjectKinds.Table;
        var root = new GameObject(world, name, parent);
        // Components added from here on don't wake until the root is switched on, which lets the
        // builders attach one first and fill in its references afterwards.
        root.SetActive(false);

        // Expects a checked file: the kinds walk their lists without testing for null, and the
        // builders use the sizes and array lengths as they come.
        foreach (var kind in kinds.All) kind.BuildAll(root.Transform, file, assets);

        // An additional piece is joined to a level that already has a player, so it gets none. Its
        // sizes also fall back to smaller values, 0.8 and 0.4 against 2 and 1 for a full level.
        if (file.Kind == LevelFileKinds.Additional)
        {
            root.AddComponent(new AdditionalLevel
            {
                _maximumSizeNumber = file.MaximumSizeNumber,
                _characterSize = file.CharacterSize ?? 0.8f,
                _defaultSize = file.DefaultSize ?? 0.4f,
            });
        }
        else
        {
            var player = BuildPlayer(root.Transform, file.Player ?? new PlayerSpec(), assets);
            root.AddComponent(new Level
            {
                _player = player,
                _goalDistance = file.GoalDistance,
                _maximuSizeNumber = file.MaximumSizeNumber,
                _characterSize = file.CharacterSize ?? 2f,
                _defaultSize = file.DefaultSize ?? 1f,
                _kinds = kinds,
            });
        }
        // Must stay last: Level requires its player on waking, and the player's own references
        // have to be complete by then.
        root.SetActive(true);
        return root;
    }

    /// <summary>A plain straight road with a few small numbers, for when no level template can be placed.</summary>
    public static Level BuildFallbackLevel(World world, Transform parent, CourseAssets assets)
    {
        // The road runs from z -5 to -5 + 45 = 40, exactly the goal distance, and leaves 5 units
        // behind the player, who starts at z 0. Any kind of file but Additional gives the root a
        // Level, which the lookup below relies on.
        var file = new LevelFile
        {
            GoalDistance = 40f,
            Player = new PlayerSpec(),
            Roads = [new RoadSpec { Z = -5f, Length = 45f, Width = 3f }],
            Enemies = [new EnemySpec { Z = 10f, Number = 1 }, new EnemySpec { Z = 20f, Number = 3 }],
        };
        return Build(world, file, parent, assets, "FallbackLevel").GetComponent<Level>()!;
    }

    /// <summary>
    /// The position is set after parenting and is therefore relative to the parent. Scale and
    /// rotation are left to the caller.
    /// </summary>
    static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(parent.GameObject.World, name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    static MeshRenderer Draw(GameObject go, Mesh mesh, params Material[] materials)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// Center and size are in the object's own space. The callers leave that object unscaled, so
    /// the numbers are also the box's size in the level.
    /// </summary>
    static BoxCollider Trigger(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Center = center;
        c.Size = size;
        return c;
    }

    /// <summary>
    /// The file gives a road's near edge, but the object stands at its middle, as Level takes the
    /// far end from centre plus half the z scale. With Z -5 and Length 45 the centre is 17.5.
    /// </summary>
    internal static void BuildRoad(Transform root, RoadSpec desc, CourseAssets assets)
    {
        var go = Child(root, "Road", new Vector3(desc.X, 0f, desc.Z + desc.Length / 2f));
        go.Layer = GameLayers.Ground;
        go.Transform.LocalScale = new Vector3(desc.Width, 1f, desc.Length);
        go.AddComponent<Ground>();
        var c = go.AddComponent<BoxCollider>();
        // The unit box takes the object's scale; shifted down by half its height, it has its top
        // at y 0, where the course objects stand. Unlike the obstacles' boxes it is no trigger.
        c.Center = new Vector3(0f, -0.5f, 0f);
        c.Size = Vector3.One;
        var r = Draw(go, assets.MarkedRoadMesh(desc.Width, desc.Length), assets.RoadMaterial, assets.RoadSideMaterial, assets.RoadLineMaterial);
        r.IsStatic = true;
        r.IsScenery = true;
        BuildRoadPillars(root, desc, assets);
    }

    /// <summary>Columns under the road down to the land below, so it reads as a road in the air.</summary>
    static void BuildRoadPillars(Transform root, RoadSpec desc, CourseAssets assets)
    {
        const float spacing = 12f, size = 0.9f, depth = 16f;
        // Rounds down, but gives even a short road one column. A length of 45 gives 45 / 12 = 3
        // columns, 15 apart, at 7.5, 22.5 and 37.5 from the near edge: each stands in the middle
        // of its share.
        int count = Math.Max(1, (int)(desc.Length / spacing));
        float step = desc.Length / count;
        for (int i = 0; i < count; i++)
        {
            // A child of the root and not of the road, whose scale would stretch it. The centre at
            // y -9 with a height of 16 puts the top at -1, the underside of the road's box.
            var go = Child(root, "Pillar", new Vector3(desc.X, -1f - depth / 2f, desc.Z + step * (i + 0.5f)));
            go.Transform.LocalScale = new Vector3(size, depth, size);
            var pillar = Draw(go, assets.CubeMesh, assets.RoadSideMaterial);
            pillar.IsStatic = true;
            pillar.IsScenery = true;
        }
    }

    /// <summary>A number's drawing: setter → tilt pivot → digit slots. The caller owns the contact box.</summary>
    static NumberSetter BuildNumber(Transform parent, CourseAssets assets, BoxCollider collider, out Transform spin,
        out MeshRenderer[] slots)
    {
        var setterGo = Child(parent, "Number", Vector3.Zero);
        // The pivot sits 0.25 up, half the height of the contact box, and the slots go down by the
        // same 0.25. The digits thus rest at y 0 but turn about their middle.
        var spinGo = Child(setterGo.Transform, "Spin", new Vector3(0f, 0.25f, 0f));
        var tiltGo = Child(spinGo.Transform, "Tilt", Vector3.Zero);
        slots = new MeshRenderer[DigitSlots];
        for (int i = 0; i < DigitSlots; i++)
        {
            var slot = Child(tiltGo.Transform, $"Digit{i}", new Vector3(0f, -0.25f, 0f));
            // Every slot starts out with the mesh for 0, so none is without a mesh or material
            // before the setter is given a number.
            slots[i] = Draw(slot, assets.Numbers.GetMesh(0), assets.NumberMaterials.Positive);
        }
        spin = spinGo.Transform;
        // The slots' renderers serve as both mesh filters and mesh renderers, so the two arrays
        // are one and the same.
        var setter = new NumberSetter
        {
            _meshFilters = slots,
            _meshRenderers = slots,
            _boxCollider = collider,
            _angleOffsetTransform = tiltGo.Transform,
            _numberData = assets.Numbers,
            _materials = assets.NumberMaterials,
        };
        setterGo.AddComponent(setter);
        return setter;
    }

    /// <summary>
    /// Puts the player at the root's origin whatever the file says, with its number, effects and
    /// reward bubble as children that travel with it. The Player component comes last, when
    /// everything it refers to exists.
    /// </summary>
    static Player BuildPlayer(Transform root, PlayerSpec desc, CourseAssets assets)
    {
        var go = Child(root, "Player", Vector3.Zero);
        go.Layer = GameLayers.Player;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body is moved by code and not by forces.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = Trigger(go, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.3f));
        var setter = BuildNumber(go.Transform, assets, box, out var spin, out var slots);

        var floats = new NumberFloat[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            // Each ray start hangs 0.75 above its own digit slot, so it follows when the slot
            // moves.
            var ray = Child(slots[i].Transform, "RayStart", new Vector3(0f, 0.75f, 0f));
            floats[i] = slots[i].GameObject.AddComponent(new NumberFloat { _rayStart = ray.Transform });
        }
        var floatManager = go.AddComponent(new FloatManager { _numberFloats = floats });

        var particleGo = Child(go.Transform, "AbsorbFx", new Vector3(0f, 0.4f, 0f));
        var particle = ParticlePresets.AbsorbBurst(particleGo, new Color(1f, 0.86f, 0.12f));
        var bigGo = Child(go.Transform, "BigNumberFx", new Vector3(0f, 0.9f, 0f));
        var big = ParticlePresets.BigNumberSparkle(bigGo, new Color(1f, 0.85f, 0.3f));
        // Both big-number effects are built switched off and stay hidden until something activates
        // them.
        bigGo.SetActive(false);
        var big10000Go = Child(go.Transform, "BigNumberFx10000", new Vector3(0f, 0.9f, 0f));
        var big10000 = ParticlePresets.BigNumberSparkle(big10000Go, new Color(0.95f, 0.4f, 1f), 1.6f);
        big10000Go.SetActive(false);
        var fxPoint = Child(go.Transform, "DecreaserFxPoint", new Vector3(0f, 0.3f, 0.3f));
        var bubble = RewardBubble.Build(go.Transform);

        var player = new Player
        {
            _numberSetter = setter,
            _floatManager = floatManager,
            _particle = particle,
            _rigidbody = body,
            _crossSectionMaterial = assets.CrossSectionMaterial,
            _decreaserEffectTemplate = assets.DecreaserEffect,
            _decreaserEffectPosition = fxPoint.Transform,
            _numberAngleOffsetTransform = spin,
            _bigNumberEffect = big,
            _bigNumberEffect10000 = big10000,
            _rewardBubble = bubble,
            _speed = desc.Speed,
            _maxSpeedRatioOnMovableGoal = desc.MaxSpeedRatioOnMovableGoal ?? 1.3f,
            _speedRatioPerGoalPanelOnMovableGoal = desc.SpeedRatioPerGoalPanelOnMovableGoal ?? 1.2f,
        };
        go.AddComponent(player);
        return player;
    }

    /// <summary>
    /// The entry's height is used here, while the other obstacles stand at y 0. The contact box has
    /// the same size as the player's.
    /// </summary>
    internal static void BuildEnemy(Transform root, EnemySpec desc, CourseAssets assets)
    {
        var go = Child(root, $"Enemy_{desc.Number}", new Vector3(desc.X, desc.Y, desc.Z));
        var box = Trigger(go, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.3f));
        var setter = BuildNumber(go.Transform, assets, box, out var spin, out _);
        // The spin pivot's first child is the tilt pivot made in BuildNumber, so the sign turns
        // and tilts with the digits. Another child added before the tilt there would break this
        // lookup.
        var sign = Child(spin.GetChild(0), "DangerSign", Vector3.Zero);
        var m = assets.NumberMaterials;
        Draw(sign, m.DangerSignMesh, m.DangerSign, m.DangerSignInk);
        sign.SetActive(false);
        // The setter is already attached, but the inactive root keeps it from waking before this
        // reference is in place.
        setter._dangerSign = sign;
        go.AddComponent(new Enemy { _numberSetter = setter, _currentNum = desc.Number });
    }

    static readonly Color DecreaserInk = new(0.22f, 0.06f, 0.4f);

    /// <summary>
    /// The object's position is the front face, and the label, the chevrons and the contact box are
    /// all placed from there.
    /// </summary>
    internal static void BuildDecreaser(Transform root, DecreaserSpec desc, CourseAssets assets)
    {
        var go = Child(root, $"Decreaser_{desc.Number}", new Vector3(desc.X, 0f, desc.Z));
        // Covers only the first 0.3 of the depth, from z 0 to 0.3, so contact begins at the front
        // face however long the box is.
        var collider = Trigger(go, new Vector3(0f, desc.Height / 2f, 0.15f), new Vector3(desc.Width, desc.Height, 0.3f));
        var boxGo = Child(go.Transform, "Box", Vector3.Zero);
        // The scale goes on a child, or it would stretch the label and make Level count the
        // decreaser's width as road width.
        boxGo.Transform.LocalScale = new Vector3(desc.Width, desc.Height, desc.Length);
        var boxRenderer = Draw(boxGo, assets.CubeMesh, assets.DecreaserMaterial);
        var labelGo = Child(go.Transform, "Label", new Vector3(0f, desc.Height + 0.3f, -0.02f));
        var label = labelGo.AddComponent<WorldText>();
        label.FontSize = 0.85f;
        label.Color = Color.White;
        label.Outline = true;
        label.OutlineColor = DecreaserInk;
        label.FacesCamera = true;
        // Chevrons pointing down on its front face: it takes away, in a shape as well as its own colour. They ride
        // on the label, which moves with the front face as the box is pushed.
        foreach (float side in new[] { -1f, 1f })
        {
            // Keeps each chevron 0.32 in from the side: a width of 3 gives 1.18 either way. At 0.8
            // the result would be 0.08, so the floor of 0.2 keeps the two from running together.
            float x = side * MathF.Max(desc.Width / 2f - 0.32f, 0.2f);
            // The label is at height + 0.3, so this offset brings the chevron back down to half
            // the box's height, slightly in front of the face.
            var chevron = Child(labelGo.Transform, "Chevron", new Vector3(x, -0.3f - desc.Height * 0.5f, -0.02f));
            Draw(chevron, assets.ChevronMesh, assets.DecreaserMarkMaterial);
        }
        var decreaser = new Decreaser
        {
            _text = label,
            _boxTransform = boxGo.Transform,
            _boxMeshFilter = boxRenderer,
            _boxCollider = collider,
            _breakEffectTemplate = assets.BreakEffect,
            _number = desc.Number,
            _length = desc.Length,
            _width = desc.Width,
            _playerSpeed = desc.PlayerSpeed,
            _moveDistance = desc.MoveDistance,
        };
        // Runs after the fields are filled in, since it has only those to work from.
        decreaser.Layout();
        go.AddComponent(decreaser);
    }

    /// <summary>
    /// Counts coloured and bare sections together. Being odd, it puts a stripe at both ends:
    /// sections 0, 2, 4, 6 and 8 are striped.
    /// </summary>
    const int RailStripes = 9;

    internal static void BuildSaw(Transform root, SawSpec desc, CourseAssets assets)
    {
        var go = Child(root, "Saw", new Vector3(desc.X, 0f, desc.Z));
        var railGo = Child(go.Transform, "Rail", new Vector3(0f, 0.04f, 0f));
        railGo.Transform.LocalScale = new Vector3(1f, 0.09f, 0.3f);
        Draw(railGo, assets.CubeMesh, assets.RailMaterial);
        // Hazard stripes along the rail, yellow on its black: a saw reads as one from afar on any road.
        for (int i = 0; i < RailStripes; i += 2)
        {
            // Position and width are fractions of the rail, so the stripes stretch with it.
            // Section 0 is centred at 0.5 / 9 - 0.5 = -0.444, section 4 at 0 and section 8 at
            // 0.444. The small lift and the extra depth keep their faces clear of the rail's.
            var stripe = Child(railGo.Transform, "Stripe", new Vector3((i + 0.5f) / RailStripes - 0.5f, 0.08f, 0f));
            stripe.Transform.LocalScale = new Vector3(1f / RailStripes, 1f, 1.04f);
            Draw(stripe, assets.CubeMesh, assets.RailStripeMaterial);
        }
        var bladeGo = Child(go.Transform, "Blade", new Vector3(0f, 0.3f, 0f));
        // The blade mesh turns about its own x axis; turned a quarter round it stands across the road along its rail,
        // showing its face to the oncoming body.
        bladeGo.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        Draw(bladeGo, assets.BladeMesh, assets.SawMaterial, assets.SawEdgeMaterial, assets.SawHubMaterial);
        // The box belongs to the saw's root, not to the blade, so moving the blade alone doesn't
        // carry it along; Saw is given both.
        var collider = Trigger(go, bladeGo.Transform.LocalPosition, new Vector3(0.4f, 0.5f, 0.4f));
        var saw = new Saw
        {
            _sawTransform = bladeGo.Transform,
            _collider = collider,
            _railTransform = railGo.Transform,
            _railLength = desc.RailLength,
            _startVelocity = desc.StartVelocity,
            _startPosition = desc.StartPosition,
        };
        saw.Layout();
        go.AddComponent(saw);
    }

    /// <summary>
    /// The object stands at the ramp's near edge, and the contact box reaches from there over the
    /// full length.
    /// </summary>
    internal static void BuildRamp(Transform root, RampSpec desc, CourseAssets assets)
    {
        var go = Child(root, "Ramp", new Vector3(desc.X, 0f, desc.Z));
        // The slope rises as high as the jump has carried the body by the ramp's end, so the body rides up it.
        float reach = Math.Clamp(desc.Length / MathF.Max(desc.PeakDistance, 0.01f), 0f, 1f);
        // The arc's height at the ramp's end, a little lowered. Length 2, peak distance 8 and peak
        // height 2 give a reach of 0.25, then 1 - 0.75 * 0.75 = 0.4375, and 0.4375 * 2 * 0.9 =
        // 0.79. The limits keep a flat jump visible as a slope and a high one from becoming a
        // wall.
        float height = Math.Clamp(desc.PeakHeight * (1f - (1f - reach) * (1f - reach)) * 0.9f, 0.25f, 1.1f);
        Draw(go, CourseMeshes.Wedge(desc.Width, height, desc.Length), assets.RampMaterial, assets.RampSideMaterial, assets.RampStripeMaterial);
        Trigger(go, new Vector3(0f, 0.25f, desc.Length / 2f), new Vector3(desc.Width, 0.5f, desc.Length));
        // The jump gets the file's own height and distance; the limits above shape only the drawn
        // wedge.
        go.AddComponent(new Ramp { _peakHeight = desc.PeakHeight, _peakDistance = desc.PeakDistance });
    }

    internal static void BuildPartition(Transform root, PartitionSpec desc, CourseAssets assets)
    {
        var go = Child(root, "Partition", new Vector3(desc.X, 0f, desc.Z));
        // Added without Trigger because no centre or size is chosen here; the partition holds the
        // collider, its height and its length when Layout is called.
        var collider = go.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        var boxGo = Child(go.Transform, "Box", Vector3.Zero);
        var renderer = Draw(boxGo, assets.CubeMesh, assets.PartitionMaterial);
        var partition = new Partition
        {
            _boxCollider = collider,
            _boxTransform = boxGo.Transform,
            _boxMeshFilter = renderer,
            _meshRenderer = renderer,
            _height = desc.Height,
            _length = desc.Length,
        };
        partition.Layout();
        go.AddComponent(partition);
        // A light coping along the top gives the thin wall a face to read from above; a post at each end, taller
        // and wider than the wall with a light cap, marks where the lanes split and join.
        var coping = Child(go.Transform, "Coping", new Vector3(0f, desc.Height + 0.03f, desc.Length / 2f));
        coping.Transform.LocalScale = new Vector3(0.22f, 0.06f, desc.Length);
        Draw(coping, assets.CubeMesh, assets.PartitionCapMaterial);
        // Posts every few metres between the end ones give the wall a rhythm that reads as height in perspective.
        int bays = Math.Max(1, (int)MathF.Round(desc.Length / 3f));
        // Runs up to and including the last bay, as there is one post more than bays: for length
        // 10 and 3 bays they stand at 0, 3.33, 6.67 and 10.
        for (int i = 0; i <= bays; i++)
        {
            float z = desc.Length * i / bays;
            bool end = i == 0 || i == bays;
            // The lower posts must still rise above the coping, which ends 0.06 over the wall.
            float postHeight = desc.Height + (end ? 0.3f : 0.12f);
            var post = Child(go.Transform, "Post", new Vector3(0f, postHeight / 2f, z));
            post.Transform.LocalScale = end ? new Vector3(0.26f, postHeight, 0.26f) : new Vector3(0.2f, postHeight, 0.14f);
            Draw(post, assets.CubeMesh, assets.PartitionMaterial);
            var cap = Child(go.Transform, "PostCap", new Vector3(0f, postHeight + 0.04f, z));
            cap.Transform.LocalScale = end ? new Vector3(0.32f, 0.08f, 0.32f) : new Vector3(0.24f, 0.06f, 0.18f);
            Draw(cap, assets.CubeMesh, assets.PartitionCapMaterial);
        }
    }

    /// <summary>
    /// Needs exactly the three destination numbers that the kind's check asks for. They are an
    /// offset from the gate, not a place in the level.
    /// </summary>
    internal static void BuildGate(Transform root, GateSpec desc, CourseAssets assets)
    {
        var go = Child(root, "RouteGate", new Vector3(desc.X, 0f, desc.Z));
        Trigger(go, new Vector3(0f, 0.5f, 0f), new Vector3(desc.Width, 1f, 0.3f));
        var destination = new Vector3(desc.Destination[0], desc.Destination[1], desc.Destination[2]);
        float hw = desc.Width / 2f;
        foreach (float side in new[] { -hw, hw })
        {
            var post = Child(go.Transform, "Post", new Vector3(side, 0.6f, 0f));
            post.Transform.LocalScale = new Vector3(0.16f, 1.2f, 0.16f);
            Draw(post, assets.CubeMesh, assets.GateMaterial);
        }
        var bar = Child(go.Transform, "Bar", new Vector3(0f, 1.2f, 0f));
        // Reaches the outer edges of the posts, as the pane below fills the space between their
        // inner edges. For a width of 2 the posts stand at -1 and 1, the bar is 2.16 wide and the
        // pane 1.84.
        bar.Transform.LocalScale = new Vector3(desc.Width + 0.16f, 0.16f, 0.16f);
        Draw(bar, assets.CubeMesh, assets.GateMaterial);
        // A faint glowing pane between the posts marks the gate as something to drive through.
        var pane = Child(go.Transform, "Pane", new Vector3(0f, 0.6f, 0f));
        pane.Transform.LocalScale = new Vector3(desc.Width - 0.16f, 1.2f, 0.02f);
        Draw(pane, assets.CubeMesh, assets.GatePaneMaterial);
        var arrow = Child(go.Transform, "Arrow", new Vector3(0f, 0f, 0.3f));
        // Turns the arrow from straight ahead towards the destination, seen from above: an offset
        // of x 3, z 3 gives 45 degrees, x -3 gives -45 and x 0 none. The destination's height
        // doesn't count.
        arrow.Transform.LocalRotation = Rotation.Euler(0f, MathF.Atan2(destination.X, destination.Z) * 180f / MathF.PI, 0f);
        arrow.Transform.LocalScale = new Vector3(desc.Width * 0.6f, 1f, 1f);
        Draw(arrow, assets.ArrowMesh, assets.GateMaterial);
        go.AddComponent(new RouteTransitionGate { _destination = destination });
    }
}
