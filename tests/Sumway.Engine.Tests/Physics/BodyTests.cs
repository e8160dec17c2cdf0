/*
 * Tests rigid bodies through the world they live in: a test builds a small scene, advances it by
 * fixed steps of a fiftieth of a second, and reads back positions, velocities or counts. WithRoad
 * supplies the ground, Fragment a mesh body, and OffCentreSlab irregular shapes from a seeded
 * random generator, so a scene has the same starting data on each run. Each scene has its own
 * world, disposed at the end, so no state passes between tests. The second class covers removing a
 * body while its collider stays.
 */
using System.Numerics;
using Sumway.Engine.Rendering;
using static Sumway.Engine.Tests.Physics.Scenes;

namespace Sumway.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The road is 1 thick and centred at y = -0.5, so its top is at y = 0, the level the height
    /// checks count from. It reaches 3 units to each side and 6 along z.
    /// </summary>
    static World WithRoad(out BoxCollider road)
    {
        var w = NewWorld();
        road = Box(w, "road", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 12));
        return w;
    }

    /// <summary>
    /// Pose, layer and mesh are set before the Rigidbody is added, so the body starts from a
    /// complete object. The position is that of the object's origin, which for an off-centre mesh
    /// is not the middle of the shape.
    /// </summary>
    static Rigidbody Fragment(World w, string name, Mesh mesh, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(w, name);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Layer = TestLayers.Piece;
        go.AddComponent<MeshCollider>().SharedMesh = mesh;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>A thin, off-centre slab: its origin lies outside its own volume, as a cut fragment's does.</summary>
    static Mesh OffCentreSlab(System.Random r)
    {
        // Six draws are taken per slab in a fixed order, so adding or moving one changes every
        // later shape from the same seed. The thickness runs from 0.06 to 0.16, the other two
        // sides from 0.2 to 0.7.
        var mesh = TestMeshes.Box(new Vector3(0.2f + (float)r.NextDouble() * 0.5f, 0.06f + (float)r.NextDouble() * 0.1f, 0.2f + (float)r.NextDouble() * 0.5f));
        var shift = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f);
        mesh.Vertices = mesh.Vertices.Select(v => v + shift).ToArray();
        // Makes the bounds enclose the shifted vertices.
        mesh.RecalculateBounds();
        return mesh;
    }

    [Fact]
    public void A_piece_landing_on_the_road_and_on_another_allocates_nothing_after_the_step_it_was_made_in()
    {
        // About one fresh world in twenty allocates 160 B at the first contact, in a different one each process
        // (also without tiered compilation): the physics library's order depends on object hash codes. A systematic
        // allocation, such as a contact set growing at its first contact, shows in every world; so one clean
        // world in three is the measure, and the smallest figure is reported.
        long least = long.MaxValue;
        // Stops at the first clean world. If one world in twenty allocates by chance and the
        // worlds are independent, three in a row do so about once in 8000 runs.
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
            least = Math.Min(least, AllocatedWhileTwoPiecesLand());
        Assert.Equal(0, least);
    }

    static long AllocatedWhileTwoPiecesLand()
    {
        using var w = WithRoad(out _);
        var r = new System.Random(3);
        var low = Fragment(w, "low", OffCentreSlab(r), new Vector3(0, 1.0f, 0), Quaternion.Identity);
        var high = Fragment(w, "high", OffCentreSlab(r), new Vector3(0.1f, 1.6f, 0), Quaternion.Identity);
        w.Steps(2); // their shapes and query shapes are made in the steps after they are
        // Guards the measurement: the first contact has to fall inside the counted steps.
        Assert.True(low.Transform.Position.Y > 0.5f, "the piece landed before the measured steps");
        // Counts this thread's allocations only, so work done on another thread would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(60);
        // Read before the asserts below, because their interpolated messages allocate even when
        // the checks pass.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(low.Transform.Position.Y < 0.3f, $"the piece did not land: {low.Transform.Position}");
        Assert.True(high.Transform.Position.Y < 0.6f, $"the second piece did not land: {high.Transform.Position}");
        return allocated;
    }

    [Fact]
    public void ThirtyFragmentsDroppedOnTheRoadComeToRestOnIt()
    {
        using var w = WithRoad(out _);
        var r = new System.Random(7);
        var pieces = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            // Starting heights rise by 0.15, from 0.5 to 4.85. The origins stay within 1.5 across
            // and 3 along, well inside the road's edges, so pieces have room to scatter.
            var pos = new Vector3((float)r.NextDouble() * 3 - 1.5f, 0.5f + i * 0.15f, (float)r.NextDouble() * 6 - 3f);
            var rot = Rotation.Euler((float)r.NextDouble() * 360, (float)r.NextDouble() * 360, (float)r.NextDouble() * 360);
            var rb = Fragment(w, "frag" + i, OffCentreSlab(r), pos, rot);
            rb.Velocity = new Vector3(0, -4, 0); // already falling fast
            pieces.Add(rb);
        }

        // Three seconds. The highest piece, falling from 4.85 at 4 units per second, needs about
        // 0.7 of them to reach the road, and the rest is for settling.
        w.Steps(150);

        foreach (var rb in pieces)
        {
            // World bounds are used because the origin may lie outside the slab and says little
            // about where its bottom is.
            var bounds = rb.GetComponent<MeshCollider>()!.WorldBounds;
            Assert.True(bounds.Min.Y > -0.05f, $"{rb.Name} sank into the road: bottom at {bounds.Min.Y}");
            // The limit leaves room for pieces resting on others. One that slid off the road would
            // fail the check above instead.
            Assert.True(bounds.Min.Y < 1.5f, $"{rb.Name} is not resting: bottom at {bounds.Min.Y}");
            Assert.True(rb.Velocity.Length() < 0.2f, $"{rb.Name} still moves at {rb.Velocity}");
        }
    }

    [Fact]
    public void FreeFallFollowsGravityAndDragSlowsIt()
    {
        using var w = NewWorld();
        var go = new GameObject(w, "ball");
        go.Transform.Position = new Vector3(0, 100, 0);
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        var dragged = new GameObject(w, "dragged");
        dragged.Transform.Position = new Vector3(10, 100, 0);
        dragged.AddComponent<SphereCollider>();
        var rbDragged = dragged.AddComponent<Rigidbody>();
        // The second ball is 10 units away, so the two never touch and drag is the only
        // difference.
        rbDragged.Drag = 2f;

        w.Steps(50); // one second

        Assert.Equal(100f - 0.5f * 9.81f, go.Transform.Position.Y, 0); // within half a unit
        // Precision 0 rounds both sides to whole numbers, so any speed that rounds to -10 passes.
        Assert.Equal(-9.81f, rb.Velocity.Y, 0);
        // With drag 2 the speed tends to 9.81 / 2 = 4.9, and after one second it is about 4.9 * (1
        // - e^-2) = 4.2, so -5 separates it clearly from free fall.
        Assert.True(rbDragged.Velocity.Y > -5f, $"drag left {rbDragged.Velocity}");
    }

    [Fact]
    public void ExplosionPushesFragmentsAwayFromItsCentre()
    {
        using var w = NewWorld();
        // Without gravity the velocities read below come from the explosion alone.
        w.Physics.Gravity = Vector3.Zero;
        var center = new Vector3(0, 1, 5);
        var offsets = new[] { new Vector3(1, 0, 0), new Vector3(-1, 0.5f, 0), new Vector3(0, 1, 0.5f), new Vector3(0.5f, -0.5f, -1), new Vector3(0, 0, 2.5f) };
        var bodies = new List<Rigidbody>();
        var cube = TestMeshes.Cube(0.3f);
        foreach (var o in offsets)
        {
            // The object's origin sits at the explosion centre, as with the pieces of a cut panel; only the mesh is offset.
            var mesh = cube.Clone();
            // Each piece needs its own clone, since the shift replaces the vertices and the
            // unshifted cube is used again for the far piece.
            mesh.Vertices = mesh.Vertices.Select(v => v + o).ToArray();
            var rb = Fragment(w, "p", mesh, center, Quaternion.Identity);
            // Origin and explosion centre coincide, so a direction taken from the origin would
            // have no length. The push has to come from where the mesh is.
            rb.AddExplosionForce(500f, center, 3f);
            bodies.Add(rb);
        }
        // Four units away with a radius of 3: even the cube's near side, at 3.85, is out of reach.
        var far = Fragment(w, "far", cube, center + new Vector3(0, 0, 4), Quaternion.Identity);
        far.AddExplosionForce(500f, center, 3f);

        w.Steps(1);

        for (int i = 0; i < offsets.Length; i++)
        {
            var v = bodies[i].Velocity;
            Assert.True(v.Length() > 1f, $"piece {i} did not move: {v}");
            // The dot product of unit vectors above 0.95 allows about 18 degrees of error.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(offsets[i])) > 0.95f, $"piece {i} pushed along {v}, expected {offsets[i]}");
        }
        // Nearer pieces get more.
        Assert.True(bodies[0].Velocity.Length() > bodies[4].Velocity.Length());
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void ImpulsesAndTorquesChangeVelocityByMassAndInertia()
    {
        using var w = NewWorld();
        w.Physics.Gravity = Vector3.Zero;
        var go = new GameObject(w, "b");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        // Keeps the spin from being damped during the one step.
        rb.AngularDrag = 0f;
        // The impulse is divided by the mass, 2 / 2 = 1 upwards, while the velocity change on the
        // next line ignores mass and adds 1 along x.
        rb.AddForce(new Vector3(0, 2, 0), ForceMode.Impulse);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);

        w.Steps(1);

        Assert.Equal(new Vector3(1, 1, 0), rb.Velocity);
        // A unit cube of mass 2 has inertia 2/6 about each axis: an angular impulse of 1 spins it at 3 rad/s.
        Assert.Equal(3f, rb.AngularVelocity.Y, 2);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicOnes()
    {
        using var w = WithRoad(out _);
        var pusher = Box(w, "pusher", new Vector3(0, 0.5f, -3), new Vector3(2, 1, 0.5f));
        var rbPusher = Kinematic(pusher.GameObject);
        pusher.GameObject.AddComponent<StepMover>().PerStep = new Vector3(0, 0, 0.05f);
        var crate = Box(w, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rbCrate = crate.GameObject.AddComponent<Rigidbody>();

        w.Steps(100); // the pusher travels 5 units

        // From -3, 100 steps of 0.05 end at 2. This also shows that the crate does not hold the
        // kinematic body back.
        Assert.Equal(2f, rbPusher.Position.Z, 3);
        // The pusher's front is then at 2.25 and the crate is half a unit deep from its centre, so
        // about 2.75 is expected; the limit leaves slack for contact softness.
        Assert.True(rbCrate.Position.Z > 2.2f, $"crate at {rbCrate.Position}");
    }

    [Fact]
    public void DeactivatedBodyLeavesTheSimulationAndComesBackWhereItsObjectIs()
    {
        using var w = WithRoad(out _);
        var go = new GameObject(w, "crate");
        go.Transform.Position = new Vector3(0, 3, 0);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        w.Steps(10);
        float y = go.Transform.Position.Y;
        Assert.True(y < 3f);

        go.SetActive(false);
        w.Steps(20);
        // Compared exactly: an inactive body must not move at all.
        Assert.Equal(y, go.Transform.Position.Y);

        go.Transform.Position = new Vector3(0, 5, 0);
        go.SetActive(true);
        w.Steps(1);
        // Falling must resume from the new height. Without the move the crate would be below 3,
        // and a single step drops it only a few hundredths.
        Assert.True(go.Transform.Position.Y is < 5f and > 4.5f);

        w.Destroy(go);
        w.Steps(2);
        // Destroying the object must also take its body out of the physics count.
        Assert.Equal(0, w.Physics.RigidbodyCount);
        w.Steps(2); // stepping after removal must not touch the removed body
    }

    [Fact]
    public void GameCodeMovingADynamicBodyTeleportsIt()
    {
        using var w = NewWorld();
        var go = new GameObject(w, "b");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Lets the body enter the simulation first, so the write below has to override a position
        // the simulation already holds.
        w.Steps(2);
        rb.Position = new Vector3(3, 4, 5);
        w.Steps(1);
        Assert.Equal(new Vector3(3, 4, 5), go.Transform.Position);
    }

    [Fact]
    public void IgnoredLayersFallThroughEachOther()
    {
        using var w = WithRoad(out var road);
        road.GameObject.Layer = TestLayers.Ground;
        var go = new GameObject(w, "ghost") { Layer = TestLayers.Piece };
        go.Transform.Position = new Vector3(0, 1, 0);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        w.Physics.IgnoreLayerCollision(TestLayers.Piece, TestLayers.Ground);

        w.Steps(50);

        // A second of free fall from 1 ends near -3.9, while a box stopped by the road would rest
        // at 0.5.
        Assert.True(go.Transform.Position.Y < -2f);
    }

    [Theory]
    [InlineData(1, 1, true)]   // one group: the upper box falls through the lower one
    [InlineData(1, 2, false)]  // different groups collide
    [InlineData(0, 0, false)]  // no group: bodies collide as ever
    public void BodiesSharingACollisionGroupPassThroughEachOtherButNotTheGround(int lowerGroup, int upperGroup, bool passes)
    {
        using var w = WithRoad(out _);
        // Hides the imported Box helper within this test, because here a body and its collision
        // group are needed too.
        Rigidbody Box(string name, float y, int group)
        {
            var go = new GameObject(w, name);
            go.Transform.Position = new Vector3(0, y, 0);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.CollisionGroup = group;
            return rb;
        }
        // A unit box rests with its centre at 0.5, so the lower one drops just 0.1 and has settled
        // before the upper one arrives.
        var lower = Box("lower", 0.6f, lowerGroup);
        var upper = Box("upper", 2.5f, upperGroup);

        w.Steps(100);

        // Both rest on the road (its top at y = 0) either way: the group never lets a body through the world.
        Assert.InRange(lower.Position.Y, 0.4f, 0.6f);
        // Passing through means both boxes end in the same place on the road; colliding leaves the
        // upper one a full box higher, at 1.5.
        if (passes) Assert.InRange(upper.Position.Y, 0.4f, 0.6f);
        else Assert.InRange(upper.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void TheSameSceneRunTwiceEndsTheSame()
    {
        // Everything is made afresh, including the generator with its seed, so a difference can
        // only come from the simulation or from state that outlives a world.
        Vector3[] Run()
        {
            using var w = WithRoad(out _);
            var r = new System.Random(3);
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                var rb = Fragment(w, "f" + i, OffCentreSlab(r), new Vector3(0, 1 + i * 0.3f, 0), Rotation.Euler(i * 30, i * 17, 0));
                rb.AddExplosionForce(300f, new Vector3(0, 0.5f, 0), 4f);
                bodies.Add(rb);
            }
            w.Steps(60);
            // ToArray reads the positions now, before the world is disposed on return.
            return bodies.Select(b => b.Position).ToArray();
        }
        // Compares element by element with no tolerance.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void VelocitySetRightAfterAddingTheBodyIsKeptThroughItsFirstStep()
    {
        using var w = NewWorld();
        var digit = new GameObject(w, "digit");
        digit.AddComponent<MeshCollider>().SharedMesh = TestMeshes.Cube(0.5f);
        var rb = digit.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Set before the body has been through any step, so it must survive the body's entry into
        // the simulation.
        rb.Velocity = new Vector3(0, 0, 15);

        w.Steps(10);

        // Ten steps of 0.02 at speed 15 give 3. Losing the velocity for just one step would give
        // 2.7, which fails at one decimal.
        Assert.Equal(3f, digit.Transform.Position.Z, 1);
        Assert.Equal(15f, rb.Velocity.Z, 1);
    }
}

public class BodyRemovalTests
{
    [Fact]
    public void DestroyingOnlyTheBodyLeavesItsColliderInTheStaticWorld()
    {
        using var w = Scenes.NewWorld();
        var crate = Scenes.Box(w, "crate", new System.Numerics.Vector3(0, 2, 0), System.Numerics.Vector3.One);
        var rb = crate.GameObject.AddComponent<Rigidbody>();
        w.Steps(5);
        // Removes the component only; the object and its collider stay.
        w.Destroy(rb);
        w.Steps(1);
        float y = crate.Transform.Position.Y;
        Assert.Null(crate.AttachedRigidbody);

        // A ball dropped on it now rests on top of it.
        var ball = new GameObject(w, "ball");
        ball.Transform.Position = new System.Numerics.Vector3(0, y + 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        // There is no road here, so if the collider had gone too, the ball would keep falling far
        // below the crate.
        w.Steps(100);

        Assert.Equal(y, crate.Transform.Position.Y);
        // Half the crate, 0.5, plus the ball's radius, 0.25.
        Assert.Equal(y + 0.75f, ball.Transform.Position.Y, 1);
    }
}
