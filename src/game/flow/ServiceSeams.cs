using System.Collections;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>
/// The system service and the no-connection window behind the manager's seams: rewarded advertisements, the level
/// reports (which name the level the manager is on) and the connection window of the result sequence.
/// </summary>
public sealed class SystemServiceSeams(SystemService service, NoConnectionWindow window, Func<int> levelNumber)
    : IRewardedAds, ILevelReports, INoConnectionWindow
{
    public bool InterstitialReady => service.InterstitialReady;
    public bool RewardedReady => service.RewardedReady;
    public bool LastRewardedReceived => service.LastRewardedReceived;
    public IEnumerator CoShowRewarded() => service.CoShowRewarded();
    public void LoadRewarded() => service.LoadRewarded();
    public void HideBanner() => service.HideBanner();

    public void OnLevelStart(bool sendFirebaseEvent) => service.OnLevelStart(sendFirebaseEvent, levelNumber());
    public void OnLevelEnd(bool sendFirebaseEvent, int totalIncome) => service.OnLevelEnd(sendFirebaseEvent, totalIncome, levelNumber());
    public void OnLevelFail(bool sendFirebaseEvent) => service.OnLevelFail(sendFirebaseEvent, levelNumber());

    public void TryShow() => window.TryShow();
    public bool Visible => window.visible;
}

/// <summary>The game's own analytics events, sent through the system service's analytics wrapper once it exists.</summary>
public sealed class FirebaseEvents(SystemService service) : IAnalyticsEvents
{
    public void AddEvent(string name, params AnalyticsParam[] parameters)
    {
        var firebase = service.Firebase;
        if (firebase == null) return;
        var converted = new FirebaseWrapper.Param[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            converted[i] = p.IntValue is long l ? new FirebaseWrapper.Param(p.Name, l)
                : p.FloatValue is double d ? new FirebaseWrapper.Param(p.Name, d)
                : new FirebaseWrapper.Param(p.Name, p.StringValue);
        }
        firebase.AddEvent(name, converted);
    }
}
