/*
 * Checks what happens to the body's number and state when it touches enemies, partitions, gates,
 * decreasers and saws. Most tests lay one or two of these on a straight road, step the physics
 * until the contact shows in the player, and compare exact numbers. Rules that need no running
 * course are called directly, such as Push on a decreaser and GetDamage on a saw. Speeds are
 * distances per physics step, so the expected numbers can be counted out step by step.
 */
using System.Numerics;

public class ContactTests
{
    /// <summary>
    /// Equal numbers count as large enough, so 12 absorbs 12. The sum stops at the largest int:
    /// 2147483000 + 1000 would overflow and has to give 2147483647.
    /// </summary>
    [Theory]
    [InlineData(12, 12, 24)]
    [InlineData(5, 5, 10)]
    [InlineData(30, 4, 34)]
    [InlineData(2147483000, 1000, 2147483647)]
    public void A_body_at_least_as_large_as_an_enemy_absorbs_it(int body, int enemy, int result)
    {
        var file = CourseHarness.Road(enemies: [new EnemySpec { Z = 2f, Number = enemy }]);
        using var h = CourseHarness.Build(file, startNumber: body);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentNumber != body, 100));
        Assert.Equal(result, h.Player.CurrentNumber);
        h.Steps(5);
        Assert.False(h.Level.Enemies[0].GameObject.ActiveSelf);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
        Assert.True(h.Port.Requests > 0);
    }

    /// <summary>
    /// One less than the enemy is enough to break. The number stays at 11, since a break takes
    /// nothing from it.
    /// </summary>
    [Fact]
    public void A_smaller_body_breaks_on_a_larger_enemy_which_stays()
    {
        var file = CourseHarness.Road(enemies: [new EnemySpec { Z = 2f, Number = 12 }]);
        using var h = CourseHarness.Build(file, startNumber: 11);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Broken, 100));
        Assert.Equal(11, h.Player.CurrentNumber);
        Assert.True(h.Level.Enemies[0].GameObject.ActiveSelf);
        float z = h.Position.Z;
        h.Steps(30);
        Assert.Equal(z, h.Position.Z);
        // The body fell apart into physical pieces (each drawn through a copy of its own, which is no piece).
        var pieces = h.Player.GetComponentsInChildren<Sumway.Engine.Rendering.MeshRenderer>()
            .Where(r => r.Mesh != null && r.GameObject.Name != FragmentBurst.LookName).ToArray();
        Assert.True(pieces.Length > 2, $"the two digits broke into {pieces.Length} pieces");
        // A piece without a rigid body counts as kinematic here and so fails the check.
        Assert.All(pieces, p => Assert.False(p.GameObject.GetComponent<Sumway.Engine.Rigidbody>()?.IsKinematic ?? true));
    }

    /// <summary>
    /// The enemy stands just 0.05 beyond the partition, close enough for a body to reach across.
    /// Its 50 would break a body of 3, so passing it unharmed shows that the contact was left out.
    /// </summary>
    [Fact]
    public void An_enemy_on_the_far_side_of_a_touched_partition_is_not_touched()
    {
        var file = CourseHarness.Road(
            partitions: [new PartitionSpec { X = 0.2f, Z = 0.3f, Length = 20f }],
            enemies: [new EnemySpec { X = 0.25f, Z = 5f, Number = 50 }]);
        using var h = CourseHarness.Build(file, startNumber: 3);
        h.Start();
        Assert.True(h.StepUntil(() => h.Position.Z > 8f, 300));
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
        Assert.Equal(3, h.Player.CurrentNumber);
        Assert.True(h.Level.Enemies[0].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The gate at z = 1 sends the body towards z = 8. The enemy at 4 is passed on the way, while
    /// the transition is still running.
    /// </summary>
    [Fact]
    public void A_larger_enemy_met_during_a_route_transition_is_ignored()
    {
        var file = CourseHarness.Road(speed: 0.1f, gates: [new GateSpec { Z = 1f, Width = 3f, Destination = [0f, 0f, 8f] }],
            enemies: [new EnemySpec { Z = 4f, Number = 99 }]);
        using var h = CourseHarness.Build(file, startNumber: 2);
        h.Start();
        Assert.True(h.StepUntil(() => h.Position.Z > 6f, 300));
        Assert.NotEqual(Player.State.Broken, h.Player.CurrentState);
        Assert.Equal(2, h.Player.CurrentNumber);
    }

    /// <summary>
    /// The number is taken over Length plus MoveDistance, 4 + 6 = 10 units of pushing. PlayerSpeed
    /// 1 makes that one unit per step, so it lasts ten steps.
    /// </summary>
    static DecreaserSpec TenLongDecreaser(int number) =>
        new() { Z = 0.5f, Number = number, Width = 2f, Length = 4f, MoveDistance = 6f, PlayerSpeed = 1f };

    [Fact]
    public void Pushing_a_decreaser_takes_its_number_evenly_and_then_it_is_gone()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.05f, decreasers: [TenLongDecreaser(30)]), startNumber: 100);
        var decreaser = h.Level.GetComponentInChildren<Decreaser>()!;
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentSpeed == 1f, 100));
        // Each step now pushes one unit: 3 of 30 taken per step.
        h.Steps(4);
        // Four steps take 12 from 100 and leave 88; six more take the remaining 18. The decreaser
        // then disappears and the body gets its own speed back.
        Assert.Equal(88, h.Player.CurrentNumber);
        h.Steps(6);
        Assert.Equal(70, h.Player.CurrentNumber);
        Assert.False(decreaser.GameObject.ActiveSelf);
        Assert.Equal(0.05f, h.Player.CurrentSpeed);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
    }

    /// <summary>
    /// At 3 per step the body has 20 − 18 = 2 left after six steps. The seventh would give −1, so
    /// the number stops at 0 and the body breaks.
    /// </summary>
    [Fact]
    public void A_body_smaller_than_a_decreaser_is_used_up_on_the_step_it_would_go_below_zero()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.05f, decreasers: [TenLongDecreaser(30)]), startNumber: 20);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentSpeed == 1f, 100));
        h.Steps(6);
        Assert.Equal(2, h.Player.CurrentNumber);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
        h.Steps(1);
        Assert.Equal(0, h.Player.CurrentNumber);
        Assert.Equal(Player.State.Broken, h.Player.CurrentState);
    }

    [Fact]
    public void A_decreaser_pushed_halfway_is_squashed_from_the_front_and_its_label_shows_what_is_left_to_take()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(decreasers: [new DecreaserSpec { Z = 3f, Number = 30, Length = 4f, MoveDistance = 6f }]));
        var d = h.Level.GetComponentInChildren<Decreaser>()!;
        Assert.Equal("-30", d.LabelText);
        // Five of ten units take half of 30. The front has moved 5 and the back 3, from 4 to 7, so
        // the box is 2 long with its centre at 6.
        int left = d.Push(100, 5f, true);
        Assert.Equal(85, left);
        Assert.Equal(15, d.DecreasedNumber);
        Assert.Equal("-15", d.LabelText);
        var box = d._boxTransform;
        Assert.Equal(5f + 1f, box.LocalPosition.Z, 4); // front at 5, 2 long
        Assert.Equal(2f, box.GameObject.GetComponent<Sumway.Engine.Rendering.MeshRenderer>()!.Mesh!.Bounds.Size.Z, 3);
    }

    /// <summary>
    /// 21 × 0.05 = 1.05 becomes 2, while 20 gives exactly 1. The last row guards the arithmetic:
    /// rounding up by adding 19 before dividing by 20 would overflow an int there.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(100, 5)]
    [InlineData(101, 6)]
    [InlineData(2147483647, 107374183)]
    public void A_saw_cuts_five_percent_rounded_up(int number, int damage)
    {
        Assert.Equal(damage, new Saw().GetDamage(number));
    }

    /// <summary>
    /// Each cut is worked out from the number left: 5 % of 95 is 4.75 and of 90 is 4.5, and both
    /// round up to 5. At 0.004 per step the body stays on the saw long enough for several ticks.
    /// </summary>
    [Fact]
    public void A_standing_saw_cuts_the_body_in_ticks_100_95_90_85()
    {
        var file = CourseHarness.Road(speed: 0.004f, saws: [new SawSpec { Z = 0.4f, RailLength = 0.5f }]);
        using var h = CourseHarness.Build(file, startNumber: 100);
        h.Start();
        var seen = new List<int> { 100 };
        for (int i = 0; i < 400 && seen.Count < 4; i++)
        {
            h.Steps(1);
            if (h.Player.CurrentNumber != seen[^1]) seen.Add(h.Player.CurrentNumber);
        }
        Assert.Equal([100, 95, 90, 85], seen);
    }

    /// <summary>
    /// Mirroring turns round both the start position and the start velocity. At 0.05 per step the
    /// blade reaches its limit of 1 after about ten steps, and 200 steps take it back and forth
    /// more than twice. The tight upper bounds show that it does not run past the limits.
    /// </summary>
    [Fact]
    public void A_saw_with_a_long_rail_slides_between_its_limits_and_a_mirrored_one_starts_the_other_way()
    {
        var file = CourseHarness.Road(saws: [new SawSpec { Z = 30f, RailLength = 2.5f, StartPosition = 0.5f, StartVelocity = 0.05f }]);
        using var plain = CourseHarness.Build(file);
        using var mirrored = CourseHarness.Build(file, mirror: true);
        var a = plain.Level.GetComponentInChildren<Saw>()!;
        var b = mirrored.Level.GetComponentInChildren<Saw>()!;
        Assert.Equal(0.5f, a.BladeX, 4);
        Assert.Equal(-0.5f, b.BladeX, 4);
        plain.Start();
        mirrored.Start();
        float min = 0f, max = 0f;
        plain.Steps(1);
        mirrored.Steps(1);
        Assert.True(a.BladeX > 0.5f);
        Assert.True(b.BladeX < -0.5f);
        for (int i = 0; i < 200; i++)
        {
            plain.Steps(1);
            min = MathF.Min(min, a.BladeX);
            max = MathF.Max(max, a.BladeX);
        }
        Assert.InRange(max, 0.99f, 1.0001f);
        Assert.InRange(min, -1.0001f, -0.99f);
    }

    /// <summary>
    /// The rail leaves no room to slide, so the blade stays exactly at 0 although a start velocity
    /// is given.
    /// </summary>
    [Fact]
    public void A_short_rail_saw_only_spins()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(saws: [new SawSpec { Z = 30f, RailLength = 0.5f, StartVelocity = 0.05f }]));
        var saw = h.Level.GetComponentInChildren<Saw>()!;
        h.Start();
        h.Steps(30);
        Assert.Equal(0f, saw.BladeX);
    }
}
