/*
 * Slides a spinning blade back and forth along its local x and works out what each cut costs the
 * number. Layout places rail and blade, Initialize then starts the spin and sets velocity and
 * side, and StartMoving launches the coroutine that does the sliding. The order matters:
 * Initialize mirrors the position Layout left, and the coroutine moves by the velocity Initialize
 * set.
 */
using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;

/// <summary>A spinning blade that slides along its rail and cuts 5 % of the body's number per tick.</summary>
public sealed class Saw : Component, ICollidable, ICourseHazard
{
    const float _sawSize = 0.5f;

    internal Transform _sawTransform = null!;
    internal BoxCollider _collider = null!;
    internal Transform? _railTransform;
    internal float _railLength = 0.5f;
    /// <summary>
    /// Distance per fixed step, not per second: the coroutine adds the velocity once each step.
    /// </summary>
    internal float _startVelocity = 0.01f;
    internal float _startPosition;
    float _currentVelocity;
    Coroutine? _move;

    public float CurrentVelocity => _currentVelocity;
    public float BladeX => _sawTransform.LocalPosition.X;
    public float HazardOffsetX => BladeX;

    /// <summary>Places the rail and the blade from the parameters.</summary>
    internal void Layout()
    {
        if (_railTransform != null)
        {
            var s = _railTransform.LocalScale;
            _railTransform.LocalScale = new Vector3(_railLength, s.Y, s.Z);
        }
        var p = _sawTransform.LocalPosition;
        // The start position is a share of the half travel, -1 to 1 being the rail's ends: a 2.5
        // rail and 0.5 give 0.5 * 2 / 2 = 0.5.
        _sawTransform.LocalPosition = new Vector3(_startPosition * (_railLength - _sawSize) / 2f, p.Y, p.Z);
        _collider.Center = _sawTransform.LocalPosition;
    }

    protected override void Awake()
    {
        Require(_sawTransform);
        Require(_collider);
    }

    public void Initialize(float speedMultiplier, bool mirror)
    {
        _sawTransform.TweenLocalEulerAngles(new Vector3(-360f, 0f, 0f), 1.5f, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
        if (_railLength > _sawSize)
        {
            _currentVelocity = _startVelocity * speedMultiplier;
            if (mirror)
            {
                _currentVelocity = -_currentVelocity;
                var p = _sawTransform.LocalPosition;
                _sawTransform.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
                _collider.Center = _sawTransform.LocalPosition;
            }
        }
    }

    public void StartMoving()
    {
        // A second call does nothing; two coroutines would each move the blade every step.
        if (_railLength > _sawSize && _move == null) _move = StartCoroutine(CoMove());
    }

    IEnumerator CoMove()
    {
        float limit = (_railLength - _sawSize) / 2f;
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            var p = _sawTransform.LocalPosition;
            float x = p.X + _currentVelocity;
            // Overshoot is folded back rather than clipped: with limit 1, an x of 1.03 becomes
            // 0.97, so no travel is lost at the turn.
            if (x > limit) { _currentVelocity = -_currentVelocity; x = 2f * limit - x; }
            else if (x < -limit) { _currentVelocity = -_currentVelocity; x = -2f * limit - x; }
            _sawTransform.LocalPosition = new Vector3(x, p.Y, p.Z);
            _collider.Center = _sawTransform.LocalPosition;
        }
    }

    /// <summary>5 % of the number, rounded up: 1 for anything from 1 to 20.</summary>
    public int GetDamage(int currentNumber) =>
        currentNumber <= 0 ? 0 : (int)(((long)currentNumber * 5 + 99) / 100);
}
