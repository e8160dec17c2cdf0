namespace Sumway.Engine.Ui;

/// <summary>Fades, disables or lets the pointer through a whole subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the groups above from applying to this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every group from <paramref name="go"/> upwards lets its elements be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
