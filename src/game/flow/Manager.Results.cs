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
        if (_completeLabel != null)
        {
            _completeLabel.GameObject.SetActive(true);
            _completeLabel.LocalScale = Vector3.Zero;
            yield return _completeLabel.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).WaitForCompletion();
        }
        var reward5xParttern = ABTestParameters.Reward5x;
        float pause = ResultPauseSeconds(ABTestParameters.SimpleResultType, reward5xParttern);
        if (pause > 0f) yield return new WaitForSeconds(pause);
        if (_noConnectionWindow != null)
        {
            _noConnectionWindow.TryShow();
            while (_noConnectionWindow.visible) yield return null;
        }
        // The reward offer, the income and the save of the play data come in here with the economy work.
        _systemService?.OnLevelEnd(true, 0);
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
        _systemService?.OnLevelFail(true);
        yield return new WaitForSeconds(waitSeconds);
        if (_failedRoot != null)
        {
            var banner = _failedRoot.Transform;
            _failedRoot.SetActive(true);
            banner.LocalScale = Vector3.Zero;
            World.Tweens.To(() => banner.LocalScale.X, v => banner.LocalScale = new Vector3(v), 1f, 0.35f)
                .SetLink(_failedRoot);
        }
        yield return new WaitForSeconds(2f);
        _failedRoot?.SetActive(false);
        StartPrepare(false);
        RunSettled?.Invoke();
    }
}
