using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>
/// What the bot sees of the screens: the consent dialog, the advertisement and its buttons, the offers waiting for a
/// choice, the loading screen and the upgrade buttons. It only reads; what to do about them is decided elsewhere.
/// </summary>
public sealed class ScreenSight
{
    readonly Manager _manager;

    public ScreenSight(Manager manager) => _manager = manager;

    /// <summary>The screen's size in pixels.</summary>
    public Vector2 Size => new(_manager.World.Screen.Width, _manager.World.Screen.Height);

    /// <summary>Where a press lands on an element of the interface: its middle.</summary>
    public static Vector2 CenterOf(Component element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>The consent dialog, while it waits for an answer.</summary>
    public GdprDialog? Consent => _manager.SystemService.OpenGdprDialog;

    /// <summary>The loading screen takes every touch until it has gone.</summary>
    public bool Loading => _manager.Interface.Loading.Visible;

    AdService Ads => _manager.SystemService.adService;

    /// <summary>The house advertisements' views, when the advertisements are the local network's.</summary>
    public HouseAdViews? AdViews => (Ads.Network as LocalAdNetwork)?.Views;

    /// <summary>The button that lets a player move on from an advertisement that has not come back, while it shows.</summary>
    public Button? EmergencyButton => Ads.emergencyNextButton.GameObject.ActiveInHierarchy ? Ads.emergencyNextButton : null;

    /// <summary>An advertisement, or the button that ends a stuck one, is on screen.</summary>
    public bool AdOnScreen => EmergencyButton != null || AdViews is { IsPlaying: true };

    /// <summary>The result screen's offer or the login bonus is waiting for a choice.</summary>
    public bool OfferOpen => _manager.Interface.OfflineLogin.GameObject.ActiveInHierarchy
        || _manager.RewardControl is { } c && c.GameObject.ActiveInHierarchy
        || _manager.Interface.Roulette.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The offer whose buttons take a press now, or null: the login bonus before the result screen's offer, and
    /// neither while it is claiming, not yet waiting, or without its skip button.
    /// </summary>
    public BasicRewardedAdControl? OfferToAnswer
    {
        get
        {
            var login = _manager.Interface.OfflineLogin;
            BasicRewardedAdControl? control = login.GameObject.ActiveInHierarchy ? login : _manager.RewardControl;
            bool waiting = control switch
            {
                OfflineLoginView v => v.IsWaiting,
                RewardedAdControl r => r.IsWaiting,
                _ => false,
            };
            if (control == null || !waiting || control.Claiming || !control.SkipButton.GameObject.ActiveInHierarchy) return null;
            return control;
        }
    }

    /// <summary>The upgrade buttons under the level before a run.</summary>
    public UpgradeButtons Upgrades => _manager.Interface.Upgrades;
}
