/*
 * Checks what the engine reports about its host: system language, version, network reachability,
 * opened web addresses and pause state. The language, version and address rules are tested through
 * static calls, the rest through a fresh World or an ApplicationInfo built with a probe delegate.
 * That delegate lets a test count, block or fail a probe without touching the network; one test
 * runs the real check. Where log entries matter, a LogRecorder is attached to the world's log
 * before the action under test, so that its counts cover it.
 */
using System.Globalization;
using System.Net;
using System.Reflection;

namespace Sumway.Engine.Tests.App;

public class ApplicationInfoTests
{
    /// <summary>
    /// Chinese needs more than the language part: region or script picks the variant (CN, SG and
    /// Hans are simplified, TW, HK and Hant traditional), and a bare "zh" stays generic. For the
    /// other languages the region is ignored, so fr-CA is plain French.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_language_follows_the_culture(string culture, SystemLanguage expected)
    {
        // GetCultureInfo turns the empty name into the invariant culture, which belongs to no
        // language and therefore maps to Unknown.
        Assert.Equal(expected, SystemLanguages.Of(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Facts_of_the_desktop_build()
    {
        using var world = new World();
        Assert.Equal("Sumway", world.App.ProductName);
        Assert.False(world.App.IsMobile);
        if (OperatingSystem.IsLinux()) Assert.Equal("Linux", world.App.Platform);
        world.App.OverrideSystemLanguage(SystemLanguage.Japanese);
        Assert.Equal(SystemLanguage.Japanese, world.App.SystemLanguage);
    }

    [Fact]
    public void The_version_is_the_informational_version_without_build_metadata()
    {
        Assert.Equal(ApplicationInfo.DefaultVersion, ApplicationInfo.VersionOf(null));
        string own = typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        string v = ApplicationInfo.VersionOf(typeof(World).Assembly);
        Assert.DoesNotContain("+", v);
        // The result must be a prefix of the assembly's own version, so "1.2.3+abc" may give
        // "1.2.3" but not a reformatted number.
        Assert.StartsWith(v, own);
    }

    [Fact]
    public void Reachability_is_checked_once_then_served_from_the_cache()
    {
        using var world = new World();
        int probes = 0;
        var app = new ApplicationInfo("/tmp", world.Log, headless: true, () => { probes++; return NetworkReachability.ReachableViaLocalArea; });
        // The first read has to run the probe itself because nothing is cached yet; the other 99
        // fall within the default maximum age and must not add to the count.
        for (int i = 0; i < 100; i++) Assert.Equal(NetworkReachability.ReachableViaLocalArea, app.Reachability);
        Assert.Equal(1, probes);
    }

    [Fact]
    public void A_stale_answer_is_refreshed_in_the_background_while_the_old_one_is_returned()
    {
        using var world = new World();
        var answer = NetworkReachability.ReachableViaLocalArea;
        // Starts out set, so the first probe, which the constructor or first read depends on,
        // passes straight through Wait.
        using var release = new ManualResetEventSlim(true);
        // With a maximum age of zero an answer is stale as soon as time has moved on, so later
        // reads ask for a refresh.
        var app = new ApplicationInfo("/tmp", world.Log, true, () => { release.Wait(); return answer; }, maxAge: TimeSpan.Zero);
        Assert.Equal(NetworkReachability.ReachableViaLocalArea, app.Reachability);

        release.Reset(); // the next probe hangs, as a slow network stack might
        answer = NetworkReachability.NotReachable;
        // Lets a little time pass, so that the cached answer is older than the zero maximum age.
        Thread.Sleep(1);
        // The probe is blocked until Set is called below, so a read that waited for it would hang
        // here. Getting the old value shows that the refresh runs elsewhere.
        Assert.Equal(NetworkReachability.ReachableViaLocalArea, app.Reachability); // returned at once
        release.Set();
        // The background probe finishes at an unknown moment, so the property is polled for up to
        // two seconds instead of being read once.
        Assert.True(SpinWait.SpinUntil(() => app.Reachability == NetworkReachability.NotReachable, 2000));
    }

    [Fact]
    public void A_failing_probe_counts_as_not_reachable_and_an_override_wins()
    {
        using var world = new World();
        var log = new LogRecorder(world.Log);
        var app = new ApplicationInfo("/tmp", world.Log, true, () => throw new InvalidOperationException("no netlink"));
        Assert.Equal(NetworkReachability.NotReachable, app.Reachability);
        // The failure is turned into an answer and a single warning carrying the exception's
        // message; it does not reach the reader of the property.
        Assert.Equal(1, log.Count(LogType.Warning, "no netlink"));
        app.OverrideReachability(NetworkReachability.ReachableViaCarrier);
        Assert.Equal(NetworkReachability.ReachableViaCarrier, app.Reachability);
    }

    /// <summary>
    /// Loopback, link-local (169.254.x.x and fe80::) and unspecified addresses can exist on a
    /// machine with no connection, so they don't count. Private ranges such as 192.168.x.x do.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.1", true)]
    [InlineData("2001:db8::1", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("169.254.10.3", false)]
    [InlineData("fe80::1", false)]
    [InlineData("0.0.0.0", false)]
    public void Only_routable_addresses_count_as_a_network(string address, bool usable)
    {
        Assert.Equal(usable, ReachabilityProbe.IsUsable(IPAddress.Parse(address)));
    }

    [Fact]
    public void The_real_check_answers_without_throwing()
    {
        // The answer depends on the machine running the test, so only its being a defined enum
        // value can be asserted.
        Assert.True(Enum.IsDefined(ReachabilityProbe.Check()));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened_and_a_headless_world_opens_none(string url, bool accepted)
    {
        using var world = new World();
        var log = new LogRecorder(world.Log);
        Assert.Equal(accepted, world.App.OpenUrl(url));
        Assert.Equal(accepted ? 0 : 1, log.Count(LogType.Error));
        Assert.Equal(accepted ? new Uri(url).AbsoluteUri : null, world.App.LastOpenedUrl);
    }

    [Fact]
    public void Suspend_and_resume_are_raised_once_per_change_and_a_failing_handler_does_not_stop_the_others()
    {
        using var world = new World();
        var log = new LogRecorder(world.Log);
        var seen = new List<bool>();
        // Subscribed ahead of the list, so the list fills only if handlers are called one by one
        // with their exceptions caught.
        world.App.PauseChanged += _ => throw new InvalidOperationException("handler broke");
        world.App.PauseChanged += seen.Add;
        // The app starts unpaused, so the first false is no change. Of the six calls the second,
        // fourth and sixth change the state, giving true, false, true and three logged exceptions.
        foreach (bool paused in new[] { false, true, true, false, false, true }) world.App.NotifyPause(paused);
        Assert.Equal([true, false, true], seen);
        Assert.True(world.App.IsPaused);
        Assert.Equal(3, log.Count(LogType.Exception, "handler broke"));
    }
}
