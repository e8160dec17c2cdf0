using System.Numerics;
using Sumway.Engine.Rendering;

/// <summary>
/// The game's digit glyphs: each digit is drawn as thick round-ended strokes along a centre line, traced into an
/// outline, recentred (origin on the baseline at the outline's horizontal centre), extruded with a bevel and measured.
/// </summary>
internal static class DigitGlyphs
{
    public const float StrokeHalfWidth = 0.12f;
    public const float Depth = 0.34f;
    public const float Bevel = 0.05f;
    const int BevelSteps = 3;
    const float JoinBlend = 0.04f;
    const float Cell = 0.015f;
    // Every stroke design lies well inside this box; the tracer needs the outside all round it.
    static readonly Vector2 GridMin = new(-0.55f, -0.1f), GridMax = new(0.55f, 1.1f);
    const float Tolerance = 0.0025f;
    // Versions drawn where a digit is smaller on screen: below a few hundred pixels an outline within a pixel of the
    // full one and a two-step bevel (about half the triangles), below 64 and 16 pixels coarser outlines and a
    // one-step bevel, with no difference a player can see at those sizes.
    static readonly (float Tolerance, int BevelSteps)[] LowDetail = { (0.005f, 2), (0.008f, 1), (0.02f, 1) };
    const float FirstLowDetailPixels = 256f;

    /// <summary>
    /// The ten digits, one after another. At start this runs on one pool thread and the first level waits for it;
    /// built side by side, ten threads paid the same first-use costs in step with each other and held the main
    /// thread back more than they gained (a start's first frame came about 7 % later).
    /// </summary>
    public static IReadOnlyList<(Mesh Mesh, NumberData.NumberWidth Width)> BuildAll()
    {
        var all = new (Mesh Mesh, NumberData.NumberWidth Width)[10];
        for (int digit = 0; digit < all.Length; digit++) all[digit] = Build(digit);
        return all;
    }

    public static (Mesh Mesh, NumberData.NumberWidth Width) Build(int digit)
    {
        var field = new StrokeField(CentreLine(digit), StrokeHalfWidth, JoinBlend);
        var tolerances = new[] { Tolerance }.Concat(LowDetail.Select(l => l.Tolerance)).ToArray();
        var traced = ContourTracer.Trace(field.Evaluate, field.Gradient, GridMin, GridMax, Cell, tolerances);
        var loops = traced[0];

        var all = loops.SelectMany(l => l).ToArray();
        var offset = new Vector2(-(all.Min(p => p.X) + all.Max(p => p.X)) * 0.5f, -all.Min(p => p.Y));
        var placed = Place(loops, offset);
        var mesh = GlyphExtruder.Extrude("Digit" + digit, placed, p => field.Gradient(p - offset), Depth, Bevel, BevelSteps);
        mesh.LowDetailPixels = FirstLowDetailPixels;
        var finer = mesh;
        for (int l = 0; l < LowDetail.Length; l++)
            finer = finer.LowDetail = GlyphExtruder.Extrude("Digit" + digit, Place(traced[l + 1], offset), p => field.Gradient(p - offset),
                Depth, Bevel, LowDetail[l].BevelSteps);
        return (mesh, Measure(placed));
    }

    static List<Vector2[]> Place(IEnumerable<Vector2[]> loops, Vector2 offset) =>
        loops.Select(l => l.Select(p => p + offset).ToArray()).ToList();

    /// <summary>Reach left and right of the origin in the lower, middle and upper third of the outline's height.</summary>
    static NumberData.NumberWidth Measure(IReadOnlyList<Vector2[]> loops)
    {
        float height = loops.SelectMany(l => l).Max(p => p.Y);
        var left = new float[3];
        var right = new float[3];
        for (int band = 0; band < 3; band++)
        {
            float y0 = height * band / 3f, y1 = height * (band + 1) / 3f;
            foreach (var loop in loops)
            {
                for (int i = 0; i < loop.Length; i++)
                {
                    // Clip each edge to the band so a long edge crossing it still counts.
                    var a = loop[i];
                    var b = loop[(i + 1) % loop.Length];
                    if (MathF.Max(a.Y, b.Y) < y0 || MathF.Min(a.Y, b.Y) > y1) continue;
                    foreach (var p in ClipToBand(a, b, y0, y1))
                    {
                        left[band] = MathF.Max(left[band], -p.X);
                        right[band] = MathF.Max(right[band], p.X);
                    }
                }
            }
        }
        return new NumberData.NumberWidth(left[2], right[2], left[1], right[1], left[0], right[0]);
    }

    static IEnumerable<Vector2> ClipToBand(Vector2 a, Vector2 b, float y0, float y1)
    {
        if (a.Y >= y0 && a.Y <= y1) yield return a;
        if (b.Y >= y0 && b.Y <= y1) yield return b;
        if (a.Y == b.Y) yield break;
        foreach (float y in new[] { y0, y1 })
        {
            float t = (y - a.Y) / (b.Y - a.Y);
            if (t > 0f && t < 1f) yield return Vector2.Lerp(a, b, t);
        }
    }

    /// <summary>Centre lines in a box 1 unit tall: strokes run between y = w and y = 1 − w for stroke half-width w.</summary>
    static IEnumerable<StrokePiece[]> CentreLine(int digit)
    {
        const float w = StrokeHalfWidth;
        const float top = 1f - w, bottom = w;
        switch (digit)
        {
            case 0:
            {
                const float r = 0.22f;
                return Stadium(new Vector2(0f, bottom + r), new Vector2(0f, top - r), r);
            }
            case 1:
                return new StrokePiece[][]
                {
                    new StrokePiece[] { new Segment(new(0.05f, top), new(0.05f, bottom)) },
                    new StrokePiece[] { new Segment(new(0.05f, top), new(-0.14f, top - 0.15f)) },
                };
            case 2:
            {
                const float r = 0.2f;
                var centre = new Vector2(0f, top - r);
                var end = centre + r * Direction(-35f);
                return new StrokePiece[][]
                {
                    new StrokePiece[] { new Arc(centre, r, 155f, -190f) },
                    new StrokePiece[] { new Segment(end, new(-0.21f, bottom)) },
                    new StrokePiece[] { new Segment(new(-0.21f, bottom), new(0.23f, bottom)) },
                };
            }
            case 3:
            {
                const float rTop = 0.18f, rBottom = 0.2f;
                float middle = bottom + 2f * rBottom;
                return new StrokePiece[][]
                {
                    new StrokePiece[] { new Arc(new(0f, top - rTop), rTop, 150f, -240f) },
                    new StrokePiece[] { new Arc(new(0f, bottom + rBottom), rBottom, 90f, -255f) },
                    new StrokePiece[] { new Segment(new(0f, middle), new(-0.05f, middle)) },
                };
            }
            case 4:
            {
                // A thinner diagonal leaves room for the counter.
                const float stem = 0.18f, bar = 0.31f;
                return new StrokePiece[][]
                {
                    new StrokePiece[] { new Thinner(new Segment(new(stem, top), new(-0.3f, bar)), 0.035f) },
                    new StrokePiece[] { new Segment(new(-0.3f, bar), new(0.28f, bar)) },
                    new StrokePiece[] { new Segment(new(stem, top), new(stem, bottom)) },
                };
            }
            case 5:
            {
                const float r = 0.215f;
                var centre = new Vector2(0.01f, bottom + r);
                var start = centre + r * Direction(125f);
                return new StrokePiece[][]
                {
                    new StrokePiece[] { new Segment(new(0.21f, top), new(-0.16f, top)) },
                    new StrokePiece[] { new Segment(new(-0.16f, top), start) },
                    new StrokePiece[] { new Arc(centre, r, 125f, -270f) },
                };
            }
            case 6:
                return Six();
            case 7:
                return new StrokePiece[][]
                {
                    new StrokePiece[] { new Segment(new(-0.21f, top), new(0.22f, top)) },
                    new StrokePiece[] { new Segment(new(0.22f, top), new(-0.05f, bottom)) },
                };
            case 8:
            {
                const float rTop = 0.18f, rBottom = 0.205f;
                return new StrokePiece[][]
                {
                    new StrokePiece[] { new Arc(new(0f, top - rTop), rTop, 0f, 360f) },
                    new StrokePiece[] { new Arc(new(0f, bottom + rBottom), rBottom, 0f, 360f) },
                };
            }
            case 9:
                return Six().Select(stroke => stroke.Select(p => p.TurnedAbout(new Vector2(0f, 0.5f))).ToArray());
            default:
                throw new ArgumentOutOfRangeException(nameof(digit), digit, "Digits run from 0 to 9.");
        }
    }

    static StrokePiece[][] Six()
    {
        const float w = StrokeHalfWidth;
        const float top = 1f - w, bottom = w;
        // A wide bowl keeps its hole open once the outline is drawn round its inner edge too.
        const float r = 0.235f, rHook = 0.235f;
        var bowl = new Vector2(0f, bottom + r);
        var hook = new Vector2(-r + rHook, top - rHook);
        return new StrokePiece[][]
        {
            // One stroke: the stem leaves the bowl and enters the hook along their tangents.
            new StrokePiece[] { new Arc(bowl, r, 0f, 360f), new Segment(new(-r, bowl.Y), new(-r, hook.Y)), new Arc(hook, rHook, 180f, -125f) },
        };
    }

    static StrokePiece[][] Stadium(Vector2 low, Vector2 high, float r) => new[]
    {
        new StrokePiece[]
        {
            new Arc(high, r, 0f, 180f),
            new Segment(high + new Vector2(-r, 0f), low + new Vector2(-r, 0f)),
            new Arc(low, r, 180f, 180f),
            new Segment(low + new Vector2(r, 0f), high + new Vector2(r, 0f)),
        },
    };

    static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
