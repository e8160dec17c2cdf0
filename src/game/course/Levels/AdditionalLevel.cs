using System.Numerics;
using Sumway.Engine;

/// <summary>A road piece appended behind a level; its enemies are sized on its own curve.</summary>
public sealed class AdditionalLevel : Component
{
    internal int _maximumSizeNumber = 300;
    internal float _characterSize = 0.8f;
    internal float _defaultSize = 0.4f;

    public HashSet<Enemy> enemies { get; private set; } = new();

    public void Init()
    {
        enemies = new HashSet<Enemy>(GetComponentsInChildren<Enemy>(true));
        foreach (var gate in GetComponentsInChildren<RouteTransitionGate>(true)) gate.Init();
    }

    /// <summary>The farthest straight-line distance from this piece's root to the far end of one of its grounds.</summary>
    public float CalcRoadDistanceFromRoot()
    {
        float best = 0f;
        var root = Transform.Position;
        foreach (var ground in GetComponentsInChildren<Ground>(true))
        {
            var t = ground.Transform;
            var end = t.Position + t.Forward * (t.LocalScale.Z * 0.5f);
            best = MathF.Max(best, Vector3.Distance(root, end));
        }
        return best;
    }

    public void InitEnemy(Enemy enemy, int playerNumber, Vector3 cameraPosition) =>
        enemy.Init(playerNumber, _maximumSizeNumber, _characterSize, _defaultSize, cameraPosition);
}
