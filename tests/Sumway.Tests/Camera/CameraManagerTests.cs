/*
 * Plays short levels in the game harness and checks what the CameraManager does with its rig in
 * each state of the player. The manager sets goals on its CameraController, the controller moves
 * the rig, and shakes move the camera inside the rig, so the tests look at these three places
 * separately. Most tests run two frames first, so that the level has started and its framing is in
 * place. One test builds a bare world instead, to see the manager before StartLevel has been
 * called.
 */
using System.Numerics;
using Sumway.Engine;

namespace Sumway.Tests.Camera;

public class CameraManagerTests
{
    static LevelFile Road(EnemySpec[]? enemies = null) =>
        CourseHarness.Road(speed: 0.12f, length: 30f, width: 3.4f, enemies: enemies);

    static CameraManager Rig(GameHarness g) => g.World.Scene.FindObjectOfType<CameraManager>()!;

    /// <summary>
    /// Position and goal must already agree after two frames, which easing from another pose would
    /// not achieve: the start of a level has to converge.
    /// </summary>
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

    /// <summary>
    /// Larger numbers have more digits and make the body wider, so the framing has to make room for
    /// them. Row 2 leaves the number the level starts with.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(2000)]
    [InlineData(90000)]
    public void On_the_start_screen_the_waiting_body_fits_between_the_upgrade_buttons(int startNumber)
    {
        using var g = new GameHarness([Road()]);
        g.Frames(2);
        if (startNumber > 2) g.Player.UpdateStartNumber(startNumber);
        // Three seconds let the framing settle on the new width before anything is measured.
        g.Frames(180);
        Assert.Equal(Player.State.Idle, g.Player.CurrentState);
        var camera = g.World.Scene.FindObjectOfType<Engine.Rendering.Camera>()!;
        var p = g.Player.Transform.Position;
        float half = g.Player.Width / 2f;
        // Both sides of the body are projected to screen pixels, the same units as the button
        // rectangles. The free gap runs from the right edge of the start number button to the left
        // edge of the income button.
        float left = camera.WorldToScreenPoint(p - new Vector3(half, 0f, 0f)).X;
        float right = camera.WorldToScreenPoint(p + new Vector3(half, 0f, 0f)).X;
        var buttons = g.Manager.Interface.Upgrades;
        float gapFrom = buttons.StartNumber.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.XMax;
        float gapTo = buttons.Income.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.X;
        Assert.True(left > gapFrom && right < gapTo, $"body {left:0}..{right:0} against the gap {gapFrom:0}..{gapTo:0}");
    }

    [Fact]
    public void Running_moves_the_camera_along_and_a_broken_body_freezes_it()
    {
        // The enemy's 50 is larger than the body's number, so contact breaks the body.
        using var g = new GameHarness([Road([new EnemySpec { Z = 6f, Number = 50 }])]);
        g.Frames(2);
        var rig = Rig(g).Transform;
        float startZ = rig.Position.Z;
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Broken, 900));
        Assert.True(rig.Position.Z > startZ + 1f);

        var frozen = rig.Position;
        // The positions are compared exactly: after the break the rig may not even finish easing
        // towards its goals.
        g.Frames(20);
        Assert.Equal(frozen, rig.Position);
    }

    /// <summary>
    /// GoalControlFor works from its two arguments, the pattern and the mode in force, so the table
    /// needs no world or level.
    /// </summary>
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

    /// <summary>
    /// A shake moves the camera's local position, which is zero at rest. No frame runs between
    /// ShakeWeak and the check, so the reset has to happen within the call. A second shake that
    /// took the current offset for its rest position would leave the camera off centre when it
    /// ends.
    /// </summary>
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

    [Fact]
    public void Before_any_level_starts_the_rig_stays_put()
    {
        var world = new World();
        world.Screen.Set(1080, 1920, 96);
        var rig = world.CreateObject("CameraRig").Transform;
        rig.Position = new Vector3(1f, 6f, -9f);
        rig.LocalRotation = Rotation.Euler(34f, 0f, 0f);
        var camera = new GameObject(world, "Camera", rig).AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 60f;
        // The camera is handed over in the initialiser because Controller is used straight after
        // AddComponent, with no frame in between.
        var manager = rig.GameObject.AddComponent(new CameraManager { _camera = camera });
        // These goals differ from the present pose, so any easing before StartLevel would show up
        // as movement.
        manager.Controller!.PositionGoal = new Vector3(0f, 20f, 0f);
        manager.Controller.FieldOfViewGoal = 30f;

        for (int i = 0; i < 30; i++) world.RunFrame(1 / 60.0);

        Assert.Equal(new Vector3(1f, 6f, -9f), rig.Position);
        Assert.Equal(Rotation.Euler(34f, 0f, 0f), rig.Rotation);
        Assert.Equal(60f, camera.FieldOfView);
    }

    /// <summary>
    /// Goals and stiffness are read after the count-down has begun, and ten frames later they must
    /// be exactly the same. The rig is still on its way at that point, so it has to have moved and
    /// come closer to the fixed goal.
    /// </summary>
    [Fact]
    public void A_count_down_freezes_the_goals_while_the_rig_still_eases_towards_them()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 12f, width: 3.4f)]);
        g.Frames(2);
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Stop, 1000));
        var controller = Rig(g).Controller!;
        var rig = Rig(g).Transform;

        g.Player.PlayCountDownAnimation(2f);
        var goal = controller.PositionGoal;
        var target = controller.TargetGoal;
        float stiffness = controller.Stiffness;
        var before = rig.Position;
        g.Frames(10);

        Assert.Equal(goal, controller.PositionGoal);
        Assert.Equal(target, controller.TargetGoal);
        Assert.Equal(stiffness, controller.Stiffness);
        Assert.True(Vector3.Distance(before, rig.Position) > 1e-3f, "the rig stopped easing");
        Assert.True(Vector3.Distance(goal, rig.Position) < Vector3.Distance(goal, before));
    }

    [Fact]
    public void A_stopped_body_is_seen_from_above_and_the_down_angle_far_clip_is_restored_by_the_next_level()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 12f, width: 3.4f)]);
        g.Frames(2);
        var manager = Rig(g);
        var camera = g.World.Scene.FindObjectOfType<Engine.Rendering.Camera>()!;
        float farClip = camera.FarClip;
        // The far clip must differ from 100 beforehand, or neither the change at the goal nor the
        // restoring would prove anything.
        Assert.NotEqual(100f, farClip);
        g.Tap();
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Goal, 1000));
        // One more frame lets the manager react to the player's new state.
        g.Frames(1);
        Assert.Equal(CameraManager.GoalControlType.DownAngle, manager.CurrentGoalControlType);
        Assert.Equal(100f, camera.FarClip);

        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Stop, 1000));
        g.Frames(90);
        // A slope of 0.6 down for 1 ahead is a look about 31 degrees below the horizontal.
        var down = Vector3.Normalize(new Vector3(0f, -0.6f, 1f));
        Assert.True(Vector3.Distance(down, manager.Transform.Forward) < 1e-3f, $"looking along {manager.Transform.Forward}");

        // GoalBossNumber stands where the other calls pass a GoalPattern, so despite its name it
        // holds the goal pattern. The far clip has to be back when the call returns, without a
        // frame in between.
        manager.StartLevel(g.Player, 3.4f, ABTestParameters.GoalBossNumber);
        Assert.Equal(farClip, camera.FarClip);
    }

    /// <summary>
    /// Default means no change, so the result depends on what came before: first the mode written
    /// straight into the field, then the one left by a level with MovableBossFx.
    /// </summary>
    [Fact]
    public void A_default_goal_pattern_keeps_the_last_goal_mode_at_level_start()
    {
        using var g = new GameHarness([Road()]);
        g.Frames(2);
        var manager = Rig(g);
        manager._goalControlType = CameraManager.GoalControlType.Playable;

        manager.StartLevel(g.Player, 3.4f, ABTestParameters.GoalPattern.Default);
        Assert.Equal(CameraManager.GoalControlType.Playable, manager.CurrentGoalControlType);

        manager.StartLevel(g.Player, 3.4f, ABTestParameters.GoalPattern.MovableBossFx);
        manager.StartLevel(g.Player, 3.4f, ABTestParameters.GoalPattern.Default);
        Assert.Equal(CameraManager.GoalControlType.PlayableDownAngle, manager.CurrentGoalControlType);
    }
}
