using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Says what happened to the number during a run: every loss to a saw or a decreaser rises from the body as "-24"
/// while the digits flash, and a failure shows its cause inside the camera's freeze, the number that broke the body
/// ringed and pulsing with the comparison over it ("525 > 324"), or the road's edge where it fell off lit up. It
/// follows whichever level is current and only draws: nothing here changes the run.
/// </summary>
public sealed class RunFeedback : Component
{
    const float PopLife = 0.7f, PopRise = 1.1f, DigitFlash = 0.07f, CauseLife = 2.6f;
    static readonly Color LossColor = new(1f, 0.34f, 0.5f);
    static readonly Color LossRim = new(0.25f, 0.02f, 0.12f);
    static readonly Color CauseRim = new(0.4f, 0.02f, 0.05f);

    public required Manager Manager { get; init; }
    public ResultLabels? Results { get; init; }
    public required CourseAssets Assets { get; init; }

    readonly LossPop[] _pops = new LossPop[6];
    readonly char[] _chars = new char[24];
    readonly Material _flashMaterial = new("Digit Flash") { Color = new Color(1f, 0.9f, 0.95f), EmissionColor = new Color(0.8f, 0.6f, 0.7f) };
    readonly Material _ringMaterial = new("Cause Ring") { Color = new Color(1f, 0.2f, 0.25f), Unlit = true };
    readonly Material _edgeMaterial = new("Cause Edge") { Color = new Color(1f, 0.2f, 0.25f), Unlit = true };
    Player? _player;
    int _nextPop;
    float _flashLeft;
    MeshRenderer? _ring;
    GameObject? _edge;
    WorldText? _comparison;
    Transform? _pulsing;
    float _causeAge = CauseLife;

    /// <summary>The last loss shown, as its pop-up reads (for tests).</summary>
    public string LastLossText { get; private set; } = "";

    /// <summary>What the last failure's cause shows: the comparison, or "edge" for a drop (for tests).</summary>
    public string LastCause { get; private set; } = "";

    protected override void Awake()
    {
        for (int i = 0; i < _pops.Length; i++) _pops[i] = new LossPop(World, Transform);
        var ringGo = new GameObject(World, "CauseRing", Transform);
        _ring = ringGo.AddComponent<MeshRenderer>();
        _ring.Mesh = CourseMeshes.Ring(0.09f);
        _ring.SharedMaterial = _ringMaterial;
        var label = new GameObject(World, "CauseComparison", Transform);
        _comparison = label.AddComponent<WorldText>();
        _comparison.FontSize = 0.62f;
        _comparison.Color = Color.White;
        _comparison.Outline = true;
        _comparison.OutlineColor = CauseRim;
        _comparison.AlwaysOnTop = true;
        ringGo.SetActive(false);
        label.SetActive(false);
        _edge = new GameObject(World, "CauseEdge", Transform);
        _edge.AddComponent<MeshRenderer>().SharedMaterial = _edgeMaterial;
        _edge.GetComponent<MeshRenderer>()!.Mesh = Assets.CubeMesh;
        _edge.SetActive(false);
    }

    protected override void Update()
    {
        Follow(Manager.CurrentLevel?.Player);
        float dt = Clock.UnscaledDeltaTime;
        foreach (var pop in _pops) pop.Step(dt);
        StepFlash(dt);
        StepCause(dt);
    }

    void Follow(Player? player)
    {
        if (ReferenceEquals(player, _player)) return;
        if (_player != null)
        {
            _player.NumberLost -= OnNumberLost;
            _player.BrokenBy -= OnBrokenBy;
            _player.DroppedOff -= OnDroppedOff;
        }
        _player = player;
        EndCause();
        if (Results?.FailedText is { } text) text.Text = ResultLabels.FailedDefault;
        if (player == null) return;
        player.NumberLost += OnNumberLost;
        player.BrokenBy += OnBrokenBy;
        player.DroppedOff += OnDroppedOff;
    }

    void OnNumberLost(int amount)
    {
        if (_player == null) return;
        _chars[0] = '-';
        amount.TryFormat(_chars.AsSpan(1), out int length, default, CultureInfo.InvariantCulture);
        LastLossText = new string(_chars, 0, length + 1);
        float scale = _player.NumberScale;
        // Off to the right of the body's middle, where the decreaser's own label above it is not.
        var offset = new Vector3(0.35f + 0.3f * scale, 0.45f * scale + 0.3f, -0.2f);
        _pops[_nextPop].Start(_player.Transform, offset, LastLossText, 0.42f + 0.14f * scale);
        _nextPop = (_nextPop + 1) % _pops.Length;
        _flashLeft = DigitFlash;
        foreach (var r in _player.DigitRenderers) r.SharedMaterial = _flashMaterial;
    }

    void StepFlash(float dt)
    {
        if (_flashLeft <= 0f || _player == null) return;
        _flashLeft -= dt;
        if (_flashLeft > 0f) return;
        // The next redraw would put the right material back too; this ends the flash when none comes in time.
        _player.RefreshNumberLook();
    }

    void OnBrokenBy(ICourseNumber enemy, int number)
    {
        EndCause();
        var inv = CultureInfo.InvariantCulture;
        LastCause = string.Create(inv, $"{enemy.Number} > {number}");
        // A drawn number of its own knows its size; any other kind is ringed by the width it touches with.
        var (centre, width, height) = enemy is Enemy drawn
            ? (drawn.NumberCentre, drawn.NumberWidth, drawn.NumberHeight)
            : (enemy.Transform.Position + new Vector3(0f, 0.25f, 0f), 2f * enemy.ContactHalfWidth, 0.5f);
        float size = MathF.Max(width, height) * 1.2f + 0.4f;
        var ring = _ring!.GameObject;
        // Standing on the road round the number, so none of it sinks below the road.
        ring.Transform.Position = new Vector3(centre.X, MathF.Max(centre.Y, size * 0.5f + 0.02f), centre.Z - 0.3f);
        ring.Transform.LocalScale = new Vector3(size);
        _comparison!.Text = LastCause;
        // Above the ring, drawn in towards the road's middle: a number near the edge must not push it off screen.
        var road = Manager.CurrentLevel != null && _player != null ? _player.GetRouteCenterX() : 0f;
        _comparison.Transform.Position = new Vector3(road + (centre.X - road) * 0.25f, ring.Transform.Position.Y + size * 0.5f + 0.35f, centre.Z - 0.4f);
        ring.SetActive(true);
        _comparison.GameObject.SetActive(true);
        _pulsing = enemy.Transform;
        _causeAge = 0f;
        if (Results?.FailedText is { } text) text.Text = "Too big!";
    }

    void OnDroppedOff(Vector3 at)
    {
        EndCause();
        var level = Manager.CurrentLevel;
        if (level == null || _player == null) return;
        float centre = _player.GetRouteCenterX();
        float half = level.RoadWidth / 2f;
        LastCause = "edge";
        if (MathF.Abs(at.X - centre) > half * 0.7f)
        {
            // Off the side: the side's edge, along the stretch where the body left it.
            float side = at.X >= centre ? 1f : -1f;
            _edge!.Transform.Position = new Vector3(centre + side * half, 0.03f, at.Z + 1.5f);
            _edge.Transform.LocalScale = new Vector3(0.14f, 0.08f, 7f);
        }
        else
        {
            // Off the end of a road: the edge across it, just behind where the body fell.
            _edge!.Transform.Position = new Vector3(centre, 0.03f, at.Z - 0.4f);
            _edge.Transform.LocalScale = new Vector3(level.RoadWidth, 0.08f, 0.14f);
        }
        _edge.SetActive(true);
        _causeAge = 0f;
        if (Results?.FailedText is { } text) text.Text = "Fell off!";
    }

    void StepCause(float dt)
    {
        if (_causeAge >= CauseLife) return;
        _causeAge += dt;
        if (_causeAge >= CauseLife)
        {
            EndCause();
            return;
        }
        // Three beats a second: it catches the eye without strobing.
        float beat = 0.5f + 0.5f * MathF.Cos(_causeAge * MathF.Tau * 3f);
        if (_pulsing != null) _pulsing.LocalScale = new Vector3(1f + 0.14f * beat);
        _ringMaterial.Color = Color.Lerp(new Color(1f, 0.2f, 0.25f), Color.White, beat * 0.6f);
        _edgeMaterial.Color = Color.Lerp(new Color(1f, 0.2f, 0.25f), Color.White, beat * 0.7f);
    }

    void EndCause()
    {
        _causeAge = CauseLife;
        if (_pulsing != null && !_pulsing.GameObject.IsDestroyed) _pulsing.LocalScale = Vector3.One;
        _pulsing = null;
        _ring?.GameObject.SetActive(false);
        _comparison?.GameObject.SetActive(false);
        _edge?.SetActive(false);
    }

    /// <summary>A "-24" that rises from the body and fades; pooled.</summary>
    sealed class LossPop
    {
        readonly GameObject _go;
        readonly WorldText _text;
        Transform? _follow;
        Vector3 _offset;
        float _age = PopLife;

        public LossPop(World world, Transform parent)
        {
            _go = new GameObject(world, "LossPop", parent);
            _text = _go.AddComponent<WorldText>();
            _text.Color = LossColor;
            _text.Outline = true;
            _text.OutlineColor = LossRim;
            _text.AlwaysOnTop = true;
            _go.SetActive(false);
        }

        // It rides with the running body, so it rises from it instead of being left behind on the road.
        public void Start(Transform follow, Vector3 offset, string text, float size)
        {
            _follow = follow;
            _offset = offset;
            _text.Text = text;
            _text.FontSize = size;
            _age = 0f;
            _go.Transform.Position = follow.Position + offset;
            _text.Color = LossColor;
            _go.SetActive(true);
        }

        public void Step(float dt)
        {
            if (_age >= PopLife) return;
            _age += dt;
            float t = MathF.Min(_age / PopLife, 1f);
            if (t >= 1f || _follow == null || _follow.GameObject.IsDestroyed)
            {
                _age = PopLife;
                _go.SetActive(false);
                return;
            }
            float rise = 1f - (1f - t) * (1f - t);
            _go.Transform.Position = _follow.Position + _offset + new Vector3(0.5f * t, PopRise * rise, 0f);
            _text.Color = LossColor.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        }
    }
}
