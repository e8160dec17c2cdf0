using System.Numerics;
using static Sumway.IconGen.Sdf;
using Rgba = Sumway.IconGen.Raster.Rgba;

namespace Sumway.IconGen;

/// <summary>The game's icons, drawn in a 100-unit design square (y down) with soft shadows and outlines.</summary>
internal static class Icons
{
    static readonly Rgba Shadow = new(0, 0, 0, 0.28f);
    static readonly Rgba Ink = Rgba.Hex(0x34495E);
    static readonly Rgba Muted = Rgba.Hex(0x95A3B0);
    static readonly Rgba Warning = Rgba.Hex(0xE74C3C);
    static readonly Rgba White = new(1, 1, 1);

    static Vector2 V(float x, float y) => new(x, y);

    static void DropShadow(Raster r, Shape s, float dy = 3f) => r.Fill(Move(s, V(0, dy)), Shadow, softness: 4f);

    public static Raster Coin(int px)
    {
        var r = new Raster(px, px);
        var rim = Circle(V(50, 50), 44);
        DropShadow(r, rim);
        r.Fill(rim, Rgba.Hex(0xD98A0B));
        r.FillGradient(Circle(V(50, 47), 40), Rgba.Hex(0xFFE58A), Rgba.Hex(0xF4B01F), 8, 88);
        r.Fill(Ring(V(50, 47), 32, 3), Rgba.Hex(0xE39A12, 0.85f));
        r.Fill(Sdf.Star(V(50, 50), 21, 9.5f, 2f), Rgba.Hex(0xC97A06));
        r.Fill(Sdf.Star(V(50, 48), 21, 9.5f, 2f), Rgba.Hex(0xFFF1B8));
        r.Fill(Capsule(V(26, 34), V(36, 20), 3.5f), new Rgba(1, 1, 1, 0.55f));
        return r;
    }

    /// <summary>A hand with the index finger up: the swipe hint.</summary>
    public static Raster Finger(int px)
    {
        var r = new Raster(px, px);
        var hand = Union(
            Capsule(V(44, 13), V(44, 56), 8.5f),          // index finger
            Box(V(55, 70), V(19, 17), 11),                // palm
            Capsule(V(59, 50), V(61, 57), 8f),            // curled fingers
            Capsule(V(70, 54), V(71, 61), 7.5f),
            Capsule(V(79, 60), V(79, 66), 6.5f),
            Capsule(V(29, 58), V(41, 73), 7.5f));         // thumb
        var outline = Grow(hand, 3.5f);
        DropShadow(r, outline);
        r.Fill(Box(V(56, 93), V(17, 9), 3), Rgba.Hex(0x5DADE2));   // sleeve
        r.Fill(Box(V(56, 88), V(17, 2), 1), Rgba.Hex(0x3C8DC5));
        r.Fill(outline, Rgba.Hex(0x2D3A4A));
        r.Fill(hand, White);
        r.Fill(Box(V(44, 12), V(5, 5.5f), 4), Rgba.Hex(0xFADBD8));   // nail
        r.Fill(Capsule(V(52, 60), V(52, 64), 1.2f), Rgba.Hex(0xC8D1DA));
        r.Fill(Capsule(V(64, 63), V(64, 67), 1.2f), Rgba.Hex(0xC8D1DA));
        return r;
    }

    static Raster Badge(int px, out Shape background)
    {
        var r = new Raster(px, px);
        background = Circle(V(50, 50), 45);
        DropShadow(r, background);
        r.Fill(background, White);
        r.Fill(Ring(V(50, 50), 43, 3), Rgba.Hex(0xD6DEE6));
        return r;
    }

    static Shape Speaker => Union(
        Box(V(31, 50), V(8, 10), 2.5f),
        Round(Polygon(V(34, 41), V(50, 27), V(50, 73), V(34, 59)), 2f));

    public static Raster SoundOn(int px)
    {
        var r = Badge(px, out _);
        r.Fill(Speaker, Ink);
        r.Fill(Arc(V(50, 50), 12, 5.5f, -55, 55), Ink);
        r.Fill(Arc(V(50, 50), 24, 5.5f, -55, 55), Ink);
        return r;
    }

    public static Raster SoundOff(int px)
    {
        var r = Badge(px, out _);
        r.Fill(Speaker, Muted);
        r.Fill(Union(Capsule(V(60, 39), V(80, 61), 4.2f), Capsule(V(80, 39), V(60, 61), 4.2f)), Warning);
        return r;
    }

    static void Phone(Raster r, Rgba body, Rgba screen, Rgba waves)
    {
        r.Fill(Box(V(50, 50), V(13, 22), 5), body);
        r.Fill(Box(V(50, 48), V(9, 16), 2), screen);
        r.Fill(Circle(V(50, 67.5f), 2), screen);
        foreach (float side in new[] { -1f, 1f })
        {
            float x0 = 50 + side * 21, x1 = 50 + side * 26;
            r.Fill(Union(
                Capsule(V(x0, 36), V(x1, 43), 2.4f),
                Capsule(V(x1, 43), V(x0, 50), 2.4f),
                Capsule(V(x0, 50), V(x1, 57), 2.4f),
                Capsule(V(x1, 57), V(x0, 64), 2.4f)), waves);
        }
    }

    public static Raster VibrationOn(int px)
    {
        var r = Badge(px, out _);
        Phone(r, Ink, Rgba.Hex(0xAED6F1), Ink);
        return r;
    }

    public static Raster VibrationOff(int px)
    {
        var r = Badge(px, out _);
        Phone(r, Muted, Rgba.Hex(0xE5E8EB), Muted);
        var slash = Capsule(V(26, 26), V(74, 74), 4.2f);
        r.Fill(Grow(slash, 3f), White);
        r.Fill(slash, Warning);
        return r;
    }

    public static Raster Gear(int px)
    {
        var r = new Raster(px, px);
        var teeth = new List<Shape> { Circle(V(50, 50), 30) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            float rad = a * MathF.PI / 180f;
            teeth.Add(Box(V(50 + 36 * MathF.Cos(rad), 50 + 36 * MathF.Sin(rad)), V(9, 8), 3, a));
        }
        var gear = Subtract(Union(teeth.ToArray()), Circle(V(50, 50), 12));
        DropShadow(r, Grow(gear, 3));
        r.Fill(Grow(gear, 3), Rgba.Hex(0x2D3A4A, 0.55f));
        r.FillGradient(gear, White, Rgba.Hex(0xDCE3EA), 5, 95);
        r.Fill(Ring(V(50, 50), 20, 2.5f), Rgba.Hex(0xB8C4CF));
        return r;
    }

    /// <summary>An "AD" badge for rewarded offers; wider than tall (100 × 64 design units).</summary>
    public static Raster AdBadge(int px)
    {
        var r = new Raster(px, (int)(px * 0.64f));
        var plate = Box(V(50, 32), V(44, 27), 13);
        DropShadow(r, Grow(plate, 3), 2f);
        r.Fill(Grow(plate, 3.5f), White);
        r.FillGradient(plate, Rgba.Hex(0xFF7A50), Rgba.Hex(0xE8352A), 5, 59);
        var letters = Union(
            Capsule(V(21, 46), V(31, 18), 4.2f), Capsule(V(31, 18), V(41, 46), 4.2f), Capsule(V(25.5f, 37), V(36.5f, 37), 3.6f),
            Capsule(V(55, 18), V(55, 46), 4.2f), Capsule(V(55, 18), V(62, 18), 4.2f), Capsule(V(55, 46), V(62, 46), 4.2f),
            Arc(V(62, 32), 14, 8.4f, -90, 90));
        r.Fill(Move(letters, V(0, 1.5f)), Rgba.Hex(0x9C1F14, 0.6f));
        r.Fill(letters, White);
        return r;
    }

    public static Raster Star(int px)
    {
        var r = new Raster(px, px);
        var star = Sdf.Star(V(50, 53), 45, 20, 5);
        DropShadow(r, Grow(star, 3));
        r.Fill(Grow(star, 3.5f), Rgba.Hex(0xD97A00));
        r.FillGradient(star, Rgba.Hex(0xFFE98A), Rgba.Hex(0xFFB21E), 8, 95);
        r.Fill(Capsule(V(38, 40), V(45, 30), 3), new Rgba(1, 1, 1, 0.6f));
        return r;
    }

    /// <summary>A white rounded square to be drawn sliced (48-pixel corners at 128 pixels).</summary>
    public static Raster RoundedPanel()
    {
        var r = new Raster(128, 128, 128);
        r.Fill(Box(V(64, 64), V(63, 63), 44), White);
        return r;
    }

    public static Raster CenterCircle(int px)
    {
        var r = new Raster(px, px);
        r.Fill(Circle(V(50, 50), 47), White);
        return r;
    }

    /// <summary>The expanding ring shown at a tap.</summary>
    public static Raster TapRing(int px)
    {
        var r = new Raster(px, px);
        r.Fill(Ring(V(50, 50), 44, 6), White);
        return r;
    }
}
