using Sumway.Engine;

/// <summary>The goal's row of panels in running order, coloured along a gradient by index or by depth.</summary>
public sealed class GoalPanelSet : Component
{
    public enum ColorMode { Index = 0, Distance = 1 }

    internal GoalPanel[] _goalPanels = [];
    internal ColorMode _colorMode = ColorMode.Index;

    /// <summary>A gradient of the set's own that replaces the goal's (a gold set stays gold).</summary>
    internal ColorGradient? _gradientOverride;
    internal ABTestParameters.GoalPattern _goalPattern = ABTestParameters.GoalPattern.Rainbow;

    /// <summary>How far behind the next whole panel labels are still drawn.</summary>
    const float LabelReach = 3.5f;

    public IReadOnlyList<GoalPanel> Panels => _goalPanels;

    // World labels are drawn over the scene, not hidden by the panels in front of them: only the labels of the next
    // row or two are drawn, so that the numbers further on do not pile up over the near panels.
    protected override void LateUpdate() => ShowNearLabels();

    /// <summary>Shows the labels of the next row or two and hides the others (idempotent: the goal's labels lay
    /// themselves out against what it leaves shown).</summary>
    public void ShowNearLabels()
    {
        float next = float.PositiveInfinity;
        foreach (var panel in _goalPanels)
            if (!panel.IsBroken) next = MathF.Min(next, panel.Transform.LocalPosition.Z);
        foreach (var panel in _goalPanels)
        {
            if (panel._text == null) continue;
            bool shown = !panel.IsBroken && panel.Transform.LocalPosition.Z <= next + LabelReach;
            if (panel._text.Enabled != shown) panel._text.Enabled = shown;
        }
    }

    public void Initialize(ColorGradient gradient, GoalPanel.OnBroken onBrokenDelegate)
    {
        foreach (var panel in _goalPanels)
        {
            panel._goalPattern = _goalPattern;
            panel.Initialize(onBrokenDelegate);
        }
        var colors = _gradientOverride ?? gradient;
        if (_colorMode == ColorMode.Distance) SetupColorByDistance(colors);
        else SetupColorByIndex(colors);
    }

    public void Restore()
    {
        foreach (var panel in _goalPanels) panel.Restore();
    }

    /// <summary>Panel i of n takes the colour at i / (n − 1); a single panel takes the start colour.</summary>
    public void SetupColorByIndex(ColorGradient gradient)
    {
        int n = _goalPanels.Length;
        for (int i = 0; i < n; i++)
            _goalPanels[i].SetColor(gradient.Evaluate(n > 1 ? (float)i / (n - 1) : 0f));
    }

    /// <summary>Panels take the colour at their depth between the nearest and the farthest; all at one depth take the start colour.</summary>
    public void SetupColorByDistance(ColorGradient gradient)
    {
        if (_goalPanels.Length == 0) return;
        float zMin = float.PositiveInfinity, zMax = float.NegativeInfinity;
        foreach (var panel in _goalPanels)
        {
            float z = panel.Transform.Position.Z;
            zMin = MathF.Min(zMin, z);
            zMax = MathF.Max(zMax, z);
        }
        float span = zMax - zMin;
        foreach (var panel in _goalPanels)
        {
            float t = span > 1e-5f ? Math.Clamp((panel.Transform.Position.Z - zMin) / span, 0f, 1f) : 0f;
            panel.SetColor(gradient.Evaluate(t));
        }
    }
}
