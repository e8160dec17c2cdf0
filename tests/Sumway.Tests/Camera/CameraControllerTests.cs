/*
 * Drives a CameraController directly on a small world with one rig and one camera, without the
 * game around it. CreateRig builds the pair, a test sets goals or lets FitByMove compute them, and
 * then ManualUpdate eases the rig by a time step or Converge jumps to the goals at once. The
 * fitting methods change goals alone, so a test that looks at the screen has to converge first.
 * Expected values are worked out by hand from the step factor, stiffness times time, or from the
 * view angles.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Tesmo;

namespace Sumway.Tests.Camera;

public class CameraControllerTests
{
    const float Tolerance = 1e-3f;

    /// <summary>
    /// The camera is a child of the rig with no offset, so the rig's position and direction are
    /// also the camera's. The screen is portrait, with an aspect of 1080 / 1920 = 0.5625, which the
    /// fitting tests depend on.
    /// </summary>
    static (World world, Transform rig, Engine.Rendering.Camera camera) CreateRig(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var world = new World();
        world.Screen.Set(1080, 1920, 96);
        var rig = new GameObject(world, "Rig").Transform;
        rig.Position = position;
        rig.EulerAngles = euler;
        var camera = new GameObject(world, "Camera", rig).AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = fov;
        return (world, rig, camera);
    }

    /// <summary>
    /// A NaN in either vector makes the comparison false, so it fails here as well.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A new controller must take its goals from the present pose. The difference to ease is then
    /// zero, so even a step of five seconds moves nothing.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void FreshControllerStaysWhereTheCameraWas(float deltaTime)
    {
        var (_, rig, camera) = CreateRig(new Vector3(1, 4, -6), new Vector3(20, 10, 0));
        var before = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var controller = new CameraController(camera, rig);

        controller.ManualUpdate(deltaTime);

        AssertNear(before, rig.Position);
        AssertNear(forward, rig.Forward);
        Assert.Equal(60f, camera.FieldOfView, 3);
    }

    /// <summary>
    /// Switching field of view processing off stops the easing in ManualUpdate but not the jump in
    /// Converge. The expected direction is target minus position: (2, 0, 4) − (2, 5, −8) = (0, −5,
    /// 12).
    /// </summary>
    [Fact]
    public void ConvergeJumpsToTheGoalsEvenWithoutFieldOfViewEasing()
    {
        var (_, rig, camera) = CreateRig(Vector3.Zero, Vector3.Zero);
        var controller = new CameraController(camera, rig, processFov: false)
        {
            PositionGoal = new Vector3(2, 5, -8),
            TargetGoal = new Vector3(2, 0, 4),
            FieldOfViewGoal = 45f,
        };

        controller.Converge();

        AssertNear(new Vector3(2, 5, -8), rig.Position);
        AssertNear(Vector3.Normalize(new Vector3(0, -5, 12)), rig.Forward);
        Assert.Equal(45f, camera.FieldOfView, 3);
    }

    /// <summary>
    /// With nothing to frame, the position goal stays and the target goal is put one unit ahead
    /// along the given direction, so the look direction is still defined.
    /// </summary>
    [Fact]
    public void FitByMoveWithNoPointsKeepsTheCameraPosition()
    {
        var (_, rig, camera) = CreateRig(new Vector3(3, 2, 1), Vector3.Zero);
        var controller = new CameraController(camera, rig);

        controller.FitByMove(Vector3.UnitZ, 0, 0, 0, 0, Array.Empty<Vector3>());

        AssertNear(new Vector3(3, 2, 1), controller.PositionGoal);
        AssertNear(new Vector3(3, 2, 2), controller.TargetGoal);
    }

    /// <summary>
    /// A single point has no width or height to fit, so the distance it needs is zero and the goal
    /// is the point itself.
    /// </summary>
    [Fact]
    public void FitByMoveOnOnePointAheadMovesOntoIt()
    {
        var (_, rig, camera) = CreateRig(Vector3.Zero, Vector3.Zero);
        var controller = new CameraController(camera, rig);

        controller.FitByMove(Vector3.UnitZ, 0, 0, 0, 0, new[] { new Vector3(0, 0, 10) });

        AssertNear(new Vector3(0, 0, 10), controller.PositionGoal);
    }

    [Fact]
    public void FitByMovePutsTheOutermostPointsOnTheViewEdges()
    {
        var (_, rig, camera) = CreateRig(new Vector3(0, 3, -10), Vector3.Zero);
        var controller = new CameraController(camera, rig);
        var points = new[] { new Vector3(-2, 0, 5), new Vector3(2, 0, 5), new Vector3(0, 1, 8) };

        // The tangent of the horizontal half-angle is tan 30° × 0.5625 ≈ 0.325. The side points
        // lie 2 off the axis and so need a distance of 2 / 0.325 ≈ 6.16, which puts the camera
        // near z = −1.16.
        controller.FitByMove(Vector3.UnitZ, 0, 0, 0, 0, points);
        controller.Converge();

        float halfWidth = 1080 / 2f;
        foreach (var p in points)
        {
            // Half a pixel of slack on each side absorbs rounding for points that lie exactly on
            // an edge.
            var s = camera.WorldToScreenPoint(p);
            Assert.InRange(s.X, -0.5f, 1080.5f);
            Assert.InRange(s.Y, -0.5f, 1920.5f);
        }
        // The widest pair decides the distance here: both side points touch the side edges.
        Assert.Equal(0f, camera.WorldToScreenPoint(points[0]).X, 0);
        Assert.Equal(2f * halfWidth, camera.WorldToScreenPoint(points[1]).X, 0);
    }

    [Fact]
    public void FitByMoveSphereFramesTheSphereAcrossTheWidth()
    {
        var (_, rig, camera) = CreateRig(Vector3.Zero, Vector3.Zero);
        var controller = new CameraController(camera, rig);

        controller.FitByMoveSphere(Vector3.UnitZ, new Vector3(0, 0, 20), 2f, 0f, 0f);

        // Portrait: the horizontal half-angle is the narrower one, so it sets the distance.
        float tanH = MathF.Tan(30f * Mathf.Deg2Rad) * (1080f / 1920f);
        // The distance is the radius over the tangent, 2 / 0.325 ≈ 6.16, so the goal lies near z =
        // 13.84.
        AssertNear(new Vector3(0, 0, 20 - 2f / tanH), controller.PositionGoal);
        AssertNear(new Vector3(0, 0, 20), controller.TargetGoal);
    }

    /// <summary>
    /// Position and field of view are stepped by the unclamped factor: 0 + 1 × 2 = 2 and 60 + 10 ×
    /// 2 = 80. The turn is held at the goal; with the same factor the 90 degrees would become 180
    /// and the rig would face backwards.
    /// </summary>
    [Fact]
    public void LinearStepsOvershootWhileTheTurnStopsAtTheGoal()
    {
        var (_, rig, camera) = CreateRig(Vector3.Zero, Vector3.Zero);
        var controller = new CameraController(camera, rig)
        {
            PositionGoal = new Vector3(0, 0, 1),
            TargetGoal = new Vector3(1, 0, 1),
            FieldOfViewGoal = 70f,
            Stiffness = 2f,
        };

        controller.ManualUpdate(1f); // k × dt = 2: twice the way

        AssertNear(new Vector3(0, 0, 2), rig.Position);
        AssertNear(Vector3.UnitX, rig.Forward);
        Assert.Equal(80f, camera.FieldOfView, 3);
    }

    [Fact]
    public void WithoutFieldOfViewEasingTheFieldOfViewNeverChanges()
    {
        var (_, rig, camera) = CreateRig(Vector3.Zero, Vector3.Zero);
        var controller = new CameraController(camera, rig, processFov: false) { FieldOfViewGoal = 30f };

        for (int i = 0; i < 10; i++) controller.ManualUpdate(0.1f);

        Assert.Equal(60f, camera.FieldOfView, 3);
    }

    /// <summary>
    /// Equal goals leave a look direction of zero length, and normalising that gives NaN, which
    /// would stay in the eased state for good. The controller has to come through those steps able
    /// to follow a proper target again.
    /// </summary>
    [Fact]
    public void A_goal_target_on_the_goal_position_does_not_stop_the_rig_turning_later()
    {
        var (_, rig, camera) = CreateRig(Vector3.Zero, Vector3.Zero);
        var controller = new CameraController(camera, rig)
        {
            PositionGoal = new Vector3(0, 2, 0),
            TargetGoal = new Vector3(0, 2, 0),
        };
        for (int i = 0; i < 5; i++) controller.ManualUpdate(0.1f);

        controller.TargetGoal = controller.PositionGoal + Vector3.UnitX;
        for (int i = 0; i < 200; i++) controller.ManualUpdate(0.1f);

        Assert.False(float.IsNaN(controller.Target.X));
        AssertNear(Vector3.UnitX, rig.Forward, 0.01f);
    }

    /// <summary>
    /// The bound of 2e-6 is needed because AssertNear is too coarse: 0.01 degrees moves the
    /// direction by about 1.7e-4, so a rig that did not turn at all would pass at 1e-3. Angles this
    /// small are also easily lost in float, where the cosine of 0.01 degrees rounds to 1.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(2f)]
    public void A_full_step_turns_all_the_way_even_through_the_smallest_angles(float degrees)
    {
        var (_, rig, camera) = CreateRig(Vector3.Zero, Vector3.Zero);
        var goal = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad));
        var controller = new CameraController(camera, rig) { TargetGoal = goal };

        controller.ManualUpdate(1f);

        Assert.True(Vector3.Distance(goal, rig.Forward) < 2e-6f, $"expected {goal}, got {rig.Forward}");
    }

    /// <summary>
    /// The distance from rig to target is eased as a number of its own and starts at 1. The up
    /// vector goes from (0, 1, 0) by twice the difference (1, −1, 0) to (2, −1, 0), and is not
    /// brought back to unit length.
    /// </summary>
    [Fact]
    public void Look_distance_and_up_vector_overshoot_with_a_large_step()
    {
        var (_, rig, camera) = CreateRig(Vector3.Zero, Vector3.Zero);
        var controller = new CameraController(camera, rig)
        {
            TargetGoal = new Vector3(0, 0, 3),
            UpVectorGoal = Vector3.UnitX,
            Stiffness = 2f,
        };

        controller.ManualUpdate(1f); // k × dt = 2

        AssertNear(new Vector3(0, 0, 5), controller.Target); // 1 + (3 − 1) × 2
        AssertNear(new Vector3(2, -1, 0), controller.UpVector);
    }
}
