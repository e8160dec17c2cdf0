/*
 * Drives a body of 50 into eight panels numbered 10 to 80 and checks which ones break, how fast
 * the body gets and where it comes to rest. TestPanel decides by number alone whether it breaks,
 * which leaves the speeding up and stopping to the player's own handling of the contact.
 */
using System.Numerics;
using Sumway.Engine;

public class GoalPanelContactTests
{
    sealed class TestPanel : Component, IGoalPanel
    {
        public int Number;
        public bool Broken;
        public Transform PanelTransform => Transform;

        public bool Collide(Player player)
        {
            // An equal number is enough: 50 breaks the panel of 50, while 60 refuses and stays
            // active in the way.
            if (player.CurrentNumber < Number) return false;
            Broken = true;
            GameObject.SetActive(false);
            return true;
        }
    }

    [Fact]
    public void A_body_of_fifty_breaks_the_panels_up_to_fifty_speeding_up_and_stops_at_sixty()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f, length: 60f), startNumber: 50);
        var panels = new List<TestPanel>();
        for (int i = 1; i <= 8; i++)
        {
            var go = new GameObject(h.World, $"Panel{i * 10}", h.Level.Transform);
            // The panels stand at local z 4.5, 6 and so on to 15, with the one of 60 at 12.
            go.Transform.LocalPosition = new Vector3(0f, 0f, 3f + 1.5f * i);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, 0.5f, 0f);
            box.Size = new Vector3(3f, 1f, 0.2f);
            panels.Add(go.AddComponent(new TestPanel { Number = i * 10 }));
        }
        h.Start();
        h.Steps(2);
        // Entered by hand after two steps, because the road's own goal at 60 lies far behind the
        // panels.
        h.Player.OnGoal();
        Assert.Equal(Player.State.Goal, h.Player.CurrentState);
        Assert.Equal(0.12f, h.Player.CurrentSpeed, 5); // 1.2 × the run speed on a non-default goal

        Assert.True(h.StepUntil(() => h.Player.CurrentState == Player.State.Stop, 500));
        Assert.Equal([true, true, true, true, true, false, false, false], panels.Select(p => p.Broken));
        Assert.Equal(50, h.Player.CurrentNumber);
        // Each of the five broken panels multiplies the speed by 1.2, from 0.12 to about 0.299.
        Assert.Equal(0.12f * MathF.Pow(1.2f, 5), h.Player.CurrentSpeed, 4);
        Assert.Equal(panels[5].Transform.Position.Z - 0.25f, h.Position.Z, 3);

        h.Steps(60);
        // After stopping 0.25 before the panel, the body moves back until it is 0.9 away.
        Assert.Equal(panels[5].Transform.Position.Z - 0.9f, h.Position.Z, 3);
    }
}
