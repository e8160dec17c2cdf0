namespace Sumway.Engine.Physics;

/// <summary>Colliders, rigid bodies, trigger events and queries of one world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) { }

    /// <summary>Simulates one fixed step and raises the trigger events it caused.</summary>
    internal void Step(float dt) { }
}
