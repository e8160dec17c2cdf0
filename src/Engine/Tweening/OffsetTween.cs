using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>
/// A tween that moves a local position, rotation (Euler degrees) or scale away from where it started and back:
/// the subclass says how far off it is at each point of its course; at both ends it sits exactly on the start.
/// </summary>
internal abstract class OffsetTween : Tweener
{
    Transform _transform = null!;
    TransformChannel _channel;
    Vector3 _start;
    Quaternion _startRotation;

    private protected OffsetTween(TweenRunner runner) : base(runner) { }

    private protected void InitOffset(Transform transform, TransformChannel channel, float duration)
    {
        _transform = transform;
        _channel = channel;
        SetDuration(duration);
    }

    private protected override void OnRecycled() => _transform = null!;

    /// <summary>The offset at <paramref name="s"/>, strictly between 0 and 1.</summary>
    private protected abstract Vector3 OffsetAt(float s);

    private protected sealed override void OnStartup()
    {
        _start = _channel == TransformChannel.Position ? _transform.LocalPosition : _transform.LocalScale;
        _startRotation = _transform.LocalRotation;
    }

    private protected sealed override void Evaluate(float eased, int loopsDone)
    {
        float s = Math.Clamp(eased, 0f, 1f);
        bool atEnd = s <= 0f || s >= 1f;
        var offset = atEnd ? Vector3.Zero : OffsetAt(s);
        TransformOffsets.Apply(_transform, _channel, _start, _startRotation, offset, atEnd);
    }
}
