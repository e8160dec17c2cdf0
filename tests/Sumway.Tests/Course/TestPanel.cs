using System.Numerics;
using Sumway.Engine;

/// <summary>A bare goal panel for course tests: breaks (hides) when the body's number reaches its own.</summary>
sealed class TestPanel : Component, IGoalPanel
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

static class TestPanels
{
    /// <summary>Puts a panel trigger across the road at <paramref name="z"/>.</summary>
    public static void AddPanel(this CourseHarness h, int number, float z)
    {
        var go = new GameObject(h.World, $"Panel{number}", h.Level.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(3f, 1f, 0.2f);
        go.AddComponent(new TestPanel { Number = number });
    }
}
