/*
 * Create makes one set of shared course resources: it fills the required members, with the road
 * materials taken from the background when there is one, while the other members are built by
 * their own initialisers. Flat makes the plain coloured materials, and the two effect templates
 * hold functions that build and start a particle object under a given parent.
 */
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
    /// <summary>
    /// An initialiser runs once per instance, so this and the similar properties below return the
    /// same object at each read. With "=&gt;" in place of "{ get; } =" each read would build a new
    /// one.
    /// </summary>
    public Material DecreaserMaterial { get; } = Flat("Decreaser", new Color(0.93f, 0.22f, 0.3f));
    public Material SawMaterial { get; } = Flat("Saw", new Color(0.86f, 0.88f, 0.92f), emission: new Color(0.15f, 0.15f, 0.18f));
    public Material SawEdgeMaterial { get; } = Flat("Saw Edge", new Color(1f, 0.55f, 0.1f));
    public Material RailMaterial { get; } = Flat("Rail", new Color(0.2f, 0.21f, 0.25f));
    public Material RampMaterial { get; } = Flat("Ramp", new Color(1f, 0.72f, 0.2f));
    public Material RampSideMaterial { get; } = Flat("Ramp Side", new Color(0.9f, 0.5f, 0.12f));
    public Material PartitionMaterial { get; } = Flat("Partition", new Color(0.97f, 0.97f, 1f), emission: new Color(0.25f, 0.25f, 0.28f));
    public Material GateMaterial { get; } = Flat("Gate", new Color(0.35f, 1f, 0.6f), emission: new Color(0.1f, 0.45f, 0.2f));
    public Material CrossSectionMaterial { get; } = Flat("Cross Section", new Color(1f, 0.95f, 0.8f));
    /// <summary>
    /// One unit wide and deep, so an object's x and z scale is its size. The top is sub-mesh 0 and
    /// the other faces sub-mesh 1, so materials go in the order road, road side.
    /// </summary>
    public Mesh RoadMesh { get; } = CourseMeshes.RoadPiece();
    public Mesh CubeMesh { get; } = CourseMeshes.Cube();
    /// <summary>
    /// Ten teeth make 20 rim points, alternating between radius 0.34 and 0.272 (0.8 of it). The
    /// flat faces are sub-mesh 0, the rim sub-mesh 1.
    /// </summary>
    public Mesh BladeMesh { get; } = CourseMeshes.Blade(0.34f, 0.14f, 10);
    /// <summary>
    /// Starts at z = 0 rather than being centred: the shaft runs to 0.77 and the head from there to
    /// 1.4.
    /// </summary>
    public Mesh ArrowMesh { get; } = CourseMeshes.Arrow(1f, 1.4f);

    public ITemplate DecreaserEffect { get; } = new Template("DecreaserEffect", (world, parent) =>
    {
        var go = new GameObject(world, "DecreaserEffect", parent);
        var ps = ParticlePresets.Pop(go, new Color(1f, 0.4f, 0.45f));
        // Set before Play. The template keeps no reference to the object, so its removal is left
        // to the particle system.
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

    /// <summary>
    /// Works without a background: "?." then gives null and "??" picks the plain colour, for each
    /// of the two materials on its own.
    /// </summary>
    public static CourseAssets Create(World world, BackgroundManager? background = null) => new()
    {
        Numbers = NumberData.CreateDefault(),
        NumberMaterials = NumberMaterials.Create(),
        RoadMaterial = background?.RoadMaterial ?? Flat("Road", new Color(0.95f, 0.93f, 0.9f)),
        RoadSideMaterial = background?.RoadSideMaterial ?? Flat("Road Side", new Color(0.78f, 0.75f, 0.7f)),
    };

    static Material Flat(string name, Color color, bool transparent = false, Color? emission = null)
    {
        var m = new Material(name) { Color = color, Transparent = transparent };
        // Without an emission argument the material keeps its own default EmissionColor.
        if (emission != null) m.EmissionColor = emission.Value;
        return m;
    }
}
