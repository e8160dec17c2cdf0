namespace Sumway.Engine.Rendering;

/// <summary>
/// Surface settings shared by the renderers that use it. Colours are named properties
/// ("_BaseColor", "_EmissionColor", ...) so that tweens and effects can address them by name.
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionColorProperty = "_EmissionColor";

    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, float> _floats = new();

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Resource path of a picture to modulate the base colour with, or null.</summary>
    public string? Texture { get; set; }

    /// <summary>Drawn in the transparent pass, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draws a dark silhouette outline around the mesh.</summary>
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0.08f, 0.08f, 0.1f);
    public float OutlineWidth { get; set; } = 0.04f;

    /// <summary>Unlit materials ignore the light (skybox, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Bumped on every change; renderers cache against it.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(BaseColorProperty);
        set => SetColor(BaseColorProperty, value);
    }

    public Color EmissionColor
    {
        get => GetColor(EmissionColorProperty);
        set => SetColor(EmissionColorProperty, value);
    }

    public Color GetColor(string property) =>
        _colors.TryGetValue(property, out var c) ? c : property == BaseColorProperty ? Color.White : Color.Black;

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        Version++;
    }

    public bool HasProperty(string property) => _colors.ContainsKey(property) || _floats.ContainsKey(property);

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetFloat(string property, float value)
    {
        _floats[property] = value;
        Version++;
    }

    /// <summary>A copy, as a renderer makes for its own instance.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)")
        {
            Texture = Texture,
            Transparent = Transparent,
            Outline = Outline,
            OutlineColor = OutlineColor,
            OutlineWidth = OutlineWidth,
            Unlit = Unlit,
        };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
