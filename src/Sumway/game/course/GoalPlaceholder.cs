/*
 * Create assembles the goal object: an arrival trigger on the object itself, with a floor and an
 * end wall as its children. SetPositions then places the goal and its floor separately along z. A
 * player that enters the arrival trigger gets OnGoal, while the wall answers Collide with false
 * without looking at the player. Create has to run before SetPositions, because it sets the floor
 * that SetPositions moves.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Stands in for the goal area until its panels arrive: a floor behind the road, a trigger that tells the player
/// it has arrived, and an end wall that no number breaks, so that every run that reaches it completes.
/// </summary>
public sealed class GoalPlaceholder : Component, ILevelGoal
{
    const float FloorLength = 24f;
    const float WallDistance = 8f;

    Transform _floor = null!;
    Manager? _manager;

    public static GoalPlaceholder Create(World world, CourseAssets assets)
    {
        var go = new GameObject(world, "Goal");
        var floor = new GameObject(world, "GoalFloor", go.Transform) { Layer = Layers.Ground };
        floor.Transform.LocalScale = new Vector3(4.2f, 1f, FloorLength);
        floor.AddComponent<Ground>();
        var floorCollider = floor.AddComponent<BoxCollider>();
        // Half a unit down puts the top of the unit box at y = 0, where RoadMesh has its top too.
        floorCollider.Center = new Vector3(0f, -0.5f, 0f);
        floorCollider.Size = Vector3.One;
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = assets.RoadMesh;
        floorRenderer.SharedMaterials = [assets.RoadMaterial, assets.RoadSideMaterial];

        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(12f, 2f, 0.4f);

        var wall = new GameObject(world, "EndWall", go.Transform);
        wall.Transform.LocalPosition = new Vector3(0f, 0f, WallDistance);
        var wallCollider = wall.AddComponent<BoxCollider>();
        wallCollider.IsTrigger = true;
        wallCollider.Center = new Vector3(0f, 1f, 0f);
        wallCollider.Size = new Vector3(6f, 2f, 0.3f);
        var wallBox = new GameObject(world, "Box", wall.Transform);
        // The drawn box reaches from z = 0 to 0.3 of the wall, but the trigger above from -0.15 to
        // 0.15, so a body coming along +z meets the trigger 0.15 before the visible face.
        wallBox.Transform.LocalPosition = new Vector3(0f, 1f, 0.15f);
        wallBox.Transform.LocalScale = new Vector3(6f, 2f, 0.3f);
        var wallRenderer = wallBox.AddComponent<MeshRenderer>();
        wallRenderer.Mesh = assets.CubeMesh;
        wallRenderer.SharedMaterial = new Material("End Wall") { Color = new Color(0.55f, 0.35f, 0.95f) };
        wall.AddComponent<EndWall>();

        var goal = go.AddComponent<GoalPlaceholder>();
        goal._floor = floor.Transform;
        return goal;
    }

    public void Initialize(Manager manager) => _manager = manager;

    /// <summary>
    /// Nothing to put back: an arrival changes the player, not the goal.
    /// </summary>
    public void Restore() { }

    public void SetPositions(float goalZ, float groundStartZ)
    {
        Transform.Position = new Vector3(0f, 0f, goalZ);
        // The floor is a child of the goal, so this must follow the move above, which carries it
        // along. The mesh is centred, hence the half length: a groundStartZ of 100 gives a centre
        // of 112 and a floor from 100 to 124.
        _floor.Position = new Vector3(_floor.Position.X, _floor.Position.Y, groundStartZ + FloorLength / 2f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GetComponent<Player>();
        // Colliders without a Player are ignored, and so is a player that has already arrived,
        // broken or dropped.
        if (player != null && player.CurrentState is not (Player.State.Goal or Player.State.Broken or Player.State.Dropped))
            player.OnGoal();
    }

    /// <summary>The wall at the end of the goal: the body stops here whatever its number.</summary>
    sealed class EndWall : Component, IGoalPanel
    {
        public Transform PanelTransform => Transform;
        public bool Collide(Player player) => false;
    }
}
