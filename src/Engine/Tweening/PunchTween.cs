using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>
/// Knocks a local position, rotation (Euler degrees) or scale by <c>punch</c> and lets it spring back:
/// <c>vibrato</c> oscillations per second, each swing smaller than the last; the swings to the opposite side are
/// scaled by <c>elasticity</c> (0: never past the start). Returns exactly to the start value.
/// </summary>
internal sealed class PunchTween : Tweener
{
    readonly Transform _transform;
    readonly TransformChannel _channel;
    readonly Vector3 _punch;
    readonly int _halfWaves;
    readonly float _elasticity;
    Vector3 _start;
    Quaternion _startRotation;

    public PunchTween(TweenRunner runner, Transform transform, TransformChannel channel, Vector3 punch, float duration,
        int vibrato, float elasticity) : base(runner, duration)
    {
        _transform = transform;
        _channel = channel;
        _punch = punch;
        _halfWaves = Math.Max(1, (int)MathF.Round(2f * Math.Max(0, vibrato) * Duration));
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void OnStartup()
    {
        _start = _channel == TransformChannel.Position ? _transform.LocalPosition : _transform.LocalScale;
        _startRotation = _transform.LocalRotation;
    }

    private protected override void Evaluate(float eased, int loopsDone)
    {
        float s = Math.Clamp(eased, 0f, 1f);
        var offset = Vector3.Zero;
        if (s > 0f && s < 1f)
        {
            float phase = s * _halfWaves;
            int wave = Math.Min((int)phase, _halfWaves - 1);
            float amplitude = (float)(_halfWaves - wave) / _halfWaves;
            if ((wave & 1) == 1) amplitude *= -_elasticity;
            offset = _punch * (amplitude * MathF.Sin(MathF.PI * (phase - wave)));
        }
        TransformOffsets.Apply(_transform, _channel, _start, _startRotation, offset, s <= 0f || s >= 1f);
    }
}
