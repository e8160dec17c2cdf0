using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo;

/// <summary>
/// The frame-rate overlay: the smoothed average frame rate, a spike-weighted one that long frames pull down much
/// more than the plain average, and the rendering size and density. The averages run also while it is hidden, from
/// zero at its creation.
/// </summary>
public sealed class FpsView : Component
{
    internal Label text = null!;
    public float spikePower = 8f;
    public float interpolation = 0.05f;
    IDebugMenuHost? _systemService;
    // Doubles: a frame time to the eighth power leaves the float range for fast frames.
    double _frameTime;
    double _frameTimePowered;

    public double FrameTime => _frameTime;
    public double FrameTimePowered => _frameTimePowered;
    public bool Shown => text.Enabled && GameObject.ActiveSelf;
    public string Text => text.Text;

    /// <summary>The overlay at the top left of <paramref name="canvasTransform"/>, below the top band; hidden.</summary>
    public static FpsView Build(Transform canvasTransform)
    {
        var parent = canvasTransform.GameObject.GetComponent<RectTransform>()!;
        // Under the top band's level label and progress bar.
        var box = UiBuilder.Image(parent, "FpsView", new Vector2(340f, 120f), new Color(0f, 0f, 0f, 0.55f), cornerRadius: 18f)
            .Place(Anchor.TopLeft, new Vector2(24f, -250f), new Vector2(0f, 1f));
        box.RaycastTarget = false;
        var label = UiBuilder.Label(box, "", 30f, new Color(0.55f, 1f, 0.55f), new Vector2(316f, 110f), "FpsText");
        label.ShrinkToFit = true;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Bold = true;
        var view = box.GameObject.AddComponent(new FpsView { text = label });
        label.Enabled = false;
        box.Enabled = false;
        return view;
    }

    public void Show(IDebugMenuHost systemService)
    {
        _systemService = systemService;
        text.Enabled = true;
        if (GetComponent<Image>() is { } box) box.Enabled = true;
    }

    public void Hide()
    {
        text.Enabled = false;
        if (GetComponent<Image>() is { } box) box.Enabled = false;
    }

    protected override void Update()
    {
        Step(Clock.UnscaledDeltaTime);
        KeepBelowTheNotch();
    }

    /// <summary>Under the top band wherever the safe area puts it: moved down by the screen's top inset.</summary>
    void KeepBelowTheNotch()
    {
        var rect = GetComponent<RectTransform>();
        var canvas = GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return;
        var screen = World.Screen;
        float inset = MathF.Max(0f, screen.Height - (screen.SafeArea.Y + screen.SafeArea.Height)) / MathF.Max(canvas.ScaleFactor, 1e-3f);
        var at = new Vector2(24f, -250f - inset);
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        double k = Math.Clamp(interpolation, 0f, 1f);
        // Both start from zero, so the first seconds read high until the averages have settled.
        _frameTime += (dt - _frameTime) * k;
        _frameTimePowered += (Math.Pow(dt, spikePower) - _frameTimePowered) * k;
        if (text.Enabled) text.Text = Format(_frameTime, _frameTimePowered, spikePower, _systemService);
    }

    public static string Format(double frameTime, double frameTimePowered, float spikePower, IDebugMenuHost? host) =>
        string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0} dpi={4}",
            1.0 / frameTime, 1.0 / Math.Pow(frameTimePowered, 1.0 / spikePower),
            host?.ScreenWidth ?? 0, host?.ScreenHeight ?? 0, (host?.ScreenDpi ?? 0f).ToString(CultureInfo.InvariantCulture));
}
