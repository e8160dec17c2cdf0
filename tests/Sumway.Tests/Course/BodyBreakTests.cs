/*
 * Follows the body's digits when they stop being one running number: broken by a larger enemy,
 * dropped from a jump, or left without road below. Each test builds a small course, steps the
 * physics until the player reaches the state in question, and then looks at the pieces, the
 * digits' rigid bodies or the float slots. Some tests place the player's rigid body by hand to put
 * chosen digits over the edge. Times are counted in physics steps of 0.02 seconds.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

public class BodyBreakTests
{
    [Fact]
    public void A_broken_body_falls_into_flat_coloured_pieces_set_up_once_and_the_shared_glyphs_stay_untouched()
    {
        var file = CourseHarness.Road(enemies: [new EnemySpec { Z = 2f, Number = 99 }]);
        using var h = CourseHarness.Build(file, startNumber: 18);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Broken, 100));
        // Each piece is drawn through a copy of its own that shrinks and fades; the copies are no pieces.
        var pieces = h.Player.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Mesh != null && r.GameObject.ActiveInHierarchy && r.GameObject.Name != FragmentBurst.LookName).ToArray();
        // One cut gives at least two pieces and a second at least one more, so two digits give six
        // or more.
        Assert.True(pieces.Length >= 6, $"two digits cut twice each gave {pieces.Length} pieces");
        Assert.All(pieces, p =>
        {
            var setUp = p.GetComponent<MeshCutSetUpper>();
            Assert.True(setUp is { Initialized: true }, $"{p.GameObject.Name} was not set up");
            // A second set-up of the same piece would show as a second rigid body.
            Assert.Single(p.GameObject.GetComponents<Rigidbody>());
            Assert.Equal(GameLayers.Piece, p.GameObject.Layer);
            Assert.All(p.Mesh!.Uv, uv => Assert.Equal(Vector2.Zero, uv));
            Assert.NotNull(p.GetComponent<FragmentBurst>());
        });
        // The pieces have their texture coordinates set to zero. Had that been done on the shared
        // digit meshes, all numbers drawn later would lose theirs, so each glyph must still have
        // some that are not zero.
        for (int digit = 0; digit < 10; digit++)
            Assert.Contains(h.Assets.Numbers.GetMesh(digit).Uv, uv => uv != Vector2.Zero);
        Assert.True(h.Player._rigidbody.IsKinematic);
    }

    [Fact]
    public void The_pieces_of_a_broken_body_burst_round_where_it_was_and_shrink_away_within_their_life()
    {
        var file = CourseHarness.Road(enemies: [new EnemySpec { Z = 2f, Number = 99 }]);
        using var h = CourseHarness.Build(file, startNumber: 18);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Broken, 100));
        var at = h.Player.Transform.Position;
        var bursts = h.Player.GetComponentsInChildren<FragmentBurst>().ToArray();
        Assert.True(bursts.Length >= 6);

        // A third of a second on, the pieces have spread out but are still near enough to be seen as the body's.
        h.Steps(17);
        var spread = bursts.Select(b => Vector3.Distance(b.Transform.Position, at)).ToArray();
        Assert.True(spread.Average() > 0.4f, $"mean spread {spread.Average()}");
        Assert.All(spread, d => Assert.True(d < 4f, $"a piece flew {d} away"));
        Assert.All(bursts, b => Assert.Equal(1f, b.Size));

        // The count is cut down to a whole number of steps, but the 17 steps already taken carry
        // the pieces past the end of their life.
        h.Steps((int)(FragmentBurst.Body.Life / 0.02f));
        Assert.All(bursts, b => Assert.Equal(0f, b.Size));
    }

    [Fact]
    public void Digits_of_a_body_that_drops_from_a_jump_fall_with_the_arc_slope_times_the_run_speed()
    {
        // Take-off at 1, peak 2 ahead and 1 high: the arc lands 4 ahead, over a gap.
        var file = CourseHarness.Road(speed: 0.1f, ramps: [new RampSpec { Z = 1f, PeakHeight = 1f, PeakDistance = 2f }],
            roads: [new RoadSpec { Z = -5f, Length = 7f, Width = 3f }, new RoadSpec { Z = 8f, Length = 40f, Width = 3f }]);
        using var h = CourseHarness.Build(file);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Jumping, 100));
        float z = 0f;
        while (h.Player.CurrentState == Player.State.Jumping)
        {
            // The position is read before each step, so after the loop z is where the last step of
            // the jump began.
            z = h.Position.Z;
            h.Steps(1);
        }
        Assert.Equal(Player.State.Dropped, h.Player.CurrentState);
        // The arc's slope at distance u is 2 × height × (1 − u / peak distance) / peak distance,
        // here 1 − u / 2. The run covers 0.1 per step, or 5 units a second. Near the landing, at u
        // = 4, the slope is −1 and the vertical speed about −5.
        float u = z - h.Player.JumpStartZ;
        float vz = 0.1f / 0.02f;
        float vy = 1f * 2f * (1f - u / 2f) / 2f * vz;
        // The digits have been let go to the physics by now, so the first body that is not
        // kinematic is one of them.
        var digit = h.Player.GetComponentsInChildren<Rigidbody>().First(b => !b.IsKinematic);
        // One physics step of gravity has passed since the drop.
        Assert.Equal(vy, digit.Velocity.Y, 0);
        // The window reaches further down than up because gravity can only have lowered the speed.
        Assert.InRange(digit.Velocity.Y, vy - 0.4f, vy + 0.1f);
        // The forward speed is one and a half times the run speed: 7.5 for a run at 5.
        Assert.Equal(1.5f * vz, digit.Velocity.Z, 1);
    }

    [Fact]
    public void A_running_body_over_a_gap_drops_on_the_first_tenth_step_after_its_digits_have_all_missed()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f, width: 3f), startNumber: 5);
        h.Start();
        h.Steps(3);
        // Well past the edge: every probe from now on misses.
        var p = h.Player._rigidbody.Position;
        // The road is 3 wide and ends at x = 1.5, so 5 is clear of it for a single digit. The wait
        // depends on where in the cycle of ten steps the move falls, which is why a range is
        // checked.
        h.Player._rigidbody.Position = p with { X = 5f };
        long movedAt = h.World.Clock.FrameCount;
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Dropped, 40));
        long droppedAt = h.World.Clock.FrameCount;
        // The ones digit is probed when the step count is a multiple of the ten slots, and the check runs then too.
        Assert.InRange(droppedAt - movedAt, 1L, 10L);
        Assert.True(h.Player._floatManager.Dropped);
    }

    /// <summary>
    /// Slots count from the ones digit, so in 100 slot 0 is the ones digit and slot 2 the hundreds
    /// digit.
    /// </summary>
    [Fact]
    public void A_digit_over_the_edge_sags_down_and_back_while_the_others_hold_the_body_up_and_it_recovers_on_the_road()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.02f, width: 3f), startNumber: 100);
        var floats = h.Player._floatManager._numberFloats;
        float radius = 0.2f * h.Player._numberSetter.CurrentScale;
        float RayX(int slot) => floats[slot]._rayStart.Position.X;
        // The ones digit just past the road's right edge at 1.5, the hundreds digit well on it.
        float x = 1.5f + radius + 0.05f - (RayX(0) - h.Position.X);
        h.Player._rigidbody.Position = new Vector3(x, 0f, 0f);
        Assert.True(RayX(2) < 1.5f - radius, $"hundreds digit at {RayX(2)}");
        h.Start();
        h.Steps(40);
        Assert.Equal(Player.State.Moving, h.Player.CurrentState);
        Assert.False(floats[0].IsGround);
        Assert.True(floats[2].IsGround);
        var sagged = floats[0].Transform.LocalPosition;
        // A digit on the ground rests at −0.25. Without ground it hangs about 0.155 lower and is
        // shifted 0.073 along z.
        Assert.Equal(-0.405f, sagged.Y, 0.005f);
        Assert.Equal(0.073f, sagged.Z, 0.005f);
        Assert.Equal(-0.25f, floats[2].Transform.LocalPosition.Y, 0.001f);

        h.Player._rigidbody.Position = h.Position with { X = 0f };
        h.Steps(40);
        Assert.True(floats[0].IsGround);
        Assert.Equal(-0.25f, floats[0].Transform.LocalPosition.Y, 0.005f);
        Assert.Equal(0f, floats[0].Transform.LocalPosition.Z, 0.005f);
    }
}
