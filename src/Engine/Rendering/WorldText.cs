namespace Sumway.Engine.Rendering;

public enum WorldTextAlignment { Left, Center, Right }

/// <summary>
/// A label placed in the world. It turns to face the camera (<see cref="FacesCamera"/>) or keeps its transform's
/// rotation, reading along the transform's right axis. Its size is a line height in world units.
/// </summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of one line in world units (before the transform's scale).</summary>
    public float FontSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;
    public bool FacesCamera { get; set; } = true;
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);
    /// <summary>
    /// Drawn over everything, as screen text after the scene (for short pop-ups that must stay readable); otherwise
    /// the label sits in the scene and geometry in front of it hides it.
    /// </summary>
    public bool AlwaysOnTop { get; set; }

    /// <summary>Line height in world units after the transform's vertical scale.</summary>
    public float WorldLineHeight => FontSize * MathF.Abs(Transform.LossyScale.Y);

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
