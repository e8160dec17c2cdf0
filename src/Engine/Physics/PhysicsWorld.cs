using System.Numerics;
using Jitter2.Collision.Shapes;
using JWorld = Jitter2.World;

namespace Sumway.Engine.Physics;

/// <summary>
/// Colliders, rigid bodies, trigger events and queries of one world. Dynamic bodies are simulated by the physics library
/// against the static world and each other; trigger overlaps and all queries are computed here from the colliders.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World _world;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly uint[] _ignoreMasks = new uint[Layers.Count];
    readonly TriggerTracker _triggers;
    readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    JWorld? _jitter;
    Vector3 _gravity = new(0f, -9.81f, 0f);
    int _nextColliderId;
    // Bumped whenever the nearest body of a collider may change (a body registers or leaves, an object changes parent),
    // so that colliders look for it again only then, not every step.
    int _bodyStructure;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _triggers = new TriggerTracker(this, world);
    }

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_jitter != null) _jitter.Gravity = JitterMath.ToJ(value); }
    }

    /// <summary>Whether ray casts, sphere casts and overlap queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver substeps per fixed step (contacts are found once per step); the library's solver stays stable
    /// at substeps of 1/60 s or less.</summary>
    public int Substeps { get; set; } = 2;

    public int ColliderCount => _colliders.Count;

    /// <summary>Where the last step's time went, in milliseconds (for benchmarks).</summary>
    internal readonly record struct StepTimings(double SyncMs, double SimulationMs, double TriggersMs);

    internal StepTimings LastTimings { get; private set; }
    public int RigidbodyCount => _bodies.Count;

    /// <summary>Keeps colliders on layers <paramref name="a"/> and <paramref name="b"/> from touching or triggering each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            _world.Log.Error($"IgnoreLayerCollision: layer out of range ({a}, {b}).");
            return;
        }
        if (ignore) { _ignoreMasks[a] |= 1u << b; _ignoreMasks[b] |= 1u << a; }
        else { _ignoreMasks[a] &= ~(1u << b); _ignoreMasks[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignoreMasks[a] & (1u << b)) != 0;

    internal bool LayersIgnored(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignoreMasks[a] & (1u << b)) != 0;

    internal int NextColliderId() => ++_nextColliderId;

    internal void BodyStructureChanged() => _bodyStructure++;

    Vector3[] _scratch = new Vector3[64];

    /// <summary>Room for <paramref name="count"/> points, reused by the next caller: for work that ends before it returns.</summary>
    internal Span<Vector3> Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new Vector3[Math.Max(count, 2 * _scratch.Length)];
        return _scratch.AsSpan(0, count);
    }

    internal List<Collider> Colliders => _colliders;

    JWorld Jitter
    {
        get
        {
            if (_jitter != null) return _jitter;
            _jitter = new JWorld
            {
                Gravity = JitterMath.ToJ(_gravity),
                SolveMode = Jitter2.SolveMode.Deterministic,
                BroadPhaseFilter = new LayerFilter(this),
            };
            Prime(_jitter);
            return _jitter;
        }
    }

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        _triggers.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        int i = c.RegistryIndex, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].RegistryIndex = i;
        _colliders.RemoveAt(last);
        c.RegistryIndex = -1;
        _triggers.Remove(c);
        DetachFromOwner(c);
        RemoveStatic(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        _bodyStructure++;
        _bodies.Add(rb);
        var body = Jitter.CreateRigidBody();
        JitterPrivateFields.MakeContactRoom(body);
        body.Damping = (0f, 0f);
        body.Friction = 0.6f;
        body.Tag = rb;
        var link = new BodyLink(body);
        rb.Link = link;
        link.WritePose(rb.Transform.Position, rb.Transform.Rotation);
        link.WrittenPosition = rb.Transform.Position;
        link.WrittenRotation = rb.Transform.Rotation;
        ApplyConfig(rb, link);
        link.WriteVelocity(rb.StoredVelocity);
        link.WriteAngularVelocity(rb.StoredAngularVelocity);
        // Colliders that belonged to the static world or to a parent body move over at the next step.
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _bodyStructure++;
        _bodies.Remove(rb);
        var link = rb.Link;
        rb.Link = null;
        if (link == null || link.Removed) return;
        rb.StoreVelocities(link.ReadVelocity(), link.ReadAngularVelocity());
        foreach (var c in link.Colliders) c.Owner = null;
        foreach (var s in link.Shapes) _shapeOwners.Remove(s);
        link.Colliders.Clear();
        link.Shapes.Clear();
        link.Removed = true;
        if (_jitter != null && link.Body.IsValid) _jitter.Remove(link.Body);
    }

    void DetachFromOwner(Collider c)
    {
        var owner = c.Owner;
        c.Owner = null;
        var link = owner?.Link;
        if (link == null) return;
        link.Colliders.Remove(c);
        link.Dirty = true;
    }

    void RemoveStatic(Collider c)
    {
        var s = c.StaticLink;
        if (s == null) return;
        c.StaticLink = null;
        if (s.Shape != null) _shapeOwners.Remove(s.Shape);
        if (_jitter != null && s.Body.IsValid) _jitter.Remove(s.Body);
    }

    internal Collider? OwnerOf(RigidBodyShape shape) => _shapeOwners.TryGetValue(shape, out var c) ? c : null;

    internal void Dispose()
    {
        _jitter?.Dispose();
        _jitter = null;
    }

    // ---- the fixed step ----------------------------------------------------------------------

    /// <summary>Simulates one fixed step and raises the trigger events it caused.</summary>
    internal void Step(float dt)
    {
        if (_colliders.Count == 0 && _bodies.Count == 0 && !_triggers.HasPairs) return;
        // A fault in the simulation must not take the frame loop down with it.
        try { StepUnguarded(dt); }
        catch (Exception e) { _world.Log.Exception(e); }
    }

    void StepUnguarded(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncColliders();
        bool simulate = SyncBodies(dt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (simulate && _jitter != null)
        {
            int n = Math.Clamp(Substeps, 1, 16);
            if (_jitter.SubstepCount != n) _jitter.SubstepCount = n;
            _jitter.Step(dt, false);
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (simulate) SyncTransforms(dt);
        _triggers.Update();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastTimings = new StepTimings(
            System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
            System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
            System.Diagnostics.Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
    }

    /// <summary>Bodies of <see cref="Prime"/>: more than a goal full of fragments keeps in contact at once.</summary>
    internal const int PrimedBodies = 32;

    /// <summary>
    /// Fills the library's pools of contacts and islands, and sizes its lists, by one step of a row of touching boxes on
    /// a ground, far from the scene, all removed again: the contacts of a shattering goal then reuse them instead of
    /// growing them in the middle of play. Islands are solved apart, so what they held before changes no result.
    /// </summary>
    static void Prime(JWorld w)
    {
        var origin = new Jitter2.LinearMath.JVector(0f, -1.0e4f, 0f);
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(PrimedBodies * 2f, 1f, 4f));
        ground.Position = origin;
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var boxes = new Jitter2.Dynamics.RigidBody[PrimedBodies];
        for (int i = 0; i < boxes.Length; i++)
        {
            var box = boxes[i] = w.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            // Each box overlaps its neighbours and the ground.
            box.Position = origin + new Jitter2.LinearMath.JVector((i - PrimedBodies / 2) * 0.9f, 0.95f, 0f);
        }
        w.Step(0.01f, false);
        foreach (var box in boxes) w.Remove(box);
        w.Remove(ground);
    }

    /// <summary>Takes the library's first, slow step now (during loading) in a scratch world, so that the first fixed
    /// step of the game does not pay for it.</summary>
    public static void WarmUp()
    {
        using var w = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(10f, 1f, 10f));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var box = w.CreateRigidBody();
        box.AddShape(new PointCloudShape(new[]
        {
            new Jitter2.LinearMath.JVector(-0.5f, -0.5f, -0.5f), new Jitter2.LinearMath.JVector(0.5f, -0.5f, -0.5f),
            new Jitter2.LinearMath.JVector(0f, 0.5f, -0.5f), new Jitter2.LinearMath.JVector(0f, 0f, 0.5f),
        }));
        box.Position = new Jitter2.LinearMath.JVector(0f, 1f, 0f);
        var ball = w.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = new Jitter2.LinearMath.JVector(0.2f, 2.2f, 0f);
        for (int i = 0; i < 20; i++) w.Step(0.01f, false);
        // The contacts, island merges and removals of a busy step too: priming each game's world then costs little.
        Prime(w);
    }
}
