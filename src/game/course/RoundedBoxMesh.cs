using System.Numerics;
using Sumway.Engine.Rendering;

/// <summary>
/// A box with bevelled edges whose size is baked into the vertices, so the bevel keeps its width whatever the
/// proportions: 6 inset faces, 12 edge strips and 8 corner triangles over 24 vertices, each carrying its face's
/// normal so the strips shade as rounded edges. Centred on the origin; clockwise front faces.
/// </summary>
public static class RoundedBoxMesh
{
    public const int VertexCount = 24;

    static readonly Vector3[] FaceNormals =
    {
        Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY,
    };

    static readonly int[] Indices = BuildIndices();

    public static Mesh Create(Vector3 size, float edgeRadius)
    {
        var vertices = new Vector3[VertexCount];
        UpdateVertices(size, edgeRadius, vertices);
        var normals = new Vector3[VertexCount];
        for (int i = 0; i < VertexCount; i++) normals[i] = FaceNormals[i / 4];
        var mesh = new Mesh("RoundedBox")
        {
            Vertices = vertices,
            Normals = normals,
            Triangles = (int[])Indices.Clone(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Moves the vertices to a new size and radius in place; normals and triangles stay.</summary>
    public static void Update(Vector3 size, float edgeRadius, Mesh mesh)
    {
        var vertices = mesh.Vertices;
        // A mesh that is not one of ours gets a fresh vertex array rather than a write past its end.
        if (vertices.Length != VertexCount) vertices = new Vector3[VertexCount];
        UpdateVertices(size, edgeRadius, vertices);
        mesh.Vertices = vertices;
        mesh.RecalculateBounds();
    }

    public static void UpdateVertices(Vector3 size, float edgeRadius, Vector3[] vertices)
    {
        if (vertices.Length < VertexCount)
            throw new ArgumentException($"A rounded box needs {VertexCount} vertices, got {vertices.Length}.", nameof(vertices));
        // A negative radius would push the faces out past the box.
        edgeRadius = MathF.Max(edgeRadius, 0f);
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        float a = hx - MathF.Min(edgeRadius, hx), b = hy - MathF.Min(edgeRadius, hy), c = hz - MathF.Min(edgeRadius, hz);

        // Top.
        vertices[0] = new(-a, hy, c); vertices[1] = new(a, hy, c); vertices[2] = new(a, hy, -c); vertices[3] = new(-a, hy, -c);
        // Back (−z).
        vertices[4] = new(-a, b, -hz); vertices[5] = new(a, b, -hz); vertices[6] = new(a, -b, -hz); vertices[7] = new(-a, -b, -hz);
        // Left.
        vertices[8] = new(-hx, b, c); vertices[9] = new(-hx, b, -c); vertices[10] = new(-hx, -b, -c); vertices[11] = new(-hx, -b, c);
        // Right.
        vertices[12] = new(hx, b, -c); vertices[13] = new(hx, b, c); vertices[14] = new(hx, -b, c); vertices[15] = new(hx, -b, -c);
        // Forward (+z).
        vertices[16] = new(a, b, hz); vertices[17] = new(-a, b, hz); vertices[18] = new(-a, -b, hz); vertices[19] = new(a, -b, hz);
        // Bottom.
        vertices[20] = new(-a, -hy, -c); vertices[21] = new(a, -hy, -c); vertices[22] = new(a, -hy, c); vertices[23] = new(-a, -hy, c);
    }

    static int[] BuildIndices()
    {
        var quads = new List<(int P, int Q, int R, int S)>();
        for (int k = 0; k < 6; k++) quads.Add((4 * k, 4 * k + 1, 4 * k + 2, 4 * k + 3));
        quads.AddRange(new[]
        {
            (3, 2, 5, 4), (0, 3, 9, 8), (2, 1, 13, 12), (1, 0, 17, 16),
            (7, 6, 21, 20), (11, 10, 20, 23), (15, 14, 22, 21), (19, 18, 23, 22),
            (5, 12, 15, 6), (13, 16, 19, 14), (17, 8, 11, 18), (9, 4, 7, 10),
        });
        var indices = new List<int>(132);
        foreach (var (p, q, r, s) in quads) indices.AddRange(new[] { p, q, r, p, r, s });
        indices.AddRange(new[]
        {
            3, 4, 9, 2, 12, 5, 1, 16, 13, 0, 8, 17,
            10, 7, 20, 6, 15, 21, 14, 19, 22, 18, 11, 23,
        });
        return indices.ToArray();
    }
}
