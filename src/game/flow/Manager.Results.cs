using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;

public sealed partial class Manager
{
    /// <summary>After a completed level: the complete label pops up, then the next level is prepared.</summary>
    IEnumerator CoGameOver()
    {
        _currentLevelFailCount = 0;
        var label = Interface.Results.Complete;
        label.GameObject.SetActive(true);
        label.LocalScale = Vector3.Zero;
        yield return label.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).WaitForCompletion();
        float pause = ResultPauseSeconds(_levelParameters.SimpleResult, _levelParameters.Reward5x);
        if (pause > 0f) yield return new WaitForSeconds(pause);
        NoConnectionWindow.TryShow();
        while (NoConnectionWindow.visible) yield return null;
        // The reward offer, the income and the save of the play data come in here with the economy work.
        SystemService.OnLevelEnd(true, 0, LevelIndex + 1);
        yield return new WaitForSeconds(1f);
        NextLevel(true);
        RunSettled?.Invoke();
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
        SystemService.OnLevelFail(true, LevelIndex + 1);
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
