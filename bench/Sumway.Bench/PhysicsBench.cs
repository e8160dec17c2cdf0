/*
 * Times physics steps and mesh slicing on scenes built in code and prints the figures to the
 * console. Run warms up physics, measures two scenes of broken panels, then measures slicing by
 * itself. Each Measure call makes its own World: Course lays out the road and returns the player's
 * body, BreakPanel and DropDigit add the moving bodies, and a loop then moves the player and runs
 * one frame per step. The scenes share no objects, only process-wide state such as compiled code,
 * so the order of calls in Run affects the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Geometry;
using Sumway.Engine.Physics;
using Sumway.Engine.Rendering;

/// <summary>
/// Time per fixed physics step on a course-like scene (road pieces, trigger volumes, a kinematic player crossing
/// them) with (a) ten goal panels broken into eight fragments each plus ten falling digits, and (b) 200 fragments.
/// </summary>
static class PhysicsBench
{
    public static void Run()
    {
        // Warm-up comes before any scene so that its one-time cost is printed separately and does
        // not land in the setup or first step of the first Measure.
        var warm = Stopwatch.StartNew();
        PhysicsWorld.WarmUp();
        Console.WriteLine($"physics warm-up (once, during loading): {warm.Elapsed.TotalMilliseconds:F1} ms");
        Measure("10 panels x 8 fragments + 10 falling digits", panels: 10, digits: 10);
        Measure("200 fragments", panels: 25, digits: 0);
        MeasureSlicing();
    }

    /// <summary>Cost of one cut of a digit-sized glyph, and of shattering a panel into eight (seven cuts).</summary>
    static void MeasureSlicing()
    {
        var glyph = Ring(160);
        // The fixed seed repeats the same sequence of cutting planes from run to run. The untimed
        // cuts below must stay ahead of alloc0 and sw, or compilation would count as slicing cost.
        var r = new System.Random(5);
        for (int i = 0; i < 20; i++) MeshSlicer.Slice(glyph, new Vector3(0, 0.4f, 0), new Vector3(1, 2, 3)); // JIT
        const int cuts = 200;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < cuts; i++)
        {
            // Each component lies in [-1, 1) and the normal is not scaled to unit length. The
            // plane passes through (0, 0.4, 0), the ring's centre, so it crosses the glyph
            // whichever way it tilts.
            var n = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
            MeshSlicer.Slice(glyph, new Vector3(0, 0.4f, 0), n);
        }
        double perCut = sw.Elapsed.TotalMilliseconds / cuts;
        // The counter covers this thread only, and the integer division drops any fraction of a
        // byte.
        long perCutBytes = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / cuts;
        Console.WriteLine($"slicing a glyph of {glyph.VertexCount} vertices / {glyph.Triangles.Length / 3} triangles: " +
                          $"{perCut:F3} ms per cut, {perCutBytes / 1024.0:F0} KiB per cut");

        using var world = new World();
        world.Log.WriteToConsole = false;
        // Restarted after the world exists, and no frame is run here, so the figure covers cutting
        // and adding components but no simulation step.
        sw.Restart();
        const int panels = 20;
        for (int p = 0; p < panels; p++) BreakPanel(world, new Vector3(p * 3f, 1.5f, 0f));
        Console.WriteLine($"breaking a panel (7 cuts, 8 fragments with colliders and bodies): {sw.Elapsed.TotalMilliseconds / panels:F2} ms");
    }

    static void Measure(string title, int panels, int digits)
    {
        using var world = new World();
        world.Log.WriteToConsole = false;
        var player = Course(world);
        var setup = Stopwatch.StartNew();
        int fragments = 0;
        // Panels stand in rows of five; p / 5 is an integer division that picks the row. Panel 7
        // gets x = (2 - 2) * 1.6 = 0 and z = 200 + 1 * 1.2 = 201.2.
        for (int p = 0; p < panels; p++) fragments += BreakPanel(world, new Vector3((p % 5 - 2) * 1.6f, 1.5f, 200f + p / 5 * 1.2f));
        for (int d = 0; d < digits; d++) DropDigit(world, new Vector3((d % 5 - 2) * 0.7f, 1f + d * 0.3f, 150f + d));
        double setupMs = setup.Elapsed.TotalMilliseconds;

        const int steps = 150; // three seconds: the fragments' lifetime
        var times = new double[steps];
        double sync = 0, sim = 0, trig = 0;
        PhysicsWorld.StepTimings first = default;
        long allocBefore = 0, allocAfter = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            player.Position += new Vector3(0, 0, 0.3f);
            // The first ten steps are left out as settling time. Allocation, the timing sums and
            // the sorted times must all start at step 10, because the averages divide by steps -
            // 10 = 140.
            if (i == 10) allocBefore = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            // One frame of one fixed step: the fragments' own fixed-step work and the physics step.
            world.RunFrame(0.02);
            // This is the time of the whole frame, component updates included, so it can exceed
            // the sum of the three parts in LastTimings.
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (i == 0) first = world.Physics.LastTimings;
            if (i >= 10) { var t = world.Physics.LastTimings; sync += t.SyncMs; sim += t.SimulationMs; trig += t.TriggersMs; }
        }
        allocAfter = GC.GetAllocatedBytesForCurrentThread();
        // Counted after allocAfter is read, so this query does not add to the allocation figure.
        // The kinematic check leaves out the player.
        int awake = world.Scene.FindObjectsOfType<Rigidbody>().Count(r => !r.IsSleeping && !r.IsKinematic);
        var steady = times.Skip(10).OrderBy(t => t).ToArray();
        Console.WriteLine($"{title}: {fragments} fragments, {digits} digits, {world.Physics.ColliderCount} colliders");
        Console.WriteLine($"  setup (cuts + bodies): {setupMs:F1} ms; first step {times[0]:F2} ms " +
                          $"(shapes {first.SyncMs:F1}, simulation {first.SimulationMs:F1}, triggers {first.TriggersMs:F1})");
        Console.WriteLine($"  per fixed step: mean {steady.Average():F3} ms, median {steady[steady.Length / 2]:F3} ms, " +
                          $"p95 {steady[(int)(steady.Length * 0.95)]:F3} ms, max {steady[^1]:F3} ms");
        Console.WriteLine($"  of which: body sync {sync / (steps - 10):F3} ms, simulation {sim / (steps - 10):F3} ms, triggers {trig / (steps - 10):F3} ms");
        Console.WriteLine($"  allocations per step: {(allocAfter - allocBefore) / (double)(steps - 10):F0} bytes; awake bodies at the end: {awake}");
    }

    /// <summary>Road pieces 1 unit thick, trigger volumes along it, and a kinematic player with a trigger box.</summary>
    static Rigidbody Course(World world)
    {
        // Sixty pieces 4 long, centred at 2, 6, 10 and so on, cover z from 0 to 240 without gaps;
        // centre -0.5 and height 1 put the surface at y = 0.
        for (int i = 0; i < 60; i++)
        {
            var road = new GameObject(world, "road" + i) { Layer = GameLayers.Ground };
            road.Transform.Position = new Vector3(0, -0.5f, i * 4f + 2f);
            road.AddComponent<BoxCollider>().Size = new Vector3(8, 1, 4);
        }
        for (int i = 0; i < 100; i++)
        {
            var enemy = new GameObject(world, "enemy" + i);
            // The x lanes repeat as -1.5, 0, 1.5. The player stays at x = 0 with a half-width of
            // 0.6, so it meets only the middle lane, at z = 7, 13, 19 and on. Both boxes are 0.3
            // deep and it moves 0.3 per step, so it cannot jump over one.
            enemy.Transform.Position = new Vector3((i % 3 - 1) * 1.5f, 0.5f, 5f + i * 2f);
            var box = enemy.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 1, 0.3f);
            box.IsTrigger = true;
        }
        var player = new GameObject(world, "player") { Layer = GameLayers.Player };
        var rb = player.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var body = new GameObject(world, "body", player.Transform);
        var trigger = body.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.2f, 0.6f, 0.3f);
        trigger.IsTrigger = true;
        world.Physics.IgnoreLayerCollision(GameLayers.Piece, GameLayers.Player);
        // The goal camera's view: fragments that leave it stop costing anything, as in the game.
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 7, 190);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 203));
        cam.AddComponent<Camera>();
        return rb;
    }

    static int BreakPanel(World world, Vector3 position)
    {
        var face = new Material("panel");
        var panel = new GameObject(world, "panel");
        panel.Transform.Position = position;
        var renderer = panel.AddComponent<MeshRenderer>();
        renderer.Mesh = Box(new Vector3(1.5f, 3f, 0.2f));
        renderer.SharedMaterial = face;
        var pieces = new List<GameObject>();
        void Cut(GameObject target, int depth, bool keep)
        {
            // Cuts target through the centre of its bounds and recurses into the results. Depth 3
            // gives 1 + 2 + 4 = 7 cuts and, if all succeed, eight pieces.
            var mesh = target.GetComponent<MeshRenderer>()!.Mesh!;
            // Both the plane's point and its normal come from the bounds, so they must be current
            // before the next lines.
            mesh.RecalculateBounds();
            var e = mesh.Bounds.Extents;
            var r = world.Random;
            // Each component is limited by the half-size on that axis. For a whole panel that is
            // 0.75, 1.5 and 0.1, so the normal seldom points along the thin axis and most cuts go
            // through the thickness instead of splitting the panel into sheets.
            var n = new Vector3(r.Range(-e.X, e.X), r.Range(-e.Y, e.Y), r.Range(-e.Z, e.Z));
            var result = MeshSlicer.Cut(target, target.Transform.TransformPoint(mesh.Bounds.Center), n, face, keep);
            // A null result ends this branch, leaving fewer than eight pieces; the caller
            // therefore adds up the returned count.
            if (result == null) return;
            // A later cut may return its target as one of the halves; that object is already
            // listed and must not get its components twice.
            foreach (var p in result) if (p != target && !pieces.Contains(p)) pieces.Add(p);
            if (depth >= 2) foreach (var p in result) Cut(p, depth - 1, false);
        }
        Cut(panel, 3, true);
        panel.SetActive(false);
        foreach (var p in pieces)
        {
            // Components are added only once all cuts are done, so colliders take the final meshes
            // and the intermediate shapes never get a body.
            p.Layer = GameLayers.Piece;
            p.AddComponent<MeshCollider>().SharedMesh = p.GetComponent<MeshRenderer>()!.Mesh;
            var body = p.AddComponent<Rigidbody>();
            body.CollisionGroup = GoalPanel.FragmentGroup; // as the game: a smash's fragments fall past each other
            // The force's origin sits 0.01 to the -Z side of the panel's centre, which gives the
            // outward push a slight lean towards +Z.
            body.AddExplosionForce(500f, position - new Vector3(0, 0, 0.01f), 3f);
            p.AddComponent<FragmentRetirement>();
        }
        return pieces.Count;
    }

    static void DropDigit(World world, Vector3 position)
    {
        var digit = new GameObject(world, "digit") { Layer = GameLayers.Piece };
        digit.Transform.Position = position;
        digit.AddComponent<MeshCollider>().SharedMesh = Ring(48);
        digit.AddComponent<Rigidbody>().Velocity = new Vector3(0, 0, 15f);
    }

    static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var v = new List<Vector3>();
        var t = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            // Read before the vertices are added, so it is the index of this face's first corner.
            // Faces share no vertices: the box has 24 vertices and 12 triangles.
            int b = v.Count;
            var c = n * h;
            v.AddRange(new[] { c - u * h - w * h, c - u * h + w * h, c + u * h + w * h, c + u * h - w * h });
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // In each call w x u must equal n, which makes the triangles wind the same way seen from
        // outside; for the first face, Y x Z = X. Swapping u and w would turn a face inside out.
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY); Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ); Face(-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY); Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh("panel") { Vertices = v.ToArray(), Triangles = t.ToArray() };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A "0"-like ring glyph of about 200 vertices.</summary>
    static Mesh Ring(int segments)
    {
        // Gives 4 vertices and 4 triangles per segment: Ring(48) has 192 of each, Ring(160) 640.
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int k = 0; k < segments; k++)
        {
            float a = MathF.Tau * k / segments;
            // The loop order fixes the offsets used by the triangles below: 0 and 1 are the outer
            // edge at -z and +z, 2 and 3 the inner edge.
            foreach (float r in new[] { 0.3f, 0.18f })
                foreach (float z in new[] { -0.08f, 0.08f })
                    v.Add(new Vector3(r * MathF.Cos(a), 0.4f + r * 1.4f * MathF.Sin(a), z));
        }
        for (int k = 0; k < segments; k++)
        {
            // The modulo closes the ring: with 48 segments, k = 47 gives a = 188 and b = 0.
            int a = k * 4, b = (k + 1) % segments * 4;
            // Two triangles form the outer wall and two the inner one, wound the opposite way so
            // that it faces the hole.
            t.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1, a + 2, b + 3, b + 2, a + 2, a + 3, b + 3 });
        }
        var m = new Mesh("ring") { Vertices = v.ToArray(), Triangles = t.ToArray() };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
