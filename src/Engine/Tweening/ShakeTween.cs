using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>
/// Shakes a local position, rotation (Euler degrees) or scale through random offsets drawn when the tween is made:
/// about <c>vibrato</c> shakes per second, each turning back from the last by up to <c>randomness</c> degrees off
/// the opposite direction, scaled per axis by <c>strength</c> and shrinking to nothing with fade-out.
/// Returns exactly to the start value.
/// </summary>
internal sealed class ShakeTween : OffsetTween
{
    Vector3[] _points = []; // offset reached at the end of each equal slice; the last is zero
    bool _snapping;

    public ShakeTween(TweenRunner runner) : base(runner) { }

    internal ShakeTween Init(Transform transform, TransformChannel channel, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        InitOffset(transform, channel, duration);
        _snapping = snapping;
        int count = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Duration) + 1);
        // A spare keeps its points when the count is the same: shakes of one kind then reuse them.
        if (_points.Length != count) _points = new Vector3[count];
        _points[count - 1] = Vector3.Zero;
        var random = Runner.World.Random;
        var mask = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        var direction = Masked(random.OnUnitSphere(), mask, Vector3.Zero);
        float maxTurn = Math.Clamp(randomness, 0f, 180f);
        for (int i = 0; i < count - 1; i++)
        {
            if (i > 0) direction = Masked(Turn(-direction, mask, random.Range(-maxTurn, maxTurn), random), mask, -direction);
            float amplitude = fadeOut ? 1f - (float)i / (count - 1) : 1f;
            _points[i] = direction * strength * amplitude;
        }
        return this;
    }

    // Turns about the axis left out when the strength is flat, else about a random axis across the direction.
    static Vector3 Turn(Vector3 direction, Vector3 mask, float degrees, RandomSource random)
    {
        Vector3 axis;
        if (mask.X + mask.Y + mask.Z == 2f) axis = Vector3.One - mask;
        else
        {
            axis = Vector3.Cross(direction, random.OnUnitSphere());
            if (axis.LengthSquared() < 1e-8f) return direction;
            axis = Vector3.Normalize(axis);
        }
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad));
    }

    static Vector3 Masked(Vector3 v, Vector3 mask, Vector3 fallback)
    {
        v *= mask;
        float length = v.Length();
        if (length > 1e-4f) return v / length;
        if (fallback != Vector3.Zero) return fallback;
        return mask.X != 0f ? Vector3.UnitX : mask.Y != 0f ? Vector3.UnitY : mask.Z != 0f ? Vector3.UnitZ : Vector3.Zero;
    }

    private protected override Vector3 OffsetAt(float s)
    {
        float slice = s * _points.Length;
        int i = Math.Min((int)slice, _points.Length - 1);
        var from = i == 0 ? Vector3.Zero : _points[i - 1];
        var offset = Vector3.Lerp(from, _points[i], slice - i);
        // Snapping moves by whole units, so the start value itself stays as it was.
        return _snapping ? new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z)) : offset;
    }
}
