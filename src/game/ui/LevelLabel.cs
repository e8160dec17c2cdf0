using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// "Level N" in the top-left band of the screen, above the level's progress bar; the top centre-right is left to the
/// money counter, and the whole band stays above the road's far end.
/// </summary>
public static class LevelLabel
{
    /// <summary>Where the band starts: a margin in from the top-left corner, in reference pixels.</summary>
    internal static readonly Vector2 Corner = new(56f, -64f);

    public static Label Build(Component canvas)
    {
        var label = UiBuilder.Label(canvas, "Level 1", 68f, Color.White, new Vector2(480f, 96f), "LevelText")
            .Place(Anchor.TopLeft, Corner);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Outline = true;
        label.OutlineWidth = 4f;
        label.OutlineColor = new Color(0.08f, 0.12f, 0.25f);
        return label;
    }
}
