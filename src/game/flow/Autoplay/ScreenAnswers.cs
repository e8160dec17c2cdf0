using Tesmo.HyperCasual;

/// <summary>
/// What the bot does about a screen that waits for it: it plays an advertisement (watched to the end or closed as
/// soon as it may be, as the buying policy draws) and presses the emergency button when one shows, answers an offer
/// with a claim or a skip, and accepts the consent dialog, each with a press and a release on the button. These are
/// answered every frame, not every fixed step: the consent dialog stops game time, so no fixed step comes while it is
/// open.
/// </summary>
public sealed class ScreenAnswers
{
    readonly ScreenSight _screens;
    readonly BotHand _hand;
    readonly BuyingPolicy _buying;
    bool _adOnScreen;
    bool _watchThisAd;
    // The multiplier the bot waits for on the offer on screen (0: it skips), drawn when the offer is first answered.
    int? _claimRatio;

    public ScreenAnswers(ScreenSight screens, BotHand hand, BuyingPolicy buying)
    {
        _screens = screens;
        _hand = hand;
        _buying = buying;
    }

    /// <summary>False: offers are left open for a person (or a picture) to see; the bot waits.</summary>
    public bool AnswersOffers { get; set; } = true;

    /// <summary>Advertisements watched to the end, and closed early.</summary>
    public int AdsWatched { get; private set; }
    public int AdsClosedEarly { get; private set; }

    /// <summary>Offers claimed and skipped.</summary>
    public int OfferClaims { get; private set; }
    public int OfferSkips { get; private set; }

    /// <summary>Answers the screen on top, if one waits; the advertisement first, then an offer, then the consent dialog.</summary>
    public void Answer()
    {
        if (PlayAdvertisement()) return;
        if (AnswerOffer()) return;
        if (_screens.Consent is not { } consent) return;
        var at = ScreenSight.CenterOf(consent.acceptButton);
        // An accepted dialog is closing: a press on it would be its, and lost with it.
        if (!_hand.IsDown && !consent.accepted) _hand.Press(at);
        else _hand.Release(at);
    }

    /// <summary>Whether an advertisement (or its emergency button) had the frame.</summary>
    bool PlayAdvertisement()
    {
        var views = _screens.AdViews;
        if (views is not { IsPlaying: true })
        {
            _adOnScreen = false;
            if (_screens.EmergencyButton is { } emergency)
            {
                _hand.Tap(ScreenSight.CenterOf(emergency));
                return true;
            }
            if (_hand.IsDown && views != null && views.CloseButton.IsPressed) _hand.Lift();
            return false;
        }
        if (!_adOnScreen)
        {
            _adOnScreen = true;
            _watchThisAd = _buying.WatchesAd();
            if (_hand.IsDown) _hand.Lift();
            return true;
        }
        if (views.CanClose && (views.Finished || !_watchThisAd))
        {
            if (!_hand.IsDown)
            {
                if (views.Finished) AdsWatched++; else AdsClosedEarly++;
            }
            _hand.Tap(ScreenSight.CenterOf(views.CloseButton));
        }
        else if (_hand.IsDown) _hand.Lift();
        return true;
    }

    /// <summary>
    /// Whether an offer had the frame. It is claimed (on the bar, once the pointer is over the multiplier drawn) when an
    /// advertisement can pay for it, else skipped.
    /// </summary>
    bool AnswerOffer()
    {
        if (!_screens.OfferOpen) { _claimRatio = null; return false; }
        if (!AnswersOffers) return true;
        // Lift first: the press that answers comes from a finger that is up.
        if (_screens.OfferToAnswer is not { } control || _hand.IsDown)
        {
            if (_hand.IsDown) _hand.Lift();
            return true;
        }
        int ratio = _claimRatio ??= _buying.ClaimRatio();
        bool claim = ratio > 0 && !control.ClaimUnavailable;
        if (claim && control is LouletteBar bar && LouletteBar.RatioAt(bar.PointerX) != ratio) return true;
        _hand.Press(ScreenSight.CenterOf(claim ? control.ClaimButton : control.SkipButton));
        if (claim) OfferClaims++; else OfferSkips++;
        _claimRatio = null;
        return true;
    }
}
