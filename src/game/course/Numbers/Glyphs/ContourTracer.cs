using System.Numerics;

/// <summary>
/// Traces the zero line of a field into closed loops (marching squares), puts the points onto the line exactly
/// and thins them to one or more tolerances. Loops run with the inside on their left: outlines counter-clockwise,
/// holes clockwise.
/// </summary>
internal static class ContourTracer
{
    /// <summary>The outline thinned to each tolerance in turn: one trace, a set of loops per tolerance.</summary>
    // Not marked for aggressive optimisation: such methods are left out of the ahead-of-time image, and a start
    // waited for the JIT to compile this and the field's methods.
    public static List<Vector2[]>[] Trace(Func<Vector2, float> field, Func<Vector2, Vector2> gradient,
        Vector2 min, Vector2 max, float cell, IReadOnlyList<float> tolerances)
    {
        int nx = (int)MathF.Ceiling((max.X - min.X) / cell), ny = (int)MathF.Ceiling((max.Y - min.Y) / cell);
        var values = new float[(nx + 1) * (ny + 1)];
        for (int j = 0; j <= ny; j++)
            for (int i = 0; i <= nx; i++)
                values[j * (nx + 1) + i] = field(Node(i, j));

        // Edge ids: 2 * node + 0 for the edge to the right of a node, + 1 for the edge above it.
        int edgeCount = 2 * (nx + 1) * (ny + 1);
        var points = new Vector2[edgeCount];
        var hasPoint = new bool[edgeCount];
        var next = new int[edgeCount];
        Array.Fill(next, -1);
        var corner = new int[4];
        Span<int> edges = stackalloc int[4];
        Span<bool> inside = stackalloc bool[4];
        Span<int> starts = stackalloc int[2];
        Span<int> ends = stackalloc int[2];
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int n0 = j * (nx + 1) + i, n1 = n0 + 1, n2 = n1 + nx + 1, n3 = n0 + nx + 1;
                // Corners counter-clockwise from the bottom left; edge k runs from corner k to corner k + 1.
                corner[0] = n0; corner[1] = n1; corner[2] = n2; corner[3] = n3;
                edges[0] = 2 * n0; edges[1] = 2 * n1 + 1; edges[2] = 2 * n3; edges[3] = 2 * n0 + 1;
                for (int k = 0; k < 4; k++) inside[k] = values[corner[k]] < 0f;
                int startCount = 0, endCount = 0;
                for (int k = 0; k < 4; k++)
                {
                    bool a = inside[k], b = inside[(k + 1) % 4];
                    if (a == b) continue;
                    if (!hasPoint[edges[k]])
                    {
                        hasPoint[edges[k]] = true;
                        int ca = corner[k], cb = corner[(k + 1) % 4];
                        float va = values[ca], vb = values[cb];
                        points[edges[k]] = Vector2.Lerp(NodeOf(ca), NodeOf(cb), va / (va - vb));
                    }
                    if (a) starts[startCount++] = k; else ends[endCount++] = k;
                }
                if (startCount == 1)
                {
                    next[edges[starts[0]]] = edges[ends[0]];
                }
                else if (startCount == 2)
                {
                    // Saddle: the centre decides whether the two inside corners join.
                    bool centreInside = field(Node(i, j) + new Vector2(cell, cell) * 0.5f) < 0f;
                    foreach (int s in starts)
                        next[edges[s]] = edges[centreInside ? (s + 1) % 4 : (s + 3) % 4];
                }
            }
        }

        var loops = tolerances.Select(_ => new List<Vector2[]>()).ToArray();
        var used = new bool[edgeCount];
        for (int start = 0; start < edgeCount; start++)
        {
            if (next[start] < 0 || used[start]) continue;
            var loop = new List<Vector2>();
            for (int e = start; e >= 0 && !used[e]; e = next[e])
            {
                used[e] = true;
                loop.Add(Refine(points[e], field, gradient));
            }
            if (loop.Count < 3) continue;
            for (int t = 0; t < tolerances.Count; t++) loops[t].Add(Simplify(loop, tolerances[t]));
        }
        return loops;

        Vector2 Node(int i, int j) => min + new Vector2(i * cell, j * cell);
        Vector2 NodeOf(int node) => Node(node % (nx + 1), node / (nx + 1));
    }

    static Vector2 Refine(Vector2 p, Func<Vector2, float> field, Func<Vector2, Vector2> gradient)
    {
        for (int k = 0; k < 3; k++) p -= field(p) * gradient(p);
        return p;
    }

    /// <summary>Douglas–Peucker on a closed loop, split at the point farthest from the first.</summary>
    static Vector2[] Simplify(List<Vector2> loop, float tolerance)
    {
        int far = 0;
        for (int i = 1; i < loop.Count; i++)
            if (Vector2.DistanceSquared(loop[i], loop[0]) > Vector2.DistanceSquared(loop[far], loop[0])) far = i;
        var keep = new bool[loop.Count];
        keep[0] = keep[far] = true;
        var ring = new List<Vector2>(loop) { loop[0] };
        Mark(ring, 0, far, tolerance, keep);
        Mark(ring, far, loop.Count, tolerance, keep);
        var result = new List<Vector2>();
        for (int i = 0; i < loop.Count; i++) if (keep[i]) result.Add(loop[i]);
        return result.ToArray();
    }

    static void Mark(List<Vector2> ring, int from, int to, float tolerance, bool[] keep)
    {
        if (to - from < 2) return;
        var a = ring[from];
        var b = ring[to];
        int worst = -1;
        float worstDistance = tolerance;
        for (int i = from + 1; i < to; i++)
        {
            float d = new Segment(a, b).Distance(ring[i]);
            if (d > worstDistance) { worstDistance = d; worst = i; }
        }
        if (worst < 0) return;
        keep[worst] = true;
        Mark(ring, from, worst, tolerance, keep);
        Mark(ring, worst, to, tolerance, keep);
    }
}
