namespace Sumway.Engine.Rendering;

/// <summary>Scene-wide look of one world: ambient light, linear fog, the sky behind everything and the rendering resolution.</summary>
public sealed class RenderSettings
{
    /// <summary>Material colours a skybox material may carry for its gradient; a material without them is drawn in its base colour.</summary>
    public const string SkyTopColorProperty = "_SkyTopColor";
    public const string SkyHorizonColorProperty = "_SkyHorizonColor";
    public const string SkyBottomColorProperty = "_SkyBottomColor";

    float _renderScale = 1f;
    int _antiAliasing = 1;

    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    /// <summary>Distance from the camera where linear fog begins.</summary>
    public float FogStartDistance { get; set; } = 30f;
    /// <summary>Distance where fog covers everything.</summary>
    public float FogEndDistance { get; set; } = 120f;

    public Color SkyTopColor { get; set; } = new(0.35f, 0.6f, 0.95f);
    public Color SkyHorizonColor { get; set; } = new(0.8f, 0.9f, 1f);
    public Color SkyBottomColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    /// <summary>When set, the sky is drawn from this material (its gradient colours, its texture, or its base colour).</summary>
    public Material? Skybox { get; set; }

    /// <summary>
    /// Something opaque in the interface covers the whole screen (a full-screen advertisement): the scene and its
    /// world labels are not drawn, only the interface over a black screen.
    /// </summary>
    public bool SceneHidden { get; set; }

    /// <summary>Fraction of the window's resolution the scene is drawn at (the interface is always full resolution).</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>
    /// Anti-aliasing samples per pixel of the scene: 1, 2 or 4 (anything else counts as 1). The window backend has no
    /// multisampled target, so it supersamples: the offscreen target is √samples times the rendered size on each side
    /// and is filtered down when it is drawn to the window.
    /// </summary>
    public int AntiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = value is 2 or 4 ? value : 1;
    }

    /// <summary>The longest side an offscreen target may have; supersampling stops short of it.</summary>
    public const int MaxOffscreenSide = 4096;

    /// <summary>Per-side supersampling factor of the offscreen target for the anti-aliasing samples.</summary>
    public float SupersamplingFactor => _antiAliasing switch { 4 => 2f, 2 => MathF.Sqrt(2f), _ => 1f };

    /// <summary>
    /// The scene's offscreen target for a window of this size: the rendered size (window × render scale, rounded up)
    /// times the supersampling factor, kept within <see cref="MaxOffscreenSide"/>. Equal to the window when the scene
    /// can be drawn straight into it.
    /// </summary>
    public (int Width, int Height) OffscreenSize(int windowWidth, int windowHeight)
    {
        int rw = Math.Max(1, (int)MathF.Ceiling(windowWidth * _renderScale - 1e-3f));
        int rh = Math.Max(1, (int)MathF.Ceiling(windowHeight * _renderScale - 1e-3f));
        float f = SupersamplingFactor;
        float limit = MaxOffscreenSide / (float)Math.Max(rw, rh);
        if (f > limit) f = Math.Max(1f, limit);
        return (Math.Max(1, (int)MathF.Round(rw * f)), Math.Max(1, (int)MathF.Round(rh * f)));
    }

    /// <summary>Fog amount in [0, 1] at a distance from the camera (0 when fog is off).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        float span = FogEndDistance - FogStartDistance;
        if (span <= 1e-6f) return distance >= FogEndDistance ? 1f : 0f;
        return Mathf.Clamp01((distance - FogStartDistance) / span);
    }

    /// <summary>The three sky colours in use: from the skybox material when it has them, else the settings' own.</summary>
    public (Color Top, Color Horizon, Color Bottom) SkyColors()
    {
        if (Skybox == null) return (SkyTopColor, SkyHorizonColor, SkyBottomColor);
        if (!Skybox.HasProperty(SkyTopColorProperty) && !Skybox.HasProperty(SkyHorizonColorProperty))
        {
            var c = Skybox.Color;
            return (c, c, c);
        }
        var horizon = Skybox.GetColor(SkyHorizonColorProperty);
        Color Or(string p) => Skybox.HasProperty(p) ? Skybox.GetColor(p) : horizon;
        return (Or(SkyTopColorProperty), horizon, Or(SkyBottomColorProperty));
    }
}
