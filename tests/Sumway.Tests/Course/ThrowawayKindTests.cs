using System.Numerics;
using Sumway.Engine;

/// <summary>
/// A kind of course object added the way a newcomer adds one (its record, its component, its entry in the table of
/// kinds) and nothing else: the level builds it, sets it up, starts it and the body meets it, with no change to the
/// player or the level.
/// </summary>
public class ThrowawayKindTests
{
    /// <summary>The record a level file would list under "bumpers".</summary>
    sealed class BumperSpec
    {
        public float X { get; init; }
        public float Z { get; init; }
        public int Number { get; init; }
    }

    /// <summary>A small enemy: a number the body absorbs when it is at least as large, and breaks on otherwise.</summary>
    sealed class Bumper : Component, ICollidable, ICourseNumber
    {
        public int Number { get; init; }
        public bool IsAbsorbed { get; private set; }
        public float ContactHalfWidth => 0.25f;
        public bool WasSetUp { get; private set; }
        public bool WasStarted { get; private set; }
        public bool Mirrored { get; private set; }

        public int OnContact(int playerNumber, Vector3 playerPosition)
        {
            if (playerNumber < Number) return 0;
            IsAbsorbed = true;
            GameObject.SetActive(false);
            return playerNumber + Number;
        }

        internal void SetUp() => WasSetUp = true;
        internal void Mirror() => Mirrored = true;
        internal void StartRun() => WasStarted = true;
    }

    static void BuildBumper(Transform root, BumperSpec placed, CourseAssets assets)
    {
        var go = new GameObject(root.GameObject.World, $"Bumper_{placed.Number}", root);
        go.Transform.LocalPosition = new Vector3(placed.X, 0f, placed.Z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.25f, 0f);
        box.Size = new Vector3(0.5f, 0.5f, 0.3f);
        go.AddComponent(new Bumper { Number = placed.Number });
    }

    /// <summary>The game's table and the bumper, whose entries stand in for the level file's list.</summary>
    static CourseKindTable WithBumpers(params BumperSpec[] bumpers) => CourseObjectKinds.Table.With(
        new CourseObjectKind<BumperSpec, Bumper>("bumpers", CourseRole.Number, _ => bumpers,
            b => b.Number < 1 ? ".number: must be positive" : null, BuildBumper)
        {
            Contact = new CourseContact<Bumper>(8, usesCanContact: true, (player, bumper) => player.OnCollideEnemy(bumper)),
            SetUp = (bumper, _) => bumper.SetUp(),
            Mirror = bumper => bumper.Mirror(),
            RunStart = bumper => bumper.StartRun(),
        });

    static Bumper TheBumper(CourseHarness h) => h.Level.GetComponentsInChildren<Bumper>(true).Single();

    [Theory]
    [InlineData(3, 2, 5)]
    [InlineData(4, 4, 8)]
    public void A_body_at_least_as_large_absorbs_a_bumper(int body, int bumper, int result)
    {
        using var h = CourseHarness.Build(CourseHarness.Road(), startNumber: body,
            kinds: WithBumpers(new BumperSpec { Z = 3f, Number = bumper }));
        var b = TheBumper(h);
        Assert.True(b.WasSetUp);
        Assert.False(b.WasStarted);
        h.Start();
        Assert.True(b.WasStarted);
        Assert.True(h.StepUntil(() => h.Player.CurrentNumber != body, 100), "the body never met the bumper");
        Assert.Equal(result, h.Player.CurrentNumber);
        Assert.True(b.IsAbsorbed);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
    }

    [Fact]
    public void A_smaller_body_breaks_on_a_bumper()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(), startNumber: 2,
            kinds: WithBumpers(new BumperSpec { Z = 3f, Number = 9 }));
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Broken, 100), "the body never broke on the bumper");
        Assert.False(TheBumper(h).IsAbsorbed);
    }

    [Fact]
    public void A_bumper_behind_a_touched_partition_is_not_touched()
    {
        var file = CourseHarness.Road(partitions: [new PartitionSpec { X = 0.2f, Z = 0.3f, Length = 20f }]);
        using var h = CourseHarness.Build(file, startNumber: 2, kinds: WithBumpers(new BumperSpec { X = 0.25f, Z = 5f, Number = 50 }));
        h.Start();
        Assert.True(h.StepUntil(() => h.Position.Z > 8f, 300));
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
        Assert.Equal(2, h.Player.CurrentNumber);
    }

    [Fact]
    public void A_mirrored_level_mirrors_its_bumpers()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(), mirror: true, kinds: WithBumpers(new BumperSpec { X = 0.5f, Z = 3f, Number = 1 }));
        var b = TheBumper(h);
        Assert.True(b.Mirrored);
        Assert.Equal(-0.5f, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_contact_ordered_before_another_takes_what_both_would_take()
    {
        // An entry that takes everything the body touches, ordered before the enemy's.
        var taken = new List<string>();
        var everything = new CourseContact<ICollidable>(0, usesCanContact: false, (_, t) => taken.Add($"enter {t.GetType().Name}"),
            exit: (_, t) => taken.Add($"exit {t.GetType().Name}"));
        var kinds = new CourseKindTable(WithBumpers(new BumperSpec { Z = 6f, Number = 5 }).All, CourseObjectKinds.GoalPanels, everything);
        using var h = CourseHarness.Build(CourseHarness.Road(enemies: [new EnemySpec { Z = 3f, Number = 4 }]), startNumber: 2, kinds: kinds);
        h.Start();
        Assert.True(h.StepUntil(() => h.Position.Z > 9f, 300));

        Assert.Equal(["enter Enemy", "exit Enemy", "enter Bumper", "exit Bumper"], taken);
        Assert.Equal(2, h.Player.CurrentNumber);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
    }
}
