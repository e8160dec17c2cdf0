using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Cycles the base colour of every renderer under its object through a gradient, brightened by 2^intensity, on one
/// material instance they all share (one property write per frame for all of them).
/// </summary>
public sealed class Colorful : Component
{
    internal float _speed = 1f;
    internal float _intensity = 1.5f;
    internal Gradient _gradient = new();
    MeshRenderer[] _renderers = [];
    internal Material? _material;
    public const string ColorProperty = "_BaseColor";
    bool _initialized;

    public Material? SharedMaterial => _material;

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (_renderers.Length == 0) return;
        _material ??= _renderers[0].Material;
        foreach (var r in _renderers) r.SharedMaterial = _material;
    }

    protected override void Update() => ManualUpdate(Clock.UnscaledDeltaTime);

    public void ManualUpdate(float deltaTime)
    {
        if (!_initialized || _material == null) return;
        double t = _speed * Clock.RealTime % 1.0;
        if (t < 0) t += 1.0;
        var c = _gradient.Evaluate((float)t);
        float k = MathF.Pow(2f, _intensity);
        _material.SetColor(ColorProperty, new Color(c.R * k, c.G * k, c.B * k, c.A * k));
    }

    protected override void OnDestroy() => Dispose();

    public void Dispose() => _material = null;
}

/// <summary>Colour keys at times 0..1, evaluated by linear blending; outside the keys the end colours hold.</summary>
public sealed class Gradient
{
    readonly List<(float Time, Color Color)> _keys = new();

    public Gradient(params (float Time, Color Color)[] keys)
    {
        _keys.AddRange(keys.Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time));
    }

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0) return Color.White;
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < _keys.Count; i++)
        {
            var (t1, c1) = _keys[i];
            if (t > t1) continue;
            var (t0, c0) = _keys[i - 1];
            float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return new Color(c0.R + (c1.R - c0.R) * f, c0.G + (c1.G - c0.G) * f, c0.B + (c1.B - c0.B) * f, c0.A + (c1.A - c0.A) * f);
        }
        return _keys[^1].Color;
    }
}
