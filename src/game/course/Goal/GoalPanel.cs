using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;

/// <summary>
/// A numbered panel of the goal. A body whose number is at least the panel's breaks it and collects its money; the
/// panel then shatters into physical fragments that are cleared after a few seconds or at the next restore.
/// </summary>
public sealed partial class GoalPanel : Component, IGoalPanel
{
    public delegate void OnBroken(int income);

    const float PieceLifetime = 3f;

    /// <summary>The collision group of every goal fragment.</summary>
    public const int FragmentGroup = 1;

    internal MeshRenderer _meshRenderer = null!;
    internal WorldText? _text;
    internal Collider _collider = null!;
    internal int _number;
    int _pieceLayer;
    readonly List<GameObject> _pieces = new();
    GoalMoney? _goalMoney;
    OnBroken? _onBrokenDelegate;
    Tween? _clearPiecesTween;

    /// <summary>Set on the last panel of a set: it stops every body, so a run at the goal always ends.</summary>
    internal bool _isFinal;
    internal ABTestParameters.GoalPattern _goalPattern = ABTestParameters.GoalPattern.Rainbow;

    /// <summary>Raised after the panel broke and paid, for the effects that make the break felt.</summary>
    public event Action<GoalPanel>? Smashed;

    public int Number => _number;
    public bool IsFinal => _isFinal;
    public bool IsBroken => !_collider.Enabled;
    public IReadOnlyList<GameObject> Pieces => _pieces;
    public GoalMoney? Money => _goalMoney;
    public Transform PanelTransform => Transform;

    protected override void Awake()
    {
        Require(_meshRenderer);
        Require(_collider);
    }

    public void Initialize(OnBroken onBrokenDelegate)
    {
        _onBrokenDelegate = onBrokenDelegate;
        _pieceLayer = GameLayers.Piece;
        _goalMoney = GetComponentInChildren<GoalMoney>(true);
        if (_goalMoney == null) return;
        _goalMoney._goalPattern = _goalPattern;
        _goalMoney.Initialize();
    }

    /// <summary>Breaks the panel and pays its money when the body's number is at least the panel's.</summary>
    public bool Collide(Player player)
    {
        if (player.CurrentNumber < _number || _isFinal) return false;
        Break();
        if (_goalMoney != null)
        {
            _onBrokenDelegate?.Invoke(_goalMoney.money);
            _goalMoney.Obtain();
        }
        else
        {
            _onBrokenDelegate?.Invoke(0);
        }
        Smashed?.Invoke(this);
        return true;
    }

    public void Break()
    {
        _collider.Enabled = false;
        var cap = _meshRenderer.Material;
        Cut(_meshRenderer, cap, 3, keepVictim: true);

        float force = ABTestParameters.IsMovableGoal(_goalPattern) ? 100f : 500f;
        var p = Transform.Position;
        var center = new System.Numerics.Vector3(p.X, p.Y, p.Z - 0.01f);
        foreach (var piece in _pieces)
        {
            piece.Layer = _pieceLayer;
            var collider = piece.AddComponent<MeshCollider>();
            collider.SharedMesh = piece.GetComponent<MeshRenderer>()?.Mesh;
            collider.Convex = true;
            var body = piece.AddComponent<Rigidbody>();
            // The pieces fall past one another: a smash of many panels stays cheap to simulate.
            body.CollisionGroup = FragmentGroup;
            body.AddExplosionForce(force, center, 3f);
            FragmentBurst.Start(piece, p, FragmentBurst.Panel);
            piece.AddComponent<FragmentRetirement>();
        }

        _meshRenderer.GameObject.SetActive(false);
        _text?.GameObject.SetActive(false);
        _clearPiecesTween?.Kill();
        _clearPiecesTween = World.Tweens.DelayedCall(PieceLifetime, ClearPieces).SetLink(GameObject);
    }

    public void ClearPieces()
    {
        foreach (var piece in _pieces)
            if (!piece.IsDestroyed) World.Destroy(piece);
        _pieces.Clear();
    }

    public void Restore()
    {
        _clearPiecesTween?.Kill();
        _clearPiecesTween = null;
        ClearPieces();
        _meshRenderer.GameObject.SetActive(true);
        _text?.GameObject.SetActive(true);
        _collider.Enabled = true;
        _goalMoney?.Restore();
    }

    public void SetColor(Color color) => _meshRenderer.Material.Color = color;

    public Color Color => _meshRenderer.Material.Color;
}
