/*
 * Triangulates polygons on circular linked rings of nodes. Triangulate builds the outer ring with
 * Ring, lets EliminateHoles splice each hole into it, and passes the single remaining ring to
 * EarcutLinked, which cuts off ears until two nodes are left. When a full lap finds no ear, it
 * escalates: first duplicates are removed, then the ring is split along a diagonal, and finally a
 * fan is forced. Rings are changed in place and consumed, so after each step only the node it
 * returns is sure to be on the ring.
 */
using System.Numerics;

namespace Sumway.Engine.Geometry;

/// <summary>
/// Ear clipping of a polygon with holes. The outer ring runs counter-clockwise (y up), holes clockwise; each hole is
/// bridged into the outer ring first. Vertices are never dropped except exact duplicates, so the triangles' boundary
/// keeps every outline vertex (a cap must meet the cut walls edge for edge); collinear outline points become
/// zero-area ears. The mesh slicer's caps and the digit glyphs' faces both come from here.
/// </summary>
public static class PolygonTriangulator
{
    sealed class Node
    {
        public int I;
        public float X, Y;
        public Node Prev = null!, Next = null!;
    }

    /// <summary>
    /// Triangles of <paramref name="outline"/> (counter-clockwise) less its <paramref name="holes"/> (clockwise), as
    /// indices into the outline's points followed by each hole's points; counter-clockwise.
    /// </summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>> holes)
    {
        var points = new List<Vector2>(outline);
        var holeIds = new List<IReadOnlyList<int>>(holes.Count);
        foreach (var hole in holes)
        {
            // Hole ids continue after the points so far: an outline of 4 points and a hole of 3
            // give the hole ids 4, 5 and 6.
            holeIds.Add(Enumerable.Range(points.Count, hole.Count).ToArray());
            points.AddRange(hole);
        }
        return Triangulate(points, Enumerable.Range(0, outline.Count).ToArray(), holeIds);
    }

    /// <summary>Triangles as indices into <paramref name="points"/>, wound like the outer ring.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> points, IReadOnlyList<int> outer, IReadOnlyList<IReadOnlyList<int>> holes)
    {
        var triangles = new List<int>();
        if (outer.Count < 3) return triangles;
        var outerNode = Ring(points, outer, counterClockwise: true);
        if (outerNode == null) return triangles;
        if (holes.Count > 0) outerNode = EliminateHoles(points, holes, outerNode);
        float eps = Epsilon(points, outer);
        EarcutLinked(outerNode, triangles, eps, 0);
        return triangles;
    }

    /// <summary>
    /// Threshold under which Area counts as zero. Area grows with the square of the size, so the
    /// threshold follows the squared bounding-box diagonal: a diagonal of 10 gives 1e-8. The floor
    /// keeps it positive for tiny outlines.
    /// </summary>
    static float Epsilon(IReadOnlyList<Vector2> points, IReadOnlyList<int> outer)
    {
        var min = points[outer[0]];
        var max = min;
        foreach (int i in outer) { min = Vector2.Min(min, points[i]); max = Vector2.Max(max, points[i]); }
        float d = (max - min).Length();
        return MathF.Max(d * d * 1e-10f, 1e-20f);
    }

    /// <summary>
    /// Links the ids in the requested winding, walking them backwards if their signed area
    /// disagrees, so callers may pass either direction. Returns the last node inserted, or null for
    /// no ids.
    /// </summary>
    static Node? Ring(IReadOnlyList<Vector2> points, IReadOnlyList<int> ids, bool counterClockwise)
    {
        bool isCcw = SignedArea(points, ids) > 0;
        Node? last = null;
        if (isCcw == counterClockwise)
            for (int k = 0; k < ids.Count; k++) last = Insert(ids[k], points[ids[k]], last);
        else
            for (int k = ids.Count - 1; k >= 0; k--) last = Insert(ids[k], points[ids[k]], last);
        // An outline that repeats its first point at the end loses the repeat; last.Next is still
        // readable because Remove leaves the removed node's own links alone.
        if (last != null && Equal(last, last.Next)) { Remove(last); last = last.Next; }
        return last;
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise. j trails k and starts at the last id, so the
    /// closing edge is included: the unit square sums to 2 and returns 1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> points, IReadOnlyList<int> ids)
    {
        float sum = 0;
        for (int k = 0, j = ids.Count - 1; k < ids.Count; j = k++)
        {
            var a = points[ids[j]];
            var b = points[ids[k]];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// Inserts after last, or starts a ring of one node linked to itself, so Prev and Next are
    /// never null once a node is in a ring.
    /// </summary>
    static Node Insert(int i, Vector2 p, Node? last)
    {
        var n = new Node { I = i, X = p.X, Y = p.Y };
        if (last == null) { n.Prev = n; n.Next = n; }
        else
        {
            n.Next = last.Next;
            n.Prev = last;
            last.Next.Prev = n;
            last.Next = n;
        }
        return n;
    }

    /// <summary>
    /// Only the neighbours are relinked; p keeps its Prev and Next, which callers use to step back
    /// onto the ring.
    /// </summary>
    static void Remove(Node p)
    {
        p.Next.Prev = p.Prev;
        p.Prev.Next = p.Next;
    }

    /// <summary>Negative for a left turn (a convex corner of a counter-clockwise ring).</summary>
    static float Area(Node p, Node q, Node r) => (q.Y - p.Y) * (r.X - q.X) - (q.X - p.X) * (r.Y - q.Y);

    static bool Equal(Node a, Node b) => a.X == b.X && a.Y == b.Y;

    /// <summary>
    /// Accepts either winding, since the three signs only have to agree. A zero conflicts with
    /// neither sign, so points on the border count as inside.
    /// </summary>
    static bool PointInTriangle(float ax, float ay, float bx, float by, float cx, float cy, float px, float py)
    {
        float d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        float d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        float d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static void EarcutLinked(Node? ear, List<int> triangles, float eps, int pass)
    {
        if (ear == null) return;
        var stop = ear;
        while (ear.Prev != ear.Next)
        {
            var prev = ear.Prev;
            var next = ear.Next;
            if (IsEar(ear, eps))
            {
                triangles.Add(prev.I); triangles.Add(ear.I); triangles.Add(next.I);
                Remove(ear);
                // Moving past next spreads the ears around the ring instead of fanning them from
                // one corner. Resetting stop means a whole lap without an ear is needed before
                // giving up.
                ear = next.Next;
                stop = next.Next;
                continue;
            }
            ear = next;
            if (ear == stop)
            {
                // The called method finishes the remaining ring, hence the break. The pass number
                // only rises, and pass 2 ends in a fan, so the recursion is bounded.
                if (pass == 0) EarcutLinked(RemoveDuplicates(ear), triangles, eps, 1);
                else if (pass == 1) SplitEarcut(ear, triangles, eps);
                else ForceFan(ear, triangles);
                break;
            }
        }
    }

    static bool IsEar(Node ear, float eps)
    {
        var a = ear.Prev;
        var b = ear;
        var c = ear.Next;
        float area = Area(a, b, c);
        if (MathF.Abs(area) <= eps) return true; // collinear or a spike: a zero-area triangle keeps the outline intact
        if (area > 0) return false;              // reflex
        var p = c.Next;
        while (p != a)
        {
            // Bridges leave copies of a corner elsewhere on the ring. The triangle test includes
            // the border, so without this exemption those copies would block valid ears.
            bool corner = (p.X == a.X && p.Y == a.Y) || (p.X == b.X && p.Y == b.Y) || (p.X == c.X && p.Y == c.Y);
            // Only reflex or straight vertices can veto the ear; convex ones are ignored.
            if (!corner && PointInTriangle(a.X, a.Y, b.X, b.Y, c.X, c.Y, p.X, p.Y) && Area(p.Prev, p, p.Next) >= 0) return false;
            p = p.Next;
        }
        return true;
    }

    /// <summary>
    /// After a removal it steps back and moves end there, so the newly adjacent pair is compared
    /// too and runs of equal points collapse. The start node itself may be removed, so continue
    /// from the result.
    /// </summary>
    static Node RemoveDuplicates(Node start)
    {
        var p = start;
        var end = start;
        bool again;
        do
        {
            again = false;
            if (p != p.Next && Equal(p, p.Next))
            {
                Remove(p);
                p = end = p.Prev;
                if (p == p.Next) break;
                again = true;
            }
            else p = p.Next;
        } while (again || p != end);
        return end;
    }

    /// <summary>Splits a ring that ear clipping could not finish along a valid diagonal and clips both halves.</summary>
    static void SplitEarcut(Node start, List<int> triangles, float eps)
    {
        var a = start;
        do
        {
            // b runs from two nodes after a to just before a.Prev, because direct neighbours are
            // already joined by an edge. The first valid diagonal is taken.
            var b = a.Next.Next;
            while (b != a.Prev)
            {
                if (a.I != b.I && IsValidDiagonal(a, b))
                {
                    var c = SplitPolygon(a, b);
                    EarcutLinked(a, triangles, eps, 2);
                    EarcutLinked(c, triangles, eps, 2);
                    return;
                }
                b = b.Next;
            }
            a = a.Next;
        } while (a != start);
        ForceFan(start, triangles);
    }

    /// <summary>Last resort for broken outlines: a fan keeps the cap closed even if it overlaps itself.</summary>
    static void ForceFan(Node start, List<int> triangles)
    {
        // Yields two triangles fewer than the ring has nodes: 0, 1, 2, 3 gives (0, 1, 2) and (0,
        // 2, 3).
        var p = start.Next;
        while (p.Next != start && p != start)
        {
            triangles.Add(start.I); triangles.Add(p.I); triangles.Add(p.Next.I);
            p = p.Next;
        }
    }

    /// <summary>
    /// Neighbours are excluded by I, which also covers their bridge copies. The diagonal must then
    /// cross no edge, leave both ends into the interior, and have its midpoint inside.
    /// </summary>
    static bool IsValidDiagonal(Node a, Node b) =>
        a.Next.I != b.I && a.Prev.I != b.I && !IntersectsPolygon(a, b) &&
        LocallyInside(a, b) && LocallyInside(b, a) && MiddleInside(a, b);

    /// <summary>
    /// Each sign tells which side of one segment an end of the other lies on; differing signs in
    /// both pairs mean a crossing. A zero means collinear, where touching also counts as
    /// intersecting.
    /// </summary>
    static bool Intersects(Node p1, Node q1, Node p2, Node q2)
    {
        int o1 = Sign(Area(p1, q1, p2)), o2 = Sign(Area(p1, q1, q2)), o3 = Sign(Area(p2, q2, p1)), o4 = Sign(Area(p2, q2, q1));
        if (o1 != o2 && o3 != o4) return true;
        if (o1 == 0 && OnSegment(p1, p2, q1)) return true;
        if (o2 == 0 && OnSegment(p1, q2, q1)) return true;
        if (o3 == 0 && OnSegment(p2, p1, q2)) return true;
        if (o4 == 0 && OnSegment(p2, q1, q2)) return true;
        return false;
    }

    /// <summary>
    /// Only a bounding-box check, so it is meaningful just when the three points are already known
    /// to be collinear.
    /// </summary>
    static bool OnSegment(Node p, Node q, Node r) =>
        q.X <= MathF.Max(p.X, r.X) && q.X >= MathF.Min(p.X, r.X) && q.Y <= MathF.Max(p.Y, r.Y) && q.Y >= MathF.Min(p.Y, r.Y);

    static int Sign(float v) => v > 0 ? 1 : v < 0 ? -1 : 0;

    static bool IntersectsPolygon(Node a, Node b)
    {
        var p = a;
        do
        {
            // Edges that use either end of the diagonal are skipped, as they touch it by nature
            // and would always report a hit.
            if (p.I != a.I && p.Next.I != a.I && p.I != b.I && p.Next.I != b.I && Intersects(p, p.Next, a, b)) return true;
            p = p.Next;
        } while (p != a);
        return false;
    }

    /// <summary>
    /// At a convex corner b must lie within both edges; at a reflex one it is enough to be on the
    /// inner side of either.
    /// </summary>
    static bool LocallyInside(Node a, Node b) =>
        Area(a.Prev, a, a.Next) < 0
            ? Area(a, b, a.Next) >= 0 && Area(a, a.Prev, b) >= 0
            : Area(a, b, a.Prev) < 0 || Area(a, a.Next, b) < 0;

    /// <summary>
    /// Even-odd count of edges crossed by a ray to the right. A vertex exactly at the ray's height
    /// counts as below it, so an edge pair meeting there is not counted twice by mistake.
    /// </summary>
    static bool MiddleInside(Node a, Node b)
    {
        var p = a;
        bool inside = false;
        float px = (a.X + b.X) / 2, py = (a.Y + b.Y) / 2;
        do
        {
            if (((p.Y > py) != (p.Next.Y > py)) && p.Next.Y != p.Y && (px < (p.Next.X - p.X) * (py - p.Y) / (p.Next.Y - p.Y) + p.X))
                inside = !inside;
            p = p.Next;
        } while (p != a);
        return inside;
    }

    /// <summary>
    /// Within one ring this makes two: 0 to 5 split at 0 and 3 becomes 0, 3, 4, 5 and 0, 1, 2, 3.
    /// Across two rings it makes one, with the link walked there and back, which is how holes are
    /// joined. Returns the copy of b.
    /// </summary>
    static Node SplitPolygon(Node a, Node b)
    {
        var a2 = new Node { I = a.I, X = a.X, Y = a.Y };
        var b2 = new Node { I = b.I, X = b.X, Y = b.Y };
        var an = a.Next;
        var bp = b.Prev;
        a.Next = b; b.Prev = a;
        a2.Next = an; an.Prev = a2;
        b2.Next = a2; a2.Prev = b2;
        bp.Next = b2; b2.Prev = bp;
        return b2;
    }

    // ---- holes ---------------------------------------------------------------------------------

    static Node EliminateHoles(IReadOnlyList<Vector2> points, IReadOnlyList<IReadOnlyList<int>> holes, Node outerNode)
    {
        var queue = new List<Node>();
        foreach (var h in holes)
        {
            if (h.Count < 3) continue;
            var ring = Ring(points, h, counterClockwise: false);
            if (ring == null) continue;
            queue.Add(Leftmost(ring));
        }
        // Left to right, so a hole's leftward search can also land on holes already merged into
        // the ring.
        queue.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        foreach (var hole in queue) outerNode = EliminateHole(hole, outerNode);
        return outerNode;
    }

    static Node Leftmost(Node start)
    {
        var p = start;
        var left = start;
        do
        {
            if (p.X < left.X || (p.X == left.X && p.Y < left.Y)) left = p;
            p = p.Next;
        } while (p != start);
        return left;
    }

    static Node EliminateHole(Node hole, Node outerNode)
    {
        var bridge = FindHoleBridge(hole, outerNode);
        // With no edge to its left the hole is not joined, and the ring goes on unchanged.
        if (bridge == null) return outerNode;
        SplitPolygon(bridge, hole);
        return bridge;
    }

    /// <summary>An outer vertex visible from the hole's leftmost vertex (ray to the left, then the least turned candidate).</summary>
    static Node? FindHoleBridge(Node hole, Node outerNode)
    {
        var p = outerNode;
        float hx = hole.X, hy = hole.Y;
        float qx = float.NegativeInfinity;
        Node? m = null;
        do
        {
            // Only descending edges qualify: on a counter-clockwise ring these have the interior
            // on their right-hand side in x, facing the hole. The nearest crossing at or left of
            // the hole wins.
            if (hy <= p.Y && hy >= p.Next.Y && p.Next.Y != p.Y)
            {
                float x = p.X + (hy - p.Y) * (p.Next.X - p.X) / (p.Next.Y - p.Y);
                if (x <= hx && x > qx)
                {
                    qx = x;
                    m = p.X < p.Next.X ? p : p.Next;
                    if (x == hx) return m;
                }
            }
            p = p.Next;
        } while (p != outerNode);
        if (m == null) return null;

        // Other vertices may hide m from the hole, so those inside the triangle of hole, crossing
        // and m are searched. stop, mx and my keep the first choice, because m changes during the
        // loop.
        var stop = m;
        float mx = m.X, my = m.Y;
        float tanMin = float.PositiveInfinity;
        p = m;
        do
        {
            if (hx >= p.X && p.X >= mx && hx != p.X &&
                PointInTriangle(hy < my ? hx : qx, hy, mx, my, hy < my ? qx : hx, hy, p.X, p.Y))
            {
                // Slope against the horizontal ray; the smallest wins, then the larger X, then the
                // corner test for equal X. The hx != p.X condition above prevents division by
                // zero.
                float tan = MathF.Abs(hy - p.Y) / (hx - p.X);
                if (LocallyInside(p, hole) && (tan < tanMin || (tan == tanMin && (p.X > m.X || (p.X == m.X && SectorContainsSector(m, p))))))
                {
                    m = p;
                    tanMin = tan;
                }
            }
            p = p.Next;
        } while (p != stop);
        return m;
    }

    /// <summary>
    /// Tie-break between nodes with equal X and slope, such as copies left by earlier bridges:
    /// checks p's neighbours against m's edges.
    /// </summary>
    static bool SectorContainsSector(Node m, Node p) => Area(m.Prev, m, p.Prev) < 0 && Area(p.Next, m, m.Next) < 0;
}
