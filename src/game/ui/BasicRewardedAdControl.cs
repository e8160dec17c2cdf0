using System.Collections;
using System.Globalization;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Tesmo.HyperCasual;

/// <summary>How a multiplier is pictured: the bubble tinted, with its "x5" on it.</summary>
public sealed record RatioPicture(Color Tint, string Caption);

/// <summary>
/// What every reward offer shares: a claim button that shows a rewarded advertisement (or, where the control allows
/// it, an interstitial when no rewarded one is ready), a skip button, the multiplier's picture, the multiplied
/// reward, and the overlay that marks the claim as unavailable while nothing can be shown. A claim raises
/// <see cref="OnRewardClaimedEvent"/> with the multiplier, a skip <see cref="OnSkipEvent"/>.
/// </summary>
public abstract class BasicRewardedAdControl : Component
{
    public const int RewardedAdRatio = 5;

    internal Button claimButton = null!;
    internal Label rewardText = null!;
    internal Image ratioImage = null!;
    internal Label ratioCaption = null!;
    internal GameObject claimDisable = null!;
    internal Button skipButton = null!;
    internal RatioPicture x2Sprite = new(new Color(0.25f, 0.65f, 1f), "x2");
    internal RatioPicture x3Sprite = new(new Color(1f, 0.6f, 0.15f), "x3");
    internal RatioPicture x5Sprite = new(new Color(0.95f, 0.3f, 0.6f), "x5");

    protected SystemService? _systemService;
    protected int _baseNumber;
    public int rewardRatio { get; protected set; } = RewardedAdRatio;

    public event Action<int>? OnRewardClaimedEvent;
    public event Action? OnSkipEvent;

    /// <summary>Claims that ended without a reward (no advertisement, or one closed early).</summary>
    public int RewardsMissed { get; private set; }
    public Button ClaimButton => claimButton;
    public Button SkipButton => skipButton;
    public bool ClaimUnavailable => claimDisable.ActiveSelf;
    public string RewardText => rewardText.Text;
    public string RatioCaption => ratioCaption.Text;
    public Color RatioTint => ratioImage.Color;
    public int BaseNumber => _baseNumber;
    /// <summary>A claim is being carried out (the wait before the advertisement, or the advertisement).</summary>
    public bool Claiming { get; private set; }
    /// <summary>The open offer was granted or skipped: it takes no further claim or skip until the next one opens.</summary>
    public bool OfferAnswered { get; private set; }

    public virtual bool CanShowInterstitial => false;

    public virtual void Initialize(SystemService systemService)
    {
        _systemService = systemService;
        claimButton.OnClick += OnClaimClicked;
        skipButton.OnClick += OnSkipClicked;
        UpdateButtonState();
        if (ABTestParameters.Reward5x == ABTestParameters.Reward5xPattern.FixedX3) rewardRatio = 3;
    }

    protected void OnClaimClicked() => StartCoroutine(CoShowReward());

    // Hiding the control (a skip during the wait before the advertisement) stops the claim with it; the next offer
    // must find no claim under way, or its button would do nothing.
    protected override void OnDisable() => Claiming = false;

    /// <summary>Drops a claim still waiting for its advertisement: the player has taken the offer without it.</summary>
    protected void CancelClaim()
    {
        StopAllCoroutines();
        Claiming = false;
    }

    void OnSkipClicked()
    {
        if (OfferAnswered) return;
        RaiseSkip();
        GameObject.SetActive(false);
    }

    /// <summary>A new offer: its buttons take presses again.</summary>
    protected void OpenOffer()
    {
        OfferAnswered = false;
        claimButton.Interactable = true;
        skipButton.Interactable = true;
    }

    // The offer closes as it is answered, in the same frame: a press handled before the control is hidden (one
    // meant for a button over it, say) finds its buttons closed.
    void CloseOffer()
    {
        OfferAnswered = true;
        claimButton.Interactable = false;
        skipButton.Interactable = false;
    }

    protected void RaiseSkip()
    {
        if (OfferAnswered) return;
        CloseOffer();
        OnSkipEvent?.Invoke();
    }

    protected void RaiseClaimed(int ratio)
    {
        if (OfferAnswered) return;
        CloseOffer();
        OnRewardClaimedEvent?.Invoke(ratio);
    }

    public bool ShouldShowInterstitial => _systemService != null && CanShowInterstitial && _systemService.InterstitialReady;

    bool RewardedReady => _systemService?.RewardedReady ?? false;

    public void UpdateButtonState() => claimDisable.SetActive(!RewardedReady && !ShouldShowInterstitial);

    /// <summary>The manager's frame step.</summary>
    public void ManualUpdate()
    {
        if (GameObject.ActiveInHierarchy) UpdateButtonState();
    }

    public void SetRewardText(int baseNumber)
    {
        _baseNumber = baseNumber;
        UpdateRewardDisplay();
    }

    public void SetRewardRatio(int ratio)
    {
        rewardRatio = ratio;
        UpdateRewardDisplay();
    }

    public virtual void OnNotReceiveReward() { }

    public virtual void UpdateRewardDisplay()
    {
        var picture = rewardRatio switch { 5 => x5Sprite, 2 => x2Sprite, _ => x3Sprite };
        ratioImage.Color = picture.Tint;
        ratioCaption.Text = picture.Caption;
        rewardText.Text = NumberUtil.MultiplyNoOverflow(_baseNumber, rewardRatio).ToString(CultureInfo.InvariantCulture);
    }

    public Transform RewardTextTransform => rewardText.Transform;

    /// <summary>The claim: a rewarded advertisement pays the multiplier; where allowed, an interstitial stands in for a missing one.</summary>
    public IEnumerator CoShowReward()
    {
        if (Claiming || OfferAnswered) yield break;
        if (!(RewardedReady || ShouldShowInterstitial))
        {
            UpdateButtonState();
            OnNotReceiveReward();
            RewardsMissed++;
            yield break;
        }
        Claiming = true;
        yield return new WaitForSeconds(0.5f);
        var service = _systemService!;
        if (service.RewardedReady)
        {
            yield return service.CoShowRewarded();
            Claiming = false;
            if (service.LastRewardedReceived)
            {
                RaiseClaimed(rewardRatio);
                yield break;
            }
            UpdateButtonState();
            OnNotReceiveReward();
            RewardsMissed++;
            yield break;
        }
        yield return service.CoShowInterstitial();
        Claiming = false;
        RaiseClaimed(rewardRatio);
    }

    /// <summary>The claim button of every offer: the multiplier bubble, the "AD" badge and the caption, with the overlay over it.</summary>
    internal static (Button Claim, Image Ratio, Label Caption, GameObject Disable, Label Text) BuildClaim(Component parent, string caption, float width = 640f)
    {
        var world = parent.World;
        var claim = UiBuilder.Button(parent, "ClaimButton", new System.Numerics.Vector2(width, 170f), new Color(0.18f, 0.72f, 0.32f), cornerRadius: 85f);
        var ratio = UiBuilder.Image(claim, "Ratio", new System.Numerics.Vector2(150f, 150f), Color.White, world.Ui.LoadSprite("Sprites/Bubble"))
            .Place(Anchor.MiddleLeft, new System.Numerics.Vector2(20f, 0f));
        ratio.PreserveAspect = true;
        ratio.RaycastTarget = false;
        var ratioLabel = UiBuilder.Label(ratio, "x5", 58f, Color.White, new System.Numerics.Vector2(150f, 150f), "Caption");
        ratioLabel.Outline = true;
        var label = UiBuilder.Label(claim, caption, 60f, Color.White, new System.Numerics.Vector2(width - 330f, 150f), "Text")
            .Place(Anchor.Center, new System.Numerics.Vector2(10f, 0f));
        label.Outline = true;
        label.ShrinkToFit = true;
        var badge = UiBuilder.Image(claim, "AdBadge", new System.Numerics.Vector2(110f, 70f), Color.White, world.Ui.LoadSprite("Sprites/AdBadge"))
            .Place(Anchor.MiddleRight, new System.Numerics.Vector2(-30f, 0f));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        // Over the button while no advertisement is ready; a press then ends the claim at once.
        var disable = UiBuilder.Image(claim, "ClaimDisable", System.Numerics.Vector2.Zero, new Color(0.2f, 0.22f, 0.26f, 0.78f), cornerRadius: 85f);
        disable.RectTransform!.Stretch();
        var waiting = UiBuilder.Label(disable, "Loading ad...", 46f, new Color(1f, 1f, 1f, 0.9f), name: "Waiting");
        waiting.RectTransform!.Stretch();
        disable.GameObject.SetActive(false);
        return (claim, ratio, ratioLabel, disable.GameObject, label);
    }

    /// <summary>A reward's amount in gold, outlined in brown.</summary>
    internal static Label BuildAmount(Component parent, string name, float fontSize, System.Numerics.Vector2 size)
    {
        var amount = UiBuilder.Label(parent, "0", fontSize, new Color(1f, 0.86f, 0.25f), size, name);
        amount.Outline = true;
        amount.OutlineWidth = 6f;
        amount.OutlineColor = new Color(0.32f, 0.14f, 0.02f);
        return amount;
    }

    /// <summary>The coin shown beside an amount.</summary>
    internal static Image BuildCoin(Component parent, float side)
    {
        var coin = UiBuilder.Image(parent, "Coin", new System.Numerics.Vector2(side, side), Color.White, parent.World.Ui.LoadSprite("Sprites/Coin"));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        return coin;
    }

    /// <summary>The quiet "No thanks" under an offer.</summary>
    internal static Button BuildSkip(Component parent, string caption)
    {
        var skip = UiBuilder.Button(parent, "SkipButton", new System.Numerics.Vector2(460f, 110f), new Color(0f, 0f, 0f, 0.28f), caption, 50f, cornerRadius: 55f);
        skip.Cancels = true;
        return skip;
    }
}
