using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The screen the window opens with: the title over a sky-blue backdrop and a gauge that fills while the game
/// starts, ending soon after the ad network reports that it is initialised; then it fades away. It takes every touch
/// while shown, so nothing under it starts before the player sees the game.
/// </summary>
public sealed record LoadingScreen(CanvasGroup Group, LoadingView View, LoadingBar Bar)
{
    public const float FadeOutSeconds = 0.3f;

    /// <summary>Shown, or fading out.</summary>
    public bool Visible => Group.GameObject.ActiveSelf;

    /// <summary>Has run to its end and gone.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// On its own canvas over the game's, so the scaler it fits to the aspect ratio is its own; the services' dialogs
    /// (consent, connection) draw over it. Hidden until <see cref="Begin"/>.
    /// </summary>
    public static LoadingScreen Build(World world)
    {
        var canvas = UiBuilder.Canvas(world, "LoadingCanvas", 50, 0f);
        var group = UiBuilder.Group(canvas, "LoadingScreen");
        UiBuilder.Image(group, "Backdrop", Vector2.Zero, new Color(0.42f, 0.72f, 0.98f)).RectTransform!.Stretch();
        // Rings of light behind the title, each fainter and larger.
        for (int i = 0; i < 3; i++)
        {
            float size = 900f + 420f * i;
            var glow = UiBuilder.Image(group, "Glow" + i, new Vector2(size, size), new Color(1f, 1f, 1f, 0.09f), cornerRadius: size / 2f)
                .Place(Anchor.Center, new Vector2(0f, 300f));
            glow.RaycastTarget = false;
        }

        var title = UiBuilder.Label(group, "SUMWAY", 210f, Color.White, new Vector2(1000f, 260f), "Title")
            .Place(Anchor.Center, new Vector2(0f, 300f));
        title.Outline = true;
        title.OutlineColor = new Color(0.16f, 0.38f, 0.78f);
        title.OutlineWidth = 6f;
        // A second, darker rim outside the first: the title stands off the sky like a logo.
        title.GameObject.AddComponent(new TextOutline { _color = new Color(0.06f, 0.16f, 0.4f), _offset = 11f });
        var tagline = UiBuilder.Label(group, "Add up. Break through.", 64f, new Color(1f, 1f, 1f, 0.92f), new Vector2(1000f, 90f), "Tagline")
            .Place(Anchor.Center, new Vector2(0f, 120f));
        tagline.Outline = true;
        tagline.OutlineColor = new Color(0.12f, 0.3f, 0.62f);

        // The gauge: a dark track, the fill that grows from a round cap, and a shine along its top.
        var track = UiBuilder.Image(group, "GaugeFrame", new Vector2(760f, 70f), new Color(0.08f, 0.2f, 0.42f, 0.55f), cornerRadius: 35f)
            .Place(Anchor.Center, new Vector2(0f, -420f));
        var gauge = UiBuilder.Image(track, "Gauge", new Vector2(740f, 50f), new Color(1f, 0.84f, 0.22f), cornerRadius: 25f)
            .Place(Anchor.MiddleLeft, new Vector2(10f, 0f), new Vector2(0f, 0.5f));
        var shine = UiBuilder.Image(gauge, "Shine", Vector2.Zero, new Color(1f, 1f, 1f, 0.35f), cornerRadius: 10f);
        shine.RectTransform!.AnchorMin = new Vector2(0f, 0.55f);
        shine.RectTransform.AnchorMax = new Vector2(1f, 0.85f);
        shine.RectTransform.SizeDelta = new Vector2(-24f, 0f);
        shine.RaycastTarget = false;

        // A slim bar under the gauge that follows the frame pace: it slows down while the machine is busy.
        var barFrame = UiBuilder.Image(group, "BarFrame", new Vector2(520f, 16f), new Color(1f, 1f, 1f, 0.3f), cornerRadius: 8f)
            .Place(Anchor.Center, new Vector2(0f, -500f));
        var barFill = UiBuilder.Image(barFrame, "BarFill", new Vector2(16f, 16f), new Color(1f, 1f, 1f, 0.9f), cornerRadius: 8f)
            .Place(Anchor.MiddleLeft, Vector2.Zero, new Vector2(0f, 0.5f));
        var caption = UiBuilder.Label(group, "Loading...", 54f, Color.White, new Vector2(700f, 80f), "Caption")
            .Place(Anchor.Center, new Vector2(0f, -330f));
        caption.Outline = true;
        caption.OutlineColor = new Color(0.12f, 0.3f, 0.62f);

        var view = group.GameObject.AddComponent(new LoadingView
        {
            _canvasScaler = canvas.GetComponent<CanvasScaler>()!,
            _gauge = gauge,
            _gaugeMinWidth = 50f,
        });
        var bar = group.GameObject.AddComponent(new LoadingBar { _outerSprite = barFrame, _innterSprite = barFill });
        group.GameObject.SetActive(false);
        return new LoadingScreen(group, view, bar);
    }

    /// <summary>Shows the screen and runs both gauges; when the main one is full, the screen fades away.</summary>
    public void Begin(Func<bool> adNetworkInitialized)
    {
        Done = false;
        Group.Alpha = 1f;
        Group.GameObject.SetActive(true);
        View.AdNetworkInitialized = adNetworkInitialized;
        View.StartCoroutine(Run());
        Bar.StartCoroutine(Bar.WaitForComplete());
    }

    /// <summary>Takes the screen away at once (pictures of the screens behind it).</summary>
    public void Skip()
    {
        Group.GameObject.SetActive(false);
        Done = true;
    }

    IEnumerator Run()
    {
        yield return View.WaitForComplete();
        // Counted in unscaled time: the settings window may already have stopped the game's clock.
        for (float t = 0f; t < FadeOutSeconds; t += View.Clock.UnscaledDeltaTime)
        {
            Group.Alpha = 1f - t / FadeOutSeconds;
            yield return null;
        }
        Done = true;
        Group.GameObject.SetActive(false);
    }
}

/// <summary>
/// Fits the loading screen's scaling to the aspect ratio, and fills a gauge at a pace set by the target frame rate:
/// in five seconds' worth of frames, or within one more second once the ad network reports that it is initialised.
/// </summary>
public sealed class LoadingView : Component
{
    internal CanvasScaler _canvasScaler = null!;
    internal Image _gauge = null!;
    const float _baseScreenRatio = 0.5714286f;
    /// <summary>The gauge's own width when empty (its rounded cap), used when it has no picture.</summary>
    internal float _gaugeMinWidth;

    /// <summary>The ad network's "initialised" question; never true when not given.</summary>
    public Func<bool>? AdNetworkInitialized { get; set; }

    /// <summary>The gauge's fill, 0 to 1, of the running sequence.</summary>
    public float Progress { get; private set; }

    protected override void Awake()
    {
        Require(_canvasScaler);
        Require(_gauge);
    }

    protected override void Start() => FitScaler();

    /// <summary>Narrower screens than 4:7 fit the width, wider ones the height.</summary>
    public void FitScaler() =>
        _canvasScaler.MatchWidthOrHeight = MatchFor(World.Screen.Width, World.Screen.Height);

    public static float MatchFor(int width, int height) => height > 0 && (float)width / height < _baseScreenRatio ? 0f : 1f;

    public IEnumerator WaitForComplete()
    {
        var rect = _gauge.RectTransform!;
        var size = rect.SizeDelta;
        float maxWidth = size.X;
        float minWidth = _gauge.Sprite?.Size.X ?? (_gaugeMinWidth > 0f ? _gaugeMinWidth : size.Y);
        rect.SizeDelta = size with { X = minWidth };
        float progress = 0f;
        Progress = 0f;
        float frameRate = Math.Max(1, Clock.TargetFrameRate);
        float speed = 1f / frameRate / 5f;
        bool maxInitialized = false;
        while (progress < 1f)
        {
            yield return null;
            if (!maxInitialized && AdNetworkInitialized?.Invoke() == true)
            {
                maxInitialized = true;
                speed = (1f - progress) / frameRate;
            }
            progress = MathF.Min(progress + speed, 1f);
            Progress = progress;
            rect.SizeDelta = rect.SizeDelta with { X = minWidth + (maxWidth - minWidth) * progress };
        }
    }
}

/// <summary>
/// A gauge that fills in five seconds' worth of frames, slowing down past its checkpoints when the last measured
/// second had frame-time spikes (three or more 50 ms periods), until twelve seconds have passed.
/// </summary>
public sealed class LoadingBar : Component
{
    internal Image _outerSprite = null!;
    internal Image _innterSprite = null!;

    public float Progress { get; private set; }
    /// <summary>The next checkpoint of the running sequence (tests watch it).</summary>
    public float Checkpoint { get; private set; }
    public float Speed { get; private set; }

    protected override void Awake()
    {
        Require(_outerSprite);
        Require(_innterSprite);
    }

    public IEnumerator WaitForComplete()
    {
        var rect = _innterSprite.RectTransform!;
        float minWidth = rect.SizeDelta.X;
        float maxWidth = _outerSprite.RectTransform!.SizeDelta.X;
        float progress = 0f;
        float frameRate = Math.Max(1, Clock.TargetFrameRate);
        float speed = 1f / frameRate / 5f;
        float progressCheckpoint = 1f - 120f * speed;
        int spikeCount = 0;
        float timer = 0f, totalTime = 0f;
        bool fine = false;
        Progress = 0f;
        Checkpoint = progressCheckpoint;
        Speed = speed;
        while (progress < 1f)
        {
            yield return null;
            float dt = Clock.UnscaledDeltaTime;
            if (dt > 0.05f) spikeCount += (int)(dt / 0.05f);
            timer += dt;
            totalTime += dt;
            if (timer > 1f)
            {
                fine = spikeCount < 3;
                spikeCount = 0;
                timer = 0f;
            }
            progress += speed;
            if (progress >= 1f) progress = 1f;
            else if (progress > progressCheckpoint)
            {
                if (fine) progressCheckpoint += speed * frameRate;
                else
                {
                    speed = (1f - progress) / frameRate / 3f;
                    progressCheckpoint = totalTime > 12f ? 1f : 1f - 2f * frameRate * speed;
                }
            }
            Progress = progress;
            Checkpoint = progressCheckpoint;
            Speed = speed;
            rect.SizeDelta = rect.SizeDelta with { X = minWidth + (maxWidth - minWidth) * Math.Clamp(progress, 0f, 1f) };
        }
    }
}
