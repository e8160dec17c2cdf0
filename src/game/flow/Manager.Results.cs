using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;

public sealed partial class Manager
{
    /// <summary>
    /// The bookkeeping of a completed level that the result sequence still owes: the income, the save and the level
    /// index. A quit in the middle of the sequence settles it at once, so a completed level is never lost.
    /// </summary>
    sealed class PendingResult
    {
        public Coroutine? Sequence { get; set; }
        public bool IncomePaid { get; set; }
        /// <summary>The run as it ended; its line is completed when the income is paid.</summary>
        public RunResult Run { get; init; }
        /// <summary>The number a claimed reward multiplies the body to, while the body does not show it yet.</summary>
        public int? ClaimedNumber { get; set; }
        /// <summary>The body's number when the reward offer was made; null while none was.</summary>
        public int? OfferBase { get; set; }
        /// <summary>The multiplier a granted claim applies; 1 until one is granted (the wheel's pick alone is no claim).</summary>
        public int Reward { get; set; } = 1;
    }

    PendingResult? _result;

    /// <summary>The result has paid its income and waits its last second before the next level (for its fade).</summary>
    public event Action? ResultEnding;

    /// <summary>Whether a completed level's result sequence still owes its bookkeeping.</summary>
    public bool ResultPending => _result != null;

    /// <summary>After a completed level: complete label, the optional reward offer, the income, save and the next level.</summary>
    IEnumerator CoGameOver()
    {
        _currentLevelFailCount = 0;
        var label = Interface.Results.Complete;
        label.GameObject.SetActive(true);
        Interface.Results.Stars.Show();
        label.LocalScale = Vector3.Zero;
        yield return label.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).WaitForCompletion();
        var reward5xParttern = _levelParameters.Reward5x;
        var simpleResult = _levelParameters.SimpleResult;
        float pause = ResultPauseSeconds(simpleResult, reward5xParttern);
        if (pause > 0f) yield return new WaitForSeconds(pause);

        _noConnectionWindow.TryShow();
        while (_noConnectionWindow.Visible) yield return null;

        var player = _currentLevel!.Player;
        if (OffersReward(_showReward, reward5xParttern, simpleResult, _rewardedAds.RewardedReady, player.CurrentNumber))
        {
            _showReward = true;
            yield return CoRewardOffer(player, reward5xParttern);
            yield return new WaitForSeconds(0.5f);
        }

        PayIncome(player);
        yield return Interface.Money.PlayIncreaseAnimation(player, playData!.money, _incomeLevelData);
        ResultEnding?.Invoke();
        yield return new WaitForSeconds(1f);
        SettleResult();
        RunSettled?.Invoke();
    }

    /// <summary>Whether the result screen makes the reward offer.</summary>
    public static bool OffersReward(bool shownAlready, ABTestParameters.Reward5xPattern reward5x, ABTestParameters.SimpleResult simpleResult,
        bool rewardedReady, int finalNumber) =>
        !shownAlready
        && reward5x != ABTestParameters.Reward5xPattern.None
        && (rewardedReady || simpleResult != ABTestParameters.SimpleResult.HideWhenLoading)
        && (finalNumber >= 1000 || simpleResult != ABTestParameters.SimpleResult.OnlyShowOver1000);

    /// <summary>The reward control's claim: the multiplier the player won.</summary>
    public void OnRewardClaimButtonClicked(int ratio)
    {
        _rewardRatio = ratio;
        if (_result == null) return;
        _result.Reward = ratio;
        // The advertisement has paid: a quit before the body takes the bubble still pays on the multiplied number.
        if (ratio > 1 && _rewardControl.changeNumberAfterReward && _currentLevel?.Player is { } player)
            _result.ClaimedNumber = NumberUtil.MultiplyNoOverflow(player.CurrentNumber, ratio);
    }

    /// <summary>The reward control's skip: no multiplier.</summary>
    public void OnSkipRewardButtonClicked()
    {
        _rewardRatio = 1;
        if (_result != null) _result.Reward = 1;
    }

    /// <summary>
    /// Reports the level's end and pays its income, final number times the multiplier, once per result. The line
    /// reports the multiplier the paid number carries and the number it was applied to.
    /// </summary>
    void PayIncome(Player? player, bool closing = false)
    {
        var result = _result;
        if (result == null || result.IncomePaid || playData == null) return;
        result.IncomePaid = true;
        _levelReports.OnLevelEnd(true, playData.totalIncome);
        _scalabilityAdWrapper.OnLevelEnd(false);
        int number = player?.CurrentNumber ?? result.Run.Number;
        if (closing && result.OfferBase is int offered)
        {
            // Closing during the offer: a granted claim pays even if the body does not show it yet; an offer still
            // open lapses as a skip would, on the number the offer was made on (the bar shows it swept).
            number = result.Reward > 1 ? Math.Max(number, result.ClaimedNumber ?? number) : offered;
        }
        int income = IncomeOf(IncomeMultiplier, number);
        playData.money = NumberUtil.AddNoOverflow(playData.money, income);
        playData.totalIncome = NumberUtil.AddNoOverflow(playData.totalIncome, income);
        RunReported?.Invoke(WithRewards(result.Run with
        {
            Number = number, Income = income, Balance = playData.money, Reward = result.Reward, Base = result.OfferBase ?? number,
        }));
    }

    /// <summary>Saves, advances the level index and prepares the next level.</summary>
    void SettleResult()
    {
        _result = null;
        SettleLevel();
        StartPrepare(false);
    }

    /// <summary>
    /// Saves the paid level and counts it, as one settlement: it is noted first, so that a game ending between the
    /// two writes (a crash, a kill) has the next start complete the missing one instead of paying the level again.
    /// </summary>
    void SettleLevel()
    {
        if (playData == null)
        {
            LevelIndexIncrement(1);
            return;
        }
        int next = Math.Clamp(NumberUtil.AddNoOverflow(LevelIndex, 1), 0, MaxLevelIndex);
        playData.lastAccessTimestamp = PlayDataFile.UtcNowTicks();
        bool noted = PlayDataFile.WriteSettlement(playData, next);
        bool saved = PlayDataFile.Write(playData);
        World.Preferences.SetInt(_prefsKeyLevelIndex, next);
        bool counted = World.Preferences.Save();
        // A write that failed leaves the note for the next start, which completes it.
        if (noted && saved && counted) PlayDataFile.ClearSettlement();
    }

    /// <summary>
    /// Completes the settlement an earlier game left between its writes, before the play data and the level index are
    /// read: the play record it holds is written unless the file has a later save, and the level index is raised to it.
    /// </summary>
    void CompleteSettlement()
    {
        var settlement = PlayDataFile.ReadSettlement();
        if (settlement?.playData is not { } settled) return;
        var stored = PlayDataFile.Read();
        bool saved = stored != null && stored.lastAccessTimestamp >= settled.lastAccessTimestamp;
        if (!saved) saved = PlayDataFile.Write(settled);
        bool counted = LevelIndex >= settlement.levelIndex;
        if (!counted)
        {
            World.Preferences.SetInt(_prefsKeyLevelIndex, Math.Clamp(settlement.levelIndex, 0, MaxLevelIndex));
            counted = World.Preferences.Save();
        }
        Log.Info($"Manager: the last game ended while settling a level; level {settlement.levelIndex} is settled now");
        if (saved && counted) PlayDataFile.ClearSettlement();
    }

    /// <summary>
    /// Settles a completed level's result at once (the game is closing): the income paid if it wasn't yet, the play
    /// data saved and the level index advanced. Nothing happens when no result is pending.
    /// </summary>
    public void FinishPendingResult()
    {
        var result = _result;
        if (result == null) return;
        StopCoroutine(result.Sequence);
        PayIncome(_currentLevel?.Player, closing: true);
        _result = null;
        SettleLevel();
        Log.Info("Manager: the game closed during the result; its income is paid and the level counted");
    }

    protected override void OnDestroy()
    {
        World.App.PauseChanged -= OnApplicationPause;
        StopPause();
        FinishPendingResult();
    }

    /// <summary>
    /// The pause between the complete label and the reward offer: skipping the interface animation shortens it to
    /// half a second for the bar and drops it for the wheel and the fixed multipliers.
    /// </summary>
    public static float ResultPauseSeconds(ABTestParameters.SimpleResult simpleResult, ABTestParameters.Reward5xPattern reward5x) =>
        simpleResult != ABTestParameters.SimpleResult.SkipUiAnimation ? 1f : reward5x switch
        {
            ABTestParameters.Reward5xPattern.Bar => 0.5f,
            ABTestParameters.Reward5xPattern.None => 1f,
            _ => 0f,
        };

    /// <summary>After a break or a drop: the failure banner, then the same level again, a little slower.</summary>
    IEnumerator CoFailed(float waitSeconds)
    {
        _currentLevelFailCount += 1;
        _levelReports.OnLevelFail(true);
        yield return new WaitForSeconds(waitSeconds);
        var failed = Interface.Results.Failed;
        var banner = failed.Transform;
        failed.SetActive(true);
        banner.LocalScale = Vector3.Zero;
        World.Tweens.To(() => banner.LocalScale.X, v => banner.LocalScale = new Vector3(v), 1f, 0.35f).SetLink(failed);
        yield return new WaitForSeconds(2f);
        failed.SetActive(false);
        StartPrepare(false);
        RunSettled?.Invoke();
    }
}
