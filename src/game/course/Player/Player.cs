using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>
/// The number body that runs down the road: its state machine, the forward advance per fixed step,
/// sideways steering by drag, and (in the other parts of this class) its contacts and number changes.
/// </summary>
public sealed partial class Player : Component
{
    public enum State { Idle, Moving, Jumping, Dropped, Broken, TransitionRoute, Goal, Stop, CountDown }

    const float _displayNumberUpdateInterval = 0.06f;
    /// <summary>Steering gain: world units per screen width of drag (the autoplay bot drags by it too).</summary>
    internal const float _moveX = 3.5f;
    const float _goalCenteringDuration = 0.5f;

    // Set by the level template; the references it can't work without are checked when it wakes.
    internal NumberSetter _numberSetter = null!;
    internal FloatManager _floatManager = null!;
    internal ParticleSystem? _particle;
    internal Rigidbody _rigidbody = null!;
    internal Material? _crossSectionMaterial;
    internal ITemplate? _decreaserEffectTemplate;
    internal Transform? _decreaserEffectPosition;
    internal Transform _numberAngleOffsetTransform = null!;
    internal ParticleSystem? _bigNumberEffect;
    internal ParticleSystem? _bigNumberEffect10000;
    internal RewardBubble _rewardBubble = null!;
    internal float _speed = 0.12f;
    internal float _maxSpeedRatioOnMovableGoal = 1.3f;
    internal float _speedRatioPerGoalPanelOnMovableGoal = 1.2f;

    Level _level = null!;
    IVibrator? _vibrator;
    CameraManager? _cameraManager;
    Tween? _increaseNumberTweener;
    Tween? _shakeTweener;
    Sequence? _somersaultSequence;
    State _state;
    int _currentNumber;
    float _currentSpeed;
    double _lastDisplayNumberUpdateTime;
    readonly List<Transform> _partitionTransforms = new();
    // In contact order, so that several saws eat the number in the same order every run.
    readonly List<Saw> _saws = new();
    Decreaser? _decreaser;
    int _decreaseChannelIndex = SoundManager.NoChannel;
    float _speedMultiplier = 1f;
    float _jumpStartZ;
    float _jumpPeakDistance;
    float _jumpPeakHeight;
    bool _bouncing;
    LevelParameters _parameters;
    bool _canMoveXOnGoal;
    bool _centeringOnGoal;
    float _goalCenteringTime;
    bool _isPausing;
    Vector3 _transitionRouteTo;
    Vector3 _transitionRouteFrom;
    // Where the stop at the goal puts the body, and whether it skips the result; read by its calls.
    Vector3 _stopTarget;
    bool _stopSkipsUi;
    readonly StopCalls _stopCalls;

    public Player() => _stopCalls = new StopCalls(this);

    public int CurrentNumber => _currentNumber;
    public State CurrentState => _state;
    public float Width => _numberSetter.ColliderSize.X;
    public float SpeedMultiplier => _speedMultiplier;
    public float CurrentSpeed => _currentSpeed;
    public Level Level => _level;
    /// <summary>The multiplier bubbles over the body (the result screen's reward offer).</summary>
    public RewardBubble rewardBubble => _rewardBubble;

    /// <summary>The A/B parameters the level plays with.</summary>
    internal LevelParameters Parameters => _parameters;

    /// <summary>The body's number scale now, for effects sized to it.</summary>
    public float NumberScale => _numberSetter.CurrentScale;

    /// <summary>The digits' renderers, for effects that flash them.</summary>
    public IReadOnlyList<MeshRenderer> DigitRenderers => _numberSetter._meshRenderers;

    /// <summary>Puts the number's own material back on the digits after an effect changed it.</summary>
    public void RefreshNumberLook() =>
        _numberSetter.SetColor(false, BigNumberOf(_currentNumber), true);

    public Vector3 MoneySpawnPosition => Transform.Position + new Vector3(0f, 0.6f * _numberSetter.CurrentScale, 0f);
    public NumberSetter.BigNumberType BigNumber => BigNumberOf(_currentNumber);

    /// <summary>The partitions the body overlaps now (read by the bot and tests).</summary>
    public IReadOnlyList<Transform> PartitionTransforms => _partitionTransforms;
    internal float JumpStartZ => _jumpStartZ;
    internal bool Paused => _isPausing;

    static NumberSetter.BigNumberType BigNumberOf(int n) =>
        n > 9999 ? NumberSetter.BigNumberType._10000 : n >= 1000 ? NumberSetter.BigNumberType._1000 : NumberSetter.BigNumberType.None;

    // Game time in double: as a float it loses the fixed step's 0.02 s to rounding once a session has run for a while,
    // and the number's redraw cadence would then depend on how long the game had been running.
    double Now => Clock.Time;

    protected override void Awake()
    {
        Require(_numberSetter);
        Require(_floatManager);
        Require(_rigidbody);
        Require(_numberAngleOffsetTransform);
        Require(_rewardBubble);
    }

    public void Init(Level level, int maximunNum, float characterSize, float defaultScale, IVibrator? vibrator,
        CameraManager? cameraManager, float speedMultiplier, int startNumber, LevelParameters parameters)
    {
        _level = level;
        _vibrator = vibrator;
        _cameraManager = cameraManager;
        _rigidbody.Position = Vector3.Zero;

        _state = State.Idle;
        _currentNumber = startNumber;
        _currentSpeed = _speed;
        _lastDisplayNumberUpdateTime = Now;
        _speedMultiplier = speedMultiplier;
        _transitionRouteTo = Vector3.Zero;

        _parameters = parameters;
        _canMoveXOnGoal = ABTestParameters.IsMovableGoal(parameters.GoalPattern);
        _centeringOnGoal = true;
        _goalCenteringTime = 0f;

        _numberSetter.Init(startNumber, startNumber, maximunNum, characterSize, defaultScale, 0f, true);
        _floatManager.Init(this, _currentNumber, _numberSetter.CurrentScale);
    }

    public void StartMoving()
    {
        if (_state == State.Idle) _state = State.Moving;
    }

    /// <summary>Steers by a drag of <paramref name="delta"/> screen pixels (only x counts).</summary>
    public void Move(Vector2 delta)
    {
        if (_isPausing) return;
        if (!CanSteer()) return;

        float x = _rigidbody.Position.X;
        foreach (var partition in _partitionTransforms)
        {
            float px = partition.Position.X;
            if ((x < px && delta.X > 0f) || (x >= px && delta.X < 0f)) return;
        }

        float dx = delta.X * _moveX / World.Screen.Width;
        if (_state == State.Jumping) dx *= 0.7f;
        dx = Math.Clamp(dx, -0.3f, 0.3f);
        var p = _rigidbody.Position;
        _rigidbody.Position = new Vector3(p.X + dx, p.Y, p.Z);
    }

    // Beyond running and jumping only a movable goal steers, once the body is centred. A body that is idle, has
    // ended its run or stopped at a panel is not steered: moving it would drag its wreck or push it past the panel.
    bool CanSteer()
    {
        if (_state is State.Moving or State.Jumping) return true;
        return _state == State.Goal && _canMoveXOnGoal && !_centeringOnGoal;
    }

    /// <summary>The x the camera centres on: the body during a route transition, else the last route's centre.</summary>
    public float GetRouteCenterX() => _state == State.TransitionRoute ? _rigidbody.Position.X : _transitionRouteTo.X;

    public void OnPause()
    {
        _isPausing = true;
        StopDecreaseSe();
    }

    public void OnResume() => _isPausing = false;

    protected override void OnDestroy() => StopDecreaseSe();

    void VibrateWeak() => _vibrator?.VibrateWeak();
    void VibrateStrong() => _vibrator?.VibrateStrong();
}
