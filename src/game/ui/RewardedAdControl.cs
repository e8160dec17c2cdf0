using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;
using Tesmo.HyperCasual;

/// <summary>
/// The result screen's fixed-multiplier offer: the claim button and the multiplier bubble over the number body pop
/// in, the skip button follows, and the offer waits for a claim or a skip.
/// </summary>
public class RewardedAdControl : BasicRewardedAdControl
{
    protected bool _isWaiting;
    protected Player? currentPlayer;

    public bool IsWaiting => _isWaiting;
    public virtual bool changeNumberAfterReward => true;

    public override void Initialize(SystemService systemService)
    {
        base.Initialize(systemService);
        OnRewardClaimedEvent += _ => _isWaiting = false;
        OnSkipEvent += () => _isWaiting = false;
    }

    public virtual IEnumerator CoShowResult(Player player)
    {
        currentPlayer = player;
        OpenOffer();
        claimDisable.SetActive(!(_systemService?.RewardedReady ?? false));
        claimButton.GameObject.SetActive(true);
        player.rewardBubble.SwitchBubble(rewardRatio);
        PopIn(player.rewardBubble.Transform);
        PopIn(claimButton.Transform);
        skipButton.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.6f);
        skipButton.GameObject.SetActive(true);
        _isWaiting = true;
        while (_isWaiting) yield return null;
    }

    static void PopIn(Transform t)
    {
        var scale = t.LocalScale;
        t.LocalScale = new Vector3(0.001f);
        t.TweenScale(scale, 0.4f).SetEase(Ease.OutBack);
    }

    public void PlayAnimation()
    {
        if (currentPlayer != null) StartCoroutine(CoShowResult(currentPlayer));
    }

    /// <summary>The fixed offer near the bottom of the result screen: the multiplied reward, the claim and the skip.</summary>
    public static RewardedAdControl Build(Canvas canvas) => BuildInto<RewardedAdControl>(canvas, "RewardedAdControl", "CLAIM");

    internal static T BuildInto<T>(Canvas canvas, string name, string caption) where T : RewardedAdControl, new()
    {
        // The whole screen: the reward under the complete label, the buttons in the bottom band, the body between.
        var root = UiBuilder.Fill(canvas, name);
        var reward = BuildAmount(root, "RewardText", 110f, new Vector2(900f, 140f)).Place(Anchor.Center, new Vector2(0f, 400f));
        BuildCoin(reward, 100f).Place(Anchor.MiddleLeft, new Vector2(60f, 0f));
        var (claim, ratio, ratioLabel, disable, _) = BuildClaim(root, caption);
        claim.Place(Anchor.BottomCenter, new Vector2(0f, 190f));
        var skip = BuildSkip(root, "No thanks");
        skip.Place(Anchor.BottomCenter, new Vector2(0f, 55f));
        var control = root.GameObject.AddComponent(new T
        {
            claimButton = claim,
            rewardText = reward,
            ratioImage = ratio,
            ratioCaption = ratioLabel,
            claimDisable = disable,
            skipButton = skip,
        });
        root.GameObject.SetActive(false);
        return control;
    }
}
