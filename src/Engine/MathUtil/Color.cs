/*
 * Immutable colour value with component-wise arithmetic, blending and conversion from bytes, hex
 * text and HSV and back to HSV. The operators and LerpUnclamped do not limit their results, so
 * emission values above 1 survive; Lerp only limits t. Hex parsing ends in FromBytes, and both HSV
 * methods use a hue scaled to 0 to 1.
 */
namespace Sumway.Engine;

/// <summary>A linear RGBA colour with components in [0, 1] (values above 1 are allowed for emission).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha is scaled as well: White * 0.5f is half transparent. Chain WithAlpha to keep the
    /// opacity.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>From 8-bit components, as colours are usually written down.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // Callers get White whenever parsing fails.
        color = White;
        var s = text.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits gain an opaque alpha byte, so FF8000 becomes FF8000FF and both lengths unpack
        // alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Hue, saturation and value in [0, 1] to RGB.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        h = Mathf.Repeat(h, 1f) * 6f;
        // i is the sixth of the hue circle and f the position within it; % 6 folds a scaled hue of
        // 6 back to 0. Hue 0.5 at full s and v gives i = 3, f = 0 and so (0, 1, 1).
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public void ToHsv(out float h, out float s, out float v)
    {
        float max = MathF.Max(R, MathF.Max(G, B)), min = MathF.Min(R, MathF.Min(G, B));
        v = max;
        float d = max - min;
        s = max <= 0f ? 0f : d / max;
        // Greys have no hue; returning 0 avoids dividing by d = 0.
        if (d <= 0f) { h = 0f; return; }
        // Adding 6 keeps hues between magenta and red positive: (1, 0, 0.5) gives 5.5, then about
        // 0.917.
        if (max == R) h = (G - B) / d + (G < B ? 6f : 0f);
        else if (max == G) h = (B - R) / d + 2f;
        else h = (R - G) / d + 4f;
        h /= 6f;
    }
}
