/*
 * Checks what happens when the running body meets enemies, decreasers, saws and partitions. Each
 * test describes a course with specs, builds it through CourseHarness, and, where contact matters,
 * starts the run and advances it in fixed steps. StepUntil must report true within its step limit,
 * so an event that does not come fails the test instead of hanging it. The expected numbers follow
 * from the start number and the amounts in the specs.
 */
using System.Numerics;
using Sumway.Engine;

public class ObstacleContactTests
{
    /// <summary>
    /// The limit itself belongs to the far side: 11.9 is outlined, 12 is not. The start number is
    /// 10, so 5 shows as positive and 50 as negative.
    /// </summary>
    [Theory]
    [InlineData(11.9f, 5, "NumberPositive")]
    [InlineData(12f, 5, "NumberPositiveNoOutline")]
    [InlineData(11.9f, 50, "NumberNegative")]
    [InlineData(12.5f, 50, "NumberNegativeNoOutline")]
    public void An_enemy_is_outlined_only_within_twelve_units_of_the_camera_and_red_when_larger(float z, int number, string material)
    {
        // Without a camera rig the level measures from the origin.
        using var h = CourseHarness.Build(CourseHarness.Road(enemies: [new EnemySpec { Z = z, Number = number }]), startNumber: 10);
        var enemy = h.Level.Enemies[0];
        Assert.Equal(material, enemy._numberSetter._meshRenderers[0].SharedMaterial!.Name);
        // Building the level has already set the materials; a refresh with nothing moved must
        // leave them as they are.
        h.Level.UpdateEnemyMaterial();
        Assert.Equal(material, enemy._numberSetter._meshRenderers[0].SharedMaterial!.Name);
    }

    /// <summary>
    /// Both list orders are run, so the choice cannot rest on which decreaser was created or met
    /// first. The body stays at x 0, making the distances 0.1 and 0.7.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_decreasers_met_at_once_the_one_nearer_in_x_is_pushed(bool nearerFirst)
    {
        var near = new DecreaserSpec { X = 0.1f, Z = 1f, Number = 9, Width = 1.5f, Length = 2f, MoveDistance = 1f, PlayerSpeed = 0.05f };
        var far = new DecreaserSpec { X = 0.7f, Z = 1f, Number = 30, Width = 1.5f, Length = 2f, MoveDistance = 1f, PlayerSpeed = 0.05f };
        var file = CourseHarness.Road(speed: 0.1f, decreasers: nearerFirst ? [near, far] : [far, near]);
        using var h = CourseHarness.Build(file, startNumber: 100);
        var boxes = h.Level.GetComponentsInChildren<Decreaser>();
        var nearBox = boxes.Single(d => d.Number == 9);
        var farBox = boxes.Single(d => d.Number == 30);
        h.Start();
        Assert.True(h.StepUntil(() => nearBox.finished, 400));
        // Only the nearer box has taken its share: 100 − 9 = 91.
        Assert.Equal(91, h.Player.CurrentNumber);
        Assert.Equal(0, farBox.DecreasedNumber);
    }

    /// <summary>
    /// The first box lies at z 1 but 0.6 to the side; the second is straight ahead at z 1.5. The
    /// body is already pushing the first when it reaches the second, so nearness in x must no
    /// longer decide.
    /// </summary>
    [Fact]
    public void A_decreaser_that_has_started_taking_is_kept_when_a_nearer_one_is_met()
    {
        var first = new DecreaserSpec { X = 0.6f, Z = 1f, Number = 10, Width = 1.5f, Length = 2f, MoveDistance = 1f, PlayerSpeed = 0.05f };
        var second = new DecreaserSpec { X = 0f, Z = 1.5f, Number = 40, Width = 1.5f, Length = 2f, MoveDistance = 1f, PlayerSpeed = 0.05f };
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f, decreasers: [first, second]), startNumber: 100);
        var boxes = h.Level.GetComponentsInChildren<Decreaser>();
        var firstBox = boxes.Single(d => d.Number == 10);
        var secondBox = boxes.Single(d => d.Number == 40);
        h.Start();
        Assert.True(h.StepUntil(() => firstBox.finished, 400));
        Assert.Equal(0, secondBox.DecreasedNumber);
        Assert.Equal(90, h.Player.CurrentNumber);
    }

    [Fact]
    public void Two_saws_at_once_cut_twice_per_tick()
    {
        // Both saws lie at the same z, so the body enters them together, and the low speed keeps
        // it inside long enough for several ticks.
        var file = CourseHarness.Road(speed: 0.004f,
            saws: [new SawSpec { X = -0.2f, Z = 0.4f }, new SawSpec { X = 0.2f, Z = 0.4f }]);
        using var h = CourseHarness.Build(file, startNumber: 100);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentNumber != 100, 400));
        // The second cut works on what the first one left: 5 % of 100 is 5, then 5 % of 95 is
        // 4.75, rounded up to 5, which gives 90.
        Assert.Equal(90, h.Player.CurrentNumber);
        Assert.True(h.StepUntil(() => h.Player.CurrentNumber != 90, 400));
        // 90 − 5 = 85, then 85 − 5 = 80 (5 % of 85 rounded up is 5).
        Assert.Equal(80, h.Player.CurrentNumber);
    }

    /// <summary>
    /// A step lasts 0.02 s. At full level speed 0.06 s is three steps; at half speed the wait
    /// doubles to 0.12 s, or six steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.5f, 6)]
    public void Saw_ticks_come_every_six_hundredths_of_a_second_divided_by_the_level_speed(float multiplier, int steps)
    {
        var file = CourseHarness.Road(speed: 0.004f, saws: [new SawSpec { Z = 0.4f }]);
        using var h = CourseHarness.Build(file, startNumber: 1000, speedMultiplier: multiplier);
        h.Start();
        var ticks = new List<long>();
        for (int i = 0; i < 600 && ticks.Count < 4; i++)
        {
            int before = h.Player.CurrentNumber;
            h.Steps(1);
            // A cut is rounded up to a whole number, so a change in the body's number marks a tick
            // reliably.
            if (h.Player.CurrentNumber != before) ticks.Add(h.World.Clock.FrameCount);
        }
        Assert.Equal(4, ticks.Count);
        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => (int)(b - a)).ToArray();
        // One extra step is allowed here for a tick that falls on a step boundary.
        Assert.All(gaps, g => Assert.InRange(g, steps, steps + 1));
    }

    /// <summary>
    /// The long runs guard against lost clock precision. At 30 hours, 108000 s, neighbouring float
    /// values lie about 0.008 s apart, a large part of a 0.02 s step, so tick times kept as floats
    /// could slip to a neighbouring step.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(6 * 3600.0)]
    [InlineData(30 * 3600.0)]
    public void Saw_and_decreaser_ticks_keep_their_step_count_however_long_the_game_has_run(double elapsed)
    {
        var file = CourseHarness.Road(speed: 0.004f, saws: [new SawSpec { Z = 0.4f }],
            decreasers: [new DecreaserSpec { Z = 3f, Number = 500, Length = 3f, MoveDistance = 4f, PlayerSpeed = 0.01f }]);
        using var h = CourseHarness.Build(file, startNumber: 4000);
        // The clock has to be aged before the start, so that the first tick is already timed from
        // the large value.
        h.AgeClock(elapsed);
        h.Start();
        var sawTicks = new List<long>();
        for (int i = 0; i < 600 && sawTicks.Count < 12; i++)
        {
            int before = h.Player.CurrentNumber;
            h.Steps(1);
            if (h.Player.CurrentNumber != before) sawTicks.Add(h.World.Clock.FixedStepCount);
        }
        Assert.Equal(12, sawTicks.Count);
        // Exactly three steps are demanded here, with no allowance, because one slipped tick is
        // the failure this test looks for.
        Assert.All(sawTicks.Zip(sawTicks.Skip(1), (a, b) => b - a), g => Assert.Equal(3, g));

        // The decreaser takes its share on every step but redraws the number only every 0.06 s: three steps.
        var decreaser = h.Level.GetComponentInChildren<Decreaser>()!;
        // At 0.004 a step, 3 units take 750 steps, hence the high limit.
        Assert.True(h.StepUntil(() => decreaser.started, 2000));
        var redraws = new List<long>();
        string shown = decreaser.LabelText;
        for (int i = 0; i < 300 && redraws.Count < 12; i++)
        {
            h.Steps(1);
            if (decreaser.LabelText != shown) { shown = decreaser.LabelText; redraws.Add(h.World.Clock.FixedStepCount); }
        }
        Assert.Equal(12, redraws.Count);
        Assert.All(redraws.Zip(redraws.Skip(1), (a, b) => b - a), g => Assert.Equal(3, g));
    }

    [Fact]
    public void Past_the_end_of_a_partition_the_body_forgets_it_and_touches_things_across_its_line_again()
    {
        // The partition runs from z 0.3 to 3.3. The first enemy, at z 2, stands beyond its line
        // and must be left alone; the second, at z 6, has the same x but no partition beside it.
        var file = CourseHarness.Road(speed: 0.1f,
            partitions: [new PartitionSpec { X = 0.2f, Z = 0.3f, Length = 3f }],
            enemies: [new EnemySpec { X = 0.25f, Z = 2f, Number = 1 }, new EnemySpec { X = 0.25f, Z = 6f, Number = 1 }]);
        using var h = CourseHarness.Build(file, startNumber: 3);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.PartitionTransforms.Count == 1, 100));
        Assert.True(h.StepUntil(() => h.Position.Z > 4f, 100));
        Assert.Empty(h.Player.PartitionTransforms);
        // Still 3: the body has passed the first enemy without taking its 1.
        Assert.Equal(3, h.Player.CurrentNumber);
        Assert.True(h.StepUntil(() => h.Position.Z > 7f, 100));
        Assert.Equal(4, h.Player.CurrentNumber);
        Assert.True(h.Level.Enemies[0].GameObject.ActiveSelf);
        Assert.False(h.Level.Enemies[1].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each row removes one basis for spreading the amount over a push: no number to take, or no
    /// distance to take it over. The whole number must then go at once, as in 20 − 7 = 13.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 1f)]
    [InlineData(7, 0f, 0f)]
    public void A_decreaser_with_nothing_to_take_or_no_length_to_push_is_done_on_the_first_push(int number, float length, float moveDistance)
    {
        var file = CourseHarness.Road(speed: 0.1f,
            decreasers: [new DecreaserSpec { Z = 1f, Number = number, Length = length, MoveDistance = moveDistance, PlayerSpeed = 0.01f }]);
        using var h = CourseHarness.Build(file, startNumber: 20);
        var decreaser = h.Level.GetComponentInChildren<Decreaser>()!;
        h.Start();
        Assert.True(h.StepUntil(() => !decreaser.GameObject.ActiveSelf, 100));
        h.Steps(1);
        Assert.Equal(20 - number, h.Player.CurrentNumber);
        // The decreaser's own speed of 0.01 must not linger once it is done; the road speed has to
        // be back.
        Assert.Equal(0.1f, h.Player.CurrentSpeed);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
    }
}
