using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Tesmo.HyperCasual;

/// <summary>
/// What an ended run shows: the gold complete label under its three stars, or the red failure banner. The manager
/// shows and hides them.
/// </summary>
public sealed record ResultLabels(Transform Complete, GameObject Failed, LevelComplete Stars)
{
    /// <summary>The banner's words; the effects name the cause of a failure in them before the banner shows.</summary>
    public Label? FailedText { get; init; }

    public const string FailedDefault = "Failed...";

    public static ResultLabels Build(Canvas canvas)
    {
        var complete = UiBuilder.Label(canvas, "Level Complete!", 110f, new Color(1f, 0.86f, 0.25f), new Vector2(1000f, 160f), "CompleteLabel")
            .Place(Anchor.Center, new Vector2(0f, 560f));
        complete.Outline = true;
        // A thick dark rim keeps the gold text readable over the yellow goal panels behind it.
        complete.OutlineWidth = 7f;
        complete.OutlineColor = new Color(0.32f, 0.14f, 0.02f);
        // The stars ride on the label, so they pop in with it.
        var stars = UiBuilder.Picture(complete, "LevelStars", canvas.World.Ui.LoadSprite("Sprites/LevelStars"))
            .Place(Anchor.TopCenter, new Vector2(0f, -46f), new Vector2(0.5f, 0f));
        // Sized to sit between the label and the top band.
        stars.RectTransform!.SizeDelta = new Vector2(300f, 150f);
        var levelComplete = stars.GameObject.AddComponent(new LevelComplete { image = stars });

        // The failure banner in the game's own make: a raised, glossy tile like the goal's panels, on a soft
        // shadow, its text rimmed like every other label.
        var failed = UiBuilder.Rect(canvas, "FailedRoot", new Vector2(860f, 220f)).Place(Anchor.Center, new Vector2(0f, 560f));
        Tile(failed, "Shadow", new Vector2(876f, 236f), new Vector2(0f, -18f), new Color(0.1f, 0.02f, 0.06f, 0.28f), 60f);
        Tile(failed, "Edge", new Vector2(860f, 220f), new Vector2(0f, -10f), new Color(0.58f, 0.06f, 0.14f), 56f);
        Tile(failed, "Face", new Vector2(860f, 210f), new Vector2(0f, 0f), new Color(0.95f, 0.26f, 0.33f), 54f);
        Tile(failed, "Gloss", new Vector2(800f, 86f), new Vector2(0f, 52f), new Color(1f, 1f, 1f, 0.16f), 43f);
        var failedText = UiBuilder.Label(failed, FailedDefault, 100f, Color.White, new Vector2(800f, 180f), "FailedText");
        failedText.Outline = true;
        failedText.OutlineWidth = 6f;
        failedText.OutlineColor = new Color(0.45f, 0.03f, 0.1f);

        return new ResultLabels(complete.Transform, failed.GameObject, levelComplete) { FailedText = failedText };
    }

    static void Tile(RectTransform parent, string name, Vector2 size, Vector2 at, Color color, float radius)
    {
        var image = UiBuilder.Image(parent, name, size, color, cornerRadius: radius).Place(Anchor.Center, at);
        image.RaycastTarget = false;
    }
}
