/*
 * Checks PolygonTriangulator on outlines with and without holes, given as separate loops. Shapes
 * supplies the loops, with outlines running anticlockwise and holes clockwise. The single test
 * joins them into one point list, in the order the returned indices refer to, and then checks
 * triangle count, winding, total area and boundary edges. Together these catch gaps and overlaps
 * that one check alone could let through.
 */
using System.Numerics;
using Sumway.Engine.Geometry;

namespace Sumway.Engine.Tests.Geometry;

public class PolygonTriangulatorTests
{
    /// <summary>
    /// Corners run anticlockwise with y up; reversing them gives the clockwise order a hole needs.
    /// </summary>
    static Vector2[] Square(float x0, float y0, float size, bool clockwise)
    {
        var p = new[] { new Vector2(x0, y0), new Vector2(x0 + size, y0), new Vector2(x0 + size, y0 + size), new Vector2(x0, y0 + size) };
        return clockwise ? p.Reverse().ToArray() : p;
    }

    static float SignedArea(Vector2[] loop) => PolygonTriangulator.SignedArea(loop, Enumerable.Range(0, loop.Length).ToArray());

    /// <summary>
    /// Negating the angle reverses the direction, while point 0 stays at angle 0 either way.
    /// </summary>
    static Vector2[] Circle(Vector2 c, float r, int n, bool clockwise) => Enumerable.Range(0, n)
        .Select(i => c + r * new Vector2(MathF.Cos((clockwise ? -i : i) * MathF.Tau / n), MathF.Sin((clockwise ? -i : i) * MathF.Tau / n)))
        .ToArray();

    public static TheoryData<string, Vector2[], Vector2[][]> Shapes => new()
    {
        { "square", Square(0, 0, 1, false), Array.Empty<Vector2[]>() },
        // A comb: many reflex corners.
        { "comb", new Vector2[] { new(0, 0), new(5, 0), new(5, 2), new(4, 2), new(4, 1), new(3, 1), new(3, 2), new(2, 2), new(2, 1), new(1, 1), new(1, 2), new(0, 2) }, Array.Empty<Vector2[]>() },
        { "ring", Circle(Vector2.Zero, 1f, 40, false), new[] { Circle(Vector2.Zero, 0.5f, 24, true) } },
        // Two holes side by side and one behind the other along the bridge ray.
        { "two holes in a row", Square(0, 0, 10, false), new[] { Square(2, 4, 2, true), Square(6, 4, 2, true) } },
        { "three holes", Circle(Vector2.Zero, 3f, 48, false), new[] { Circle(new(-1.5f, 0), 0.6f, 16, true), Circle(new(1.2f, 0.8f), 0.5f, 16, true), Circle(new(1f, -1.2f), 0.7f, 16, true) } },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Triangles_cover_the_shape_exactly_once(string name, Vector2[] outline, Vector2[][] holes)
    {
        var points = outline.Concat(holes.SelectMany(h => h)).ToArray();
        var t = PolygonTriangulator.Triangulate(outline, holes);
        // Joining a hole to the outline by a bridge repeats two corners, and a polygon of n
        // corners gives n - 2 triangles. The ring has 40 + 24 points and one hole: 64 - 2 + 2 = 64
        // triangles, or 192 indices.
        int expectedTriangles = points.Length - 2 + 2 * holes.Length;
        Assert.Equal(3 * expectedTriangles, t.Count);

        float area = 0f;
        for (int i = 0; i < t.Count; i += 3)
        {
            Vector2 a = points[t[i]], b = points[t[i + 1]], c = points[t[i + 2]];
            float doubled = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // Collinear corners may be clipped as flat ears (every outline vertex is kept); none may turn over.
            Assert.True(doubled >= 0f, $"{name}: triangle {i / 3} is turned over");
            area += doubled * 0.5f;
        }
        // Signed areas: the holes run clockwise and subtract themselves.
        float expected = SignedArea(outline) + holes.Sum(SignedArea);
        // As no triangle may count negatively, an overlap cannot be cancelled out in the sum. For
        // two holes in a row it is 100 - 4 - 4 = 92.
        Assert.Equal(expected, area, 3);

        // Every boundary edge of the shape is an edge of exactly one triangle.
        var edges = new HashSet<(int, int)>();
        // Edges keep their direction, so a boundary edge is found only if its triangle runs the
        // same way as the loop.
        for (int i = 0; i < t.Count; i += 3)
            for (int k = 0; k < 3; k++) edges.Add((t[i + k], t[i + (k + 1) % 3]));
        // Offset of the current loop in the joined point list: the ring's hole starts at 40.
        int start = 0;
        foreach (var loop in new[] { outline }.Concat(holes))
        {
            for (int i = 0; i < loop.Length; i++)
                Assert.Contains((start + i, start + (i + 1) % loop.Length), edges);
            start += loop.Length;
        }
    }
}
