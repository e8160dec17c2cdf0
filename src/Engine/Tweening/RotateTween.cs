/*
 * Turns a transform's world or local rotation from where it stands at startup to a target built
 * from Euler angles in degrees. Init only stores the request; OnStartup reads the start and works
 * out the target for the mode, and Evaluate then places the rotation between or beyond the two at
 * each step. Reads and writes both go through Current, which picks the space.
 */
using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>A rotation given as Euler angles, reached the shortest way, angle by angle, or added to the start.</summary>
internal sealed class RotateTween : Tweener
{
    Transform _transform = null!;
    bool _local;
    Vector3 _angles;
    RotateMode _mode;
    Quaternion _start, _target;
    Vector3 _startAngles, _endAngles;

    public RotateTween(TweenRunner runner) : base(runner) { }

    internal RotateTween Init(Transform transform, bool local, Vector3 angles, RotateMode mode, float duration)
    {
        _transform = transform;
        _local = local;
        _angles = angles;
        _mode = mode;
        SetDuration(duration);
        return this;
    }

    private protected override void OnRecycled() => _transform = null!;

    Quaternion Current
    {
        get => _local ? _transform.LocalRotation : _transform.Rotation;
        set
        {
            if (_local) _transform.LocalRotation = value;
            else _transform.Rotation = value;
        }
    }

    private protected override void OnStartup()
    {
        _start = Current;
        _startAngles = Rotation.ToEuler(_start);
        switch (_mode)
        {
            case RotateMode.Fast:
                _target = IsRelative ? Rotation.Euler(_startAngles + _angles) : Rotation.Euler(_angles);
                break;
            case RotateMode.FastBeyond360:
                _endAngles = IsRelative ? _startAngles + _angles : _angles;
                _target = Rotation.Euler(_endAngles);
                break;
            case RotateMode.WorldAxisAdd:
                // The added turn is on the left, so it goes about the fixed axes of the space (the
                // parent's when local); the default case has it on the right and turns about the
                // object's own axes.
                _target = Quaternion.Normalize(Rotation.Euler(_angles) * _start);
                break;
            default:
                _target = Quaternion.Normalize(_start * Rotation.Euler(_angles));
                break;
        }
    }

    private protected override void Evaluate(float eased, int loopsDone)
    {
        // Both ends are written from the stored quaternions, so no rounding from the Euler
        // conversion shows there.
        if (loopsDone == 0 && eased == 0f) { Current = _start; return; }
        if (loopsDone == 0 && eased == 1f) { Current = _target; return; }
        // Finished loops carry the turn onward: loopsDone 2 and eased 0.5 give 2.5 times the way
        // from start to target.
        float s = eased + loopsDone;
        Current = _mode switch
        {
            RotateMode.Fast => Quaternion.Slerp(_start, _target, s),
            RotateMode.FastBeyond360 => Rotation.Euler(_startAngles + (_endAngles - _startAngles) * s),
            RotateMode.WorldAxisAdd => Rotation.Euler(_angles * s) * _start,
            _ => _start * Rotation.Euler(_angles * s),
        };
    }
}
