using System.Collections;
using Sumway.Engine;

/// <summary>
/// A built-in player for --autoplay: it touches to start and steers by the same pointer drags a player makes, and
/// between runs buys upgrades with the same presses. It decides once per fixed step, on what that step left
/// (<see cref="StepDecision"/>), and writes the pointer as the window backend does (<see cref="BotHand"/>); the world
/// hands it to the interface before the next step, so a run is the same at any frame rate. Screens that wait for
/// an answer are answered every frame (<see cref="ScreenAnswers"/>). What it sees is in <see cref="ScreenSight"/> and
/// <see cref="RoadMap"/>, where it steers in <see cref="LaneChooser"/>, how it plays in its profile
/// (<see cref="StrongSteering"/> or <see cref="CasualSteering"/>), and what it spends and accepts in
/// <see cref="BuyingPolicy"/>.
/// </summary>
public sealed class AutoplayBot : Component
{
    readonly BuyingPolicy _buying;
    readonly StepDecision _steps;
    readonly ScreenAnswers _answers;
    readonly StrongSteering _strong = new();

    /// <summary>A bot for the levels of <paramref name="manager"/>, which must be in the world already.</summary>
    public AutoplayBot(Manager manager)
    {
        Manager = manager;
        var hand = new BotHand(manager.World.Input);
        var screens = new ScreenSight(manager);
        _buying = new BuyingPolicy(manager.World.Random);
        _steps = new StepDecision(manager, screens, hand, _buying);
        _answers = new ScreenAnswers(screens, hand, _buying);
    }

    /// <summary>The manager whose levels the bot plays.</summary>
    public Manager Manager { get; }

    /// <summary>When set, the bot plays like a casual person (late, short-sighted, wobbly); null plays strong.</summary>
    public CasualSteering? Casual { get; set; }

    /// <summary>Whether it buys upgrades between runs.</summary>
    public bool BuysUpgrades { get => _buying.BuysUpgrades; set => _buying.BuysUpgrades = value; }

    /// <summary>The share of advertisements the bot watches to the end; it closes the others as soon as it may.</summary>
    public float WatchShare { get => _buying.WatchShare; set => _buying.WatchShare = value; }

    /// <summary>The share of offers the bot claims (when an advertisement can pay for them); it skips the others.</summary>
    public float ClaimShare { get => _buying.ClaimShare; set => _buying.ClaimShare = value; }

    /// <summary>False: offers are left open for a person (or a picture) to see; the bot waits.</summary>
    public bool AnswersOffers { get => _answers.AnswersOffers; set => _answers.AnswersOffers = value; }

    /// <summary>Upgrades bought so far, and presses on free upgrades.</summary>
    public int Purchases => _steps.Purchases;
    public int FreeUpgradePresses => _steps.FreeUpgradePresses;

    /// <summary>The x the bot steered towards in its last step.</summary>
    public float LastTarget => _steps.LastTarget;

    /// <summary>Advertisements the bot watched to the end, and closed early.</summary>
    public int AdsWatched => _answers.AdsWatched;
    public int AdsClosedEarly => _answers.AdsClosedEarly;

    /// <summary>Offers claimed and skipped.</summary>
    public int OfferClaims => _answers.OfferClaims;
    public int OfferSkips => _answers.OfferSkips;

    IPlayerProfile Profile => Casual ?? (IPlayerProfile)_strong;

    protected override void Start() => StartCoroutine(CoDecide());

    IEnumerator CoDecide()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            _steps.Decide(Profile);
        }
    }

    protected override void Update() => _answers.Answer();
}
