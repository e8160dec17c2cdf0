using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Sumway.Engine.Physics;

/// <summary>
/// Finds overlaps between triggers and colliders each fixed step and raises enter and exit callbacks once per pair and
/// transition. A pair counts when one side is a trigger, at least one side belongs to a rigid body (kinematic ones
/// too), they belong to different bodies and their layers may touch. Exits come first, then enters, each in the
/// order of the colliders' creation. A pair also exits when one side is disabled, deactivated or destroyed.
/// A body that moved clean through a trigger within one step (fast and thin) still gets its enter and exit, in that
/// step, after the others; a jump of more than <see cref="MaxSweep"/> counts as a teleport and sweeps nothing.
/// </summary>
internal sealed class TriggerTracker
{
    struct Pair
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public int Stamp;
    }

    readonly PhysicsWorld _physics;
    readonly World _world;
    readonly List<Collider> _sorted = new();
    // Sized for a busy goal (the body on panels, pieces on the floor), so pairs that come and go do not grow them.
    readonly Dictionary<long, Pair> _pairs = new(64);
    readonly List<(long key, Pair pair)> _enters = new(32);
    readonly List<(long key, Pair pair)> _exits = new(32);
    readonly List<(long key, Pair pair)> _passes = new(16);

    /// <summary>Longest move in one step that is still swept for triggers passed through.</summary>
    public const float MaxSweep = 5f;
    readonly List<Component> _receivers = new();
    static readonly Comparison<(long key, Pair pair)> ByKey = (x, y) => x.key.CompareTo(y.key);
    int _stamp;

    public TriggerTracker(PhysicsWorld physics, World world)
    {
        _physics = physics;
        _world = world;
    }

    public bool HasPairs => _pairs.Count > 0;

    public void Add(Collider c) => _sorted.Add(c);

    public void Remove(Collider c) => _sorted.Remove(c);

    public void Update()
    {
        _stamp++;
        FindOverlaps();
        foreach (var (key, pair) in _pairs)
            if (pair.Stamp != _stamp) _exits.Add((key, pair));
        foreach (var (key, _) in _exits) _pairs.Remove(key);
        _exits.Sort(ByKey);
        _enters.Sort(ByKey);
        _passes.Sort(ByKey);
        try
        {
            foreach (var (_, p) in _exits) Dispatch(p, enter: false);
            foreach (var (_, p) in _enters) Dispatch(p, enter: true);
            foreach (var (_, p) in _passes) { Dispatch(p, enter: true); Dispatch(p, enter: false); }
        }
        finally
        {
            _exits.Clear();
            _enters.Clear();
            _passes.Clear();
        }
    }

    /// <summary>Sweep and prune along z (the road's axis), then exact overlap tests of the candidate pairs.</summary>
    void FindOverlaps()
    {
        // The list itself: nothing registers or leaves until the events are sent.
        var sorted = CollectionsMarshal.AsSpan(_sorted);
        int n = sorted.Length;
        for (int i = 0; i < n; i++)
        {
            var c = sorted[i];
            var (min, max) = c.ComputeWorldBounds();
            var position = c.Transform.Position;
            c.StepMove = Vector3.Zero;
            c.BoundsMin = min;
            c.BoundsMax = max;
            if (c.HasLastPass && c.CachedRigidbody != null)
            {
                var move = position - c.LastPosition;
                if (move != Vector3.Zero && move.LengthSquared() <= MaxSweep * MaxSweep)
                {
                    // Candidates along the whole path of this step.
                    c.StepMove = move;
                    c.BoundsMin = Vector3.Min(min, c.LastMin);
                    c.BoundsMax = Vector3.Max(max, c.LastMax);
                }
            }
            c.LastPosition = position;
            c.LastMin = min;
            c.LastMax = max;
            c.HasLastPass = true;
        }
        // Insertion sort: the order barely changes from one step to the next.
        for (int i = 1; i < n; i++)
        {
            var c = sorted[i];
            float z = c.BoundsMin.Z;
            int j = i - 1;
            if (sorted[j].BoundsMin.Z <= z) continue;
            while (j >= 0 && sorted[j].BoundsMin.Z > z) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        // A pair needs a body on one side: only the colliders of bodies (few: the number body, a goal's fragments) are
        // swept against the rest, each pair tested once and in the sorted order, as a sweep over every pair would.
        for (int k = 0; k < n; k++)
        {
            var d = sorted[k];
            if (d.CachedRigidbody == null) continue;
            float minZ = d.BoundsMin.Z, maxZ = d.BoundsMax.Z;
            for (int j = 0; j < k; j++)
            {
                var a = sorted[j];
                if (a.CachedRigidbody == null && a.BoundsMax.Z >= minZ) Consider(a, d);
            }
            for (int j = k + 1; j < n; j++)
            {
                var b = sorted[j];
                if (b.BoundsMin.Z > maxZ) break;
                Consider(d, b);
            }
        }
    }

    /// <summary>A pair whose bounds meet along z, <paramref name="a"/> the first in the sorted order.</summary>
    void Consider(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        var ra = a.CachedRigidbody;
        var rb = b.CachedRigidbody;
        if (ra == rb) return;
        if (!PhysicsWorld.BoxesOverlap(a.BoundsMin, a.BoundsMax, b.BoundsMin, b.BoundsMax)) return;
        if (_physics.LayersIgnored(a.GameObject.Layer, b.GameObject.Layer)) return;
        if (Touching(a, b, Vector3.Zero, Vector3.Zero)) Mark(a, b, ra, rb);
        else if (PassedThrough(a, b)) MarkPass(a, b, ra, rb);
    }

    /// <summary>Exact overlap of the two shapes, each moved back by an offset.</summary>
    static bool Touching(Collider a, Collider b, Vector3 backA, Vector3 backB)
    {
        var sa = a.Query.Get(a);
        var sb = b.Query.Get(b);
        if (sa == null || sb == null) return false;
        var ta = a.Transform;
        var tb = b.Transform;
        return NarrowPhase.Overlap(sa, sb, JitterMath.ToJ(ta.Rotation), JitterMath.ToJ(tb.Rotation),
            JitterMath.ToJ(ta.Position - backA), JitterMath.ToJ(tb.Position - backB));
    }

    /// <summary>Whether the pair touched somewhere along this step's moves though it does not touch now.</summary>
    bool PassedThrough(Collider a, Collider b)
    {
        var relative = a.StepMove - b.StepMove;
        float distance = relative.Length();
        if (distance < 1e-5f) return false;
        long key = PairKey(a, b);
        if (_pairs.ContainsKey(key)) return false; // it was inside before: this is a plain exit
        // Sample finer than half the thinner side, so nothing as thick as that is stepped over.
        float thin = MathF.Max(MathF.Min(Thickness(a), Thickness(b)), 0.02f);
        int samples = Math.Min(32, (int)MathF.Ceiling(distance / (0.5f * thin)));
        for (int k = 1; k < samples; k++)
        {
            float back = 1f - k / (float)samples;
            if (Touching(a, b, a.StepMove * back, b.StepMove * back)) return true;
        }
        return false;
    }

    static float Thickness(Collider c)
    {
        var size = c.LastMax - c.LastMin;
        return MathF.Min(size.X, MathF.Min(size.Y, size.Z));
    }

    static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    void MarkPass(Collider a, Collider b, Rigidbody? ra, Rigidbody? rb)
    {
        if (a.Id > b.Id) { (a, b) = (b, a); (ra, rb) = (rb, ra); }
        _passes.Add((PairKey(a, b), new Pair { A = a, B = b, BodyA = ra, BodyB = rb, Stamp = _stamp }));
    }

    void Mark(Collider a, Collider b, Rigidbody? ra, Rigidbody? rb)
    {
        if (a.Id > b.Id) { (a, b) = (b, a); (ra, rb) = (rb, ra); }
        long key = ((long)a.Id << 32) | (uint)b.Id;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (!exists)
        {
            pair.A = a; pair.B = b; pair.BodyA = ra; pair.BodyB = rb;
            _enters.Add((key, pair));
        }
        pair.Stamp = _stamp;
    }

    void Dispatch(in Pair p, bool enter)
    {
        Send(p.A, p.BodyA, p.B, enter);
        Send(p.B, p.BodyB, p.A, enter);
    }

    /// <summary>Calls every component of the collider's object, and of its body's object when that is another one.</summary>
    void Send(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        var go = self.GameObject;
        SendTo(go, other, enter);
        if (body != null && !body.IsDestroyed && body.GameObject != go) SendTo(body.GameObject, other, enter);
    }

    void SendTo(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        _receivers.Clear();
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) _receivers.Add(list[i]);
        foreach (var c in _receivers)
        {
            if (c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { _world.Log.Exception(e); }
        }
        _receivers.Clear();
    }
}
