using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>
/// Moves to a target in <c>jumps</c> hops of height <c>power</c> along the up axis (world up, or the parent's up
/// for a local jump); lands exactly on the target.
/// </summary>
internal sealed class JumpTween : Tweener
{
    Transform _transform = null!;
    bool _local;
    Vector3 _end;
    float _power;
    int _jumps;
    Vector3 _start, _target;

    public JumpTween(TweenRunner runner) : base(runner) { }

    internal JumpTween Init(Transform transform, bool local, Vector3 end, float power, int jumps, float duration)
    {
        _transform = transform;
        _local = local;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        SetDuration(duration);
        return this;
    }

    private protected override void OnRecycled() => _transform = null!;

    Vector3 Current
    {
        get => _local ? _transform.LocalPosition : _transform.Position;
        set
        {
            if (_local) _transform.LocalPosition = value;
            else _transform.Position = value;
        }
    }

    private protected override void OnStartup()
    {
        _start = Current;
        _target = IsRelative ? _start + _end : _end;
    }

    private protected override void Evaluate(float eased, int loopsDone)
    {
        if (loopsDone == 0 && eased == 0f) { Current = _start; return; }
        if (loopsDone == 0 && eased == 1f) { Current = _target; return; }
        float s = eased + loopsDone;
        // Each hop is a parabola over its share of the (eased) progress.
        float phase = Math.Clamp(eased, 0f, 1f) * _jumps;
        float f = phase - MathF.Floor(phase);
        float height = _power * 4f * f * (1f - f);
        Current = _start + (_target - _start) * s + new Vector3(0f, height, 0f);
    }
}
