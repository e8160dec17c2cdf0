/*
 * Draws each icon by building shapes from circles, boxes, capsules and arcs, then filling them one
 * over another into a new raster that the caller receives. Fill order is the layering: shadow
 * first, then the grown outline, the body and the highlights, and a fill moved earlier would be
 * hidden by the later ones. Coordinates are design units, mostly 100 across, so the same numbers
 * serve any pixel size. Angles are in degrees from the right, and as y points down, -90 is up and
 * positive angles turn clockwise. The only shared state is a set of read-only colours.
 */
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

    /// <summary>
    /// The shape is moved down, since y grows downwards, and filled with soft, translucent black.
    /// Call it before the opaque fills, or it would darken them. Callers that outline a shape pass
    /// the grown shape, so that the shadow reaches out from under the rim.
    /// </summary>
    static void DropShadow(Raster r, Shape s, float dy = 3f) => r.Fill(Move(s, V(0, dy)), Shadow, softness: 4f);

    /// <summary>The game's own icon (window, application menu): a chunky "2" on a sky-blue tile.</summary>
    public static Raster AppIcon(int px)
    {
        var r = new Raster(px, px);
        var tile = Box(V(50, 50), V(45, 45), 20);
        DropShadow(r, tile, 2f);
        r.FillGradient(tile, Rgba.Hex(0x6EC6FF), Rgba.Hex(0x1F78D1), 5, 95);
        // The arc ends at 35°, which is (50 + 15 cos 35°, 37 + 15 sin 35°) = (62.3, 45.6), just
        // where the diagonal stroke starts. Its width of 12 is twice the capsules' radius of 6.
        // Changing the radius or end angle means working out that joint again.
        var two = Union(
            Arc(V(50, 37), 15, 12, -180, 35),
            Capsule(V(62.3f, 45.6f), V(35, 75), 6),
            Capsule(V(35, 75), V(66, 75), 6));
        DropShadow(r, Grow(two, 4f), 2.5f);
        r.Fill(Grow(two, 4f), Rgba.Hex(0x12355B));
        r.Fill(two, White);
        return r;
    }

    public static Raster Coin(int px)
    {
        var r = new Raster(px, px);
        var rim = Circle(V(50, 50), 44);
        DropShadow(r, rim);
        r.Fill(rim, Rgba.Hex(0xD98A0B));
        // The face is centred 3 units above the rim's centre and is 4 smaller. It spans 7 to 87
        // while the rim spans 6 to 94, so the darker rim shows 1 unit at the top and 7 at the
        // bottom, which makes the coin look thick.
        r.FillGradient(Circle(V(50, 47), 40), Rgba.Hex(0xFFE58A), Rgba.Hex(0xF4B01F), 8, 88);
        r.Fill(Ring(V(50, 47), 32, 3), Rgba.Hex(0xE39A12, 0.85f));
        // The same star is filled twice, the dark one 2 units lower, leaving a dark edge below the
        // light one that makes it stand out from the face.
        r.Fill(Sdf.Star(V(50, 50), 21, 9.5f, 2f), Rgba.Hex(0xC97A06));
        r.Fill(Sdf.Star(V(50, 48), 21, 9.5f, 2f), Rgba.Hex(0xFFF1B8));
        r.Fill(Capsule(V(26, 34), V(36, 20), 3.5f), new Rgba(1, 1, 1, 0.55f));
        return r;
    }

    /// <summary>A hand with the index finger up: the swipe hint.</summary>
    public static Raster Finger(int px)
    {
        var r = new Raster(px, px);
        // Joining the parts into one shape before growing it gives a single outline around the
        // whole hand; outlines grown part by part would leave lines across the palm.
        var hand = Union(
            Capsule(V(44, 13), V(44, 56), 8.5f),          // index finger
            Box(V(55, 70), V(19, 17), 11),                // palm
            Capsule(V(59, 50), V(61, 57), 8f),            // curled fingers
            Capsule(V(70, 54), V(71, 61), 7.5f),
            Capsule(V(79, 60), V(79, 66), 6.5f),
            Capsule(V(29, 58), V(41, 73), 7.5f));         // thumb
        var outline = Grow(hand, 3.5f);
        // The cuff: a rounded band under the palm, kept inside the picture with room for its rim and shadow.
        var cuff = Box(V(56, 90), V(16, 5.5f), 4f);
        // Hand and cuff cast one shadow as a union. Two separate shadows would add up where they
        // overlap: two layers of 0.28 cover about 0.48.
        DropShadow(r, Union(outline, Grow(cuff, 3f)), 2f);
        // The cuff is painted before the hand. The hand's outline reaches down to about y = 90 and
        // hides the cuff's top edge at 84.5, so the palm seems to come out of it.
        r.Fill(Grow(cuff, 3f), Rgba.Hex(0x2D3A4A));
        r.Fill(cuff, Rgba.Hex(0x5DADE2));
        r.Fill(Box(V(56, 93f), V(14, 1.2f), 1), Rgba.Hex(0x3C8DC5));
        r.Fill(outline, Rgba.Hex(0x2D3A4A));
        r.Fill(hand, White);
        r.Fill(Box(V(44, 12), V(5, 5.5f), 4), Rgba.Hex(0xFADBD8));   // nail
        r.Fill(Capsule(V(52, 60), V(52, 64), 1.2f), Rgba.Hex(0xC8D1DA));
        r.Fill(Capsule(V(64, 63), V(64, 67), 1.2f), Rgba.Hex(0xC8D1DA));
        return r;
    }

    /// <summary>
    /// The common ground of the round icons: shadow, white disc and pale ring. It has to come
    /// first, because the white disc would cover anything drawn before it. The disc's shape is also
    /// handed out; callers with no use for it discard it.
    /// </summary>
    static Raster Badge(int px, out Shape background)
    {
        var r = new Raster(px, px);
        background = Circle(V(50, 50), 45);
        DropShadow(r, background);
        r.Fill(background, White);
        r.Fill(Ring(V(50, 50), 43, 3), Rgba.Hex(0xD6DEE6));
        return r;
    }

    /// <summary>
    /// The shape is built anew on each read. Box and cone overlap between x = 34 and 39, so the
    /// union has no gap between them.
    /// </summary>
    static Shape Speaker => Union(
        Box(V(31, 50), V(8, 10), 2.5f),
        Round(Polygon(V(34, 41), V(50, 27), V(50, 73), V(34, 59)), 2f));

    public static Raster SoundOn(int px)
    {
        var r = Badge(px, out _);
        r.Fill(Speaker, Ink);
        // Both waves share the centre (50, 50) and open 55° above and below the direction to the
        // right, so they stay parallel at radii 12 and 24.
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

    /// <summary>
    /// Draws onto a badge the caller has already made. Only the colours differ between the on and
    /// off icons, so both keep the same outline.
    /// </summary>
    static void Phone(Raster r, Rgba body, Rgba screen, Rgba waves)
    {
        r.Fill(Box(V(50, 50), V(13, 22), 5), body);
        r.Fill(Box(V(50, 48), V(9, 16), 2), screen);
        r.Fill(Circle(V(50, 67.5f), 2), screen);
        foreach (float side in new[] { -1f, 1f })
        {
            // The sign mirrors the zigzag about x = 50: it runs between 71 and 76 on the right and
            // between 29 and 24 on the left, with the outer points at the same heights.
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
        // The wider white stroke goes under the red one and cuts a clear gap through the phone, so
        // the slash does not run into the picture behind it.
        r.Fill(Grow(slash, 3f), White);
        r.Fill(slash, Warning);
        return r;
    }

    public static Raster Gear(int px)
    {
        var r = new Raster(px, px);
        // The body has radius 30, and each tooth is centred 36 out and reaches 9 to either side
        // along the radius. Teeth therefore start at 27, inside the body, and join it without a
        // gap.
        var teeth = new List<Shape> { Circle(V(50, 50), 30) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            float rad = a * MathF.PI / 180f;
            // The box is turned by the same angle that places it, which keeps its longer side
            // along the radius. For i = 2 the angle is 90°, and the tooth lies straight below the
            // centre at (50, 86).
            teeth.Add(Box(V(50 + 36 * MathF.Cos(rad), 50 + 36 * MathF.Sin(rad)), V(9, 8), 3, a));
        }
        // The hole is cut after the union, so no part can fill it again. Growing the result also
        // grows inwards: the outline narrows the hole from radius 12 to 9.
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
        // The height is cut down to whole pixels: 128 wide gives 81.92, so 81. The plate spans 5
        // to 59 and its white rim ends at 62.5, inside the 64 design units.
        var r = new Raster(px, (int)(px * 0.64f));
        var plate = Box(V(50, 32), V(44, 27), 13);
        DropShadow(r, Grow(plate, 3), 2f);
        r.Fill(Grow(plate, 3.5f), White);
        r.FillGradient(plate, Rgba.Hex(0xFF7A50), Rgba.Hex(0xE8352A), 5, 59);
        // Three strokes make the A; a stem, two short bars and a half circle make the D. The half
        // circle around (62, 32) with radius 14 ends at (62, 18) and (62, 46), where the bars
        // stop, and its width of 8.4 is twice their radius.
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
        // The centre is at 53, so the upper tip is at 53 - 45 = 8, which is where the gradient
        // begins.
        var star = Sdf.Star(V(50, 53), 45, 20, 5);
        DropShadow(r, Grow(star, 3));
        r.Fill(Grow(star, 3.5f), Rgba.Hex(0xD97A00));
        r.FillGradient(star, Rgba.Hex(0xFFE98A), Rgba.Hex(0xFFB21E), 8, 95);
        r.Fill(Capsule(V(38, 40), V(45, 30), 3), new Rgba(1, 1, 1, 0.6f));
        return r;
    }

    /// <summary>Three stars in a row over a completed level: the middle one larger and raised, the outer ones tilted out.</summary>
    public static Raster LevelStars(int width)
    {
        // Twice as wide as high: a 200 by 100 design.
        var r = new Raster(width, width / 2, 200f);
        // All measures are fractions of the outer radius, so stars of different sizes keep one
        // form: radius 40 gives an inner radius of 18 and a rounding of 4.4. Star and highlight
        // turn about the same centre, which keeps the highlight in its place on the star.
        void Draw(Vector2 c, float outer, float degrees)
        {
            var star = Turn(Sdf.Star(c, outer, outer * 0.45f, outer * 0.11f), c, degrees);
            DropShadow(r, Grow(star, 3));
            r.Fill(Grow(star, 3.5f), Rgba.Hex(0xD97A00));
            r.FillGradient(star, Rgba.Hex(0xFFE98A), Rgba.Hex(0xFFB21E), c.Y - outer, c.Y + outer);
            r.Fill(Turn(Capsule(c + new Vector2(-outer * 0.27f, -outer * 0.25f), c + new Vector2(-outer * 0.12f, -outer * 0.47f), outer * 0.07f), c, degrees),
                new Rgba(1, 1, 1, 0.6f));
        }
        Draw(V(42, 60), 30, -14);
        Draw(V(158, 60), 30, 14);
        // Drawn last so that it lies over the outer two: it reaches left to x = 60, while the left
        // star's circle extends to 72.
        Draw(V(100, 47), 40, 0);
        return r;
    }

    /// <summary>A white rounded square to be drawn sliced (48-pixel corners at 128 pixels).</summary>
    public static Raster RoundedPanel()
    {
        // One design unit is one pixel here. The box runs from 1 to 127 with corners of 44, so the
        // curve ends at 45, inside the 48-pixel corner, and only straight edges are stretched when
        // the picture is sliced.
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

    /// <summary>
    /// The finger's base stays at y = 56 and only the tip moves: a length of 43 puts its centre at
    /// 13, and 36 puts it at 20. At 43 the hand is the same as in the swipe hint, so a change to
    /// one should be matched in the other.
    /// </summary>
    static Shape HandShape(float indexLength) => Union(
        Capsule(V(44, 13 + (43 - indexLength)), V(44, 56), 8.5f),
        Box(V(55, 70), V(19, 17), 11),
        Capsule(V(59, 50), V(61, 57), 8f),
        Capsule(V(70, 54), V(71, 61), 7.5f),
        Capsule(V(79, 60), V(79, 66), 6.5f),
        Capsule(V(29, 58), V(41, 73), 7.5f));

    /// <summary>The recording cursor: a hand tilted to point up-left, its fingertip at the picture's top-left area.</summary>
    public static Raster Hand(int px) => DrawHand(px, 43, taps: false);

    /// <summary>The recording cursor while pressed: the finger bent down a little, with tap marks.</summary>
    public static Raster HandTapped(int px) => DrawHand(px, 36, taps: true);

    static Raster DrawHand(int px, float indexLength, bool taps)
    {
        var r = new Raster(px, px);
        // The hand is shifted first and then turned about the picture's centre; the other order
        // would turn it about a different point of the hand and place the fingertip elsewhere.
        var hand = Turn(Move(HandShape(indexLength), V(4, 4)), V(50, 50), -20);
        var outline = Grow(hand, 3.5f);
        DropShadow(r, outline);
        r.Fill(outline, Rgba.Hex(0x2D3A4A));
        r.Fill(hand, White);
        if (taps)
        {
            // A point close to the turned fingertip, lowered by as much as the finger was
            // shortened: length 36 gives (33, 24). It is set by hand, so it must be adjusted if
            // the shift or turn above changes.
            var tip = V(33, 17 + (43 - indexLength));
            // The three directions are up-left, nearly straight up and up-right. Each mark runs
            // from 13 to 20 units out, leaving a gap around the finger.
            foreach (float a in new[] { -150f, -105f, -60f })
            {
                float rad = a * MathF.PI / 180f;
                var dir = V(MathF.Cos(rad), MathF.Sin(rad));
                r.Fill(Capsule(tip + dir * 13, tip + dir * 20, 2.2f), Rgba.Hex(0xFFD34D));
            }
        }
        return r;
    }

    /// <summary>An upward arrow for "next level" on the upgrade buttons.</summary>
    public static Raster Arrow(int px)
    {
        var r = new Raster(px, px);
        var arrow = Round(Polygon(V(50, 10), V(86, 48), V(64, 48), V(64, 88), V(36, 88), V(36, 48), V(14, 48)), 3f);
        DropShadow(r, Grow(arrow, 3));
        r.Fill(Grow(arrow, 3.5f), Rgba.Hex(0x1E7D32));
        r.FillGradient(arrow, Rgba.Hex(0x9BF06B), Rgba.Hex(0x3DBA4E), 10, 90);
        return r;
    }

    /// <summary>A clock face for the cooldown of an upgrade.</summary>
    public static Raster Clock(int px)
    {
        var r = Badge(px, out _);
        r.Fill(Ring(V(50, 50), 30, 6), Ink);
        // The hand pointing up is 19 long and the other, towards the lower right, about 16, so the
        // clock reads four.
        r.Fill(Capsule(V(50, 50), V(50, 31), 4f), Ink);
        r.Fill(Capsule(V(50, 50), V(64, 58), 4f), Ink);
        r.Fill(Circle(V(50, 50), 5), Warning);
        return r;
    }

    /// <summary>No connection: the wireless waves crossed out.</summary>
    public static Raster NoConnection(int px)
    {
        var r = Badge(px, out _);
        var c = V(50, 70);
        // The radii are 12 apart and each wave is 6 wide, so gaps and waves are equal. All bend
        // around the dot at (50, 70) and cover the quarter circle facing up.
        foreach (float radius in new[] { 14f, 26f, 38f })
            r.Fill(Arc(c, radius, 6f, -135, -45), Muted);
        r.Fill(Circle(c, 5), Muted);
        var slash = Capsule(V(26, 26), V(74, 74), 4.2f);
        r.Fill(Grow(slash, 3f), White);
        r.Fill(slash, Warning);
        return r;
    }

    /// <summary>A glossy bubble for the reward multipliers; the "x5" is a label drawn over it.</summary>
    public static Raster Bubble(int px)
    {
        var r = new Raster(px, px);
        var b = Circle(V(50, 50), 44);
        DropShadow(r, b);
        r.FillGradient(b, Rgba.Hex(0xFF9CD6), Rgba.Hex(0xE0307F), 6, 94);
        r.Fill(Ring(V(50, 50), 41, 3), new Rgba(1, 1, 1, 0.5f));
        r.Fill(Turn(Box(V(34, 24), V(14, 6), 6), V(34, 24), -30), new Rgba(1, 1, 1, 0.65f));
        r.Fill(Circle(V(70, 76), 4), new Rgba(1, 1, 1, 0.35f));
        return r;
    }

    /// <summary>The multiplier wheel: eight coloured sectors, the first centred at the top, with a rim and pegs.</summary>
    public static Raster RouletteWheel(int px)
    {
        var r = new Raster(px, px);
        var c = V(50, 50);
        var disc = Circle(c, 46);
        DropShadow(r, disc);
        r.Fill(disc, Rgba.Hex(0x6B3E1E));
        // One colour for each of the eight sectors, in drawing order. Three colours come twice,
        // but never side by side, not even where the last sector meets the first.
        uint[] colours = { 0xFF5A5F, 0xFFB400, 0x3DBA4E, 0x2E9BFF, 0xFF5A5F, 0xFFB400, 0x3DBA4E, 0x9B59B6 };
        for (int i = 0; i < 8; i++)
        {
            // Half a sector is taken off so that the first one is centred on the top: it runs from
            // -112.5 to -67.5. The following ones go clockwise, and number 2 is centred on the
            // right.
            float from = -90 - 22.5f + i * 45, to = from + 45;
            var sector = Intersect(Circle(c, 40), Wedge(c, from, to));
            r.FillGradient(sector, Rgba.Hex(colours[i]), Rgba.Hex(colours[i]), 0, 100);
            r.Fill(Intersect(Ring(c, 39, 2), Wedge(c, from, to)), new Rgba(1, 1, 1, 0.25f));
        }
        // A second pass, because a sector painted after a dividing line would cover half of it.
        // The angles are the sectors' starting edges, and the pegs sit at 43, midway between the
        // sectors' edge at 40 and the disc's at 46.
        for (int i = 0; i < 8; i++)
        {
            float a = (-90 - 22.5f + i * 45) * MathF.PI / 180f;
            r.Fill(Capsule(c, c + V(MathF.Cos(a), MathF.Sin(a)) * 40, 0.9f), new Rgba(1, 1, 1, 0.9f));
            r.Fill(Circle(c + V(MathF.Cos(a), MathF.Sin(a)) * 43, 2.2f), Rgba.Hex(0xFFE58A));
        }
        // The hub goes on last to hide the point where all the dividing lines meet.
        r.Fill(Circle(c, 9), Rgba.Hex(0x6B3E1E));
        r.FillGradient(Circle(c, 7), Rgba.Hex(0xFFE58A), Rgba.Hex(0xE39A12), 43, 57);
        return r;
    }

    /// <summary>The wheel's pointer, pointing down.</summary>
    public static Raster RoulettePointer(int px)
    {
        var r = new Raster(px, px);
        // The tip lies on x = 50, the axis on which the wheel's first sector is centred, so the
        // two line up when their pictures share a centre line.
        var pin = Round(Polygon(V(28, 14), V(72, 14), V(50, 88)), 4f);
        DropShadow(r, Grow(pin, 3));
        r.Fill(Grow(pin, 3.5f), White);
        r.FillGradient(pin, Rgba.Hex(0xFF6B5A), Rgba.Hex(0xC62828), 10, 90);
        r.Fill(Circle(V(50, 30), 7), White);
        return r;
    }
}
