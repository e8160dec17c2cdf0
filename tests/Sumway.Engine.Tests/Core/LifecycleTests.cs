/*
 * Tests when components receive their callbacks and when objects really go away. Recorder
 * components write to a journal list, often shared between several of them, so that one comparison
 * checks both which callbacks came and in what order. Awake and OnEnable come as soon as a
 * component is added to an active object; Start, the fixed step, Update and LateUpdate come from
 * World.RunFrame, and a plain Destroy takes effect at the end of a frame. Frame lengths matter
 * throughout: a frame of 1/60 s is shorter than the 0.02 s fixed step, so a first frame of that
 * length has no FixedUpdate and the second has one.
 */
namespace Sumway.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every callback it receives, prefixed with its name, into a shared journal.</summary>
    class Recorder : Component
    {
        public List<string> Journal = new();
        public string Id = "";
        void Note(string what) => Journal.Add(Id + "." + what);
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// Journal and Id are set before the component is attached, because Awake and OnEnable already
    /// run inside AddComponent and would otherwise be noted in the recorder's own default list.
    /// </summary>
    static Recorder Add(GameObject go, List<string> journal, string id)
    {
        var r = new Recorder { Journal = journal, Id = id };
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_through_enable_disable_and_destroy()
    {
        var world = new World();
        var journal = new List<string>();
        var go = world.CreateObject("a");
        var a = Add(go, journal, "a");
        // A full 0.02 s gives one fixed step. The two later frames of 0.01 s share one: the first
        // only fills the accumulator halfway, so FixedUpdate is missing there and returns in the
        // last frame.
        world.RunFrame(0.02);
        // Switching the object and switching the component each produce an OnDisable and OnEnable
        // pair at once, without a second Awake or Start.
        go.SetActive(false);
        go.SetActive(true);
        a.Enabled = false;
        a.Enabled = true;
        world.RunFrame(0.01);
        // Destruction is deferred, so the component still gets a complete frame before OnDisable
        // and OnDestroy.
        world.Destroy(go);
        world.RunFrame(0.01);

        Assert.Equal([
            "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnEnable",
            "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        ], journal);
        Assert.True(go.IsDestroyed);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_activated()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        // The child is active itself but has an inactive parent, which is enough to hold back
        // Awake.
        var child = world.CreateObject("child", parent.Transform);
        Add(child, journal, "c");
        world.RunFrame(1 / 60.0);
        Assert.Empty(journal);

        parent.SetActive(true);
        // Both frames add to the accumulator, including the one in which the child slept, so this
        // frame reaches 0.033 s and has a fixed step.
        world.RunFrame(1 / 60.0);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate"], journal);
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_destroy_callback_and_a_disabled_one_no_disable_callback()
    {
        var world = new World();
        var journal = new List<string>();
        var sleeping = world.CreateObject("sleeping");
        sleeping.SetActive(false);
        Add(sleeping, journal, "s");
        var off = world.CreateObject("off");
        var o = Add(off, journal, "o");
        o.Enabled = false;
        // Drops what the second recorder noted while being added and disabled. Its OnDisable has
        // therefore already happened, and destruction must not repeat it.
        journal.Clear();

        world.Destroy(sleeping);
        world.Destroy(off);
        world.RunFrame(1 / 60.0);
        Assert.Equal(["o.OnDestroy"], journal);
    }

    /// <summary>Creates a child object with a recorder during its first Update.</summary>
    sealed class Spawner : Recorder
    {
        public Recorder? Spawned;
        protected internal override void Update()
        {
            base.Update();
            // Spawns only once; later updates find the field set.
            if (Spawned != null) return;
            var go = World.CreateObject("spawned");
            Spawned = new Recorder { Journal = Journal, Id = "new" };
            go.AddComponent(Spawned);
        }
    }

    [Fact]
    public void An_object_created_during_another_update_starts_once_before_any_of_its_per_frame_callbacks()
    {
        var world = new World();
        var journal = new List<string>();
        world.CreateObject("spawner").AddComponent(new Spawner { Journal = journal, Id = "sp" });
        // The first frame is too short for a fixed step, so the new object's first FixedUpdate
        // falls in the second frame, after its Start.
        world.RunFrame(1 / 60.0);
        world.RunFrame(0.02);

        var mine = journal.Where(e => e.StartsWith("new.")).ToList();
        // Awake and OnEnable come at creation, in the middle of the spawner's Update; Start
        // follows before the object's other callbacks.
        Assert.Equal(["new.Awake", "new.OnEnable", "new.Start"], mine.Take(3));
        Assert.Single(mine, "new.Start");
        // Created in frame 1's Update: no Update of its own in that pass, its late callback after its Start.
        Assert.Equal(["new.Start", "new.LateUpdate", "new.FixedUpdate", "new.Update", "new.LateUpdate"], mine.Skip(2));
    }

    /// <summary>Creates an object in Start, FixedUpdate or LateUpdate.</summary>
    sealed class PhaseSpawner(string phase) : Component
    {
        public Recorder? Spawned;
        public List<string> Journal = new();
        void Spawn(string now)
        {
            // Each callback passes its own name, and only the one matching the constructor
            // argument creates the object, a single time.
            if (Spawned != null || now != phase) return;
            Spawned = new Recorder { Journal = Journal, Id = "new" };
            World.CreateObject("spawned").AddComponent(Spawned);
        }
        protected internal override void Start() => Spawn("Start");
        protected internal override void FixedUpdate() => Spawn("FixedUpdate");
        protected internal override void LateUpdate() => Spawn("LateUpdate");
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    public void Objects_created_in_any_phase_start_before_their_first_step(string phase)
    {
        var world = new World();
        var spawner = world.CreateObject("s").AddComponent(new PhaseSpawner(phase));
        // Frames of 0.02 s each hold a fixed step, so even an object created in the first
        // LateUpdate gets both FixedUpdate and Update in the frames that follow.
        for (int i = 0; i < 4; i++) world.RunFrame(0.02);
        // Awake and OnEnable belong to creation and are left out, so Start has to be the first
        // entry that remains.
        var steps = spawner!.Journal.Where(e => e is not ("new.Awake" or "new.OnEnable")).ToList();
        Assert.Equal("new.Start", steps[0]);
        Assert.Single(steps, "new.Start");
        Assert.Contains("new.FixedUpdate", steps);
        Assert.Contains("new.Update", steps);
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_only_when_enabled_again()
    {
        var world = new World();
        var journal = new List<string>();
        var r = Add(world.CreateObject("a"), journal, "a");
        // Disabled after waking but before a frame has run, so Start is still pending and must
        // wait until the component is enabled.
        r.Enabled = false;
        world.RunFrame(1 / 60.0);
        Assert.DoesNotContain("a.Start", journal);
        r.Enabled = true;
        world.RunFrame(1 / 60.0);
        Assert.Single(journal, "a.Start");
        // Start comes ahead of the fixed step as well, not just ahead of Update.
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update"], journal.Skip(journal.IndexOf("a.Start")).Take(3));
    }

    sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_others_still_run()
    {
        var world = new World();
        var log = new LogRecorder(world.Log);
        var journal = new List<string>();
        // The thrower is created before the recorder. If its exception escaped the callback,
        // RunFrame would throw here and the test would end at the first frame.
        var t = world.CreateObject("t").AddComponent<Thrower>();
        Add(world.CreateObject("after"), journal, "after");
        world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, journal.Count(e => e == "after.Update"));
        Assert.Equal(2, log.Count(LogType.Exception, "boom"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_at_the_end_of_the_frame_and_raises_one_event_per_object()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        Add(child, journal, "child");
        var destroyed = new List<string>();
        world.ObjectDestroyed += go => destroyed.Add(go.Name);
        world.RunFrame(1 / 60.0);
        // Clears the entries from waking and the first frame, so the journal shows only what
        // follows the call to Destroy.
        journal.Clear();

        world.Destroy(parent);
        Assert.False(parent.IsDestroyed); // deferred
        world.RunFrame(1 / 60.0);
        Assert.Equal(["child.FixedUpdate", "child.Update", "child.LateUpdate", "child.OnDisable", "child.OnDestroy"], journal);
        // Children are reported before their parent, so a handler sees the subtree from the bottom
        // up.
        Assert.Equal(["child", "parent"], destroyed);
        Assert.Empty(world.Scene.Roots);
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        var world = new World();
        var go = world.CreateObject("a");
        world.Destroy(go, 0.5f);
        // 29 frames are about 0.483 s, just short of the delay. The 60 frames at scale zero add no
        // game time, so the object must survive them too.
        for (int i = 0; i < 29; i++) world.RunFrame(1 / 60.0);
        Assert.False(go.IsDestroyed);
        world.Clock.TimeScale = 0;
        for (int i = 0; i < 60; i++) world.RunFrame(1 / 60.0);
        Assert.False(go.IsDestroyed);
        world.Clock.TimeScale = 1;
        world.RunFrame(1 / 60.0);
        // The 30th frame lands on 0.5 s, where rounding could go either way; one more frame puts
        // the time clearly past it.
        world.RunFrame(1 / 60.0);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var world = new World();
        var journal = new List<string>();
        var go = world.CreateObject("a");
        var first = Add(go, journal, "first");
        Add(go, journal, "second");
        world.Destroy(first);
        // The component is removed during this frame, not by the call to Destroy, so the checks
        // have to come after it.
        world.RunFrame(1 / 60.0);
        Assert.False(go.IsDestroyed);
        Assert.True(first.IsDestroyed);
        // Both lookups must agree on the one recorder left; a destroyed component still listed
        // would make Single throw.
        Assert.Same(go.GetComponent<Recorder>(), go.GetComponents<Recorder>().Single());
        Assert.Equal("second", go.GetComponent<Recorder>()!.Id);
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Toggling_and_destroying_many_components_between_frames_leaves_each_survivor_updated_once_per_frame()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var counters = Enumerable.Range(0, 200).Select(i => world.CreateObject($"c{i}", parent.Transform).AddComponent<Counter>()).ToArray();
        world.RunFrame(1 / 60.0);
        for (int i = 0; i < counters.Length; i++)
        {
            // Between frames, a third of the components leave the update list for good and another
            // third leave and rejoin it. This guards against entries being skipped or doubled when
            // the list changes. DestroyImmediate is used so that the removals take effect before
            // the next pass.
            if (i % 3 == 0) world.DestroyImmediate(counters[i].GameObject);
            else if (i % 3 == 1) { counters[i].Enabled = false; counters[i].Enabled = true; } // out and back in before any pass
        }
        // Index 2 belongs to the third that the loop leaves alone, so it is simply switched off.
        counters[2].Enabled = false;
        world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);

        for (int i = 0; i < counters.Length; i++)
        {
            // Destroyed counters and the disabled one saw only the first frame; the rest saw all
            // three, including those switched off and on again.
            int expected = i % 3 == 0 ? 1 : i == 2 ? 1 : 3;
            Assert.True(expected == counters[i].Updates, $"c{i}: {counters[i].Updates} updates, expected {expected}");
        }
        // Indices 0, 3 up to 198 make 67 destroyed objects, and one is disabled, which leaves 132
        // updating. The disabled one keeps its place under the parent, so 133 children remain.
        Assert.Equal(counters.Length - 67 - 1, world.Scene.UpdatingComponentCount);
        Assert.Equal(counters.Length - 67, parent.Transform.ChildCount);
        world.Destroy(parent);
        world.RunFrame(1 / 60.0);
        // Destroying the parent must also take its descendants off the update list, not just mark
        // them as destroyed.
        Assert.Equal(0, world.Scene.UpdatingComponentCount);
        Assert.True(counters.All(c => c.IsDestroyed));
    }
}
