/*
 * Gives the physics tests their shared scene builders and two small components. A test makes a
 * world, places boxes, turns some into kinematic bodies and runs fixed steps; a mover shifts its
 * object in each step while a log collects the trigger callbacks, which the test then reads.
 */
using System.Numerics;

namespace Sumway.Engine.Tests.Physics;

/// <summary>Records the trigger callbacks its object receives.</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Entries are "enter " or "exit " plus the other object's name, kept in call order, so tests
    /// can compare whole sequences. The two counters rely on those prefixes.
    /// </summary>
    public readonly List<string> Events = new();
    public int Enters => Events.Count(e => e.StartsWith("enter"));
    public int Exits => Events.Count(e => e.StartsWith("exit"));

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Name);
}

/// <summary>Writes its object's position every fixed step, as the game moves its bodies.</summary>
internal sealed class StepMover : Component
{
    public Vector3 PerStep;

    protected internal override void FixedUpdate()
    {
        // Looked up in each step, so the mover also works on an object without a body, where it
        // moves the transform instead.
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.Position += PerStep;
        else Transform.Position += PerStep;
    }
}

internal static class Scenes
{
    public static World NewWorld()
    {
        var w = new World();
        w.Log.WriteToConsole = false;
        return w;
    }

    public static void Steps(this World world, int fixedSteps)
    {
        // 50 fixed steps per game second; frames of 1/50 s give one step each.
        for (int i = 0; i < fixedSteps; i++) world.RunFrame(0.02);
    }

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static Rigidbody Kinematic(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // With gravity off as well, only positions written by a test or a mover move the body.
        rb.UseGravity = false;
        return rb;
    }
}
