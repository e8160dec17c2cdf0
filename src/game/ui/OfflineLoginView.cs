using System.Collections;
using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Tesmo.HyperCasual;

/// <summary>
/// The panel that offers the bonus for the time away: the base bonus, or three times it for a rewarded advertisement
/// (an interstitial when only that is ready). After the choice it counts the chosen amount down to nothing, with a
/// ticking sound, while the coins fly into the money counter.
/// </summary>
public sealed class OfflineLoginView : BasicRewardedAdControl
{
    public const float DisplayNumberUpdateInterval = 0.06f;

    internal Label baseRewardAmountLabel = null!;
    internal Label awayLabel = null!;
    bool _isWaiting;
    Label? _countdownLabel;

    public override bool CanShowInterstitial => true;
    public bool IsWaiting => _isWaiting;
    public string BaseRewardText => baseRewardAmountLabel.Text;
    public string AwayLine => awayLabel.Text;
    public Label? CountdownLabel => _countdownLabel;
    public bool CountingDown { get; private set; }

    public override void Initialize(SystemService systemService)
    {
        _systemService = systemService;
        claimButton.OnClick += OnClaimClicked;
        skipButton.OnClick += RaiseSkip;
        OnSkipEvent += () =>
        {
            // A claim pressed just before must not show its advertisement once the base bonus is taken.
            CancelClaim();
            _isWaiting = false;
            _countdownLabel = baseRewardAmountLabel;
            claimButton.GameObject.SetActive(false);
        };
        OnRewardClaimedEvent += _ =>
        {
            _isWaiting = false;
            _countdownLabel = rewardText;
            skipButton.GameObject.SetActive(false);
        };
        UpdateButtonState();
    }

    public override void UpdateRewardDisplay()
    {
        base.UpdateRewardDisplay();
        baseRewardAmountLabel.Text = _baseNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Where the base bonus sits on the screen, in pixels.</summary>
    public Vector2 BaseRewardPosition => baseRewardAmountLabel.RectTransform!.ScreenRect.Center;

    /// <summary>Where the tripled bonus sits on the screen, in pixels.</summary>
    public Vector2 RewardTextPosition => rewardText.RectTransform!.ScreenRect.Center;

    /// <summary>The line under the title: how long the player was away.</summary>
    public void SetAwayTime(int seconds) => awayLabel.Text = "You were away for " + AwayText(seconds);

    public static string AwayText(int seconds)
    {
        int minutes = seconds / 60, hours = minutes / 60;
        return hours > 0 ? $"{hours.ToString(CultureInfo.InvariantCulture)} h {(minutes % 60).ToString(CultureInfo.InvariantCulture)} min"
            : $"{minutes.ToString(CultureInfo.InvariantCulture)} min";
    }

    public IEnumerator CoWaitForInput()
    {
        OpenOffer();
        claimButton.GameObject.SetActive(true);
        skipButton.GameObject.SetActive(true);
        _countdownLabel = null;
        _isWaiting = true;
        while (_isWaiting) yield return null;
    }

    public IEnumerator CoCountDown(float duration)
    {
        var label = _countdownLabel;
        if (label == null || !int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) yield break;
        CountingDown = true;
        double start = Clock.Time, end = start + duration;
        int channel = GameSounds.Play(World, GameSounds.Decrease, true, false);
        while (true)
        {
            double span = end - start;
            float t = span <= 0 ? 0f : (float)Math.Clamp((Clock.Time - start) / span, 0.0, 1.0);
            int value = (int)(n + (0 - n) * t);
            if (value < 1)
            {
                label.Text = "";
                GameSounds.Stop(World, channel);
                CountingDown = false;
                yield break;
            }
            label.Text = value.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(DisplayNumberUpdateInterval);
        }
    }

    /// <summary>The panel over a dimmed screen: title, time away, the base bonus with its coin, the tripled claim and the skip.</summary>
    public static OfflineLoginView Build(Canvas canvas)
    {
        var world = canvas.World;
        var root = UiBuilder.Fill(canvas, "OfflineLoginView");
        UiBuilder.Image(root, "Dimmer", Vector2.Zero, new Color(0f, 0f, 0f, 0.55f)).RectTransform!.Stretch();
        var panel = UiBuilder.Image(root, "Panel", new Vector2(920f, 1180f), new Color(0.98f, 0.98f, 0.99f), cornerRadius: 60f)
            .Place(Anchor.Center, new Vector2(0f, 40f));
        var title = UiBuilder.Label(panel, "Welcome back!", 92f, new Color(1f, 0.7f, 0.15f), new Vector2(860f, 130f), "Title")
            .Place(Anchor.TopCenter, new Vector2(0f, -70f));
        title.Outline = true;
        title.OutlineWidth = 6f;
        title.OutlineColor = new Color(0.4f, 0.2f, 0.02f);
        var away = UiBuilder.Label(panel, "", 48f, new Color(0.3f, 0.33f, 0.4f), new Vector2(860f, 70f), "Away")
            .Place(Anchor.TopCenter, new Vector2(0f, -200f));
        away.Bold = false;
        var clock = UiBuilder.Image(panel, "Clock", new Vector2(150f, 150f), Color.White, world.Ui.LoadSprite("Sprites/Clock"))
            .Place(Anchor.TopCenter, new Vector2(0f, -290f));
        clock.PreserveAspect = true;
        clock.RaycastTarget = false;
        var amount = BuildAmount(panel, "BaseReward", 120f, new Vector2(640f, 150f)).Place(Anchor.Center, new Vector2(50f, 40f));
        BuildCoin(panel, 120f).Place(Anchor.Center, new Vector2(-250f, 40f));
        var (claim, ratio, ratioLabel, disable, _) = BuildClaim(panel, "CLAIM", 700f);
        claim.Place(Anchor.BottomCenter, new Vector2(0f, 200f));
        // The tripled amount above the claim, outside the face that the "Loading ad..." overlay covers: it stays
        // readable while it counts down, and goes with the button when the base bonus is taken.
        var tripled = BuildAmount(claim, "RewardText", 96f, new Vector2(560f, 120f))
            .Place(Anchor.TopCenter, new Vector2(40f, 30f), Anchor.BottomCenter);
        BuildCoin(tripled, 96f).Place(Anchor.MiddleLeft, new Vector2(-40f, 0f));
        var skip = BuildSkip(panel, "Collect");
        skip.GetComponent<Image>()!.Color = new Color(0.45f, 0.5f, 0.6f);
        skip.Place(Anchor.BottomCenter, new Vector2(0f, 60f));
        var view = root.GameObject.AddComponent(new OfflineLoginView
        {
            claimButton = claim,
            rewardText = tripled,
            ratioImage = ratio,
            ratioCaption = ratioLabel,
            claimDisable = disable,
            skipButton = skip,
            baseRewardAmountLabel = amount,
            awayLabel = away,
        });
        root.GameObject.SetActive(false);
        return view;
    }
}
