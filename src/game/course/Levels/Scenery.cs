using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// The land far below the road: one wide plane that keeps under the main camera, and a field of simple trees on it
/// that wraps round ahead of the camera, so the road has ground beneath it and the run a sense of height and speed.
/// </summary>
public sealed class Scenery : Component
{
    public const float GroundDepth = 14f;
    const float GroundSize = 600f;
    const int TreeCount = 80;
    const float Behind = 25f, Span = 140f;
    const float NearestX = 10f, FarthestX = 48f;

    readonly Transform[] _trees = new Transform[TreeCount];
    Transform _ground = null!;
    Camera? _camera;

    public static Scenery Create(World world, Material groundMaterial, Material crownMaterial)
    {
        var go = world.CreateObject("Scenery");
        var scenery = new Scenery();
        var ground = new GameObject(world, "Ground", go.Transform);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = CourseMeshes.Box(new Vector3(-GroundSize / 2f, -1f, -GroundSize / 2f), new Vector3(GroundSize / 2f, 0f, GroundSize / 2f), name: "Ground");
        renderer.SharedMaterials = [groundMaterial];
        renderer.IsScenery = true;
        scenery._ground = ground.Transform;

        // Its own seeded sequence: the scenery must not draw from the game's random source.
        var random = new Random(20240611);
        var tree = CourseMeshes.Tree();
        var trunkMaterial = new Material("Trunk") { Color = new Color(0.42f, 0.28f, 0.2f) };
        for (int i = 0; i < TreeCount; i++)
        {
            var t = new GameObject(world, "Tree", go.Transform);
            float side = i % 2 == 0 ? -1f : 1f;
            // Denser near the road, thinning out towards the sides.
            float u = (float)random.NextDouble();
            float x = side * (NearestX + (FarthestX - NearestX) * u * u);
            float z = -Behind + Span * (i + (float)random.NextDouble()) / TreeCount;
            t.Transform.LocalPosition = new Vector3(x, -GroundDepth, z);
            t.Transform.LocalRotation = Rotation.Euler(0f, (float)random.NextDouble() * 90f, 0f);
            float s = 1.4f + (float)random.NextDouble() * 1.6f;
            t.Transform.LocalScale = new Vector3(s, s * (0.8f + (float)random.NextDouble() * 0.6f), s);
            var r = t.AddComponent<MeshRenderer>();
            r.Mesh = tree;
            r.SharedMaterials = [crownMaterial, trunkMaterial];
            // Trees move only when they wrap round, so their world copies can be kept between frames.
            r.IsStatic = true;
            scenery._trees[i] = t.Transform;
        }
        return go.AddComponent(scenery);
    }

    protected override void LateUpdate()
    {
        if (_camera == null || _camera.GameObject.IsDestroyed) _camera = Camera.Main(World);
        if (_camera == null) return;
        var c = _camera.Transform.Position;
        _ground.Position = new Vector3(c.X, -GroundDepth, c.Z);
        // Trees that fall behind the camera move a whole span ahead (and back again when the camera jumps back
        // to the start of a new level).
        for (int i = 0; i < _trees.Length; i++)
        {
            var p = _trees[i].Position;
            float z = p.Z;
            while (z < c.Z - Behind) z += Span;
            while (z > c.Z - Behind + Span) z -= Span;
            if (z != p.Z) _trees[i].Position = new Vector3(p.X, p.Y, z);
        }
    }
}
