using System.Collections;
using System.Numerics;
using Game;

public sealed partial class Manager
{
    bool _loginRunning;
    int _bonusSinceRun;
    int _spentSinceRun;

    /// <summary>The run's line with the login bonuses and upgrade costs paid since the line before, which start over.</summary>
    RunResult WithRewards(RunResult run)
    {
        var stamped = run with { Bonus = _bonusSinceRun, Spent = _spentSinceRun };
        _bonusSinceRun = 0;
        _spentSinceRun = 0;
        return stamped;
    }

    /// <summary>A login bonus sequence is running (waiting for the player, or paying).</summary>
    public bool LoginRunning => _loginRunning;

    /// <summary>
    /// The bonus for the time away: offered on the offline bonus view, as it is or tripled for an advertisement; the
    /// chosen amount flies into the counter and is saved, which also resets the time away.
    /// </summary>
    public IEnumerator Login()
    {
        // A resume while the view waits leaves the offer that is open as it is.
        if (_loginRunning) yield break;
        _loginRunning = true;
        try { yield return CoLoginBonus(); }
        finally { _loginRunning = false; }
    }

    IEnumerator CoLoginBonus()
    {
        var data = playData;
        if (data == null || data.lastAccessTimestamp < 0) yield break;
        int seconds = LoginUtil.SecondsBetween(data.lastAccessTimestamp, PlayDataFile.UtcNowTicks());
        if (!LoginUtil.ShouldDisplayLoginBonus(seconds)) yield break;
        int loginBonus = LoginUtil.GetLoginBonus(seconds, data.startNumberLevel, data.incomeLevel);
        var view = Interface.OfflineLogin;
        // The buttons under the panel show the player's rows, not the ones they were built with.
        UpdateButtonStates();
        view.SetRewardRatio(3);
        view.SetRewardText(loginBonus);
        view.SetAwayTime(seconds);
        view.GameObject.SetActive(true);

        int income = 0;
        Vector2 rewardPosition = view.BaseRewardPosition;
        void OnSkip()
        {
            income = loginBonus;
            rewardPosition = view.BaseRewardPosition;
        }
        void OnClaim(int ratio)
        {
            // Through a 32-bit float, as the bonus was always paid: past 16,777,216 only its precision is kept.
            income = (int)(float)unchecked(ratio * loginBonus);
            rewardPosition = view.RewardTextPosition;
        }
        view.OnSkipEvent += OnSkip;
        view.OnRewardClaimedEvent += OnClaim;
        yield return view.CoWaitForInput();
        view.OnSkipEvent -= OnSkip;
        view.OnRewardClaimedEvent -= OnClaim;
        if (_rewardedAds.LastRewardedReceived) _loadRewarded = true;

        data.money = NumberUtil.AddNoOverflow(data.money, income);
        data.totalIncome = NumberUtil.AddNoOverflow(data.totalIncome, income);
        _bonusSinceRun = NumberUtil.AddNoOverflow(_bonusSinceRun, income);
        Log.Info($"Login bonus: {seconds} s away, {income} paid (base {loginBonus})");
        yield return Interface.Money.PlayIncreaseAnimation(rewardPosition, income, data.money, d => StartCoroutine(view.CoCountDown(d)));
        data.Save();
        view.GameObject.SetActive(false);
        Interface.Money.OnLevelStart();
    }

    /// <summary>A resume (the window back from being minimised) offers the bonus again; one offer at a time.</summary>
    void OnApplicationPause(bool pause)
    {
        if (pause || playData == null || ABTestParameters.OfflineBonusType == ABTestParameters.OfflineBonus.Off || LoginRunning) return;
        StartCoroutine(Login());
    }

    /// <summary>The command line's --away: the last access moved back, in memory; the file changes with the next save.</summary>
    void ApplyAway(PlayData data)
    {
        if (AwaySeconds is not double away) return;
        data.lastAccessTimestamp = PlayDataFile.UtcNowTicks() - (long)(away * TimeSpan.TicksPerSecond);
        Log.Info($"Login: the last access is set {away} seconds back for this run");
    }
}
