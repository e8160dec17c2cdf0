using System.Numerics;
using Sumway.Engine;

[Collection("Statics")]
public class RunEndSoundTests
{
    sealed class Panel : Component, IGoalPanel
    {
        public int Number;
        public Transform PanelTransform => Transform;

        public bool Collide(Player player)
        {
            if (player.CurrentNumber < Number) return false;
            GameObject.SetActive(false);
            return true;
        }
    }

    static void AddPanel(CourseHarness h, int number, float z)
    {
        var go = new GameObject(h.World, $"Panel{number}", h.Level.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(3f, 1f, 0.2f);
        go.AddComponent(new Panel { Number = number });
    }

    static bool LoopPlaying(CourseHarness h) =>
        h.Audio!.Voices.Any(v => v.IsPlaying && v.Clip?.Name == "Sounds/Decrease");

    [Fact]
    public void The_decrease_loop_runs_while_the_body_is_in_a_saw_and_stops_when_it_leaves_the_last()
    {
        var file = CourseHarness.Road(speed: 0.05f, saws: [new SawSpec { X = -0.2f, Z = 1f }, new SawSpec { X = 0.2f, Z = 1.3f }]);
        using var h = CourseHarness.Build(file, startNumber: 5000, withSound: true);
        h.Start();
        Assert.True(h.StepUntil(() => h.Player.CurrentNumber < 5000, 200));
        Assert.True(LoopPlaying(h));
        Assert.Single(h.Audio!.Plays, p => p.Clip == "Sounds/Decrease");
        int last = h.Player.CurrentNumber;
        Assert.True(h.StepUntil(() => !LoopPlaying(h), 200));
        // Out of both saws: no more cuts.
        last = h.Player.CurrentNumber;
        h.Steps(20);
        Assert.Equal(last, h.Player.CurrentNumber);
        Assert.True(h.Position.Z > 1.3f + 0.2f);
        Assert.Single(h.Audio!.Plays, p => p.Clip == "Sounds/Decrease");
    }

    [Fact]
    public void At_the_goal_each_broken_panel_hits_the_stop_bounces_and_the_level_complete_sound_comes_later()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f, length: 60f), startNumber: 30, withSound: true);
        AddPanel(h, 10, 4f);
        AddPanel(h, 20, 5.5f);
        AddPanel(h, 40, 7f);
        h.Start();
        h.Steps(2);
        h.Player.OnGoal();
        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Stop, 500));
        double stoppedAt = h.World.Clock.Time;
        h.Steps(2);
        var plays = h.Audio!.Plays.Select(p => p.Clip).ToList();
        Assert.Equal(["Sounds/ForNative/Hit", "Sounds/ForNative/Hit", "Sounds/ForNative/Bounce"],
            plays.Where(c => c.StartsWith("Sounds/ForNative/", StringComparison.Ordinal)).ToList());
        Assert.DoesNotContain("Sounds/level_complete", plays);

        Assert.True(h.StepUntil(() => h.Audio.Plays.Any(p => p.Clip == "Sounds/level_complete"), 200));
        // The level-complete step comes 1.2 s after the stop, its sound half a second later.
        Assert.InRange(h.World.Clock.Time - stoppedAt, 1.66, 1.74);
        Assert.Equal(Player.State.Stop, h.Player.CurrentState);
    }
}
