/*
 * Checks how the body moves through a run: idling, running, steering, pausing, jumping, sliding
 * along a partition, dropping and changing route. Each test builds its own course, and a run
 * begins with h.Start, before which steps and drags have no effect. The harness then advances
 * fixed steps while the test reads position and state. Drags go straight to Player.Move and change
 * x at once, without waiting for a step.
 */
using Sumway.Engine;
using System.Numerics;

public class PlayerRunTests
{
    [Fact]
    public void Before_the_first_touch_the_body_stays_idle_at_the_start()
    {
        using var h = CourseHarness.Build(CourseHarness.Road());
        h.Steps(50);
        Assert.Equal(Player.State.Idle, h.Player.CurrentState);
        Assert.Equal(Vector3.Zero, h.Position);
        h.Player.Move(new Vector2(200f, 0f));
        Assert.Equal(0f, h.Position.X);
    }

    /// <summary>
    /// Each step adds 0.125 × 0.5 = 0.0625, so eight steps make 0.5. These are exact binary
    /// fractions, which keeps rounding out of the result.
    /// </summary>
    [Fact]
    public void A_started_body_advances_its_speed_times_the_level_multiplier_per_step()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.125f), speedMultiplier: 0.5f);
        h.Start();
        h.Steps(8);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
        Assert.Equal(8 * 0.0625f, h.Position.Z, 5);
    }

    [Fact]
    public void A_paused_level_freezes_the_run_and_the_steering_without_changing_the_state()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f));
        h.Start();
        h.Steps(5);
        var at = h.Position;
        h.Level.OnPause();
        h.Steps(10);
        // This drag must be dropped, not saved up: after the resume, x may show just the 50-pixel
        // drag.
        h.Player.Move(new Vector2(200f, 0f));
        Assert.Equal(at, h.Position);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);

        h.Level.OnResume();
        h.Steps(2);
        h.Player.Move(new Vector2(50f, 0f));
        Assert.Equal(at.Z + 0.2f, h.Position.Z, 4);
        // A drag across the full 1080 pixels is worth 3.5 units, so 50 pixels move the body about
        // 0.162.
        Assert.Equal(50f * 3.5f / 1080f, h.Position.X, 4);
    }

    /// <summary>
    /// In the air a drag counts 0.7 as much: 50 pixels give 0.113 instead of 0.162. The limit is
    /// applied after that factor, since 1000 pixels in a jump still move the full 0.3 and not 0.21.
    /// </summary>
    [Theory]
    [InlineData(50f, false, 50f * 3.5f / 1080f)]
    [InlineData(50f, true, 50f * 3.5f / 1080f * 0.7f)]
    [InlineData(-50f, false, -50f * 3.5f / 1080f)]
    [InlineData(1000f, false, 0.3f)]
    [InlineData(-1000f, false, -0.3f)]
    [InlineData(1000f, true, 0.3f)]
    public void A_drag_steers_by_its_share_of_the_screen_width_clamped_to_three_tenths(float pixels, bool jumping, float expected)
    {
        var file = CourseHarness.Road(speed: 0.05f, ramps: jumping ? [new RampSpec { Z = 0.2f, PeakHeight = 1f, PeakDistance = 3f }] : null);
        using var h = CourseHarness.Build(file);
        h.Start();
        if (jumping) Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Jumping, 200));
        float x = h.Position.X;
        h.Player.Move(new Vector2(pixels, 0f));
        Assert.Equal(expected, h.Position.X - x, 4);
    }

    /// <summary>
    /// The arc is a parabola over twice the peak distance: height = 1 − ((d − 2) / 2)². That gives
    /// 0.75 at d = 1, 1 at d = 2 and 0 at d = 4.
    /// </summary>
    [Fact]
    public void The_jump_arc_is_three_quarters_high_one_unit_out_full_height_at_the_peak_and_lands_before_twice_the_peak()
    {
        // 0.15625 × 1.6 = 0.25 per step in the air: every sample falls on a binary fraction.
        var file = CourseHarness.Road(speed: 0.15625f, ramps: [new RampSpec { Z = 1f, PeakHeight = 1f, PeakDistance = 2f }]);
        using var h = CourseHarness.Build(file);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Jumping, 200));
        float start = h.Player.JumpStartZ;
        var heightAt = new Dictionary<float, float>();
        int airSteps = 0;
        while (h.Player.CurrentState == Player.State.Jumping)
        {
            // A step sets the height from the place where it begins and then advances, so the
            // height read afterwards belongs to the distance taken before the step.
            float before = h.Position.Z - start;
            h.Steps(1);
            if (h.Player.CurrentState != Player.State.Jumping)
            {
                Assert.Equal(3.75f, before, 4); // the step whose advance would reach 4 lands
                Assert.Equal(0f, h.Position.Y);
                break;
            }
            // Rounding the key removes float noise, so that the lookups by 1f and 2f below find
            // their samples.
            heightAt[MathF.Round(before, 3)] = h.Position.Y;
            // Stops the loop if the body does not land; 4 units at 0.25 a step need about 16
            // steps.
            Assert.True(++airSteps < 100);
        }
        Assert.Equal(0.75f, heightAt[1f], 4);
        Assert.Equal(1f, heightAt[2f], 4);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
    }

    [Fact]
    public void A_partition_on_the_right_blocks_drags_right_follows_drags_left_and_pushes_the_body_out()
    {
        var file = CourseHarness.Road(speed: 0.05f, partitions: [new PartitionSpec { X = 0.2f, Z = 0.5f, Length = 30f }]);
        using var h = CourseHarness.Build(file, startNumber: 5);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.PartitionTransforms.Count == 1, 100));

        float x = h.Position.X;
        h.Player.Move(new Vector2(30f, 0f));
        // The comparison has no tolerance: a drag towards the partition must not move the body
        // even slightly.
        Assert.Equal(x, h.Position.X);

        // 200 steps cover 10 units, well within the partition's 30, so the body is still beside it
        // when it has been pushed clear.
        h.Steps(200);
        float width = h.Player.Width;
        // The body's right edge comes to rest 0.05 short of the partition's x, whatever width the
        // number gives the body.
        Assert.Equal(0.2f - 0.05f - width / 2f, h.Position.X, 3);
        Assert.Single(h.Player.PartitionTransforms);

        x = h.Position.X;
        h.Player.Move(new Vector2(-30f, 0f));
        Assert.True(h.Position.X < x);
    }

    [Fact]
    public void A_body_steered_off_the_road_drops_and_its_digits_fall()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f, width: 3f));
        h.Start();
        h.Steps(5);
        // One drag is limited to 0.3, so it takes ten to move 3 units, past the road's edge at
        // 1.5.
        for (int i = 0; i < 10; i++) h.Player.Move(new Vector2(1000f, 0f));
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Dropped, 200));
        float zAtDrop = h.Position.Z;
        h.Steps(60);
        // A dropped body stops advancing; what falls is the digits.
        Assert.Equal(zAtDrop, h.Position.Z);
        // The digits that were let go are the non-kinematic bodies, the ones that physics moves.
        var digits = h.Player.GetComponentsInChildren<Rigidbody>().Where(b => !b.IsKinematic).ToArray();
        Assert.NotEmpty(digits);
        Assert.All(digits, d => Assert.True(d.Transform.Position.Y < -0.5f));
    }

    [Fact]
    public void A_route_gate_flies_the_body_along_its_line_and_returns_it_to_running_on_the_step_that_would_pass_it()
    {
        // The destination is an offset from the gate, not a place in the world. The second road,
        // centred on x 3, has to lie under the landing point.
        var file = CourseHarness.Road(speed: 0.1f, length: 40f, gates: [new GateSpec { Z = 2f, Width = 3f, Destination = [3f, 0f, 10f] }],
            roads: [new RoadSpec { Z = -5f, Length = 12f, Width = 4f }, new RoadSpec { X = 3f, Z = 5f, Length = 40f, Width = 4f }]);
        using var h = CourseHarness.Build(file);
        h.Start();
        Assert.Equal(0f, h.Player.GetRouteCenterX());
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.TransitionRoute, 200));
        var from = h.Level.GetComponentInChildren<RouteTransitionGate>()!.GetPositionOnWorld();
        var to = from + new Vector3(3f, 0f, 10f);
        float lastDistance = float.MaxValue;
        while (h.Player.CurrentState == Player.State.TransitionRoute)
        {
            h.Steps(1);
            // The position is read after the step, so the final pass measures where the body stood
            // when it returned to running.
            var p = h.Position;
            // The body keeps to the line from the gate to the destination.
            float t = (p.Z - from.Z) / 10f;
            // At half the way in z, t is 0.5 and x should be 1.5 from the gate; 0.15 either way is
            // allowed.
            Assert.InRange(p.X, from.X + 3f * t - 0.15f, from.X + 3f * t + 0.15f);
            Assert.True(p.Z <= to.Z + 0.2f);
            lastDistance = Vector3.Distance(p, to);
        }
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
        Assert.True(lastDistance < 0.3f, $"ended {lastDistance} from the destination");
        // Steering is now measured from the new road's centre instead of 0.
        Assert.Equal(to.X, h.Player.GetRouteCenterX(), 4);
        // Another 10 units of running show that the second road carries the body; without ground
        // it would drop.
        h.Steps(100);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
    }
}
