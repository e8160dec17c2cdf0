/*
 * Starts the whole service fixture with a small settings JSON and checks what the ad service
 * derived from it, through its properties, its log messages and its analytics events. Started is
 * the common entry: it steps frames until the service reports that it is running. The later tests
 * go on to load and show ads on the local network, whose behaviour can be changed while it runs.
 */
using System.Collections;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>What the ad service learns at start (country, consent region) and the details of its reports and requests.</summary>
public class AdServiceStartTests
{
    /// <summary>
    /// Gives the service at most 60 frames to start and fails the test if that is not enough. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    static ServiceFixture Started(string settingsJson)
    {
        var f = new ServiceFixture(settingsJson: settingsJson);
        for (int i = 0; i < 60 && !f.Services.AdService.Started; i++) f.Frames(1);
        Assert.True(f.Services.AdService.Started);
        return f;
    }

    [Theory]
    [InlineData("cn", "CN", true, false)]
    [InlineData("China", "CHINA", true, false)]
    [InlineData("us", "US", false, true)]
    [InlineData("United States", "UNITED STATES", false, true)]
    [InlineData("DE", "DE", false, false)]
    [InlineData("", "", false, false)]
    public void The_country_code_names_china_or_the_united_states(string code, string upper, bool china, bool us)
    {
        // The doubled braces are literal braces inside the interpolated string, so "cn" yields
        // {"countryCode":"cn"}. An empty code is a valid case and matches neither country.
        using var f = Started($"{{\"countryCode\":\"{code}\"}}");
        var ads = f.Services.AdService;
        Assert.Equal((china, us), (ads.IsInChina, ads.IsInUnitedStates));
        Assert.Contains($"CountryCode: {upper} - isInChina={(china ? "True" : "False")}, isInUnitedStates={(us ? "True" : "False")}", f.Messages);
    }

    [Theory]
    [InlineData("Gdpr", true)]
    [InlineData("Other", false)]
    [InlineData("Unknown", false)]
    public void Without_consent_the_dialog_is_needed_only_in_the_gdpr_region(string geography, bool needed)
    {
        using var f = Started($"{{\"consentGeography\":\"{geography}\"}}");
        Assert.Equal(needed, f.Services.AdService.NeedGdprDialog);
        Assert.Contains("ConsentDialogState: " + geography, f.Messages);
    }

    [Fact]
    public void Asking_for_a_queued_rewarded_load_shortens_the_wait_to_a_thousandth()
    {
        using var f = Started("{\"adFill\":1,\"adLatencySeconds\":0.1}");
        var ads = f.Services.AdService;
        var network = (LocalAdNetwork)f.Services.AdNetwork;
        // The interstitial has to be ready first, because the rewarded countdown stands still
        // while an interstitial is loading.
        for (int i = 0; i < 60 * 5 && !ads.InterstitialReady; i++) f.Frames(1);
        Assert.True(ads.InterstitialReady);
        // From now on nothing fills: the rewarded load fails and waits out its back-off.
        network.Behaviour = network.Behaviour with { Fill = 0 };
        ads.LoadRewarded();
        for (int i = 0; i < 60 * 5 && ads.RewardedLoadFailCount < 1; i++) f.Frames(1);
        Assert.Equal(1, ads.RewardedLoadFailCount);
        // The first failure sets a wait of 2 s; the range allows for the frames already counted
        // down.
        Assert.InRange(ads.RewardedLoadTimer, 1.5f, 2f);
        // With a wait running, this second call sends no request itself but cuts the timer to
        // 0.001, so the load goes out almost at once.
        ads.LoadRewarded();
        Assert.Equal(0.001f, ads.RewardedLoadTimer);
        // The message holds the timer as it was before the cut, hence 1.something and not 0.001.
        Assert.Contains(f.Messages, m => m.StartsWith("LoadRewarded: False False T=1.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hidden_report_names_its_parameters_in_order()
    {
        // Zero shares for display failures and stuck ads make sure that the show ends by the close
        // button.
        using var f = Started("{\"adFill\":1,\"adLatencySeconds\":0.1,\"adDisplayFailShare\":0,\"adStuckShare\":0}");
        var ads = f.Services.AdService;
        var views = ((LocalAdNetwork)f.Services.AdNetwork).Views;
        for (int i = 0; i < 60 * 5 && !ads.InterstitialReady; i++) f.Frames(1);
        bool done = false;
        IEnumerator Run() { yield return ads.CoShowInterstitial(); done = true; }
        ads.StartCoroutine(Run());
        for (int i = 0; i < 60 * 10 && !views.CanClose; i++) f.Frames(1);
        views.CloseButton.Click();
        for (int i = 0; i < 10 && !done; i++) f.Frames(1);
        Assert.True(done);
        var hidden = Assert.Single(f.Events("ts_ad_hidden")).GetProperty("params");
        // EnumerateObject yields properties in document order, so this fixes the order as well as
        // the names.
        Assert.Equal(["placement", "revenue", "click", "duration", "network", "creative", "play_time"],
            hidden.EnumerateObject().Select(p => p.Name));
        Assert.Equal("interstitial", hidden.GetProperty("placement").GetString());
        Assert.True(hidden.GetProperty("revenue").GetDouble() > 0);
        Assert.Equal(0, hidden.GetProperty("click").GetInt32());
        // The close button is clicked as soon as closing is allowed, so the duration lies near
        // InterstitialSeconds, with some slack for frame steps.
        Assert.InRange(hidden.GetProperty("duration").GetDouble(), HouseAdViews.InterstitialSeconds - 0.1, HouseAdViews.InterstitialSeconds + 1);
        Assert.Equal(LocalAdNetwork.NetworkName, hidden.GetProperty("network").GetString());
    }
}
