/*
 * Starts a service fixture with a chosen set of ad key providers, or parses a command line, and
 * checks what comes out. The provider that wins decides which tokens exist, and so which events
 * reach the recorder that Attribution digs out of the platform. Those events are read back
 * together with the fixture's messages and errors. The --ads cases need no fixture and call
 * LaunchOptions.Parse directly.
 */
using Tesmo;

public sealed class KeysWithTokens : AdKeys
{
    public override string? MaxSdkKey => "key";
    public override string? MaxInterstitialAdUnitId => "inter";
    public override string? AdjustAppToken => "app";
    public override string? AdjustEngagementEventToken => "engage";
    public override string? AdjustLevelEndEventToken => "end";
    public override string? AdjustLevelLoopEventToken => "loop";
    public override string? AdjustSessionStartEventToken => "session";
}

public sealed class OtherKeys : AdKeys
{
    public override string? MaxSdkKey => "other";
}

/// <summary>The ad start-up: which key provider counts, the attribution events, the command line's --ads.</summary>
public class AdStartupTests
{
    static RecordingAttribution Attribution(ServiceFixture f) => (RecordingAttribution)f.Platform.Attribution;

    [Fact]
    public void Engagement_events_follow_game_time_and_level_ends_send_their_tokens()
    {
        using var f = new ServiceFixture(keyProviders: AdKeyProviders.Of<KeysWithTokens>());
        // This is the recorder's live list: later events show up in it without fetching it again,
        // and the Clear below empties the record itself.
        var lines = Attribution(f).Lines;
        Assert.Equal(new[] { "start production", "event session" }, lines);
        f.World.Clock.TimeScale = 0f;
        f.Frames(60 * 40);
        Assert.DoesNotContain("event engage", lines);
        f.World.Clock.TimeScale = 1f;
        // An engagement event is due per 30 seconds of game time, at 60 frames a second. The 40
        // seconds at TimeScale 0 count for nothing, so 1780 running frames stay just short of the
        // first. With 1860 more the total is 3640, past 1800 and 3600 but not 5400, hence two
        // events.
        f.Frames(60 * 30 - 20);
        Assert.DoesNotContain("event engage", lines);
        f.Frames(60 * 31);
        Assert.Equal(2, lines.Count(l => l == "event engage"));

        var wrapper = f.Services.AdStartup;
        lines.Clear();
        wrapper.OnLevelEnd(false);
        Assert.Equal(new[] { "event end" }, lines);
        wrapper.OnLevelEnd(true);
        Assert.Equal(new[] { "event end", "event end", "event loop" }, lines);
        Assert.Contains("Adjust: LevelLoop event sent.", f.Messages);
    }

    [Fact]
    public void The_first_registered_provider_wins_and_without_one_no_placement_loads()
    {
        using (var f = new ServiceFixture(keyProviders: new AdKeyProviders().Register<OtherKeys>().Register<KeysWithTokens>()))
            Assert.Equal("other", f.Services.AdStartup.Keys!.MaxSdkKey);

        // With no provider there are no tokens either: attribution still starts, but no session
        // event follows it.
        using var none = new ServiceFixture(keyProviders: new AdKeyProviders());
        Assert.Contains("AdKeys の派生クラスが見当たりません。", none.Errors);
        Assert.Contains("No MaxSDK Key. Iniialization Skipped.", none.Errors);
        none.Frames(60 * 3);
        // No key, no network start-up: the ad service keeps waiting and nothing is ever loaded.
        Assert.False(none.Services.AdService.Started);
        Assert.DoesNotContain("LoadInterstitial", none.Messages);
        Assert.Equal(new[] { "start production" }, Attribution(none).Lines);
    }

    [Fact]
    public void The_games_keys_are_settings_with_defaults()
    {
        using (var f = new ServiceFixture())
        {
            var keys = f.Services.AdStartup.Keys!;
            Assert.IsType<AdKeysQuillborne>(keys);
            // The defaults are checked by their shape, so a key can be replaced by another of the
            // same form without touching this test.
            Assert.Equal(86, keys.MaxSdkKey!.Length);
            Assert.Matches("^[0-9a-f]{16}$", keys.MaxRewardedAdUnitId!);
            Assert.Matches("^[a-z0-9]{12}$", keys.AdjustAppToken!);
            Assert.Null(keys.AdjustLevelEndEventToken);
        }
        using var custom = new ServiceFixture(settingsJson: "{\"maxRewardedAdUnitId\":\"0123456789abcdef\"}");
        Assert.Equal("0123456789abcdef", custom.Services.AdStartup.Keys!.MaxRewardedAdUnitId);
    }

    /// <summary>
    /// Keys left out of the text stay null: "latency=60" gives Overrides(null, 60, null, null). The
    /// rows also hold the accepted ends of the ranges, 0 and 1 for the shares and 60 for the
    /// latency.
    /// </summary>
    [Theory]
    [InlineData("fill=0.5,fail=0.2,stuck=0.05", 0.5, null, 0.2, 0.05)]
    [InlineData("latency=60", null, 60.0, null, null)]
    [InlineData("fill=1,latency=0,fail=0,stuck=1", 1.0, 0.0, 0.0, 1.0)]
    public void The_ads_switch_takes_any_of_its_keys(string text, double? fill, double? latency, double? fail, double? stuck)
    {
        var o = LaunchOptions.Parse(["--ads", text], out var error);
        Assert.Null(error);
        Assert.Equal(new AdNetworkBehaviour.Overrides(fill, latency, fail, stuck), o!.Ads);
    }

    /// <summary>
    /// Refused are values outside the range, non-finite numbers, an unknown key, a repeated key and
    /// a key without a value. NaN needs its own row because it compares false with both limits.
    /// </summary>
    [Theory]
    [InlineData("fill=1.5")]
    [InlineData("latency=61")]
    [InlineData("fail=-0.1")]
    [InlineData("stuck=NaN")]
    [InlineData("fill=Infinity")]
    [InlineData("speed=1")]
    [InlineData("fill=0.5,fill=0.6")]
    [InlineData("fill")]
    public void Bad_ads_values_are_refused_with_one_line(string text)
    {
        Assert.Null(LaunchOptions.Parse(["--ads", text], out var error));
        Assert.StartsWith("--ads", error);
        Assert.DoesNotContain('\n', error!);
    }
}
