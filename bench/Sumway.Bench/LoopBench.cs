using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Sumway.Engine;

/// <summary>
/// Cost of the main loop itself: a world with many idle components, a few hundred updating ones and some sequences,
/// stepped on the simulated clock. Prints time and allocated bytes per frame in steady state, and the cost of
/// creating and destroying a burst of objects in one frame.
/// </summary>
static class LoopBench
{
    const int IdleCount = 1000, UpdatingCount = 300, FixedCount = 100, SequenceCount = 50, SeekerCount = 20;
    const int WarmupFrames = 600, MeasuredFrames = 20_000;

    sealed class Idle : Component { }

    sealed class Spinner : Component
    {
        float _angle;
        protected internal override void Update()
        {
            _angle += 90f * Clock.DeltaTime;
            Transform.LocalRotation = Rotation.Euler(0, _angle, 0);
        }
    }

    sealed class Walker : Component
    {
        protected internal override void FixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, 0.1f);
        protected internal override void LateUpdate() => _ = Transform.Position;
    }

    /// <summary>Looks up components in its small subtree every frame, as game code does.</summary>
    sealed class Seeker : Component
    {
        readonly List<Walker> _found = new();
        public int Found;
        protected internal override void Update()
        {
            GameObject.GetComponentsInChildren(_found);
            Found = _found.Count + (GetComponentInChildren<Ticker>() == null ? 0 : 1);
        }
    }

    sealed class Ticker : Component
    {
        static readonly WaitForSeconds Pause = new(0.25f);
        public int Ticks;
        protected internal override void Start() => StartCoroutine(Tick());

        IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
                yield return Pause;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }

    public static void Run()
    {
        using var world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sumway-bench") });
        world.Log.WriteToConsole = false;
        var root = world.CreateObject("root");
        for (int i = 0; i < IdleCount; i++) world.CreateObject($"idle{i}", root.Transform).AddComponent<Idle>();
        for (int i = 0; i < UpdatingCount; i++) world.CreateObject($"spin{i}", root.Transform).AddComponent<Spinner>();
        for (int i = 0; i < FixedCount; i++) world.CreateObject($"walk{i}", root.Transform).AddComponent<Walker>();
        for (int i = 0; i < SequenceCount; i++) world.CreateObject($"tick{i}", root.Transform).AddComponent<Ticker>();
        for (int i = 0; i < SeekerCount; i++)
        {
            var seeker = world.CreateObject($"seek{i}", root.Transform);
            seeker.AddComponent<Seeker>();
            for (int k = 0; k < 3; k++) world.CreateObject($"part{k}", seeker.Transform).AddComponent<Walker>();
        }
        int tweens = LoopBenchTweens.Add(world, root);

        const double frame = 1 / 60.0;
        for (int i = 0; i < WarmupFrames; i++) world.RunFrame(frame);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gen0 = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) world.RunFrame(frame);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Console.WriteLine($"loop: {IdleCount} idle + {UpdatingCount} updating + {FixedCount} fixed-step components, " +
                          $"{SequenceCount} sequences, {SeekerCount} subtree searches, {world.Tweens.ActiveCount} of {tweens} tweens running, {MeasuredFrames} frames at 60 Hz");
        Console.WriteLine($"  per frame: {watch.Elapsed.TotalMicroseconds / MeasuredFrames:F1} us, " +
                          $"{(double)allocated / MeasuredFrames:F1} bytes allocated, {GC.CollectionCount(0) - gen0} gen-0 collections");

        // The first reachability query runs on the main thread; later ones are served from the cache.
        var probe = Stopwatch.StartNew();
        var reach = ReachabilityProbe.Check();
        double first = probe.Elapsed.TotalMilliseconds;
        probe.Restart();
        for (int i = 0; i < 20; i++) ReachabilityProbe.Check();
        Console.WriteLine($"  reachability check: first {first:F2} ms, then {probe.Elapsed.TotalMilliseconds / 20:F2} ms each ({reach})");

        Burst(world, root, 2_000);
        Burst(world, root, 10_000);
        Burst(world, root, 20_000);
    }

    // Objects appearing and vanishing together (a level being built, a body shattering) must not cost quadratic time.
    static void Burst(World world, GameObject root, int count)
    {
        var objects = new GameObject[count];
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            objects[i] = world.CreateObject("piece", root.Transform);
            objects[i].AddComponent<Walker>();
            if (i % 2 == 0) objects[i].AddComponent<Ticker>(); // half of them run a sequence
        }
        world.RunFrame(1 / 60.0);
        double create = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        foreach (var go in objects) world.Destroy(go);
        world.RunFrame(1 / 60.0);
        double destroy = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"  burst of {count} updating objects (half with a sequence): create + first frame {create:F1} ms, destroy + frame {destroy:F1} ms");
    }
}
