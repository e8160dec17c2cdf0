using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// The land far below the road: one wide plane that keeps under the main camera, so the road always has ground
/// beneath and beside it and the fog closes the view towards the horizon.
/// </summary>
public sealed class Scenery : Component
{
    public const float GroundDepth = 14f;
    const float GroundSize = 600f;

    Camera? _camera;

    public static Scenery Create(World world, Material groundMaterial)
    {
        var go = world.CreateObject("Scenery");
        var ground = new GameObject(world, "Ground", go.Transform);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = CourseMeshes.Box(new Vector3(-GroundSize / 2f, -1f, -GroundSize / 2f), new Vector3(GroundSize / 2f, 0f, GroundSize / 2f), name: "Ground");
        renderer.SharedMaterials = [groundMaterial];
        return (Scenery)go.AddComponent(new Scenery());
    }

    protected override void LateUpdate()
    {
        if (_camera == null || _camera.GameObject.IsDestroyed) _camera = Camera.Main(World);
        if (_camera == null) return;
        var c = _camera.Transform.Position;
        Transform.Position = new Vector3(c.X, -GroundDepth, c.Z);
    }
}
