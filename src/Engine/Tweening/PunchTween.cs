using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>
/// Knocks a local position, rotation (Euler degrees) or scale by <c>punch</c> and lets it spring back:
/// <c>vibrato</c> oscillations per second, each swing smaller than the last; the swings to the opposite side are
/// scaled by <c>elasticity</c> (0: never past the start). Returns exactly to the start value.
/// </summary>
internal sealed class PunchTween : OffsetTween
{
    Vector3 _punch;
    int _halfWaves;
    float _elasticity;

    public PunchTween(TweenRunner runner) : base(runner) { }

    internal PunchTween Init(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        InitOffset(transform, channel, duration);
        _punch = punch;
        _halfWaves = Math.Max(1, (int)MathF.Round(2f * Math.Max(0, vibrato) * Duration));
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        return this;
    }

    private protected override Vector3 OffsetAt(float s)
    {
        float phase = s * _halfWaves;
        int wave = Math.Min((int)phase, _halfWaves - 1);
        float amplitude = (float)(_halfWaves - wave) / _halfWaves;
        if ((wave & 1) == 1) amplitude *= -_elasticity;
        return _punch * (amplitude * MathF.Sin(MathF.PI * (phase - wave)));
    }
}
