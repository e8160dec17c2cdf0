using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;
using Tesmo;

/// <summary>
/// Frames the run: every fixed step it gathers points around the player's body, picks a viewing direction and
/// stiffness from the player's state and the goal mode, and lets the rig controller fit and ease the camera there.
/// Sits on the rig; the camera is its child, whose local position only the shakes move.
/// </summary>
public sealed class CameraManager : Component
{
    public enum GoalControlType { Default = 0, DownAngle = 1, Playable = 2, PlayableDownAngle = 3 }

    static readonly Vector3 DownAngleDirection = new(0f, -0.6f, 0.8f);
    static readonly Vector3 StopDirection = Vector3.Normalize(new Vector3(0f, -0.6f, 1f));
    const float GoalFarClip = 100f;

    /// <summary>Degrees the camera under the rig looks above the rig's own direction.</summary>
    public const float CameraTiltUp = 17f;

    internal Camera? _camera;
    internal float _stiffness = 10f; // high enough that the body never lags far behind its framing
    internal float _lookAheadDistance = 14f;
    internal float _playerMargin = 1.2f;
    /// <summary>The most of the screen's width the waiting body may take: the gap between the upgrade buttons, less a rim.</summary>
    internal float _idleWidthShare = UpgradeButtons.GapShare * 0.75f;
    internal GoalControlType _goalControlType = GoalControlType.Default;

    readonly float _widthWhenStop = 1.1f;
    readonly List<Vector3> _points = new();
    CameraController? _cameraController;
    Player? _player;
    float _roadWidth;
    Vector3 _forward;
    Tween? _shakeTweener;
    ShakeCalls? _endShake;
    float _farClipPlane;

    public CameraController? Controller => _cameraController;
    public GoalControlType CurrentGoalControlType => _goalControlType;

    /// <summary>The camera's world position.</summary>
    public Vector3 CameraPosition => _camera!.Transform.Position;

    protected override void Awake()
    {
        _camera ??= GetComponentInChildren<Camera>(true);
        if (_camera == null)
        {
            Log.Error("CameraManager needs a camera under its rig.");
            Enabled = false;
            return;
        }
        _cameraController = new CameraController(_camera, Transform) { Stiffness = _stiffness };
        _forward = Transform.Forward;
        _farClipPlane = _camera.FarClip;
    }

    /// <summary>Starts framing a level's player: snaps the camera to the start framing at once.</summary>
    public void StartLevel(Player player, float roadWidth, ABTestParameters.GoalPattern goalPattern)
    {
        _player = player;
        _roadWidth = roadWidth;
        UpdateCameraController();
        _cameraController?.Converge();
        if (_camera != null) _camera.FarClip = _farClipPlane;
        _goalControlType = GoalControlFor(goalPattern, _goalControlType);
    }

    /// <summary>The goal camera mode of a goal pattern; patterns without one keep the current mode.</summary>
    internal static GoalControlType GoalControlFor(ABTestParameters.GoalPattern pattern, GoalControlType current) => pattern switch
    {
        ABTestParameters.GoalPattern.Gold or ABTestParameters.GoalPattern.Rainbow => GoalControlType.DownAngle,
        ABTestParameters.GoalPattern.Movable => GoalControlType.Playable,
        ABTestParameters.GoalPattern.MovableBoss or ABTestParameters.GoalPattern.MovableBossFx => GoalControlType.PlayableDownAngle,
        _ => current,
    };

    public void ShakeStrong() => ShakeCamera(0.15f, new Vector3(0.3f, 0.3f, 0.3f), 5);

    public void ShakeWeak()
    {
        bool playable = _goalControlType is GoalControlType.Playable or GoalControlType.PlayableDownAngle;
        if (_player != null && _player.CurrentState == Player.State.Goal && playable)
            ShakeCamera(0.15f, new Vector3(0.01f, 0.01f, 0.08f), 5);
        else
            ShakeCamera(0.15f, new Vector3(0.03f, 0.03f, 0.3f), 5);
    }

    public void ShakeCamera(float duration, Vector3 strength, int vibrato)
    {
        if (_camera == null) return;
        _shakeTweener?.Complete();
        // Recycled, so the shakes of a shattering goal allocate nothing: the field lets go of it as it dies.
        _endShake ??= new ShakeCalls(this, _camera.Transform);
        using var recycling = World.Tweens.Recycling();
        _shakeTweener = _camera.Transform.TweenShakePosition(duration, strength, vibrato, 90f, false, true)
            .OnComplete(_endShake.Recentre)
            .OnKill(_endShake.Forget);
    }

    /// <summary>The calls that end a shake, made once per camera rather than at every shake.</summary>
    sealed class ShakeCalls(CameraManager manager, Transform camera)
    {
        public Action Recentre { get; } = () => camera.LocalPosition = Vector3.Zero;
        public Action Forget { get; } = () => manager._shakeTweener = null;
    }

    protected override void FixedUpdate()
    {
        if (_player == null || _player.IsDestroyed || _player.CurrentState == Player.State.Broken) return;
        UpdateCameraController();
        _cameraController?.ManualUpdate(Clock.DeltaTime);
    }

    void UpdateCameraController()
    {
        if (_player == null || _cameraController == null || _camera == null) return;
        var p = _player.Transform.Position;
        float x = p.X, y = p.Y, z = p.Z;
        float rc = _player.GetRouteCenterX();
        var state = _player.CurrentState;
        float h = (state == Player.State.Stop ? _widthWhenStop : _player.Width) + _playerMargin;
        var direction = _forward;
        float stiffness = _stiffness;
        float halfRoad = _roadWidth / 2f;
        _points.Clear();

        switch (state)
        {
            case Player.State.Idle:
                _points.Add(new Vector3(x + rc, y, z - 0.5f));
                _points.Add(new Vector3(rc - halfRoad, 0f, z));
                _points.Add(new Vector3(rc + halfRoad, 0f, z));
                // A wide body pulls the camera back until it fits between the upgrade buttons.
                float fit = _player.Width / 2f / _idleWidthShare;
                _points.Add(new Vector3(x - fit, 0f, z));
                _points.Add(new Vector3(x + fit, 0f, z));
                y = 0f;
                break;
            case Player.State.Moving:
            case Player.State.Jumping:
                _points.Add(new Vector3(rc - halfRoad, 0f, z));
                _points.Add(new Vector3(rc + halfRoad, 0f, z));
                y = 0f;
                break;
            case Player.State.Dropped:
                _points.Add(new Vector3(rc, y, z));
                break;
            case Player.State.Goal:
                switch (_goalControlType)
                {
                    case GoalControlType.DownAngle:
                        _camera.FarClip = GoalFarClip;
                        _points.Add(new Vector3(x + rc, y + 0.9f, z));
                        _points.Add(new Vector3(x + rc, y - 0.2f, z));
                        h *= 0.8f;
                        direction = DownAngleDirection;
                        stiffness = 2f * _stiffness;
                        break;
                    case GoalControlType.Playable:
                        _points.Add(new Vector3(rc - halfRoad, 0f, z));
                        _points.Add(new Vector3(rc + halfRoad, 0f, z));
                        x = 0f; y = 0f;
                        stiffness = 1.4f * _stiffness;
                        break;
                    case GoalControlType.PlayableDownAngle:
                        _points.Add(new Vector3(rc - halfRoad, 0f, z));
                        _points.Add(new Vector3(rc + halfRoad, 0f, z));
                        _camera.FarClip = GoalFarClip;
                        _points.Add(new Vector3(rc, 0.9f, z));
                        _points.Add(new Vector3(rc, -0.2f, z));
                        x = 0f; y = 0f;
                        h *= 0.8f;
                        direction = DownAngleDirection;
                        break;
                    default:
                        stiffness = 2f * _stiffness;
                        break;
                }
                break;
            case Player.State.Stop:
                _points.Add(new Vector3(x + rc, y + 0.7f, z));
                _points.Add(new Vector3(x + rc, y - 0.7f, z));
                h *= 0.8f;
                direction = StopDirection;
                break;
            case Player.State.CountDown:
                return; // the goals freeze; the rig still eases towards them
        }

        _points.Add(new Vector3(x, y, z));
        _points.Add(new Vector3(x, y, z + _lookAheadDistance));
        _points.Add(new Vector3(x + h, y, z));
        _points.Add(new Vector3(x - h, y, z));

        _cameraController.Stiffness = stiffness;
        _cameraController.FitByMove(direction, 0f, 0f, 0f, 0f, _points);
    }
}
