using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Sumway.Engine.Physics;

/// <summary>
/// Finds overlaps between triggers and colliders each fixed step and raises enter and exit callbacks once per pair and
/// transition. A pair counts when one side is a trigger, at least one side belongs to a rigid body (kinematic ones
/// too), they belong to different bodies and their layers may touch. Exits come first, then enters, each in the
/// order of the colliders' creation. A pair also exits when one side is disabled, deactivated or destroyed.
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
    readonly Dictionary<long, Pair> _pairs = new();
    readonly List<(long key, Pair pair)> _enters = new();
    readonly List<(long key, Pair pair)> _exits = new();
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
        try
        {
            foreach (var (_, p) in _exits) Dispatch(p, enter: false);
            foreach (var (_, p) in _enters) Dispatch(p, enter: true);
        }
        finally
        {
            _exits.Clear();
            _enters.Clear();
        }
    }

    /// <summary>Sweep and prune along z (the road's axis), then exact overlap tests of the candidate pairs.</summary>
    void FindOverlaps()
    {
        int n = _sorted.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _sorted[i];
            var (min, max) = c.ComputeWorldBounds();
            c.BoundsMin = min;
            c.BoundsMax = max;
        }
        // Insertion sort: the order barely changes from one step to the next.
        for (int i = 1; i < n; i++)
        {
            var c = _sorted[i];
            float z = c.BoundsMin.Z;
            int j = i - 1;
            while (j >= 0 && _sorted[j].BoundsMin.Z > z) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var a = _sorted[i];
            float maxZ = a.BoundsMax.Z;
            for (int j = i + 1; j < n; j++)
            {
                var b = _sorted[j];
                if (b.BoundsMin.Z > maxZ) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                var ra = a.CachedRigidbody;
                var rb = b.CachedRigidbody;
                if (ra == null && rb == null) continue;
                if (ra == rb) continue;
                if (!PhysicsWorld.BoxesOverlap(a.BoundsMin, a.BoundsMax, b.BoundsMin, b.BoundsMax)) continue;
                if (_physics.LayersIgnored(a.GameObject.Layer, b.GameObject.Layer)) continue;
                if (!Touching(a, b)) continue;
                Mark(a, b, ra, rb);
            }
        }
    }

    static bool Touching(Collider a, Collider b)
    {
        var sa = a.Query.Get(a);
        var sb = b.Query.Get(b);
        if (sa == null || sb == null) return false;
        var ta = a.Transform;
        var tb = b.Transform;
        return NarrowPhase.Overlap(sa, sb, JitterMath.ToJ(ta.Rotation), JitterMath.ToJ(tb.Rotation),
            JitterMath.ToJ(ta.Position), JitterMath.ToJ(tb.Position));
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
        var list = go.ComponentList;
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
