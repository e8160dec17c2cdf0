using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>What an ended run shows: the gold complete label, or the red failure banner. The manager shows and hides them.</summary>
public sealed record ResultLabels(Transform Complete, GameObject Failed)
{
    public static ResultLabels Build(Canvas canvas)
    {
        var complete = UiBuilder.Label(canvas, "Level Complete!", 110f, new Color(1f, 0.86f, 0.25f), new Vector2(1000f, 160f), "CompleteLabel")
            .Place(Anchor.Center, new Vector2(0f, 560f));
        complete.Outline = true;
        // A thick dark rim keeps the gold text readable over the yellow goal panels behind it.
        complete.OutlineWidth = 7f;
        complete.OutlineColor = new Color(0.32f, 0.14f, 0.02f);

        var failed = UiBuilder.Image(canvas, "FailedRoot", new Vector2(860f, 220f), new Color(0.85f, 0.15f, 0.22f, 0.92f), cornerRadius: 40f)
            .Place(Anchor.Center, new Vector2(0f, 560f));
        var failedText = UiBuilder.Label(failed, "Failed...", 100f, Color.White, new Vector2(800f, 180f), "FailedText");
        failedText.Outline = true;

        return new ResultLabels(complete.Transform, failed.GameObject);
    }
}
