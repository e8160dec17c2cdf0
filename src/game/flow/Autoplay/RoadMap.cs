using System.Runtime.InteropServices;
using Sumway.Engine;

/// <summary>
/// What the bot sees of the road: the placed level mapped once by the roles of its table of kinds (road pieces, jumps,
/// walls and obstacles), so a new kind of obstacle is seen by the role it declares; and, each decision, what lies
/// ahead of the body.
/// </summary>
public sealed class RoadMap
{
    readonly List<(float X0, float X1, float Z0, float Z1)> _roads = new();
    readonly List<(float X0, float X1)> _spans = new();
    readonly List<int> _spanStarts = new();
    readonly List<bool> _sameCover = new();
    readonly List<(float X0, float X1, float Z, float Reach)> _ramps = new();
    readonly List<(float X, float Z0, float Z1)> _walls = new();
    readonly List<ICourseNumber> _numbers = new();
    readonly List<ICourseEater> _eaters = new();
    readonly List<ICourseHazard> _hazards = new();
    ICourseNumber[] _enemies = [];
    readonly List<ICourseNumber> _numbersAhead = new();
    readonly List<ICourseEater> _eatersAhead = new();
    readonly List<ICourseHazard> _hazardsAhead = new();

    /// <summary>What <see cref="Gather"/> found: numbers in road order, decreasers and saws (as spans, so reading them allocates nothing).</summary>
    public ReadOnlySpan<ICourseNumber> NumbersAhead => CollectionsMarshal.AsSpan(_numbersAhead);
    public ReadOnlySpan<ICourseEater> EatersAhead => CollectionsMarshal.AsSpan(_eatersAhead);
    public ReadOnlySpan<ICourseHazard> HazardsAhead => CollectionsMarshal.AsSpan(_hazardsAhead);

    /// <summary>Maps a newly placed level.</summary>
    public void Map(Level level)
    {
        _roads.Clear();
        _ramps.Clear();
        _walls.Clear();
        _numbers.Clear();
        _eaters.Clear();
        _hazards.Clear();
        // A component without the interface of its kind's role fails here, on the first level that has one.
        foreach (var kind in level.Kinds.All)
            foreach (var component in kind.Find(level))
                Add(kind.Role, component);
        _enemies = _numbers.OrderBy(e => e.Transform.Position.Z).ToArray();
    }

    void Add(CourseRole role, Component component)
    {
        switch (role)
        {
            case CourseRole.Road:
                var t = component.Transform;
                var c = t.Position;
                var s = t.LossyScale;
                _roads.Add((c.X - s.X / 2f, c.X + s.X / 2f, c.Z - s.Z / 2f, c.Z + s.Z / 2f));
                break;
            case CourseRole.Jump:
                var ramp = (ICourseJump)component;
                var r = ramp.Transform.Position;
                float half = ramp.TakeOffWidth / 2f;
                _ramps.Add((r.X - half, r.X + half, r.Z, r.Z + 2f * ramp.PeakDistance + 1f));
                break;
            case CourseRole.Wall:
                var wall = (ICourseWall)component;
                var w = wall.Transform.Position;
                _walls.Add((w.X, w.Z, w.Z + wall.Length));
                break;
            case CourseRole.Number: _numbers.Add((ICourseNumber)component); break;
            case CourseRole.Eater: _eaters.Add((ICourseEater)component); break;
            case CourseRole.Hazard: _hazards.Add((ICourseHazard)component); break;
            case CourseRole.Passage: break;
        }
    }

    /// <summary>Whether a partition alongside <paramref name="z"/> separates the two x positions.</summary>
    public bool WallBetween(float x0, float x1, float z)
    {
        foreach (var w in _walls)
            if (z >= w.Z0 && z <= w.Z1 && (x0 < w.X) != (x1 < w.X)) return true;
        return false;
    }

    /// <summary>
    /// Notes the road pieces alongside each point ahead that the lanes of one decision are checked at (every
    /// 0.5 from <paramref name="z"/>): the same pieces for every lane, so they are looked up once.
    /// </summary>
    public void PrepareCover(float z, float lookAhead)
    {
        _spans.Clear();
        _spanStarts.Clear();
        for (float d = 0.5f; d <= lookAhead; d += 0.5f)
        {
            float at = z + d;
            _spanStarts.Add(_spans.Count);
            foreach (var r in _roads)
                if (!(at < r.Z0 || at > r.Z1)) _spans.Add((r.X0, r.X1));
        }
        _spanStarts.Add(_spans.Count);
        _sameCover.Clear();
        for (int step = 0; step + 1 < _spanStarts.Count; step++) _sameCover.Add(step > 0 && SameSpans(step - 1, step));
    }

    bool SameSpans(int a, int b)
    {
        int a0 = _spanStarts[a], b0 = _spanStarts[b], n = _spanStarts[a + 1] - a0;
        if (_spanStarts[b + 1] - b0 != n) return false;
        for (int i = 0; i < n; i++)
            if (_spans[a0 + i] != _spans[b0 + i]) return false;
        return true;
    }

    /// <summary>Whether the <paramref name="step"/>th point has the same road pieces as the one before: every lane is
    /// then covered there as it was.</summary>
    public bool SameCover(int step) => _sameCover[step];

    /// <summary>Points noted by <see cref="PrepareCover"/>.</summary>
    public int CoverSteps => _spanStarts.Count - 1;

    /// <summary>Whether road lies under both <paramref name="x0"/> and <paramref name="x1"/> at the <paramref name="step"/>th point noted.</summary>
    public bool Covers(int step, float x0, float x1)
    {
        bool a = false, b = false;
        var spans = CollectionsMarshal.AsSpan(_spans);
        for (int i = _spanStarts[step], end = _spanStarts[step + 1]; i < end; i++)
        {
            var r = spans[i];
            if (x0 >= r.X0 && x0 <= r.X1) a = true;
            if (x1 >= r.X0 && x1 <= r.X1) b = true;
        }
        return a && b;
    }

    /// <summary>The leftmost and rightmost road between <paramref name="z0"/> and <paramref name="z1"/>; left above right where there is none.</summary>
    public void Extent(float z0, float z1, out float left, out float right)
    {
        left = float.PositiveInfinity;
        right = float.NegativeInfinity;
        foreach (var r in _roads)
        {
            if (r.Z1 < z0 || r.Z0 > z1) continue;
            left = MathF.Min(left, r.X0);
            right = MathF.Max(right, r.X1);
        }
    }

    /// <summary>Whether a ramp between the body and <paramref name="z"/> throws it past that point.</summary>
    public bool RampBefore(float x, float fromZ, float z)
    {
        foreach (var r in _ramps)
            if (x >= r.X0 && x <= r.X1 && r.Z >= fromZ && r.Z <= z && z <= r.Reach) return true;
        return false;
    }

    /// <summary>Notes what lies between just behind the body at <paramref name="z"/> and <paramref name="lookAhead"/> ahead.</summary>
    public void Gather(float z, float lookAhead)
    {
        _numbersAhead.Clear();
        _eatersAhead.Clear();
        _hazardsAhead.Clear();
        // The numbers are in road order, so the first one past the stretch ends the search.
        foreach (var e in _enemies)
        {
            float ez = e.Transform.Position.Z;
            if (ez < z - 0.6f) continue;
            if (ez > z + lookAhead) break;
            _numbersAhead.Add(e);
        }
        foreach (var d in _eaters)
        {
            float dz = d.Transform.Position.Z;
            if (dz >= z - 0.6f && dz <= z + lookAhead) _eatersAhead.Add(d);
        }
        foreach (var s in _hazards)
        {
            float sz = s.Transform.Position.Z;
            if (sz >= z - 0.5f && sz <= z + lookAhead * 0.6f) _hazardsAhead.Add(s);
        }
    }
}
