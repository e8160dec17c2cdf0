/*
 * Checks sphere casts, raycasts and overlap queries against small static scenes whose distances
 * can be worked out by hand. Each test builds its own world, places colliders and queries them at
 * once, without running a step, so a collider has to be visible to queries as soon as it is
 * created or changed. Several tests share a road with a 2-unit gap between z = 4 and z = 6.
 */
using System.Numerics;
using static Sumway.Engine.Tests.Physics.Scenes;

namespace Sumway.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Two 1-thick road boxes with their tops at y = 0: x in [-1, 1], z in [0, 4] and [6, 10].</summary>
    static World RoadWithGap()
    {
        var w = NewWorld();
        Box(w, "road-a", new Vector3(0, -0.5f, 2), new Vector3(2, 1, 4));
        Box(w, "road-b", new Vector3(0, -0.5f, 8), new Vector3(2, 1, 4));
        return w;
    }

    /// <summary>
    /// At z = 4.1 the centre is 0.1 past the end of road-a, less than the 0.2 radius, so the cast
    /// still lands on the edge. At z = 5 the sphere spans 4.8 to 5.2 and clears both boxes.
    /// </summary>
    [Theory]
    [InlineData(2f, true, "road-a")]
    [InlineData(8f, true, "road-b")]
    [InlineData(5f, false, null)]     // over the gap: a 0.2 sphere fits through the 2-unit gap
    [InlineData(4.1f, true, "road-a")] // the sphere's rim still catches the edge of road-a
    public void SphereCastDownHitsRoadAndMissesOverTheGap(float z, bool hits, string? name)
    {
        using var w = RoadWithGap();
        bool hit = w.Physics.SphereCast(new Vector3(0, 1, z), 0.2f, Vector3.UnitY * -1, out var info);
        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Equal(name, info.Collider.GameObject.Name);
        // Only these casts land on a flat top: the centre starts at y = 1 and stops 0.2 above the
        // road, after 0.8. On the edge at z = 4.1 the sphere sinks a little further and the normal
        // tilts, so these numbers would not hold.
        if (z is 2f or 8f)
        {
            Assert.Equal(0.8f, info.Distance, 3);
            Assert.Equal(0f, info.Point.Y, 3);
            Assert.True(Vector3.Dot(info.Normal, Vector3.UnitY) > 0.999f, $"normal {info.Normal} faces the caster");
        }
    }

    [Fact]
    public void SphereCastTakesTheNearestHitAndHonoursMaskDistanceAndStartOverlap()
    {
        using var w = RoadWithGap();
        // The shelf's top is at y = 0.6, so the sphere meets it after 2 - 0.6 - 0.2 = 1.2, before
        // the road at 1.8.
        var shelf = Box(w, "shelf", new Vector3(0, 0.5f, 2), new Vector3(1, 0.2f, 1));
        var origin = new Vector3(0, 2, 2);

        Assert.True(w.Physics.SphereCast(origin, 0.2f, -Vector3.UnitY, out var hit));
        Assert.Equal("shelf", hit.Collider.GameObject.Name);

        // The cast is given no mask, so this shows that the default one leaves this layer out. The
        // shelf stays on it for the rest of the test, which is why later casts look past it to the
        // road.
        shelf.GameObject.Layer = Layers.IgnoreRaycast;
        Assert.True(w.Physics.SphereCast(origin, 0.2f, -Vector3.UnitY, out hit));
        Assert.Equal("road-a", hit.Collider.GameObject.Name);

        // The road is 1.8 away for this sphere, beyond the 1.5 limit.
        Assert.False(w.Physics.SphereCast(origin, 0.2f, -Vector3.UnitY, out _, maxDistance: 1.5f));

        // A caster that starts inside a collider does not report it (a probe inside its own body's box).
        var own = Box(w, "own", origin, new Vector3(1, 1, 1), trigger: true);
        Assert.True(w.Physics.SphereCast(origin, 0.2f, -Vector3.UnitY, out hit));
        Assert.Equal("road-a", hit.Collider.GameObject.Name);
        own.Enabled = false;
    }

    [Fact]
    public void QueriesSkipTriggersWhenAskedAndDisabledCollidersAlways()
    {
        using var w = NewWorld();
        var trigger = Box(w, "zone", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        Assert.True(w.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out _));
        w.Physics.QueriesHitTriggers = false;
        Assert.False(w.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out _));
        // Triggers are switched back on before the collider is disabled, so the last miss can come
        // only from the disabled collider.
        w.Physics.QueriesHitTriggers = true;
        trigger.Enabled = false;
        Assert.False(w.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void RaycastAgainstRotatedBoxSphereAndMeshReportsSurfacePointAndNormal()
    {
        using var w = NewWorld();
        var tilted = Box(w, "tilted", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        // Turned by 45°, the 2-wide box points an edge at the ray, half a diagonal (√2) in front
        // of its centre: 10 - 1.414 = 8.586.
        tilted.Transform.Rotation = Rotation.Euler(0, 45, 0);
        var ball = new GameObject(w, "ball");
        ball.Transform.Position = new Vector3(5, 0, 10);
        ball.AddComponent<SphereCollider>().Radius = 1;
        // The effective radius is 1 × 2 = 2, so a ray towards the centre at z = 10 stops at 8.
        ball.Transform.LocalScale = new Vector3(2, 1, 1); // radius grows with the largest scale
        var cube = new GameObject(w, "cube");
        cube.Transform.Position = new Vector3(-5, 0, 10);
        cube.AddComponent<MeshCollider>().SharedMesh = TestMeshes.Cube(2f);

        Assert.True(w.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("tilted", hit.Collider.GameObject.Name);
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3); // the box's edge faces the ray
        Assert.True(w.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The direction has length 3, yet the expected distance is 9 world units to the cube's
        // near face, not 3 multiples of the direction.
        Assert.True(w.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitZ * 3, out hit));
        Assert.Equal("cube", hit.Collider.GameObject.Name);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(-5, 0, 9), hit.Point);
    }

    [Fact]
    public void OverlapQueriesFindWhatTouches()
    {
        using var w = RoadWithGap();
        var results = new List<Collider>();
        // The sphere reaches down to y = -0.1, just below the road's top. The list is reused by
        // the later queries, but each expected count is for that query alone.
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0, 0.1f, 1), 0.2f, results));
        Assert.Equal("road-a", results[0].GameObject.Name);
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0, 0.1f, 5), 0.5f, results));
        // The size argument holds half extents: 1.1 each way from z = 5 reaches 3.9 and 6.1,
        // touching both roads. Read as a full size it would reach only 4.45 and 5.55 and touch
        // neither.
        Assert.Equal(2, w.Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.5f, 0.5f, 1.1f), Quaternion.Identity, results));
        // Turned 90°, the same box no longer reaches across the gap.
        Assert.Equal(0, w.Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.5f, 0.5f, 1.1f), Rotation.Euler(0, 90, 0), results));
    }
}
