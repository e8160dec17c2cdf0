/*
 * Advances the body one fixed step in the states that move it. The state picks the sideways shift,
 * forward distance and height; the position is written first, and then the decreaser and the saws
 * eat the number, which may break the body. A route transition computes its own displacement and
 * returns early. The contact handlers set the jump and route values used here.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;

public sealed partial class Player
{
    protected override void FixedUpdate()
    {
        if (_isPausing) return;
        if (_state is not (State.Moving or State.Jumping or State.TransitionRoute or State.Goal)) return;

        var p = _rigidbody.Position;
        float x = p.X, z = p.Z;
        float dx = 0f, y = 0f;

        if (_state is State.Moving or State.Jumping)
        {
            float w = Width;
            foreach (var partition in _partitionTransforms)
            {
                float px = partition.Position.X;
                // The body is eased clear of the wall, a tenth of the gap per step: a width of 1
                // aims its centre 0.55 from the partition.
                float target = x < px ? px - (w + 0.1f) / 2f : px + (w + 0.1f) / 2f;
                dx += (target - x) * 0.1f;
            }
        }
        else if (_state == State.Goal && !_canMoveXOnGoal)
        {
            dx = -0.05f * x;
        }
        else if (_state == State.Goal && _centeringOnGoal)
        {
            _goalCenteringTime += Clock.FixedDelta;
            float t = _goalCenteringTime / _goalCenteringDuration;
            // The share of x removed grows from 0 to 1 over the centering time; only after that
            // can Move steer on a movable goal.
            dx = -x * Math.Clamp(t, 0f, 1f);
            if (t > 1f) _centeringOnGoal = false;
        }

        float s = _state switch
        {
            State.Moving or State.TransitionRoute => _currentSpeed * _speedMultiplier * (_bouncing ? 1.3f : 1f),
            State.Goal => _currentSpeed * (_bouncing ? 1.3f : 1f),
            _ => _currentSpeed * _speedMultiplier * 1.6f,
        };

        if (_state == State.Jumping)
        {
            float u = z - _jumpStartZ, d = _jumpPeakDistance, h = _jumpPeakHeight;
            if (z + s < _jumpStartZ + 2f * d)
            {
                // A parabola that is 0 at u = 0 and 2d and peaks at u = d: with h = 1 and d = 2.5,
                // u = 2.5 gives 2 - 1 = 1.
                y = u * (2f * h / d) - u * u * (h / (d * d));
            }
            else
            {
                _floatManager.CheckDrop(true);
                // The landing check can end the run, and going on would set the state back to
                // Moving.
                if (_state == State.Dropped) return;
                _state = State.Moving;
                _bouncing = true;
                // On the fixed step, as the bounce speeds up the run until it ends.
                _numberSetter.Transform.TweenLocalJump(Vector3.Zero, 0.15f, 1, 0.25f)
                    .SetEase(Ease.Linear)
                    .SetUpdate(TweenUpdate.Fixed)
                    .OnComplete(() => _bouncing = false);
                VibrateWeak();
            }
        }

        if (_state == State.TransitionRoute)
        {
            var here = new Vector3(x, p.Y, z);
            var v = _transitionRouteTo - here;
            float dist = v.Length();
            var dir = dist <= 0.00001f ? Vector3.Zero : v / dist;
            float step = 1.5f * s;
            // A destination level with or behind the body can't be flown to by z steps: the flight is over.
            bool ahead = v.Z > 0.00001f;
            // Scaled so that its z part equals the step: for v = (3, 0, 4) and a step of 0.4 it is
            // (0.3, 0, 0.4).
            var displacement = ahead ? dir * (step * dist / v.Z) : v;

            var line = _transitionRouteTo - _transitionRouteFrom;
            float lineLength = line.Length();
            var l = lineLength <= 0.00001f ? Vector3.Zero : line / lineLength;
            var rel = here + displacement - _transitionRouteFrom;
            float k = Math.Clamp(5f * Clock.DeltaTime, 0f, 1f);
            // Pulls the body back towards the gate's line by the share k of its offset from it.
            displacement += (l * Vector3.Dot(l, rel) - rel) * k;

            if (!ahead || dist < displacement.Length()) _state = State.Moving;

            _rigidbody.Position = new Vector3(x + displacement.X, 0f, z + step);
            ProcessDecreaser(step);
            ProcessSaw();
            return;
        }

        _rigidbody.Position = new Vector3(x + dx, y, z + s);
        ProcessDecreaser(s);
        ProcessSaw();
    }
}
