using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The bar under the level label: how far the body has run along the level's road, with the next level's number in
/// a disc at its end. The manager hands it each level as it is prepared; it reads the body's distance every frame.
/// </summary>
public sealed class LevelProgress : Component
{
    const float Width = 420f, Height = 30f, Disc = 76f;

    Level? _level;
    RectTransform _fill = null!;
    Label _next = null!;

    public static LevelProgress Build(Component canvas)
    {
        // Under the level label, left-aligned with it; the disc overhangs the bar's right end.
        var track = UiBuilder.Image(canvas, "LevelProgress", new Vector2(Width, Height), new Color(0.06f, 0.1f, 0.22f, 0.45f),
                cornerRadius: Height / 2f)
            .Place(Anchor.TopLeft, LevelLabel.Corner + new Vector2(6f, -118f));
        track.RaycastTarget = false;
        var fill = UiBuilder.Image(track, "Fill", new Vector2(Height, Height - 8f), new Color(1f, 0.84f, 0.2f), cornerRadius: (Height - 8f) / 2f)
            .Place(Anchor.MiddleLeft, new Vector2(4f, 0f));
        fill.RaycastTarget = false;
        var disc = UiBuilder.Image(track, "NextLevel", new Vector2(Disc, Disc), new Color(1f, 0.84f, 0.2f), cornerRadius: Disc / 2f)
            .Place(Anchor.MiddleRight, new Vector2(Disc / 2f, 0f), new Vector2(0.5f, 0.5f));
        disc.RaycastTarget = false;
        var ring = UiBuilder.Image(disc, "Ring", new Vector2(Disc - 12f, Disc - 12f), new Color(1f, 0.95f, 0.7f), cornerRadius: (Disc - 12f) / 2f);
        ring.RaycastTarget = false;
        var next = UiBuilder.Label(disc, "2", 40f, new Color(0.35f, 0.2f, 0.02f), new Vector2(Disc, Disc), "NextLevelNumber");
        next.ShrinkToFit = true;

        var progress = track.GameObject.AddComponent(new LevelProgress());
        progress._fill = fill.RectTransform!;
        progress._next = next;
        return progress;
    }

    /// <summary>Follows this level from its start; <paramref name="nextLevelNumber"/> is shown at the bar's end.</summary>
    public void Track(Level level, int nextLevelNumber)
    {
        _level = level;
        _next.Text = nextLevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetShare(0f);
    }

    /// <summary>Share of the road behind the body: 0 at the start line, 1 where the road ends.</summary>
    public static float ShareRun(Level level)
    {
        float length = level.RoadEndDistance;
        if (length <= 0f) return 0f;
        float z = level.Player.Transform.Position.Z - level.Transform.Position.Z;
        return Math.Clamp(z / length, 0f, 1f);
    }

    public float Share { get; private set; }

    protected override void Update()
    {
        if (_level == null || _level.IsDestroyed) return;
        SetShare(ShareRun(_level));
    }

    void SetShare(float share)
    {
        Share = share;
        // The fill never shrinks below its own rounded ends, so an empty bar still shows a dot at the start.
        float inner = Width - 8f;
        _fill.SizeDelta = new Vector2(Height - 8f + (inner - (Height - 8f)) * share, Height - 8f);
    }
}
