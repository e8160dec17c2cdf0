using System.Numerics;
using Sumway.Engine;

namespace Sumway.Tests.Camera;

public class CameraManagerTests
{
    static LevelFile Road(EnemySpec[]? enemies = null) =>
        CourseHarness.Road(speed: 0.12f, length: 30f, width: 3.4f, enemies: enemies);

    static CameraManager Rig(GameHarness g) => g.World.Scene.FindObjectOfType<CameraManager>()!;

    [Fact]
    public void The_first_frame_of_a_level_shows_the_converged_framing()
    {
        using var g = new GameHarness([Road()]);
        g.Frames(2);
        var rig = Rig(g);
        var controller = rig.Controller!;

        Assert.True(Vector3.Distance(controller.PositionGoal, rig.Transform.Position) < 1e-3f);
        // The body is in view, in the lower half of a portrait screen.
        var camera = g.World.Scene.FindObjectOfType<Engine.Rendering.Camera>()!;
        var body = camera.WorldToScreenPoint(g.Player.Transform.Position);
        Assert.InRange(body.X, 0f, g.World.Screen.Width);
        Assert.InRange(body.Y, 0f, g.World.Screen.Height * 0.6f);
    }

    [Fact]
    public void Running_moves_the_camera_along_and_a_broken_body_freezes_it()
    {
        using var g = new GameHarness([Road([new EnemySpec { Z = 6f, Number = 50 }])]);
        g.Frames(2);
        var rig = Rig(g).Transform;
        float startZ = rig.Position.Z;
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Broken, 900));
        Assert.True(rig.Position.Z > startZ + 1f);

        var frozen = rig.Position;
        g.Frames(20);
        Assert.Equal(frozen, rig.Position);
    }

    [Theory]
    [InlineData(ABTestParameters.GoalPattern.Default, CameraManager.GoalControlType.Playable)]
    [InlineData(ABTestParameters.GoalPattern.Gold, CameraManager.GoalControlType.DownAngle)]
    [InlineData(ABTestParameters.GoalPattern.Rainbow, CameraManager.GoalControlType.DownAngle)]
    [InlineData(ABTestParameters.GoalPattern.Movable, CameraManager.GoalControlType.Playable)]
    [InlineData(ABTestParameters.GoalPattern.MovableBoss, CameraManager.GoalControlType.PlayableDownAngle)]
    [InlineData(ABTestParameters.GoalPattern.MovableBossFx, CameraManager.GoalControlType.PlayableDownAngle)]
    public void The_goal_pattern_picks_the_goal_camera_mode(ABTestParameters.GoalPattern pattern, CameraManager.GoalControlType expected) =>
        // Default keeps whatever mode was set before (here Playable).
        Assert.Equal(expected, CameraManager.GoalControlFor(pattern, CameraManager.GoalControlType.Playable));

    [Fact]
    public void The_shipped_goal_pattern_frames_the_goal_from_above()
    {
        using var g = new GameHarness([Road()]);
        g.Frames(2);
        Assert.Equal(CameraManager.GoalControlType.DownAngle, Rig(g).CurrentGoalControlType);
    }

    [Fact]
    public void A_second_shake_first_completes_the_running_one()
    {
        using var g = new GameHarness([Road()]);
        g.Frames(2);
        var rig = Rig(g);
        var camera = g.World.Scene.FindObjectOfType<Engine.Rendering.Camera>()!.Transform;

        rig.ShakeStrong();
        g.Frames(3);
        Assert.NotEqual(Vector3.Zero, camera.LocalPosition);

        rig.ShakeWeak();
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
        g.Frames(30);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
    }
}
