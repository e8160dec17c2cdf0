using System.Numerics;

/// <summary>One piece of a glyph's centre line: a straight segment or a circular arc.</summary>
internal abstract record StrokePiece
{
    public abstract float Distance(Vector2 p);

    /// <summary>The piece mirrored through a point, as a 9 is a 6 turned half round.</summary>
    public abstract StrokePiece TurnedAbout(Vector2 centre);
}

internal sealed record Segment(Vector2 A, Vector2 B) : StrokePiece
{
    public override float Distance(Vector2 p)
    {
        var ab = B - A;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - A, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, A + ab * t);
    }

    public override StrokePiece TurnedAbout(Vector2 centre) => new Segment(2 * centre - A, 2 * centre - B);
}

/// <summary>A piece drawn thinner than the glyph's strokes by <paramref name="By"/> on each side.</summary>
internal sealed record Thinner(StrokePiece Inner, float By) : StrokePiece
{
    public override float Distance(Vector2 p) => Inner.Distance(p) + By;

    public override StrokePiece TurnedAbout(Vector2 centre) => new Thinner(Inner.TurnedAbout(centre), By);
}

/// <summary>An arc from <paramref name="StartDegrees"/> through <paramref name="SweepDegrees"/> (negative: clockwise).</summary>
internal sealed record Arc(Vector2 Centre, float Radius, float StartDegrees, float SweepDegrees) : StrokePiece
{
    readonly Vector2 _from = Direction(SweepDegrees >= 0 ? StartDegrees : StartDegrees + SweepDegrees);
    readonly Vector2 _to = Direction(SweepDegrees >= 0 ? StartDegrees + SweepDegrees : StartDegrees);
    readonly bool _full = MathF.Abs(SweepDegrees) >= 360f;
    readonly bool _wide = MathF.Abs(SweepDegrees) > 180f;

    public override float Distance(Vector2 p)
    {
        var d = p - Centre;
        if (_full || InSweep(d)) return MathF.Abs(d.Length() - Radius);
        return MathF.Min(Vector2.Distance(d, _from * Radius), Vector2.Distance(d, _to * Radius));
    }

    /// <summary>Whether a direction lies counter-clockwise between the arc's first and last direction.</summary>
    bool InSweep(Vector2 d)
    {
        bool afterFrom = Cross(_from, d) >= 0f, beforeTo = Cross(d, _to) >= 0f;
        return _wide ? afterFrom || beforeTo : afterFrom && beforeTo;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    public override StrokePiece TurnedAbout(Vector2 centre) => new Arc(2 * centre - Centre, Radius, StartDegrees + 180f, SweepDegrees);
}

/// <summary>
/// Signed distance to a glyph drawn with round-ended strokes of one thickness: negative inside.
/// The pieces of one stroke meet smoothly and take the plain minimum; separate strokes are joined with a smooth
/// minimum so the corners where they meet come out filleted rather than sharp.
/// </summary>
internal sealed class StrokeField
{
    readonly StrokePiece[][] _strokes;
    readonly float _halfWidth;
    readonly float _blend;

    public StrokeField(IEnumerable<StrokePiece[]> strokes, float halfWidth, float blend)
    {
        _strokes = strokes.ToArray();
        _halfWidth = halfWidth;
        _blend = blend;
    }

    public float Evaluate(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var stroke in _strokes)
        {
            float nearest = float.MaxValue;
            foreach (var piece in stroke) nearest = MathF.Min(nearest, piece.Distance(p));
            d = SmoothMin(d, nearest);
        }
        return d - _halfWidth;
    }

    /// <summary>Outward unit normal, from central differences of the field.</summary>
    public Vector2 Gradient(Vector2 p)
    {
        const float h = 1e-3f;
        var g = new Vector2(
            Evaluate(p + new Vector2(h, 0)) - Evaluate(p - new Vector2(h, 0)),
            Evaluate(p + new Vector2(0, h)) - Evaluate(p - new Vector2(0, h)));
        float length = g.Length();
        return length > 1e-9f ? g / length : Vector2.UnitY;
    }

    float SmoothMin(float a, float b)
    {
        if (a == float.MaxValue) return b;
        float h = MathF.Max(_blend - MathF.Abs(a - b), 0f) / _blend;
        return MathF.Min(a, b) - h * h * _blend * 0.25f;
    }
}
