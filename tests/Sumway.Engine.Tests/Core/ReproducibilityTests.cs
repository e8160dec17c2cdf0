/*
 * Runs small worlds side by side to check that the same seed and the same inputs lead to the same
 * state. Create puts a Driver in a world; the Driver moves in the fixed step and spawns Movers,
 * whose sequences turn and destroy them after random waits. Step feeds a world the pointer, time
 * scale and frame length for a given frame number, and State turns the outcome into text for
 * comparison.
 */
using System.Collections;
using System.Numerics;

namespace Sumway.Engine.Tests.Core;

public class ReproducibilityTests
{
    /// <summary>Steers by pointer drag in the fixed step, spawns random movers and lets sequences kill them later.</summary>
    sealed class Driver : Component
    {
        float _steer;
        protected internal override void FixedUpdate()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + _steer * 0.01f, p.Y, p.Z + 0.2f);
        }

        protected internal override void Update()
        {
            // Steering is gathered once per frame but applied in FixedUpdate, so the path depends
            // on how frames and fixed steps interleave.
            if (World.Input.PointerHeld) _steer += World.Input.PointerDelta.X;
            if (World.Random.Value() < 0.2f)
            {
                var go = World.CreateObject($"mover{Clock.FrameCount}");
                go.Transform.Position = Transform.Position + World.Random.InsideUnitSphere() * 5f;
                go.Transform.Rotation = Rotation.Euler(0, World.Random.Range(0f, 360f), 0);
                go.AddComponent<Mover>();
            }
        }
    }

    sealed class Mover : Component
    {
        protected internal override void Start() => StartCoroutine(Life());
        protected internal override void FixedUpdate() => Transform.Position += Transform.Forward * 0.05f;

        IEnumerator Life()
        {
            yield return new WaitForSeconds(World.Random.Range(0.1f, 1.5f));
            Transform.Rotate(new Vector3(0, World.Random.Range(-90f, 90f), 0));
            yield return WaitForFixedUpdate.Instance;
            Destroy(GameObject, World.Random.Range(0f, 0.5f));
        }
    }

    /// <summary>
    /// Mixed lengths, cycled by Step, so that the number of fixed steps varies from frame to frame.
    /// </summary>
    static readonly double[] Frames = [1 / 60.0, 1 / 30.0, 0.05, 1 / 144.0, 0.5];

    static World Create(int seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        world.CreateObject("driver").AddComponent<Driver>();
        return world;
    }

    static void Step(World world, int i)
    {
        float x = 300 + 200 * MathF.Sin(i * 0.05f);
        world.Input.SetPointer(new Vector2(x, 500), down: i % 90 < 60);
        if (i == 200) world.Clock.TimeScale = 0.5f;
        world.RunFrame(Frames[i % Frames.Length]);
    }

    /// <summary>
    /// Draws one number from the world's generator, so the text also reflects how far the generator
    /// has advanced. A second call on the same world would therefore give other text. The R format
    /// keeps full precision, so tiny drifts show as well.
    /// </summary>
    static string State(World world) => string.Join("\n", world.Scene.Roots
        .Select(r => $"{r.Name} {r.Transform.Position:R} {r.Transform.Rotation:R}")
        .Append($"t={world.Clock.FrameTime:R} steps={world.Clock.FixedStepCount} next={world.Random.NextDouble():R}"));

    [Fact]
    public void Two_worlds_with_the_same_seed_and_inputs_end_in_the_same_state()
    {
        // Stepped in turns, so any state the two share would show as a difference.
        using var a = Create(42);
        using var b = Create(42);
        using var other = Create(43);
        for (int i = 0; i < 400; i++)
        {
            Step(a, i);
            Step(b, i);
            Step(other, i);
        }
        string sa = State(a);
        Assert.Equal(sa, State(b));
        Assert.Contains("mover", sa); // the run did something worth comparing
        Assert.NotEqual(sa, State(other));
    }
}
