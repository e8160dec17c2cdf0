using System.Collections;
using Sumway.Engine;

public sealed partial class Manager
{
    RewardedAdControl _rewardControl = null!;

    /// <summary>The result screen's reward control: the fixed multipliers, or the sweeping bar for the Bar pattern.</summary>
    public RewardedAdControl RewardControl => _rewardControl;

    /// <summary>Takes the reward control of the pattern and the offline bonus view and hooks their events.</summary>
    void StartRewardControls()
    {
        _rewardControl = Interface.RewardControl;
        if (ABTestParameters.Reward5x == ABTestParameters.Reward5xPattern.Bar)
        {
            Interface.RewardControl.GameObject.SetActive(false);
            _rewardControl = Interface.LouletteBar;
        }
        _rewardControl.Initialize(SystemService);
        _rewardControl.OnRewardClaimedEvent += OnRewardClaimButtonClicked;
        _rewardControl.OnSkipEvent += OnSkipRewardButtonClicked;
        Interface.OfflineLogin.Initialize(SystemService);
    }

    /// <summary>The offer of the result screen, wheel first for the Loulette pattern; it ends with a claim or a skip.</summary>
    IEnumerator CoRewardOffer(Player player, ABTestParameters.Reward5xPattern pattern)
    {
        if (_result != null) _result.OfferBase = player.CurrentNumber;
        if (pattern == ABTestParameters.Reward5xPattern.Loulette)
        {
            bool isWaiting = true;
            var wheel = Interface.Roulette;
            wheel.GameObject.SetActive(true);
            int ratio = wheel.SpinTheWheel(() => isWaiting = false);
            _rewardRatio = ratio;
            _rewardControl.SetRewardRatio(ratio);
            while (isWaiting) yield return null;
            wheel.GameObject.SetActive(false);
        }
        _rewardControl.GameObject.SetActive(true);
        _rewardControl.SetRewardText(player.CurrentNumber);
        yield return _rewardControl.CoShowResult(player);

        if (_rewardedAds.LastRewardedReceived) _loadRewarded = true;
        if (_rewardRatio > 1)
        {
            _rewardControl.GameObject.SetActive(false);
            if (_rewardControl.changeNumberAfterReward)
            {
                yield return player.CoAbsorbBubbleAnimation();
                player.ChangeDisplayNumber(NumberUtil.MultiplyNoOverflow(player.CurrentNumber, _rewardRatio), true);
                yield return new WaitForSeconds(0.2f);
            }
        }
        else player.rewardBubble.OnSkipButton();
    }
}
