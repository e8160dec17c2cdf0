using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>"Level N" at the top of the screen, on a soft pill.</summary>
public static class LevelLabel
{
    public static Label Build(Component canvas)
    {
        // A soft dark pill keeps the level label readable over the far end of the road; it takes no touches.
        var pill = UiBuilder.Image(canvas, "LevelPill", new Vector2(330f, 104f), new Color(0.05f, 0.1f, 0.2f, 0.28f), cornerRadius: 52f)
            .Place(Anchor.TopCenter, new Vector2(0f, -140f));
        pill.RaycastTarget = false;
        var label = UiBuilder.Label(canvas, "Level 1", 72f, Color.White, new Vector2(700f, 110f), "LevelText")
            .Place(Anchor.TopCenter, new Vector2(0f, -140f));
        label.Outline = true;
        return label;
    }
}
