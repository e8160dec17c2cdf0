/*
 * Moves a body along a slow road through two triggers, at z 2 and z 4, that hang below one
 * detector. The detector must report the body at the first trigger and stay silent at the second,
 * because the child colliders are switched off between the two.
 */
using System.Numerics;
using Sumway.Engine;

public class TriggerEnteredDetectorTests
{
    [Fact]
    public void The_body_entering_a_trigger_below_the_detector_is_reported_until_the_colliders_are_switched_off()
    {
        using var h = CourseHarness.Build(CourseHarness.Road(speed: 0.1f));
        var root = new GameObject(h.World, "Detector", h.Level.Transform);
        // The root stays inactive while the children and the detector are added, so the detector
        // first becomes active with both colliders already below it.
        root.SetActive(false);
        foreach (float z in new[] { 2f, 4f })
        {
            var child = new GameObject(h.World, "Trigger", root.Transform);
            child.Transform.LocalPosition = new Vector3(0f, 0.25f, z);
            var box = child.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3f, 1f, 0.2f);
        }
        var detector = root.AddComponent<TriggerEnteredDetector>();
        root.SetActive(true);
        var seen = new List<string>();
        TriggerEnteredDetector.OnEnteredCollider handler = c => seen.Add(c.GameObject.Name);
        detector.OnEntered += handler;
        h.Start();
        Assert.True(h.StepUntil(() => h.Position.Z > 3f, 100));
        Assert.Equal(["Player"], seen);
        detector.SetEnableCollidersInChildren(false);
        Assert.True(h.StepUntil(() => h.Position.Z > 5f, 100));
        Assert.Single(seen);
        detector.OnEntered -= handler;
        Assert.Empty(h.Errors);
    }
}
