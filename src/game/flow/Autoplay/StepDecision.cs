using System.Numerics;
using Sumway.Engine;

/// <summary>
/// What the bot does in each fixed step, on what that step left: it waits while a screen asks for an answer or the
/// level is loading, buys upgrades and touches to start before the run, and in the run holds the finger down and
/// drags it towards the lane it chose.
/// </summary>
public sealed class StepDecision
{
    readonly Manager _manager;
    readonly ScreenSight _screens;
    readonly BotHand _hand;
    readonly BuyingPolicy _buying;
    readonly RoadMap _road = new();
    readonly LaneChooser _lanes = new();
    Level? _mappedLevel;
    bool _pressingUpgrade;
    int _releaseSteps;

    public StepDecision(Manager manager, ScreenSight screens, BotHand hand, BuyingPolicy buying)
    {
        _manager = manager;
        _screens = screens;
        _hand = hand;
        _buying = buying;
    }

    /// <summary>Upgrades bought so far, and presses on free ones.</summary>
    public int Purchases { get; private set; }
    public int FreeUpgradePresses { get; private set; }

    /// <summary>The x the bot steered towards in its last step.</summary>
    public float LastTarget { get; private set; }

    public void Decide(IPlayerProfile profile)
    {
        if (_screens.Consent != null || _screens.AdOnScreen || _screens.OfferOpen) return;
        var level = _manager.CurrentLevel;
        var state = _manager.CurrentState;
        var screen = _screens.Size;
        var center = screen * new Vector2(0.5f, 0.35f);

        // The loading screen takes every touch until it has gone; the bot waits for it like a player would.
        if (level == null || state is Manager.State.PreGame or Manager.State.GameOver || _screens.Loading)
        {
            _hand.Release(center);
            return;
        }
        if (_mappedLevel != level)
        {
            _road.Map(level);
            _mappedLevel = level;
            _buying.NewLevel();
            profile.Reset();
        }
        if (state == Manager.State.Prepared) BeforeRun(center);
        else Run(level.Player, profile, screen, center);
    }

    void BeforeRun(Vector2 center)
    {
        if (_pressingUpgrade)
        {
            // One step down on the button buys; lift before the next press.
            _pressingUpgrade = false;
            _hand.Release(center);
            return;
        }
        // A free upgrade is paid by an advertisement, which is then played (or closed early) as any other.
        if (!_hand.IsDown && _buying.NextUpgrade(_screens.Upgrades) is { } upgrade)
        {
            _hand.Press(ScreenSight.CenterOf(upgrade));
            _pressingUpgrade = true;
            if (upgrade.Rewarded) FreeUpgradePresses++;
            else Purchases++;
            return;
        }
        if (!_hand.IsDown) _hand.Press(center);
        else _hand.Hold();
    }

    void Run(Player player, IPlayerProfile profile, Vector2 screen, Vector2 center)
    {
        if (_releaseSteps > 0)
        {
            // Lifted to re-grab in the middle of the screen: wait a step up, then press again.
            _releaseSteps--;
            _hand.Release(center);
            return;
        }
        if (!_hand.IsDown)
        {
            _hand.Press(center);
            return;
        }

        float x = player.Transform.Position.X;
        var clock = _manager.Clock;
        float target = profile.Steer(clock.Time, clock.DeltaTime, _lanes.Choose(_road, player, profile), x);
        LastTarget = target;
        float dxUnits = Math.Clamp(target - x, -0.25f, 0.25f);
        float dxPixels = dxUnits * screen.X / Player._moveX;
        var next = _hand.At + new Vector2(dxPixels, 0f);
        if (next.X < 1f || next.X > screen.X - 1f)
        {
            // The drag would leave the screen: lift, and grab again in the middle.
            _releaseSteps = 1;
            _hand.Release(center);
            return;
        }
        _hand.Press(next);
    }
}
