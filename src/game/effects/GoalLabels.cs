using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Lays the goal's money labels out on the screen. Each pops at the free spot nearest to where its panel put it:
/// clear of the body's digits, of the labels still showing, of the other texts in view and of the count of broken
/// panels, inside the safe area. There it stays while the camera runs on, held at one distance from the camera so it
/// keeps one size at every screen size; it moves again only if the body comes over it. Its own scale, slide and fades
/// (and their timing) are untouched.
/// </summary>
public sealed class GoalLabels : Component
{
    /// <summary>The main line's height as a share of the screen's height.</summary>
    internal const float LineShare = 0.032f;
    const float MarginShare = 0.02f;

    public required Goal Goal { get; init; }
    /// <summary>The body at the goal, if any.</summary>
    public required Func<Player?> Body { get; init; }
    public SmashCounter? Counter { get; init; }

    readonly List<Placed> _placed = new();
    readonly List<Rect> _blocked = new();

    sealed class Placed(FlyingText label, float depth)
    {
        public FlyingText Label { get; } = label;
        public float Depth { get; } = depth;
        public Vector2 At { get; set; }
    }

    /// <summary>The labels showing and the boxes they may take up on the screen (for tests and screenshots).</summary>
    public IEnumerable<(FlyingText Label, Rect Box)> Boxes
    {
        get
        {
            var camera = Camera.Main(World);
            if (camera == null) yield break;
            foreach (var p in _placed)
                if (!p.Label.GameObject.IsDestroyed) yield return (p.Label, BoxOf(p.Label, p.At, LineHeight(camera)));
        }
    }

    /// <summary>Where the labels may go: the safe area within a margin, below the count of broken panels.</summary>
    public Rect Region
    {
        get
        {
            var safe = World.Screen.SafeArea;
            float m = MarginShare * World.Screen.Width;
            float top = safe.YMax - m;
            if (Counter != null) top = MathF.Min(top, Counter.ScreenBox.Y - m);
            return Rect.FromMinMax(new Vector2(safe.X + m, safe.Y + m), new Vector2(safe.XMax - m, top));
        }
    }

    protected override void Awake() => Goal.PanelSmashed += OnPanelSmashed;

    protected override void OnDestroy() => Goal.PanelSmashed -= OnPanelSmashed;

    void OnPanelSmashed(GoalPanel panel, int broken)
    {
        var label = panel.Money?.LastFlyingText;
        var camera = Camera.Main(World);
        if (label == null || label.GameObject.IsDestroyed || camera == null) return;
        float h = LineHeight(camera);
        float lineWorld = label._text.FontSize * MathF.Abs(label.Transform.LossyScale.Y);
        // The depth at which its line is h pixels tall, whatever the screen's size.
        float depth = lineWorld / (h * camera.WorldUnitsPerPixel(1f));
        var natural = ScreenTextBox.Drawn(camera, label.Transform.Position);
        var placed = new Placed(label, depth);
        _placed.Add(placed);
        Block(camera, placed, h);
        placed.At = FreeSpot(placed, new Vector2(natural.X, natural.Y), h);
        Pin(camera, placed);
    }

    protected override void LateUpdate()
    {
        if (_placed.Count == 0) return;
        var camera = Camera.Main(World);
        if (camera == null) return;
        // The panels' own labels first, so that these keep clear of the ones shown in this frame.
        Goal.DisplayedPanelSet.ShowNearLabels();
        _placed.RemoveAll(p => p.Label.GameObject.IsDestroyed);
        float h = LineHeight(camera);
        foreach (var p in _placed)
        {
            // The body or a panel's number the camera brings nearer may come over a label: it moves off them.
            Block(camera, p, h);
            if (!IsFree(BoxOf(p.Label, p.At, h))) p.At = FreeSpot(p, p.At, h);
            Pin(camera, p);
        }
    }

    float LineHeight(Camera camera) => LineShare * camera.PixelHeight;

    static float BodyPad(float h) => 0.15f * h;

    /// <summary>
    /// The box a label may take up with its base at <paramref name="at"/>: both lines, the whole of its slide and its
    /// scale's overshoot.
    /// </summary>
    internal static Rect BoxOf(FlyingText label, Vector2 at, float h)
    {
        float size = label._text.FontSize;
        float slide = MathF.Max(0f, label._slideInDistance) / size * h;
        float subScale = label._subText != null ? label._subText.FontSize / size : 0f;
        float subOffset = label._subText != null ? -label._subText.Transform.LocalPosition.Y / size : 0f;
        float width = ScreenTextBox.Width(label.Text, h);
        if (label._subText is { Text.Length: > 0 } sub) width = MathF.Max(width, ScreenTextBox.Width(sub.Text, subScale * h));
        float below = MathF.Max(0.5f, subOffset + subScale * 0.5f) * h;
        float pad = 0.06f * h;
        return new Rect(at.X - width / 2f - pad, at.Y - below - pad, width + 2f * pad, below + slide + 0.5f * h + 2f * pad);
    }

    /// <summary>Gathers what <paramref name="label"/> must keep clear of.</summary>
    void Block(Camera camera, Placed label, float h)
    {
        _blocked.Clear();
        if (Body() is { } player && ScreenTextBox.OfBody(camera, player) is { } body) _blocked.Add(ScreenTextBox.Grow(body, BodyPad(h)));
        foreach (var p in _placed)
            if (p != label && !p.Label.GameObject.IsDestroyed) _blocked.Add(BoxOf(p.Label, p.At, h));
        var texts = World.Rendering.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.GetComponentInParent<FlyingText>() != null) continue;
            if (ScreenTextBox.Of(camera, t) is { } box) _blocked.Add(box);
        }
    }

    bool IsFree(Rect box)
    {
        if (!ScreenTextBox.Inside(box, Region)) return false;
        foreach (var b in _blocked)
            if (ScreenTextBox.Intersects(box, b)) return false;
        return true;
    }

    Vector2 FreeSpot(Placed label, Vector2 preferred, float h)
    {
        var region = Region;
        var probe = BoxOf(label.Label, Vector2.Zero, h);
        float step = MathF.Max(4f, World.Screen.Height / 120f);
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        for (float y = region.Y - probe.Y; y + probe.YMax <= region.YMax; y += step)
            for (float x = region.X - probe.X; x + probe.XMax <= region.XMax; x += step)
            {
                float d = Vector2.DistanceSquared(new Vector2(x, y), preferred);
                if (d >= bestDistance) continue;
                var box = new Rect(x + probe.X, y + probe.Y, probe.Width, probe.Height);
                bool free = true;
                foreach (var b in _blocked)
                    if (ScreenTextBox.Intersects(box, b)) { free = false; break; }
                if (!free) continue;
                best = new Vector2(x, y);
                bestDistance = d;
            }
        if (best is { } spot) return spot;
        // Nowhere free (a screen too small for it): inside the region at least.
        return new Vector2(
            Math.Clamp(preferred.X, region.X - probe.X, MathF.Max(region.X - probe.X, region.XMax - probe.XMax)),
            Math.Clamp(preferred.Y, region.Y - probe.Y, MathF.Max(region.Y - probe.Y, region.YMax - probe.YMax)));
    }

    static void Pin(Camera camera, Placed p) => p.Label.Transform.Position = ScreenTextBox.Undrawn(camera, p.At, p.Depth);
}
