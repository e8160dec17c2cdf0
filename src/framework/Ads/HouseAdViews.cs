/*
 * Builds the card and the banner strip once, hidden, and from then on only switches them on and
 * off, resets them and moves them. Play starts a card, Update adds unscaled time and redraws it
 * through Animate, and Close takes it down. The card's active flag is the playing state itself, so
 * no separate flag can disagree with it. What happens on the card goes back through the Callbacks
 * given to Play, while a hanging advertisement keeps its reward and its closing to itself. Create
 * must run before anything else, because the other methods use the objects it builds.
 */
using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo;

/// <summary>
/// The local ad network's house ads on their own canvas over everything else, as a network's ads cover the game
/// (so the emergency button is reached only once a card has gone without reporting its end): a full-screen card with an animated picture of the game, a title, a countdown and
/// a close button, and a banner strip at the bottom. It also drives the network's frame step. Time is unscaled, so
/// an advertisement plays while the game's time scale is 0.
/// </summary>
public sealed class HouseAdViews : Component
{
    public const int CanvasOrder = 1000;
    /// <summary>
    /// Matches the three entries of Titles and Skies. Play and ShowBanner take the creative modulo
    /// the arrays' own lengths, so 4 picks entry 1, but a negative creative would index below zero
    /// and throw.
    /// </summary>
    public const int CreativeCount = 3;
    /// <summary>Seconds an interstitial plays before it can be closed.</summary>
    public const float InterstitialSeconds = 4f;
    /// <summary>Seconds a rewarded advertisement plays before it pays; it can be closed, without the reward, after <see cref="RewardedCloseAfterSeconds"/>.</summary>
    public const float RewardedSeconds = 6f;
    /// <summary>
    /// Has to stay below RewardedSeconds: Animate tests for the end first, so a larger value would
    /// never bring the close button up early.
    /// </summary>
    public const float RewardedCloseAfterSeconds = 2f;

    static readonly string[] Titles = { "Grow your number!", "Smash every panel!", "Dodge the saws!" };
    static readonly Color[] Skies = { new(0.45f, 0.72f, 0.95f), new(0.98f, 0.62f, 0.42f), new(0.55f, 0.85f, 0.6f) };

    /// <summary>What the network hears from a card on screen.</summary>
    public sealed class Callbacks
    {
        public Action? Clicked { get; init; }
        public Action? Rewarded { get; init; }
        public Action? Closed { get; init; }
    }

    /// <summary>
    /// Set in Create's initializer, before the component is attached; Update steps it and FitBanner
    /// reads the banner height from it.
    /// </summary>
    LocalAdNetwork _network = null!;
    Canvas _canvas = null!;
    GameObject _card = null!;
    Image _sky = null!;
    Label _countdown = null!, _hint = null!, _title = null!, _playerNumber = null!;
    Image _progress = null!;
    Button _close = null!, _cta = null!;
    RectTransform _player = null!;
    /// <summary>
    /// Six dashes, filled once by BuildCard. Animate's scroll relies on that count: 6 dashes 170
    /// units apart make its 1020-unit loop.
    /// </summary>
    readonly List<RectTransform> _dashes = new();
    readonly List<(RectTransform Rect, Label Label)> _blocks = new();
    RectTransform _banner = null!;
    Image _bannerBackground = null!;
    Label _bannerText = null!;

    /// <summary>
    /// Null when no card is up. Close clears it, so a late click on the card's buttons reaches
    /// nobody.
    /// </summary>
    Callbacks? _callbacks;
    /// <summary>
    /// State of the current card, reset by Play. _stuck holds back Rewarded and Closed but not
    /// Clicked; _rewardPaid limits the reward to one payment per card.
    /// </summary>
    bool _rewardedAd, _stuck, _rewardPaid;
    float _elapsed;
    /// <summary>
    /// Whole seconds last written to the countdown. Animate never computes less than 0, so -1
    /// forces the text to be written on a new card's first pass.
    /// </summary>
    int _lastCountdown = -1;

    public bool IsPlaying => _card.ActiveSelf;
    public bool IsRewardedAd => _rewardedAd;
    /// <summary>Seconds the card on screen has played.</summary>
    public float Elapsed => _elapsed;
    /// <summary>
    /// Follows the kind of the last card played, so it keeps its value after that card is closed.
    /// </summary>
    public float Duration => _rewardedAd ? RewardedSeconds : InterstitialSeconds;
    /// <summary>The card has played to its end (a rewarded one has paid, unless it hangs).</summary>
    public bool Finished => IsPlaying && _elapsed >= Duration;
    public bool CanClose => IsPlaying && _close.GameObject.ActiveSelf;
    public Button CloseButton => _close;
    public Button CallToAction => _cta;
    public bool BannerShown => _banner.GameObject.ActiveSelf;
    public RectTransform BannerRect => _banner;
    public string CountdownText => _countdown.Text;

    /// <summary>
    /// The component is attached before the two build steps run, since they load sprites through
    /// World and parent their objects to _canvas.
    /// </summary>
    internal static HouseAdViews Create(World world, LocalAdNetwork network)
    {
        var canvas = UiBuilder.Canvas(world, "HouseAds", CanvasOrder, 0.5f);
        var views = canvas.GameObject.AddComponent(new HouseAdViews { _network = network, _canvas = canvas });
        views.BuildCard();
        views.BuildBanner();
        return views;
    }

    void BuildCard()
    {
        var root = UiBuilder.Fill(_canvas, "HouseAdCard");
        _card = root.GameObject;
        // The dimmer takes every press, so nothing reaches the game while a card plays.
        UiBuilder.Image(root, "Backdrop", Vector2.Zero, new Color(0.04f, 0.05f, 0.09f)).RectTransform!.Stretch();

        var badge = UiBuilder.Image(root, "AdBadge", new Vector2(125f, 80f), Color.White, World.Ui.LoadSprite("Sprites/AdBadge"))
            .Place(Anchor.TopLeft, new Vector2(50f, -60f));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        var network = UiBuilder.Label(root, LocalAdNetwork.NetworkName, 40f, new Color(0.8f, 0.84f, 0.92f), new Vector2(560f, 80f), "Network")
            .Place(Anchor.TopLeft, new Vector2(195f, -60f));
        network.Alignment = TextAnchor.MiddleLeft;
        network.Bold = false;

        _close = UiBuilder.Button(root, "Close", new Vector2(130f, 130f), new Color(1f, 1f, 1f, 0.92f), "×", 90f, cornerRadius: 65f)
            .Place(Anchor.TopRight, new Vector2(-45f, -35f));
        _close.GetComponentInChildren<Label>()!.Color = new Color(0.1f, 0.12f, 0.18f);
        _close.OnClick += Close;
        _close.Cancels = true;

        _countdown = UiBuilder.Label(root, "", 56f, Color.White, new Vector2(900f, 90f), "Countdown").Place(Anchor.TopCenter, new Vector2(0f, -185f));
        _hint = UiBuilder.Label(root, "", 36f, new Color(1f, 0.85f, 0.4f), new Vector2(900f, 60f), "Hint").Place(Anchor.TopCenter, new Vector2(0f, -255f));
        _hint.Bold = false;

        // White frame of 860 by 980 around a sky of 836 by 956, which leaves a border of 12 units
        // on each side.
        var frame = UiBuilder.Image(root, "Picture", new Vector2(860f, 980f), Color.White, cornerRadius: 44f).Place(Anchor.Center, new Vector2(0f, 110f));
        frame.RaycastTarget = false;
        _sky = UiBuilder.Image(frame, "Sky", new Vector2(836f, 956f), Skies[0], cornerRadius: 34f);
        _sky.RaycastTarget = false;
        var road = UiBuilder.Image(_sky, "Road", new Vector2(440f, 956f), new Color(0.36f, 0.4f, 0.5f));
        road.RaycastTarget = false;
        for (int i = 0; i < 6; i++)
        {
            var dash = UiBuilder.Image(road, "Dash", new Vector2(16f, 80f), new Color(1f, 1f, 1f, 0.85f));
            dash.RaycastTarget = false;
            _dashes.Add(dash.RectTransform!);
        }
        // The middle block is red and the outer two green; Animate uses the same index to give the
        // red one the fast-growing numbers.
        for (int i = 0; i < 3; i++)
        {
            var block = UiBuilder.Image(road, "Number", new Vector2(118f, 118f), i == 1 ? new Color(0.92f, 0.3f, 0.35f) : new Color(0.3f, 0.78f, 0.45f), cornerRadius: 24f);
            block.RaycastTarget = false;
            var label = UiBuilder.Label(block, "", 60f, Color.White, new Vector2(118f, 118f), "Value");
            label.Outline = true;
            _blocks.Add((block.RectTransform!, label));
        }
        var player = UiBuilder.Image(road, "Player", new Vector2(150f, 150f), new Color(1f, 0.62f, 0.15f), cornerRadius: 36f);
        player.RaycastTarget = false;
        _player = player.RectTransform!;
        _playerNumber = UiBuilder.Label(player, "2", 70f, Color.White, new Vector2(150f, 150f), "Value");
        _playerNumber.Outline = true;
        var track = UiBuilder.Image(frame, "Progress", new Vector2(820f, 18f), new Color(1f, 1f, 1f, 0.35f), cornerRadius: 9f)
            .Place(Anchor.BottomCenter, new Vector2(0f, 26f));
        track.RaycastTarget = false;
        _progress = UiBuilder.Image(track, "Fill", new Vector2(820f, 18f), new Color(1f, 0.8f, 0.2f));
        _progress.Type = ImageType.FilledHorizontal;
        _progress.RaycastTarget = false;

        _title = UiBuilder.Label(root, Titles[0], 84f, Color.White, new Vector2(1000f, 120f), "Title").Place(Anchor.Center, new Vector2(0f, -470f));
        _title.Outline = true;
        var sub = UiBuilder.Label(root, "Sumway: run, absorb, smash. Free to play.", 40f, new Color(0.8f, 0.84f, 0.92f), new Vector2(1000f, 70f), "Subtitle")
            .Place(Anchor.Center, new Vector2(0f, -560f));
        sub.Bold = false;
        _cta = UiBuilder.Button(root, "PlayNow", new Vector2(620f, 150f), new Color(0.2f, 0.75f, 0.35f), "PLAY NOW", 64f, cornerRadius: 75f)
            .Place(Anchor.Center, new Vector2(0f, -720f));
        // Reads the field at click time, so this one handler, attached once, serves whichever card
        // is up. A click leaves the card playing and may be reported more than once.
        _cta.OnClick += () => _callbacks?.Clicked?.Invoke();

        _card.SetActive(false);
    }

    void BuildBanner()
    {
        _bannerBackground = UiBuilder.Image(_canvas, "HouseAdBanner", new Vector2(0f, 100f), Color.White);
        _banner = _bannerBackground.RectTransform!;
        _banner.AnchorMin = Vector2.Zero;
        _banner.AnchorMax = new Vector2(1f, 0f);
        _banner.Pivot = new Vector2(0.5f, 0f);
        _banner.AnchoredPosition = Vector2.Zero;
        _banner.SizeDelta = new Vector2(0f, 100f);
        var icon = UiBuilder.Image(_banner, "Icon", new Vector2(0f, 0f), new Color(1f, 0.62f, 0.15f), cornerRadius: 14f);
        var iconRect = icon.RectTransform!;
        // Anchored to fractions of the strip's height, so the icon keeps 76% of it whenever
        // FitBanner changes the height, while its width stays at 70.
        iconRect.AnchorMin = new Vector2(0f, 0.12f);
        iconRect.AnchorMax = new Vector2(0f, 0.88f);
        iconRect.Pivot = new Vector2(0f, 0.5f);
        iconRect.AnchoredPosition = new Vector2(24f, 0f);
        iconRect.SizeDelta = new Vector2(70f, 0f);
        icon.RaycastTarget = false;
        var digit = UiBuilder.Label(icon, "2", 44f, Color.White, name: "Digit");
        digit.RectTransform!.Stretch();
        digit.ShrinkToFit = true;
        _bannerText = UiBuilder.Label(_banner, "", 40f, new Color(0.12f, 0.14f, 0.2f), name: "Text");
        var textRect = _bannerText.RectTransform!;
        textRect.Stretch();
        // Makes the text 340 units narrower than the strip, leaving room for the icon (24 + 70 =
        // 94 from the left) and the badge (24 + 80 = 104 from the right).
        textRect.SizeDelta = new Vector2(-340f, 0f);
        _bannerText.ShrinkToFit = true;
        var badge = UiBuilder.Image(_banner, "AdBadge", new Vector2(80f, 0f), Color.White, World.Ui.LoadSprite("Sprites/AdBadge"));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        var badgeRect = badge.RectTransform!;
        badgeRect.AnchorMin = new Vector2(1f, 0.15f);
        badgeRect.AnchorMax = new Vector2(1f, 0.85f);
        badgeRect.Pivot = new Vector2(1f, 0.5f);
        badgeRect.AnchoredPosition = new Vector2(-24f, 0f);
        _banner.GameObject.SetActive(false);
    }

    /// <summary>Puts a card on screen; it plays until the player closes it.</summary>
    internal void Play(bool rewarded, int creative, bool stuck, Callbacks callbacks)
    {
        _callbacks = callbacks;
        _rewardedAd = rewarded;
        _stuck = stuck;
        _rewardPaid = false;
        _elapsed = 0f;
        _lastCountdown = -1;
        _sky.Color = Skies[creative % Skies.Length];
        _title.Text = Titles[creative % Titles.Length];
        _hint.Text = rewarded ? "Watch to the end for your reward" : "";
        _close.GameObject.SetActive(false);
        _card.SetActive(true);
        // The card is opaque over the whole screen: the game's scene under it needs no drawing.
        World.RenderSettings.SceneHidden = true;
        // Draws the picture at time 0 at once, so the card does not appear with the countdown,
        // progress and positions the previous one ended on.
        Animate();
    }

    /// <summary>The close button: the card goes; the network hears of it unless this advertisement hangs.</summary>
    void Close()
    {
        // A second press after the card has gone does nothing, so Closed is reported at most once
        // per card.
        if (!IsPlaying) return;
        _card.SetActive(false);
        World.RenderSettings.SceneHidden = false;
        // Taken into a local and cleared before the call, so a handler that starts another card
        // from Closed does not have its new callbacks wiped afterwards.
        var callbacks = _callbacks;
        _callbacks = null;
        if (!_stuck) callbacks?.Closed?.Invoke();
    }

    internal void ShowBanner(int creative, Color background, BannerPosition position)
    {
        _bannerBackground.Color = background;
        _bannerText.Text = "Sumway: " + Titles[creative % Titles.Length];
        bool top = position == BannerPosition.TopCenter;
        // Anchors and pivot move to the same edge together, so a change of height grows the strip
        // inwards from the top or bottom of the screen.
        _banner.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        _banner.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        _banner.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        // Sized before it is activated, because Update fits the strip only while it is shown.
        FitBanner();
        _banner.GameObject.SetActive(true);
    }

    internal void HideBanner() => _banner.GameObject.SetActive(false);

    /// <summary>The strip's height: the network's banner height in density-independent units, in this canvas's units.</summary>
    void FitBanner()
    {
        // A density-independent unit is one pixel at 160 dpi. A height of 50 at 320 dpi gives 100
        // pixels, and with a canvas scale of 0.5 that is 200 canvas units; a scale of about zero
        // counts as 1 to avoid the division.
        float pixels = _network.AdaptiveBannerHeight * World.Screen.Dpi / 160f;
        float scale = _canvas.ScaleFactor;
        _banner.SizeDelta = new Vector2(0f, pixels / (scale > 1e-6f ? scale : 1f));
    }

    protected override void Update()
    {
        // Runs even with no card or banner up, since the network's own timing depends on this
        // call. Refitting the banner each frame lets it follow changes of dpi and canvas scale.
        _network.Step();
        if (BannerShown) FitBanner();
        if (!IsPlaying) return;
        _elapsed += Clock.UnscaledDeltaTime;
        Animate();
    }

    // Only a changed number makes a new string, so a playing card allocates next to nothing per frame.
    readonly Dictionary<Label, int> _shownNumbers = new();

    /// <summary>
    /// The remembered numbers outlive a card, which holds only as long as these labels' texts are
    /// changed nowhere else after they are built.
    /// </summary>
    void SetNumber(Label label, int value)
    {
        if (_shownNumbers.TryGetValue(label, out int shown) && shown == value) return;
        _shownNumbers[label] = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    void Animate()
    {
        float duration = Duration;
        // Rounded up, so a 6-second card at 3.2 s shows 3 and reaches 0 only when its time is up.
        // The lower bound keeps it at 0 while a finished card waits to be closed.
        int left = (int)MathF.Ceiling(MathF.Max(0f, duration - _elapsed));
        if (left != _lastCountdown)
        {
            _lastCountdown = left;
            _countdown.Text = left > 0
                ? (_rewardedAd ? $"Reward in {left.ToString(CultureInfo.InvariantCulture)} s" : $"Ad ends in {left.ToString(CultureInfo.InvariantCulture)} s")
                : (_rewardedAd ? (_stuck ? "" : "Reward earned!") : "");
            if (left == 0 && _rewardedAd) _hint.Text = "";
        }
        if (_elapsed >= duration)
        {
            // Marked as paid before the call, since this branch is entered on every later frame
            // until the card is closed. The close button appears for a hanging card too, so the
            // player can still get rid of it.
            if (_rewardedAd && !_rewardPaid && !_stuck)
            {
                _rewardPaid = true;
                _callbacks?.Rewarded?.Invoke();
            }
            _close.GameObject.SetActive(true);
        }
        else if (_rewardedAd && _elapsed >= RewardedCloseAfterSeconds) _close.GameObject.SetActive(true);
        _progress.FillAmount = Math.Clamp(_elapsed / duration, 0f, 1f);

        // The picture: the road scrolls, numbers come down it, the body weaves between them and grows.
        float t = _elapsed;
        for (int i = 0; i < _dashes.Count; i++)
        {
            // Dashes move down 420 units a second and wrap every 1020. At time 0 they stand at
            // 480, 310, 140, -30, -200 and -370, so the gap stays even across the wrap.
            float y = 480f - ((t * 420f + i * 170f) % 1020f);
            _dashes[i].AnchoredPosition = new Vector2(0f, y);
        }
        const float period = 1.6f;
        for (int i = 0; i < _blocks.Count; i++)
        {
            // Fraction of the 1.6 s fall, with the blocks a third of a period apart. At t = 2 the
            // middle block has (2 + 0.533) % 1.6 / 1.6 = 0.583, which puts it at 480 - 525 = -45.
            float phase = (t + i * period / _blocks.Count) % period / period;
            var (rect, label) = _blocks[i];
            rect.AnchoredPosition = new Vector2((i - 1) * 140f, 480f - phase * 900f);
            // Counts completed falls, so a number changes just as its block jumps back to the top.
            // The middle block shows 9, 16, 23 and so on; the outer ones cycle through 1 to 5.
            int wave = (int)((t + i * period / _blocks.Count) / period);
            SetNumber(label, i == 1 ? 9 + wave * 7 : 1 + (wave + i) % 5);
        }
        _player.AnchoredPosition = new Vector2(MathF.Sin(t * 2.2f) * 140f, -300f);
        // Grows by 3 every 0.8 s, so 8 at t = 2, by time alone and regardless of which blocks the
        // body passes.
        SetNumber(_playerNumber, 2 + (int)(t / 0.8f) * 3);
    }
}
