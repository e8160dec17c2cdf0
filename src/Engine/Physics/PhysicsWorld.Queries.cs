/*
 * Answers ray, sphere-sweep and overlap queries by walking the collider list with the cheapest
 * test first: layer and trigger filter, then cached world bounds, then the library's narrow phase
 * on the collider's query shape. Casts shorten their range to the nearest hit so far, so the
 * bounds test drops colliders beyond it. The probe sphere and box are kept and resized between
 * calls, so queries using them must not run at the same time. The last methods measure a body's
 * centre of mass and its distance to a point.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sumway.Engine.Physics;

// Ray casts, sphere casts and overlap queries against every enabled collider. A cast ignores colliders that already
// contain (or overlap) its start.
public sealed partial class PhysicsWorld
{
    SphereShape? _castSphere;
    BoxShape? _castBox;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        // The negated comparison also rejects a NaN distance, while infinity passes and means no
        // limit.
        if (!TryDirection(direction, out var dir) || !IsFinite(origin) || !(maxDistance >= 0f)) return false;
        float best = maxDistance;
        bool found = false;
        var jo = JitterMath.ToJ(origin);
        var jd = JitterMath.ToJ(dir);
        foreach (var c in _colliders)
        {
            if (!Queryable(c, layerMask)) continue;
            var (min, max) = c.ComputeWorldBounds();
            if (!RayHitsBox(origin, dir, min, max, best)) continue;
            var shape = c.Query.Get(c);
            if (shape == null) continue;
            // Only rotation and position are passed on, so the query shape has to carry the
            // collider's scale already.
            var q = JitterMath.ToJ(c.Transform.Rotation);
            var p = JitterMath.ToJ(c.Transform.Position);
            if (!NarrowPhase.RayCast(shape, q, p, jo, jd, out float lambda, out JVector normal)) continue;
            // The direction has unit length, so lambda is a distance and compares directly with
            // best. An equal distance replaces the earlier hit, so ties go to the later collider
            // in the list.
            if (lambda <= 0f || lambda > best) continue; // starts inside, or farther than a hit already found
            best = lambda;
            hit = new RaycastHit(origin + dir * lambda, JitterMath.ToV(normal), lambda, c);
            found = true;
        }
        return found;
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the hit normal faces the sphere.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        // A zero, negative or NaN radius turns the sweep into a plain ray cast.
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask);
        if (!TryDirection(direction, out var dir) || !IsFinite(origin) || !(maxDistance >= 0f) || !float.IsFinite(radius)) return false;
        _castSphere ??= new SphereShape(radius);
        if (_castSphere.Radius != radius) _castSphere.Radius = radius;
        float best = maxDistance;
        bool found = false;
        var jo = JitterMath.ToJ(origin);
        var jd = JitterMath.ToJ(dir);
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var r = new Vector3(radius);
        foreach (var c in _colliders)
        {
            if (!Queryable(c, layerMask)) continue;
            var (min, max) = c.ComputeWorldBounds();
            // Growing the bounds by the radius reduces the sweep to a ray test on the sphere's
            // centre. The grown box covers slightly too much at its corners, which the narrow
            // phase sorts out.
            if (!RayHitsBox(origin, dir, min - r, max + r, best)) continue;
            var shape = c.Query.Get(c);
            if (shape == null) continue;
            var q = JitterMath.ToJ(c.Transform.Rotation);
            var p = JitterMath.ToJ(c.Transform.Position);
            // The collider gets zero velocity, so all motion lies in the sphere and lambda is the
            // distance its centre travels.
            if (!NarrowPhase.Sweep(_castSphere, shape, identity, q, jo, p, jd, zero,
                    out _, out JVector pointB, out JVector normal, out float lambda)) continue;
            if (!(lambda > 0f) || lambda > best) continue; // overlapping at the start, or farther
            best = lambda;
            hit = new RaycastHit(JitterMath.ToV(pointB), -JitterMath.ToV(normal), lambda, c);
            found = true;
        }
        return found;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the sphere; returns their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.DefaultRaycastLayers)
    {
        // Cleared before the checks, so a rejected query leaves an empty list rather than earlier
        // results.
        results.Clear();
        if (!(radius > 0f) || !IsFinite(center)) return 0;
        _castSphere ??= new SphereShape(radius);
        if (_castSphere.Radius != radius) _castSphere.Radius = radius;
        var r = new Vector3(radius);
        Collect(_castSphere, center, Quaternion.Identity, center - r, center + r, results, layerMask);
        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the oriented box; returns their count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = Layers.DefaultRaycastLayers)
    {
        results.Clear();
        if (!IsFinite(center) || !IsFinite(halfExtents)) return 0;
        // Negative half extents are made positive and thin ones raised: a half extent of 0 becomes
        // a full size of 0.001 on that axis.
        var size = Vector3.Max(Collider.Abs(halfExtents) * 2f, new Vector3(BoxCollider.MinThickness));
        _castBox ??= new BoxShape(1f);
        var js = JitterMath.ToJ(size);
        if (_castBox.Size != js) _castBox.Size = js;
        // A default quaternion is all zeros and cannot be normalised, so it is taken as no
        // rotation.
        rotation = rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
        var (min, max) = Collider.OrientedBounds(center, rotation, size * 0.5f);
        Collect(_castBox, center, rotation, min, max, results, layerMask);
        return results.Count;
    }

    /// <summary>
    /// Appends matches in list order without clearing, which the callers have done. The min and max
    /// must be the probe's world bounds at the given pose, since they decide which colliders reach
    /// the narrow phase.
    /// </summary>
    void Collect(RigidBodyShape probe, Vector3 center, Quaternion rotation, Vector3 min, Vector3 max, List<Collider> results, int layerMask)
    {
        var jq = JitterMath.ToJ(rotation);
        var jc = JitterMath.ToJ(center);
        foreach (var c in _colliders)
        {
            if (!Queryable(c, layerMask)) continue;
            var (cmin, cmax) = c.ComputeWorldBounds();
            if (!BoxesOverlap(min, max, cmin, cmax)) continue;
            var shape = c.Query.Get(c);
            if (shape == null) continue;
            if (NarrowPhase.Overlap(probe, shape, jq, JitterMath.ToJ(c.Transform.Rotation), jc, JitterMath.ToJ(c.Transform.Position)))
                results.Add(c);
        }
    }

    /// <summary>
    /// The layer is masked to 0-31 to select a single bit: layer 3 tests bit value 8.
    /// </summary>
    bool Queryable(Collider c, int layerMask) =>
        (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>
    /// The comparisons are inclusive, so boxes that merely share a face overlap.
    /// </summary>
    internal static bool BoxesOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>Slab test of a ray against an axis-aligned box, up to <paramref name="maxDistance"/>.</summary>
    static bool RayHitsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance)
    {
        // These bracket the stretch of ray inside the slabs seen so far, and each axis can only
        // narrow it. From the origin along +X, a box spanning 2 to 4 on X gives t0 = 2 and t1 = 4;
        // with maxDistance 1, t1 stays 1 and the box is rejected.
        float t0 = 0f, t1 = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            // A ray parallel to the slab never crosses its sides, so it passes only if its origin
            // already lies between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float inv = 1f / da;
            float a = (lo - oa) * inv, b = (hi - oa) * inv;
            // A negative direction component meets the high side first; swapping keeps a as the
            // entry and b as the exit.
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Fails for a zero, tiny, infinite or NaN direction, and the casts then report no hit.
    /// </summary>
    static bool TryDirection(Vector3 direction, out Vector3 dir)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) { dir = default; return false; }
        dir = direction / len;
        return true;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- helpers for explosions -----------------------------------------------------------------

    /// <summary>The body's centre of mass in world space, from its solid colliders even before its first step.</summary>
    internal Vector3 WorldCenterOfMass(Rigidbody rb)
    {
        var link = rb.Link;
        // The simulated position is the centre of mass, but it is used only while the built shapes
        // still match the colliders; otherwise the centre is worked out below.
        if (link != null && !link.Removed && !link.Dirty && link.Built.Count > 0 && !ShapesChanged(rb, link))
            return JitterMath.ToV(link.Body.Position);
        var t = rb.Transform;
        float total = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in SolidCollidersOf(rb))
        {
            try
            {
                var (v, center) = c.MassProperties(t.Position, t.Rotation);
                if (!(v > 0f)) continue;
                total += v;
                // Weighting by volume treats the colliders as equally dense. Volumes 1 at x = 0
                // and 3 at x = 4 in the body's frame give 12 / 4 = 3 along its X axis.
                weighted += Vector3.Transform(center, t.Rotation) * v;
            }
            catch (Exception) { }
        }
        return total > 0f ? t.Position + weighted / total : t.Position;
    }

    /// <summary>Distance from a point to the nearest of the body's collider bounds (or to its centre of mass).</summary>
    internal float DistanceToBody(Rigidbody rb, Vector3 point, Vector3 centerOfMass)
    {
        float best = float.PositiveInfinity;
        foreach (var c in SolidCollidersOf(rb))
        {
            var (min, max) = c.ComputeWorldBounds();
            // Clamping the point to the box finds the box's nearest point, so a point inside gives
            // 0.
            best = MathF.Min(best, Vector3.Distance(point, Vector3.Clamp(point, min, max)));
        }
        return float.IsPositiveInfinity(best) ? Vector3.Distance(point, centerOfMass) : best;
    }

    /// <summary>
    /// The FindRigidbody test leaves out colliders below a nested registered body, which belong to
    /// that body instead.
    /// </summary>
    IEnumerable<Collider> SolidCollidersOf(Rigidbody rb)
    {
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
            if (!c.IsTrigger && c.Registered && c.FindRigidbody() == rb) yield return c;
    }
}
