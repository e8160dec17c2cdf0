/*
 * Carries one level from set-up to the end of the run. Init starts the player, measures the road
 * from the root's children, hangs an optional extra piece at the goal, mirrors the layout and only
 * then readies the course objects, so the order of its steps matters. A touch while the player is
 * idle starts the player, the course objects and the manager's game. A changed number and a slow
 * coroutine both lead to UpdateEnemyMaterial, which refreshes the active enemies against the
 * player's number and the camera position.
 */
using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Tesmo.HyperCasual;

/// <summary>
/// The root of a placed level: initialises its player and, through its table of kinds, its course objects, measures
/// the road, relays the touch surface to the player and reports the end of the run to the manager.
/// </summary>
public sealed class Level : Orrinworks.Pelmora.Level
{
    internal Player _player = null!;
    internal float _goalDistance;
    internal int _maximuSizeNumber = 300;
    internal float _characterSize = 2f;
    internal float _defaultSize = 1f;
    internal CourseKindTable _kinds = CourseObjectKinds.Table;
    Manager? _manager;
    Enemy[] _enemies = [];
    CameraManager? _cameraManager;
    /// <summary>
    /// Written by every refresh, whoever asked for it, so the coroutine can skip one that has only
    /// just happened.
    /// </summary>
    float _lastEnemyMaterialUpdateTime;

    public Player Player => _player;
    public float GoalDistance => _goalDistance;
    public float RoadEndDistance { get; private set; }
    public float RoadWidth { get; private set; }
    public IReadOnlyList<Enemy> Enemies => _enemies;
    /// <summary>The kinds the level was built with: its objects are set up, touched and steered for by them.</summary>
    public CourseKindTable Kinds => _kinds;

    protected override void Awake()
    {
        Require(_player);
    }

    public void InitializeFromGenerator(float goalDistance) => _goalDistance = goalDistance;

    public void Init(Manager? manager, CameraManager? cameraManager, IVibrator? vibrator, AdditionalLevel? additionalLevel,
        float playerSpeedMultiplier, bool mirror, int startNumber, LevelParameters parameters)
    {
        _manager = manager;
        _cameraManager = cameraManager;
        // Comes before the objects' set-up, which reads the player's current number.
        _player.Init(this, _maximuSizeNumber, _characterSize, _defaultSize, vibrator, cameraManager, playerSpeedMultiplier,
            startNumber, parameters);

        // Each child counts by its scale and centre: a road at z 17.5 with a z scale of 45 ends at
        // 17.5 + 22.5 = 40. The extra piece is not a child yet, so its length is added separately
        // below.
        float roadWidth = 0f, roadEnd = 0f;
        foreach (var child in Transform.Children)
        {
            roadWidth = MathF.Max(roadWidth, child.LocalScale.X);
            roadEnd = MathF.Max(roadEnd, child.LocalPosition.Z + child.LocalScale.Z * 0.5f);
        }
        RoadWidth = roadWidth;
        RoadEndDistance = roadEnd;

        // The piece is placed at the goal distance as it stood, so that distance may grow only
        // afterwards. Once it is a child, the enemy search and the kinds' set-up below reach its
        // objects too.
        if (additionalLevel != null)
        {
            additionalLevel.Init();
            additionalLevel.Transform.SetParent(Transform, true);
            additionalLevel.Transform.Position = Transform.Position + Transform.Forward * _goalDistance;
            float d = additionalLevel.CalcRoadDistanceFromRoot();
            RoadEndDistance += d;
            _goalDistance += d;
        }

        _cameraManager?.StartLevel(_player, roadWidth, parameters.GoalPattern);

        // Flips before set-up, so that objects are readied where they will stand in the run. Only
        // x changes sign; height and distance along the road stay.
        if (mirror)
        {
            foreach (var child in Transform.Children)
            {
                var p = child.LocalPosition;
                child.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
                foreach (var kind in _kinds.All) kind.MirrorOn(child.GameObject);
            }
        }

        // Inactive enemies are kept in the list, since activity is checked again at every refresh.
        _enemies = GetComponentsInChildren<Enemy>(true);
        var setUp = new LevelSetUp(this, additionalLevel, _player.CurrentNumber, CameraPosition, playerSpeedMultiplier, mirror);
        foreach (var kind in _kinds.All) kind.SetUpAll(this, setUp);

        StartCoroutine(CoUpdateEnemyMaterial());
    }

    Vector3 CameraPosition => _cameraManager?.CameraPosition ?? Vector3.Zero;

    public void InitEnemy(Enemy enemy, int playerNumber, Vector3 cameraPosition) =>
        enemy.Init(playerNumber, _maximuSizeNumber, _characterSize, _defaultSize, cameraPosition);

    public void UpdateStartNumber(int number)
    {
        _player.UpdateStartNumber(number);
        UpdateEnemyMaterial();
    }

    public override void OnMainButtonDown(PointerEventData pointer)
    {
        // Touches in any other state must not start the run a second time.
        if (_player.CurrentState != Player.State.Idle) return;
        _player.StartMoving();
        foreach (var kind in _kinds.All) kind.StartRun(this);
        _manager?.GameStart();
    }

    public override void OnMainButtonDrag(PointerEventData pointer) => _player.Move(pointer.Delta);

    public void GameOver() => _manager?.GameOver();

    public void Failed(float waitSeconds) => _manager?.Failed(waitSeconds);

    public void OnChangeNumber() => UpdateEnemyMaterial();

    public void OnPause() => _player.OnPause();

    public void OnResume() => _player.OnResume();

    /// <summary>
    /// Looks every 0.5 s and refreshes only if the last refresh is more than 0.3 s old. After a
    /// number change at 0.4 s, the look at 0.5 s is skipped and the one at 1.0 s refreshes, which
    /// keeps up with a moving camera.
    /// </summary>
    IEnumerator CoUpdateEnemyMaterial()
    {
        var wait = new WaitForSeconds(0.5f);
        yield return wait;
        while (true)
        {
            if (Clock.Time - _lastEnemyMaterialUpdateTime > 0.3f) UpdateEnemyMaterial();
            yield return wait;
        }
    }

    public void UpdateEnemyMaterial()
    {
        _lastEnemyMaterialUpdateTime = (float)Clock.Time;
        int playerNumber = _player.CurrentNumber;
        var cameraPosition = CameraPosition;
        foreach (var enemy in _enemies)
            if (enemy.GameObject.ActiveInHierarchy) enemy.UpdateMaterial(playerNumber, cameraPosition);
    }
}
