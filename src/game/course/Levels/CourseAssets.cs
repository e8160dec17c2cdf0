using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// What every built level shares: glyphs, number and obstacle materials, the simple meshes and the effect templates.
/// Made once per world by the composition root (or a test) and handed to the level builder.
/// </summary>
public sealed class CourseAssets
{
    public required NumberData Numbers { get; init; }
    public required NumberMaterials NumberMaterials { get; init; }
    public required Material RoadMaterial { get; init; }
    public required Material RoadSideMaterial { get; init; }
    public Material RoadLineMaterial { get; init; } = Flat("Road Line", new Color(0.98f, 0.98f, 0.98f));
    /// <summary>
    /// A translucent violet slab: harmless things that take away are not red, which says "larger than you".
    /// </summary>
    public Material DecreaserMaterial { get; } = Flat("Decreaser", new Color(0.5f, 0.24f, 0.9f, 0.78f), transparent: true,
        emission: new Color(0.1f, 0.03f, 0.2f));
    public Material DecreaserMarkMaterial { get; } = Flat("Decreaser Mark", new Color(0.93f, 0.86f, 1f), emission: new Color(0.35f, 0.3f, 0.45f));
    public Mesh ChevronMesh { get; } = CourseMeshes.DownChevron(0.42f, 0.3f);
    // The saw must stand out from every road a few seconds ahead: a bright steel disc with hot orange teeth on a
    // hazard-striped rail, lit from within a little so the fog's edge does not grey it out.
    public Material SawMaterial { get; } = Flat("Saw", new Color(0.9f, 0.93f, 1f), emission: new Color(0.22f, 0.24f, 0.3f));
    public Material SawEdgeMaterial { get; } = Flat("Saw Edge", new Color(1f, 0.38f, 0.08f), emission: new Color(0.45f, 0.12f, 0f));
    public Material SawHubMaterial { get; } = Flat("Saw Hub", new Color(0.5f, 0.53f, 0.6f));
    public Material RailMaterial { get; } = Flat("Rail", new Color(0.1f, 0.1f, 0.12f));
    public Material RailStripeMaterial { get; } = Flat("Rail Stripe", new Color(1f, 0.82f, 0.05f), emission: new Color(0.3f, 0.22f, 0f));
    public Material RampMaterial { get; } = Flat("Ramp", new Color(1f, 0.8f, 0.22f));
    public Material RampSideMaterial { get; } = Flat("Ramp Side", new Color(0.9f, 0.5f, 0.12f));
    public Material RampStripeMaterial { get; } = Flat("Ramp Stripe", new Color(0.95f, 0.36f, 0.1f));
    // Walls are orange, so they never read as a painted line on the road.
    public Material PartitionMaterial { get; } = Flat("Partition", new Color(1f, 0.52f, 0.16f), emission: new Color(0.12f, 0.05f, 0f));
    public Material PartitionCapMaterial { get; } = Flat("Partition Cap", new Color(1f, 0.78f, 0.42f), emission: new Color(0.14f, 0.08f, 0.02f));
    public Material GateMaterial { get; } = Flat("Gate", new Color(0.2f, 0.95f, 0.5f), emission: new Color(0.05f, 0.3f, 0.12f));
    public Material GatePaneMaterial { get; } = new("Gate Pane")
    {
        Color = new Color(0.45f, 1f, 0.65f, 0.28f),
        EmissionColor = new Color(0.15f, 0.4f, 0.2f),
        Transparent = true,
    };
    public Material CrossSectionMaterial { get; } = Flat("Cross Section", new Color(1f, 0.95f, 0.8f));
    public Mesh RoadMesh { get; } = CourseMeshes.RoadPiece();
    readonly Dictionary<(float, float), Mesh> _markedRoads = new();
    public Mesh CubeMesh { get; } = CourseMeshes.Cube();
    public Mesh BladeMesh { get; } = CourseMeshes.Blade(0.42f, 0.06f, 12);
    public Mesh ArrowMesh { get; } = CourseMeshes.Arrow(1f, 1.4f);

    public ITemplate DecreaserEffect { get; } = new Template("DecreaserEffect", (world, parent) =>
    {
        var go = new GameObject(world, "DecreaserEffect", parent);
        var ps = ParticlePresets.Pop(go, new Color(1f, 0.4f, 0.45f));
        // Set before Play so that the object removes itself when its particles end; nothing here
        // keeps a reference to clean it up later.
        ps.StopAction = ParticleStopAction.Destroy;
        ps.Play();
        return go;
    });

    public ITemplate BreakEffect { get; } = new Template("DecreaserBreak", (world, parent) =>
    {
        var go = new GameObject(world, "DecreaserBreak", parent);
        var ps = ParticlePresets.AbsorbBurst(go, new Color(1f, 0.35f, 0.4f));
        ps.StopAction = ParticleStopAction.Destroy;
        ps.Play();
        return go;
    });

    /// <summary>A road piece with markings for a road of this size, shared by every road of the same size.</summary>
    public Mesh MarkedRoadMesh(float width, float length)
    {
        // Markings are divided by the road's size because the mesh is later scaled up by it. A 0.1
        // line on a road 4 wide is stored as 0.025; reusing that mesh at width 8 would paint it
        // 0.2 wide.
        if (!_markedRoads.TryGetValue((width, length), out var mesh))
            _markedRoads[(width, length)] = mesh = CourseMeshes.MarkedRoad(width, length);
        return mesh;
    }

    /// <summary>
    /// The background's own material objects are passed on, not copies, so its later look changes
    /// reach roads already built. Without a background the roads keep these fixed colours.
    /// </summary>
    public static CourseAssets Create(World world, BackgroundManager? background = null) => new()
    {
        Numbers = NumberData.CreateDefault(),
        NumberMaterials = NumberMaterials.Create(),
        RoadMaterial = background?.RoadMaterial ?? Flat("Road", new Color(0.95f, 0.93f, 0.9f)),
        RoadSideMaterial = background?.RoadSideMaterial ?? Flat("Road Side", new Color(0.78f, 0.75f, 0.7f)),
        RoadLineMaterial = background?.RoadLineMaterial ?? Flat("Road Line", new Color(0.98f, 0.98f, 0.98f)),
    };

    static Material Flat(string name, Color color, bool transparent = false, Color? emission = null)
    {
        var m = new Material(name) { Color = color, Transparent = transparent };
        // Without an emission argument the material keeps the emission it was constructed with.
        if (emission != null) m.EmissionColor = emission.Value;
        return m;
    }
}
