/*
 * Times DigitGlyphs.BuildAll once cold and then as an average over repeated calls, and prints the
 * vertex and triangle counts of the first result at full detail and at each lower level.
 */
using System.Diagnostics;

/// <summary>Time to generate the ten digit glyphs, and their sizes.</summary>
static class GlyphBench
{
    public static void Run()
    {
        // Has to be the first build in the process, or the one-off JIT cost would be missing from
        // this figure.
        var first = Stopwatch.StartNew();
        var glyphs = DigitGlyphs.BuildAll();
        first.Stop();
        const int repeats = 20;
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < repeats; i++) DigitGlyphs.BuildAll();
        warm.Stop();
        Console.WriteLine($"glyphs: first build {first.Elapsed.TotalMilliseconds:F1} ms (with one-off JIT), warm build {warm.Elapsed.TotalMilliseconds / repeats:F1} ms (ten digits)");
        for (int d = 0; d < glyphs.Count; d++)
            Console.WriteLine($"  {d}: {glyphs[d].Mesh.VertexCount} vertices, {glyphs[d].Mesh.Triangles.Length / 3} triangles");
        Console.WriteLine($"  total: {glyphs.Sum(g => g.Mesh.VertexCount)} vertices, {glyphs.Sum(g => g.Mesh.Triangles.Length / 3)} triangles");
        var level = glyphs.Select(g => g.Mesh.LowDetail).ToList();
        // Follows each mesh's LowDetail link one level per pass and stops as soon as any glyph has
        // none, so each printed sum covers the whole set.
        for (int l = 1; level.All(m => m != null); l++, level = level.Select(m => m!.LowDetail).ToList())
            Console.WriteLine($"  low detail {l}: {level.Sum(m => m!.VertexCount)} vertices, {level.Sum(m => m!.Triangles.Length / 3)} triangles");
    }
}
