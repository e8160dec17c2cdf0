using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Geometry;
using Sumway.Engine.Rendering;

/// <summary>
/// Builds the goal of the main scene (floor, arrival trigger, default panel set) and makes the panel set files under
/// "GoalPanelSets/" loadable as templates. A missing or broken set file is logged and replaced by a plain built-in row.
/// </summary>
public static class GoalBuilder
{
    public const string DefaultSetPath = Goal.PanelSetPrefix + "Default";
    public const float FloorWidth = 6f;
    const float FloorMargin = 10f;

    /// <summary>Builds the goal with its default set; the panel sets must be registered by then.</summary>
    public static Goal Create(World world, CourseAssets course, GoalAssets assets)
    {
        var go = new GameObject(world, "Goal");
        go.SetActive(false);
        var floor = new GameObject(world, "GoalFloor", go.Transform) { Layer = GameLayers.Ground };
        floor.Transform.LocalScale = new Vector3(FloorWidth, 1f, 30f);
        var ground = floor.AddComponent<Ground>();
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Center = new Vector3(0f, -0.5f, 0f);
        floorCollider.Size = Vector3.One;
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = course.RoadMesh;
        floorRenderer.SharedMaterials = [course.RoadMaterial, course.RoadSideMaterial];

        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(12f, 2f, 0.4f);

        var defaultSet = world.Resources.LoadTemplate(DefaultSetPath)?.Instantiate(world, go.Transform).GetComponent<GoalPanelSet>();
        if (defaultSet == null)
        {
            world.Log.Error($"{DefaultSetPath}: default panel set missing; using a plain built-in row");
            defaultSet = BuildSet(world, FallbackFile(), go.Transform, assets, "GoalPanelSet_Fallback");
        }

        var goal = go.AddComponent(new Goal { _goalPanelSet = defaultSet, _ground = ground });
        go.SetActive(true);
        return goal;
    }

    /// <summary>
    /// The first panel to break would otherwise pay for the physics library's first step and the slicer's first cut
    /// (a frame of about a tenth of a second); both are taken here, once, while the scene loads.
    /// </summary>
    static int _warmUpStarted;

    /// <summary>
    /// <see cref="WarmUp"/> on a worker thread, once per process: it only readies code, so nothing waits for it and
    /// the first frame comes sooner. A failure there costs the first break its speed, nothing else.
    /// </summary>
    public static void WarmUpInBackground()
    {
        if (Interlocked.Exchange(ref _warmUpStarted, 1) != 0) return;
        Task.Run(() =>
        {
            try { WarmUp(); }
            catch (Exception) { }
        });
    }

    public static void WarmUp()
    {
        Sumway.Engine.Physics.PhysicsWorld.WarmUp();
        var box = RoundedBoxMesh.Create(new Vector3(1f, 1f, 0.3f), 0.05f);
        MeshSlicer.Slice(box, Vector3.Zero, new Vector3(0.3f, 1f, 0.1f));
    }

    /// <summary>Stretches the floor so that it reaches past the last panel of <paramref name="set"/>.</summary>
    internal static void FitFloor(Ground ground, GoalPanelSet set)
    {
        float last = 0f;
        foreach (var panel in set.Panels) last = MathF.Max(last, panel.Transform.LocalPosition.Z);
        var t = ground.Transform;
        t.LocalScale = new Vector3(t.LocalScale.X, t.LocalScale.Y, last + FloorMargin);
    }

    /// <summary>Makes the panel set files under "GoalPanelSets/" loadable as templates.</summary>
    public static DataTemplates.ISource RegisterPanelSets(World world, GoalAssets assets) =>
        DataTemplates.Register<GoalPanelSetFile>(world, Goal.PanelSetFolder, "panel set", GoalPanelSetReader.Parse,
            (w, file, parent, name) => BuildSet(w, file, parent, assets, name).GameObject);

    static GoalPanelSetFile FallbackFile() => new()
    {
        Panels =
        [
            new GoalPanelSpec { Number = 10, Money = 10, Z = 4f },
            new GoalPanelSpec { Number = 50, Money = 20, Z = 7f },
            new GoalPanelSpec { Number = 200, Money = 40, Z = 10f },
            new GoalPanelSpec { Number = int.MaxValue, Z = 13f, Label = "MAX" },
        ],
    };

    public static GoalPanelSet BuildSet(World world, GoalPanelSetFile file, Transform? parent, GoalAssets assets, string name)
    {
        var root = new GameObject(world, name, parent);
        root.SetActive(false);
        var fx = file.ObtainFx == "confetti" ? assets.ConfettiFx : assets.CoinFx;
        var panels = new GoalPanel[file.Panels.Length];
        for (int i = 0; i < panels.Length; i++)
            panels[i] = BuildPanel(root.Transform, file.Panels[i], assets, fx, i, i == panels.Length - 1);

        ColorGradient? gradient = null;
        if (file.Gradient.Length > 0)
            gradient = new ColorGradient(file.Gradient.Select(k => (k.Time, Color.TryParseHex(k.Color, out var c) ? c : Color.White)).ToArray());
        var set = root.AddComponent(new GoalPanelSet
        {
            _goalPanels = panels,
            _colorMode = file.ColorMode == "distance" ? GoalPanelSet.ColorMode.Distance : GoalPanelSet.ColorMode.Index,
            _gradientOverride = gradient,
        });
        root.SetActive(true);
        return set;
    }

    static GoalPanel BuildPanel(Transform root, GoalPanelSpec desc, GoalAssets assets, ITemplate fx, int index, bool isFinal)
    {
        var world = root.GameObject.World;
        var go = new GameObject(world, $"GoalPanel_{index}", root);
        go.Transform.LocalPosition = new Vector3(desc.X, 0f, desc.Z);
        float w = desc.Width, h = desc.Height, d = desc.Depth;

        // The trigger reaches well behind the face: a body that gained speed panel after panel moves up to
        // about 1.8 units per step and must still be caught by the panel it reached.
        var collider = go.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, h / 2f, 0.8f);
        collider.Size = new Vector3(w, h, 1.7f);

        var visual = new GameObject(world, "Panel", go.Transform);
        visual.Transform.LocalPosition = new Vector3(0f, h / 2f, d / 2f);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = RoundedBoxMesh.Create(new Vector3(w, h, d), MathF.Min(0.08f, d * 0.3f));
        renderer.SharedMaterial = assets.PanelMaterial;

        // In the upper part of the face, where the body passing in front hides it least; with money on the panel
        // the number and its coin share that line side by side, centred together.
        string text = desc.Label ?? NumberUtil.ToUnitString(desc.Number, 6);
        float fontSize = MathF.Min(h * 0.45f, w * 0.3f);
        float coinSize = fontSize * CoinToText;
        float labelX = desc.Money > 0 ? -(coinSize + CoinGap) / 2f : 0f;
        var labelGo = new GameObject(world, "Label", go.Transform);
        labelGo.Transform.LocalPosition = new Vector3(labelX, h * 0.66f, -0.03f);
        var label = labelGo.AddComponent<WorldText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Color.White;
        label.Outline = true;
        label.OutlineColor = PanelOutline;
        label.FacesCamera = false;

        if (desc.Money > 0)
        {
            var coinAt = new Vector3(labelX + DigitWidth * fontSize * text.Length / 2f + CoinGap + coinSize / 2f, h * 0.66f, -0.2f);
            BuildMoney(go.Transform, desc, assets, fx, coinAt, coinSize);
        }

        return go.AddComponent(new GoalPanel
        {
            _meshRenderer = renderer,
            _text = label,
            _collider = collider,
            _number = desc.Number,
            _isFinal = isFinal,
        });
    }

    // Bold digits are about 0.7 of the line tall wide; the coin is a little smaller than the line and kept clear.
    const float DigitWidth = 0.7f, CoinToText = 0.9f, CoinGap = 0.18f;
    static readonly Color PanelOutline = new(0.14f, 0.09f, 0.06f);

    static void BuildMoney(Transform panel, GoalPanelSpec desc, GoalAssets assets, ITemplate fx, Vector3 coinAt, float coinSize)
    {
        var world = panel.GameObject.World;
        var go = new GameObject(world, "GoalMoney", panel);
        go.Transform.LocalPosition = new Vector3(0f, desc.Height + 0.35f, 0f);

        // The coin stands on the panel's face beside its number, a little in front of it, and spins about its
        // upright axis; the number moves over to make room, so the two never overlap.
        var coin = new GameObject(world, "Coin", go.Transform);
        coin.Transform.LocalPosition = coinAt - go.Transform.LocalPosition;
        coin.Transform.LocalScale = new Vector3(coinSize);
        var coinRenderer = coin.AddComponent<MeshRenderer>();
        coinRenderer.Mesh = assets.CoinMesh;
        coinRenderer.SharedMaterials = [assets.CoinMaterial, assets.CoinEmblemMaterial];
        coin.AddComponent<CoinSpin>();

        var fxRoot = new GameObject(world, "ObtainFxRoot", go.Transform);
        // Seen from above the label can be larger. From behind the body it pops just over the panel's top towards
        // its outer edge (above the body's digits, inside the screen, clear of the next panel's number), rises only a
        // little and goes soon: panels break several a second, and a tall, long label would stand over the next
        // panel's number and over the labels of the panels after it.
        var bird = FlyingText.Create(world, "FlyingTextBirdView", go.Transform, 0.55f, assets.MoneyTextColor, "MONEY");
        bird._slideInDistance = 2f;
        var third = FlyingText.Create(world, "FlyingTextThirdPersonView", go.Transform, 0.34f, assets.MoneyTextColor, "MONEY");
        third.Transform.LocalPosition = new Vector3(desc.Width * 0.3f, -0.2f, -0.1f);
        third._slideInDistance = 0.45f;
        third._waitDuration = 0.35f;

        go.AddComponent(new GoalMoney
        {
            _money = desc.Money,
            _moneyModel = coin,
            _obtainFxRoot = fxRoot.Transform,
            _flyingTextWhenBirdView = bird,
            _flyingTextWhenThirdPersonView = third,
            _obtainFxTemplate = fx,
        });
    }
}

/// <summary>Materials, meshes and effect templates every goal panel shares.</summary>
public sealed class GoalAssets
{
    public Material PanelMaterial { get; } = new("Goal Panel") { Color = Color.White };
    public Material CoinMaterial { get; } = new("Coin")
    {
        Color = new Color(1f, 0.76f, 0.14f), EmissionColor = new Color(0.28f, 0.18f, 0.02f),
    };
    public Material CoinEmblemMaterial { get; } = new("Coin Emblem") { Color = new Color(1f, 0.93f, 0.5f), EmissionColor = new Color(0.4f, 0.32f, 0.08f) };
    public Mesh CoinMesh { get; } = CourseMeshes.Coin();
    /// <summary>Money pop texts: white on a dark rim, readable over the yellow panels and the sky alike.</summary>
    public Color MoneyTextColor { get; } = Color.White;

    public ITemplate CoinFx { get; } = new Template("CoinPickup", (world, parent) =>
    {
        var go = new GameObject(world, "CoinPickup", parent);
        ParticlePresets.CoinPickup(go);
        return go;
    });

    public ITemplate ConfettiFx { get; } = new Template("Confetti", (world, parent) =>
    {
        var go = new GameObject(world, "Confetti", parent);
        ParticlePresets.Confetti(go);
        return go;
    });
}
