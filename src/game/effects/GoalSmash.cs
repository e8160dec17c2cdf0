using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Makes every break at the goal felt, beside the panel's own cut and burst: a white flash on the panel, confetti in
/// its colour, a punch of the view (a zoom in drawing), a few coins that stream to the counter (decoration: the money itself still
/// arrives through the counter's count-up) and the count of broken panels. Panels can break several times a second,
/// so flashes are held under three a second; with the player's "reduce flashes and shake" they are faint and rare and
/// the view does not punch. Nothing here touches the game's time or its random source.
/// </summary>
public sealed class GoalSmash : Component
{
    const float FlashInterval = 0.36f, CalmFlashInterval = 1.2f;
    const float FlashLife = 0.2f, FlashGrow = 0.12f;
    const float FlashAlpha = 0.85f, CalmFlashAlpha = 0.3f;
    const float PunchStrength = 0.07f;
    const int ConfettiCount = 26, CoinsPerBreak = 2;

    public required Goal Goal { get; init; }
    public CameraPunch? Punch { get; init; }
    public MoneyDisplay? Money { get; init; }
    public SmashCounter? Counter { get; init; }
    public required EffectSettings Settings { get; init; }

    readonly Flash[] _flashes = new Flash[3];
    readonly Color[] _confettiColors = new Color[4];
    ParticleSystem _confetti = null!;
    int _nextFlash;
    double _lastFlash = double.NegativeInfinity;

    /// <summary>Flashes shown since the game began (for tests of the rate).</summary>
    public int FlashCount { get; private set; }

    protected override void Awake()
    {
        Goal.PanelSmashed += OnPanelSmashed;
        _confetti = ParticlePresets.SmashConfetti(new GameObject(World, "SmashConfetti", Transform));
        _confetti.StartColorChoices = _confettiColors;
        for (int i = 0; i < _flashes.Length; i++) _flashes[i] = new Flash(World, Transform);
    }

    void OnPanelSmashed(GoalPanel panel, int broken)
    {
        bool calm = Settings.ReduceFlashes;
        var renderer = panel._meshRenderer;
        var bounds = renderer.WorldBounds;
        var colour = panel.Color;

        double now = Clock.UnscaledTime;
        if (now - _lastFlash >= (calm ? CalmFlashInterval : FlashInterval))
        {
            _lastFlash = now;
            FlashCount++;
            _flashes[_nextFlash].Start(renderer, calm ? CalmFlashAlpha : FlashAlpha);
            _nextFlash = (_nextFlash + 1) % _flashes.Length;
        }

        _confettiColors[0] = colour;
        _confettiColors[1] = colour;
        _confettiColors[2] = Color.Lerp(colour, Color.White, 0.55f);
        _confettiColors[3] = Color.White;
        _confetti.Transform.Position = new Vector3(bounds.Center.X, bounds.Max.Y, bounds.Center.Z);
        _confetti.Emit(ConfettiCount);

        if (!calm) Punch?.Kick(PunchStrength);
        var camera = Camera.Main(World);
        if (camera != null && Money != null)
        {
            var screen = camera.WorldToScreenPoint(bounds.Center);
            if (screen.Z > 0f) Money.FlyDecorativeCoins(new Vector2(screen.X, screen.Y), CoinsPerBreak);
        }
        Counter?.Show(broken);
    }

    protected override void Update()
    {
        foreach (var flash in _flashes) flash.Step((float)Clock.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        Goal.PanelSmashed -= OnPanelSmashed;
    }

    /// <summary>A white copy of a panel's shape that swells a little and fades out; pooled.</summary>
    sealed class Flash
    {
        readonly GameObject _go;
        readonly MeshRenderer _renderer;
        readonly Material _material = new("Smash Flash") { Color = Color.White, Unlit = true, Transparent = true };
        float _age = FlashLife, _alpha;
        Vector3 _scale = Vector3.One;

        public Flash(World world, Transform parent)
        {
            _go = new GameObject(world, "SmashFlash", parent);
            _renderer = _go.AddComponent<MeshRenderer>();
            _renderer.SharedMaterial = _material;
            _go.SetActive(false);
        }

        public void Start(MeshRenderer panel, float alpha)
        {
            _renderer.Mesh = panel.Mesh;
            var t = panel.Transform;
            _go.Transform.SetPositionAndRotation(t.Position, t.Rotation);
            _scale = t.LossyScale;
            _go.Transform.LocalScale = _scale;
            _alpha = alpha;
            _age = 0f;
            _material.Color = Color.White.WithAlpha(alpha);
            _go.SetActive(true);
        }

        public void Step(float dt)
        {
            if (_age >= FlashLife) return;
            _age += dt;
            float t = MathF.Min(_age / FlashLife, 1f);
            if (t >= 1f)
            {
                _go.SetActive(false);
                return;
            }
            _material.Color = Color.White.WithAlpha(_alpha * (1f - t) * (1f - t));
            _go.Transform.LocalScale = _scale * (1f + FlashGrow * t);
        }
    }
}
