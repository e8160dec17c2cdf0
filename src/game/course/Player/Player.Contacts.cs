using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;
using Tesmo;

public sealed partial class Player
{
    // Broken, dropped or stopped: the run is over. Several triggers can be entered in the step that ends it, and taking
    // the rest would fly the wreck off through a gate, start a decrease loop nobody stops, or redraw a shattered number.
    bool RunEnded => _state is State.Broken or State.Dropped or State.Stop or State.CountDown;

    // What the body does with a thing it meets comes from the level's table of contacts, tested in its order.
    protected override void OnTriggerEnter(Collider other)
    {
        if (RunEnded) return;
        if (other.GetComponent<ICollidable>() is not { } thing || _level.Kinds.ContactOf(thing) is not { } contact) return;
        if (contact.UsesCanContact && !CanContact(contact.PositionOf(thing))) return;
        contact.Enter(this, thing);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<ICollidable>() is not { } thing || _level.Kinds.ContactOf(thing) is not { HasExit: true } contact) return;
        contact.Exit(this, thing);
    }

    internal void EnterPartition(Partition partition) => _partitionTransforms.Add(partition.Transform);

    internal void ExitPartition(Partition partition) => RemovePartition(partition.Transform);

    // Every entry of it goes: a partition may have been entered more than once. A plain loop, as the trigger
    // events run inside the fixed step, which allocates nothing.
    void RemovePartition(Transform partition)
    {
        for (int i = _partitionTransforms.Count - 1; i >= 0; i--)
            if (_partitionTransforms[i] == partition) _partitionTransforms.RemoveAt(i);
    }

    /// <summary>False when a partition the body touches stands between it and <paramref name="position"/>.</summary>
    bool CanContact(Vector3 position)
    {
        float x = _rigidbody.Position.X;
        foreach (var partition in _partitionTransforms)
        {
            float px = partition.Position.X;
            if ((x < px && position.X > px) || (x >= px && position.X < px)) return false;
        }
        return true;
    }

    internal void OnCollideEnemy(ICourseNumber enemy)
    {
        int result = enemy.OnContact(_currentNumber, _rigidbody.Position);
        if (result > 0)
        {
            OnIncreaseNumber(result);
            return;
        }
        if (_state is State.Moving or State.Jumping)
        {
            _cameraManager?.ShakeStrong();
            BrokenBy?.Invoke(enemy, _currentNumber);
            OnBroken();
        }
    }

    /// <summary>A larger number broke the body: that enemy and the body's number then. For the effects that show why.</summary>
    public event Action<ICourseNumber, int>? BrokenBy;

    /// <summary>The number shrank by this much at a redraw (a saw's cut, a decreaser's bite). For the effects.</summary>
    public event Action<int>? NumberLost;

    /// <summary>The body steered off the road, here. For the effects.</summary>
    public event Action<Vector3>? DroppedOff;

    // The number the body showed at the decreaser's last redraw: each redraw shows what it took since.
    int _shownBeforeDecrease;

    void OnIncreaseNumber(int result)
    {
        PlayIncreaseNumberSE(result);
        VibrateWeak();
        _particle?.Play();
        _currentNumber = result;
        UpdateDisplayNumber();
        _increaseNumberTweener?.Complete();
        // The body's tweens run on the fixed step: they move the digits whose ground probes decide a drop.
        _increaseNumberTweener = _numberSetter.Transform.TweenPunchScale(new Vector3(0.5f), 0.2f, 1, 1f).SetUpdate(TweenUpdate.Fixed);
    }

    /// <summary>
    /// The pop clip rises one step each time the number grows by a factor of √10. A number below 1 has no logarithm
    /// and takes the first clip rather than asking for one that can't exist.
    /// </summary>
    internal static int IncreaseClipIndex(int number) => number < 1 ? 1 : (int)(2f * MathF.Log10(number)) + 1;

    void PlayIncreaseNumberSE(int number) =>
        GameSounds.Play(World, GameSounds.Pop(IncreaseClipIndex(number)), loop: false, useNativeAudio: true);

    public void UpdateStartNumber(int number) => OnIncreaseNumber(number);

    public void ChangeDisplayNumber(int number, bool playEffect)
    {
        if (playEffect)
        {
            OnIncreaseNumber(number);
            return;
        }
        _currentNumber = number;
        UpdateDisplayNumber();
    }

    void UpdateDisplayNumber()
    {
        UpdateBigNumberEffect();
        _lastDisplayNumberUpdateTime = Now;
        _numberSetter.UpdateNumber(_currentNumber, false, BigNumberOf(_currentNumber), true, true);
        _floatManager.UpdateNumber(_currentNumber, _numberSetter.CurrentScale);
        _level.OnChangeNumber();
    }

    void UpdateBigNumberEffect()
    {
        int n = _currentNumber;
        if (_bigNumberEffect != null)
        {
            bool on = n is >= 1000 and <= 9999;
            _bigNumberEffect.GameObject.SetActive(on);
            if (on) _bigNumberEffect.EmissionRate = n / 200;
        }
        if (_bigNumberEffect10000 != null)
        {
            bool on = n > 9999;
            _bigNumberEffect10000.GameObject.SetActive(on);
            if (on) _bigNumberEffect10000.EmissionRate = n / 100;
        }
    }

    internal void OnCollideDecreaser(Decreaser decreaser)
    {
        if (_decreaser == null)
        {
            VibrateWeak();
            PlayDecreaseSE();
        }
        else
        {
            if (_decreaser.started) return;
            float bx = _rigidbody.Position.X;
            if (!(MathF.Abs(decreaser.Transform.Position.X - bx) < MathF.Abs(_decreaser.Transform.Position.X - bx))) return;
        }
        _decreaser = decreaser;
        _currentSpeed = decreaser.playerSpeed;
        _shownBeforeDecrease = _currentNumber;
    }

    void ProcessDecreaser(float moveDistance)
    {
        if (_decreaser == null) return;
        bool due = Clock.Reached(Now, _lastDisplayNumberUpdateTime + _displayNumberUpdateInterval);
        int remaining = _decreaser.Push(_currentNumber, moveDistance, due);
        if (remaining <= 0)
        {
            _currentNumber = 0;
            UpdateDisplayNumber();
            OnBroken();
            return;
        }
        if (due && _shownBeforeDecrease > remaining) NumberLost?.Invoke(_shownBeforeDecrease - remaining);
        _currentNumber = remaining;
        if (due)
        {
            _shownBeforeDecrease = remaining;
            SpawnDecreaserEffect();
            UpdateDisplayNumber();
            VibrateWeak();
        }
        if (_decreaser.finished)
        {
            if (_saws.Count == 0) StopDecreaseSe();
            UpdateDisplayNumber();
            _decreaser = null;
            _currentSpeed = _speed;
            VibrateWeak();
            _particle?.Play();
        }
    }

    void SpawnDecreaserEffect()
    {
        if (_decreaserEffectTemplate == null || _decreaserEffectPosition == null) return;
        var fx = _decreaserEffectTemplate.Instantiate(World, Transform);
        var rotation = fx.Transform.LocalRotation;
        fx.Transform.Position = _decreaserEffectPosition.Position;
        fx.Transform.LocalRotation = rotation;
    }

    void PlayDecreaseSE() =>
        _decreaseChannelIndex = GameSounds.Play(World, GameSounds.Decrease, loop: true, useNativeAudio: false);

    void StopDecreaseSe()
    {
        if (_decreaseChannelIndex == SoundManager.NoChannel) return;
        GameSounds.Stop(World, _decreaseChannelIndex);
        _decreaseChannelIndex = SoundManager.NoChannel;
    }

    internal void OnEnterSaw(Saw saw)
    {
        if (_saws.Contains(saw)) return;
        _saws.Add(saw);
        if (_saws.Count == 1) PlayDecreaseSE();
    }

    // Only leaving the last saw the body took ends the loop, and not while a decreaser still eats: the loop is one
    // sound for everything that eats the number.
    internal void OnExitSaw(Saw saw)
    {
        if (_saws.Remove(saw) && _saws.Count == 0 && _decreaser == null) StopDecreaseSe();
    }

    void ProcessSaw()
    {
        if (_saws.Count == 0) return;
        if (!Clock.Reached(Now, _lastDisplayNumberUpdateTime + _displayNumberUpdateInterval / _speedMultiplier)) return;
        int before = _currentNumber;
        foreach (var saw in _saws) _currentNumber -= saw.GetDamage(_currentNumber);
        if (before > _currentNumber) NumberLost?.Invoke(before - Math.Max(_currentNumber, 0));
        if (_currentNumber <= 0)
        {
            _currentNumber = 0;
            UpdateDisplayNumber();
            OnBroken();
            return;
        }
        SpawnDecreaserEffect();
        UpdateDisplayNumber();
        VibrateWeak();
        ShakeNumber();
    }

    // Kept apart from the per-step saw check: its closure would otherwise be allocated on every step.
    void ShakeNumber()
    {
        _shakeTweener?.Complete();
        var setter = _numberSetter.Transform;
        _shakeTweener = setter.TweenShakePosition(0.24f, new Vector3(0.07f, 0.05f, 0f), 40, 90f, false, true)
            .SetUpdate(TweenUpdate.Fixed)
            .OnComplete(() => setter.LocalPosition = Vector3.Zero);
    }

    internal void OnCollideRamp(Ramp ramp)
    {
        if (_state != State.Moving) return;
        _state = State.Jumping;
        _jumpStartZ = _rigidbody.Position.Z;
        _jumpPeakDistance = ramp.peakDistance;
        _jumpPeakHeight = ramp.peakHeight;
        var pivot = _numberAngleOffsetTransform;
        _somersaultSequence = World.Tweens.Sequence()
            .Append(pivot.TweenLocalEulerAngles(new Vector3(-240f, 0f, 0f), 0.3f, RotateMode.LocalAxisAdd).SetEase(Ease.InQuint))
            .Append(pivot.TweenLocalEulerAngles(new Vector3(-120f, 0f, 0f), 0.4f, RotateMode.LocalAxisAdd).SetEase(Ease.OutQuad));
        _somersaultSequence.SetUpdate(TweenUpdate.Fixed).SetLink(GameObject);
    }

    internal void OnEnterRouteTransitionGate(RouteTransitionGate gate)
    {
        _state = State.TransitionRoute;
        _transitionRouteFrom = gate.GetPositionOnWorld();
        _transitionRouteTo = gate.GetDestinationOnWorld();
    }

    /// <summary>The goal trigger was entered.</summary>
    public void OnGoal()
    {
        _state = State.Goal;
        if (_canMoveXOnGoal) _currentSpeed = _speed;
        else if (_parameters.GoalPattern != ABTestParameters.GoalPattern.Default) _currentSpeed *= 1.2f;
        else _currentSpeed *= 2f;
    }

    internal void OnCollideGoalPanel(IGoalPanel goalPanel)
    {
        if (_state != State.Goal) return;
        _cameraManager?.ShakeWeak();
        if (goalPanel.Collide(this))
        {
            VibrateStrong();
            GameSounds.Play(World, GameSounds.Hit, loop: false, useNativeAudio: true);
            (float m, float r) = _canMoveXOnGoal ? (_maxSpeedRatioOnMovableGoal, _speedRatioPerGoalPanelOnMovableGoal) : (15f, 1.2f);
            _currentSpeed = MathF.Min(r * _currentSpeed, m * _speed);
            return;
        }
        StopAtPanel(goalPanel.PanelTransform.Position.Z);
    }

    void StopAtPanel(float panelZ)
    {
        VibrateWeak();
        GameSounds.Play(World, GameSounds.Bounce, loop: false, useNativeAudio: true);
        _state = State.Stop;
        _floatManager.StopCheck();
        StopDecreaseSe();

        var p = _rigidbody.Position;
        _rigidbody.Position = new Vector3(p.X, p.Y, panelZ - 0.25f);
        _stopTarget = new Vector3(p.X, p.Y, panelZ - 0.9f);
        _stopSkipsUi = _parameters.SimpleResult == ABTestParameters.SimpleResult.SkipUiAnimation;
        var pivot = _numberAngleOffsetTransform;

        // Recycled, with calls made once per body: stopping at the goal allocates nothing once the runner has spares.
        using var recycling = World.Tweens.Recycling();
        var sequence = World.Tweens.Sequence()
            .Append(Transform.TweenJump(_stopTarget, 0.2f, 2, 1f).SetEase(Ease.InQuad))
            .Join(pivot.TweenLocalEulerAngles(new Vector3(15f, 0f, 0f), 1f, RotateMode.Fast).SetEase(Ease.Linear))
            .AppendCallback(_stopCalls.PlaceAtStop)
            .AppendInterval(0.2f)
            .AppendCallback(_stopCalls.LevelCompleteStep)
            .Append(pivot.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), 0.8f, RotateMode.LocalAxisAdd).SetEase(Ease.InOutQuad));
        // On the fixed step like the run itself, so the run ends in the same step at any frame rate.
        if (!_stopSkipsUi) sequence.AppendCallback(_stopCalls.GameOver);
        sequence.SetUpdate(TweenUpdate.Fixed).SetLink(GameObject);
    }

    void LevelCompleteStep()
    {
        if (_stopSkipsUi)
        {
            PlayLevelComplete();
            _level.GameOver();
            return;
        }
        using var recycling = World.Tweens.Recycling();
        World.Tweens.DelayedCall(0.5f, _stopCalls.PlayLevelComplete).SetLink(GameObject);
    }

    /// <summary>The calls of the stop at the goal, made with the body rather than at every stop.</summary>
    sealed class StopCalls(Player player)
    {
        public Action PlaceAtStop { get; } = () => player._rigidbody.Position = player._stopTarget;
        public Action LevelCompleteStep { get; } = player.LevelCompleteStep;
        public Action GameOver { get; } = () => player._level.GameOver();
        public Action PlayLevelComplete { get; } = player.PlayLevelComplete;
    }

    void PlayLevelComplete()
    {
        _particle?.Play();
        GameSounds.Play(World, GameSounds.LevelComplete, loop: false, useNativeAudio: false);
    }

    void OnBroken()
    {
        StopDecreaseSe();
        GameSounds.Play(World, GameSounds.Hit, loop: false, useNativeAudio: true);
        VibrateStrong();
        _level.Failed(_state == State.Jumping ? 0.9f : 0.5f);
        _state = State.Broken;
        _floatManager.StopCheck();
        _somersaultSequence?.Kill();
        _somersaultSequence = null;
        Shatter();
        _rigidbody.IsKinematic = true;
    }

    void Shatter()
    {
        var renderers = GetComponentsInChildren<MeshRenderer>();
        var cap = _crossSectionMaterial ?? new Material("Cross Section");
        BodyFragments.Shatter(World, renderers, cap);
    }

    /// <summary>The body lost all ground under its digits: the run fails and the digits fall on.</summary>
    public Vector3 Drop()
    {
        StopDecreaseSe();
        float vz = _currentSpeed * _speedMultiplier / Clock.FixedDelta;
        float vy = 0f;
        if (_state == State.Jumping)
        {
            float z = _rigidbody.Position.Z;
            // The arc's slope dy/dz times the forward speed: the vertical speed at this point of the arc.
            vy = _jumpPeakHeight * 2f * (1f - (z - _jumpStartZ) / _jumpPeakDistance) / _jumpPeakDistance * vz;
        }
        _state = State.Dropped;
        DroppedOff?.Invoke(_rigidbody.Position);
        _level.Failed(0.5f);
        return new Vector3(0f, vy, vz);
    }

    public void RestartGoal()
    {
        _state = State.Goal;
        _currentSpeed = 3f * _speed;
    }

    public void Debug10000()
    {
        _currentNumber = World.Random.Range(10000, 100000);
        UpdateDisplayNumber();
    }
}
