using System.Numerics;

namespace Sumway.IconGen;

/// <summary>
/// A square picture drawn in a design space of <see cref="Design"/> units: shapes are painted over each other with
/// coverage taken from their signed distance, so edges are anti-aliased and the result scales to any pixel size.
/// </summary>
internal sealed class Raster
{
    readonly float[] _rgba; // premultiplied
    public readonly int Width, Height;
    public readonly float Design;
    readonly float _scale;

    public Raster(int width, int height, float design = 100f)
    {
        Width = width;
        Height = height;
        Design = design;
        _scale = width / design;
        _rgba = new float[width * height * 4];
    }

    public readonly record struct Rgba(float R, float G, float B, float A = 1f)
    {
        public static Rgba Hex(uint rgb, float a = 1f) =>
            new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
    }

    /// <summary>Paints a shape; <paramref name="softness"/> widens the edge (in design units) for shadows and glows.</summary>
    public void Fill(Shape shape, Rgba color, float softness = 0f)
    {
        float pixel = 1f / _scale;
        float edge = MathF.Max(pixel, softness);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) / _scale, (y + 0.5f) / _scale);
                float d = shape(p);
                float coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);
                if (coverage <= 0f) continue;
                float a = color.A * coverage;
                int i = (y * Width + x) * 4;
                _rgba[i] = color.R * a + _rgba[i] * (1 - a);
                _rgba[i + 1] = color.G * a + _rgba[i + 1] * (1 - a);
                _rgba[i + 2] = color.B * a + _rgba[i + 2] * (1 - a);
                _rgba[i + 3] = a + _rgba[i + 3] * (1 - a);
            }
    }

    /// <summary>Paints a shape with a vertical colour gradient from <paramref name="top"/> to <paramref name="bottom"/> (design y).</summary>
    public void FillGradient(Shape shape, Rgba topColor, Rgba bottomColor, float top, float bottom)
    {
        float pixel = 1f / _scale;
        for (int y = 0; y < Height; y++)
        {
            float py = (y + 0.5f) / _scale;
            float t = Math.Clamp((py - top) / (bottom - top), 0f, 1f);
            var c = new Rgba(topColor.R + (bottomColor.R - topColor.R) * t, topColor.G + (bottomColor.G - topColor.G) * t,
                topColor.B + (bottomColor.B - topColor.B) * t, topColor.A + (bottomColor.A - topColor.A) * t);
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) / _scale, py);
                float coverage = Math.Clamp(0.5f - shape(p) / pixel, 0f, 1f);
                if (coverage <= 0f) continue;
                float a = c.A * coverage;
                int i = (y * Width + x) * 4;
                _rgba[i] = c.R * a + _rgba[i] * (1 - a);
                _rgba[i + 1] = c.G * a + _rgba[i + 1] * (1 - a);
                _rgba[i + 2] = c.B * a + _rgba[i + 2] * (1 - a);
                _rgba[i + 3] = a + _rgba[i + 3] * (1 - a);
            }
        }
    }

    /// <summary>Straight (non-premultiplied) 8-bit RGBA, as PNG stores it.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            float a = _rgba[i + 3];
            for (int k = 0; k < 3; k++)
                bytes[i + k] = a > 0 ? (byte)Math.Clamp((int)MathF.Round(_rgba[i + k] / a * 255f), 0, 255) : (byte)255;
            bytes[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
        }
        return bytes;
    }
}
