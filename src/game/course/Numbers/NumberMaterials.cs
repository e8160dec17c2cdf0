using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// The materials a number is drawn with. Harmless, dangerous, 1,000 to 9,999 and 10,000 or more must read apart at
/// a glance, and against the light road: blue, red, gold and glowing purple. Every colour of the numbers lives here.
/// </summary>
public sealed record NumberMaterials(
    Material Positive, Material PositiveNoOutline,
    Material Negative, Material NegativeNoOutline,
    Material Special, Material TenThousand)
{
    public static readonly Color PositiveColor = new(0.2f, 0.56f, 1f);
    public static readonly Color NegativeColor = new(0.93f, 0.16f, 0.2f);
    public static readonly Color SpecialColor = new(1f, 0.66f, 0.08f);
    public static readonly Color TenThousandColor = new(0.7f, 0.24f, 1f);

    public static readonly Color PositiveEmission = new(0.02f, 0.07f, 0.16f);
    public static readonly Color NegativeEmission = new(0.16f, 0.02f, 0.02f);
    public static readonly Color SpecialEmission = new(0.22f, 0.1f, 0f);
    public static readonly Color TenThousandEmission = new(0.32f, 0.06f, 0.5f);

    public static readonly Color OutlineColor = new(0.08f, 0.08f, 0.12f);

    /// <summary>The warning sign on a number larger than the body: a cue that does not rest on colour alone.</summary>
    public Material DangerSign { get; } = new("DangerSign") { Color = new Color(1f, 0.84f, 0.1f), EmissionColor = new Color(0.35f, 0.25f, 0f) };
    public Material DangerSignInk { get; } = new("DangerSignInk") { Color = new Color(0.12f, 0.04f, 0.05f) };
    public Mesh DangerSignMesh { get; } = CourseMeshes.WarningSign(0.34f);

    /// <summary>A fresh set; the game makes one and shares it between all numbers.</summary>
    public static NumberMaterials Create() => new(
        Make("NumberPositive", PositiveColor, PositiveEmission, outline: true),
        Make("NumberPositiveNoOutline", PositiveColor, PositiveEmission, outline: false),
        Make("NumberNegative", NegativeColor, NegativeEmission, outline: true),
        Make("NumberNegativeNoOutline", NegativeColor, NegativeEmission, outline: false),
        Make("Number1000", SpecialColor, SpecialEmission, outline: true),
        Make("Number10000", TenThousandColor, TenThousandEmission, outline: true));

    static Material Make(string name, Color color, Color emission, bool outline) => new(name)
    {
        Color = color,
        EmissionColor = emission,
        Outline = outline,
        OutlineColor = OutlineColor,
    };
}
