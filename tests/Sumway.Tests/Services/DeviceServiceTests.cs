/*
 * Tests the no-connection window, the consent dialog and the hidden tap command, partly on a
 * service fixture stepped frame by frame and partly inside whole headless games played by the bot.
 * The window tests flip their own network switch and update the window by hand after each frame.
 * The dialog and tap tests work through the pointer input, which needs a frame run after each
 * change for a press or release to be noticed.
 */
using System.Numerics;
using Sumway.Engine;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>The no-connection window, the consent dialog and the hidden command.</summary>
public class DeviceServiceTests
{
    sealed class Switch : IServiceNetwork
    {
        public bool IsReachable { get; set; } = true;
    }

    /// <summary>
    /// The window gets its own switch in place of the fixture's network, so a test can change the
    /// connection between frames. The caller owns the returned fixture and must dispose it.
    /// </summary>
    static (ServiceFixture F, NoConnectionWindow W, Switch Net) Window(int tolerance)
    {
        var f = new ServiceFixture();
        var net = new Switch();
        var w = NoConnectionWindow.Create(f.Services.Canvas, net);
        w.Init(tolerance);
        return (f, w, net);
    }

    /// <summary>
    /// Each round adds one frame to the window's count, online or offline according to the switch
    /// at that moment.
    /// </summary>
    static void Step(ServiceFixture f, NoConnectionWindow w, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Frames(1);
            w.ManualUpdate();
        }
    }

    /// <summary>
    /// The window shows when offline frames * 100 is greater than tolerance * all frames. With a
    /// tolerance of 50, 60 of 100 gives 6000 against 5000 and shows; 50 of 100 gives 5000 against
    /// 5000 and does not, so the limit itself is still tolerated.
    /// </summary>
    [Theory]
    [InlineData(30, 70, false)]
    [InlineData(60, 40, true)]
    [InlineData(50, 50, false)]
    public void The_window_shows_only_beyond_the_tolerated_share_of_offline_frames(int offline, int online, bool shows)
    {
        var (f, w, net) = Window(50);
        using var _ = f;
        net.IsReachable = false;
        Step(f, w, offline);
        net.IsReachable = true;
        Step(f, w, online);
        // TryShow refuses while online, so the switch goes off again first. No frame is stepped
        // after it, which leaves the counts as they were.
        net.IsReachable = false;
        Assert.Equal(shows, w.TryShow());
        Assert.Equal(shows, w.visible);
        Assert.Contains($"CheckConnection : {offline * 100} <> {50 * (offline + online)}", f.Messages);
    }

    [Fact]
    public void Online_the_window_never_shows_and_once_shown_it_fades_in_then_closes_itself()
    {
        // With a tolerance of 0 a single offline frame is enough, so the refusal further down can
        // come only from being online.
        var (f, w, net) = Window(0);
        using var _ = f;
        net.IsReachable = false;
        Step(f, w, 1);
        net.IsReachable = true;
        Assert.False(w.TryShow());
        net.IsReachable = false;
        Assert.True(w.TryShow());
        Assert.Equal("Can't load data\nCheck your connection", w.text.Text);
        Step(f, w, 3);
        float early = w.AnimCurrent;
        Step(f, w, 30);
        // After 3 frames the fade must be under way but not finished; after 33 it is practically
        // at 1 and the frame has reached its scale of 0.75.
        Assert.InRange(early, 0.2f, 0.8f);
        Assert.True(w.AnimCurrent > 0.99f);
        Assert.Equal(0.75f, w.frameTransform.LocalScale.X, 2);
        net.IsReachable = true;
        // Closing takes time as well: the window is still visible 5 frames after the connection
        // returns and gone within 65.
        Step(f, w, 5);
        Assert.True(w.visible);
        Step(f, w, 60);
        Assert.False(w.visible);
        Assert.False(w.blackScreen.Enabled);
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese, "データを読み込めません\n接続を確認してください")]
    [InlineData(SystemLanguage.ChineseSimplified, "读取数据失败\n请检查您的网络连接状态")]
    [InlineData(SystemLanguage.ChineseTraditional, "Can't load data\nCheck your connection")]
    public void The_message_follows_the_system_language(SystemLanguage language, string text) =>
        Assert.Equal(text, NoConnectionWindow.MessageFor(language));

    /// <summary>
    /// The connection is missing for the first 30 seconds of unscaled time. The window must appear
    /// before that moment, and the game may exit only after it, with the window closed again.
    /// </summary>
    [Fact]
    public void Offline_for_some_seconds_the_result_sequence_waits_until_the_connection_returns()
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 12f, width: 3.4f)], autoplay: true, runs: 1,
            options: o => o with { OfflineSeconds = 30 });
        Assert.False(g.Platform.Network.IsReachable);
        var window = g.Game.Services.NoConnectionWindow;
        Assert.True(g.FramesUntil(() => window.visible, 60 * 60));
        Assert.True(g.World.Clock.UnscaledTime < 30);
        Assert.False(g.Game.ShouldExit);
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60));
        Assert.True(g.World.Clock.UnscaledTime >= 30);
        Assert.False(window.visible);
    }

    const string Gdpr = "{\"consentGeography\":\"Gdpr\",\"countryCode\":\"DE\"}";

    [Fact]
    public void In_the_gdpr_region_the_consent_dialog_stops_the_game_until_accepted_and_is_not_asked_again()
    {
        string dir;
        using (var f = new ServiceFixture(settingsJson: Gdpr, start: false))
        {
            dir = f.DataDir;
            // A scale other than 1 shows that the dialog restores the value it found and does not
            // simply set normal speed. The fixture is created unstarted so that this can be set
            // first.
            f.World.Clock.TimeScale = 0.5f;
            f.System.ManualStart([], null);
            f.StartUp();
            var dialog = f.System.OpenGdprDialog;
            Assert.NotNull(dialog);
            Assert.True(f.Services.AdService.NeedGdprDialog);
            Assert.Equal(0f, f.World.Clock.TimeScale);
            Assert.DoesNotContain("${APP_NAME}", dialog.messageText.Text);
            // Splitting gives one piece more than there are matches, so this asserts that the name
            // appears exactly twice.
            Assert.Equal(2, dialog.messageText.Text.Split("Sumway").Length - 1);
            f.Frames(30);
            Assert.NotNull(f.System.OpenGdprDialog);
            Assert.Empty(f.Events());

            // Accepting goes through a real press and release at the button's place on screen, so
            // layout and hit testing are covered, and it must work while the time scale is 0.
            var at = dialog.acceptButton.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect.Center;
            f.World.Input.SetPointer(at, true);
            f.Frames(1);
            f.World.Input.SetPointer(at, false);
            f.Frames(3);
            Assert.Null(f.System.OpenGdprDialog);
            Assert.Equal(0.5f, f.World.Clock.TimeScale);
            Assert.True(f.Services.AdNetwork.HasUserConsent);
            Assert.Single(f.Events("ts_gdpr_accept"));
            Assert.Contains("Accept Gdpr: True", f.Messages);
            f.Stop();
        }
        // The second fixture shares only the data folder and the settings with the first, so the
        // remembered consent must come from disk. The folder therefore has to outlive the first
        // fixture, and the test removes it itself.
        using (var again = new ServiceFixture(dataDir: dir, settingsJson: Gdpr))
        {
            Assert.Null(again.System.OpenGdprDialog);
            Assert.False(again.Services.AdService.NeedGdprDialog);
        }
        TestFolders.Remove(dir);
    }

    [Fact]
    public void The_privacy_policy_button_opens_the_page_of_the_settings()
    {
        using var f = new ServiceFixture(settingsJson: "{\"consentGeography\":\"Gdpr\",\"privacyPolicyUrl\":\"https://example.org/p\"}");
        f.System.OpenGdprDialog!.privacyPolicyButton.Click();
        Assert.Equal("https://example.org/p", f.World.App.LastOpenedUrl);
    }

    [Fact]
    public void The_bot_accepts_the_consent_dialog_with_a_press_and_plays_on()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The settings file must exist before the harness is created, because the dialog is
        // expected within the first 10 frames.
        File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), Gdpr);
        using var g = new GameHarness([CourseHarness.Road(speed: 0.3f, length: 12f, width: 3.4f)], autoplay: true, runs: 1, dataDir: dir);
        Assert.True(g.FramesUntil(() => g.Game.Services.SystemService.OpenGdprDialog != null, 10));
        g.Frames(10);
        Assert.Null(g.Game.Services.SystemService.OpenGdprDialog);
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60));
        Assert.True(g.Game.Services.AdNetwork.HasUserConsent);
        Assert.Single(g.Game.Results);
    }

    /// <summary>
    /// The command compares the latest taps with the password after each tap. In 9,1,2,3,1,2,3 the
    /// leading 9 does no harm and 1,2,3 completes twice, while the 5 in 1,2,5,3 breaks the
    /// sequence.
    /// </summary>
    [Theory]
    [InlineData("123", new[] { 1, 2, 3 }, 1)]
    [InlineData("123", new[] { 1, 2, 5, 3 }, 0)]
    [InlineData("123", new[] { 9, 1, 2, 3, 1, 2, 3 }, 2)]
    [InlineData("", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, 0)]
    public void The_hidden_command_matches_the_last_taps_on_the_grid(string password, int[] cells, int matches)
    {
        using var f = new ServiceFixture(settingsJson: $"{{\"hiddenCommandPassword\":\"{password}\"}}");
        int before = f.System.DebugMenuRequests;
        foreach (int cell in cells) Tap(f, Cell(f, cell));
        Assert.Equal(matches, f.System.DebugMenuRequests - before);
    }

    /// <summary>
    /// The password needs two taps on 9. Holding the first for 10 frames must count once, and the
    /// two taps on the edges must neither add a digit nor clear the first 9, or the last tap would
    /// not complete the match.
    /// </summary>
    [Fact]
    public void A_held_press_is_one_tap_and_the_right_and_top_edges_are_outside_the_grid()
    {
        using var f = new ServiceFixture(settingsJson: "{\"hiddenCommandPassword\":\"99\"}");
        var top = Cell(f, 9);
        f.World.Input.SetPointer(top, true);
        f.Frames(10);
        f.World.Input.SetPointer(top, false);
        f.Frames(1);
        Assert.Equal(0, f.System.DebugMenuRequests);
        Tap(f, new Vector2(f.World.Screen.Width, 10));
        Tap(f, new Vector2(10, f.World.Screen.Height));
        Assert.Equal(0, f.System.DebugMenuRequests);
        Tap(f, top);
        Assert.Equal(1, f.System.DebugMenuRequests);
    }

    /// <summary>
    /// Digits run 1 to 9 from left to right and upwards from y = 0. Digit 6 gives column 2 and row
    /// 1, so the point is at 2.5/3 of the width and 1.5/3 of the height, the middle of its cell.
    /// </summary>
    static Vector2 Cell(ServiceFixture f, int digit)
    {
        int col = (digit - 1) % 3, row = (digit - 1) / 3;
        return new Vector2((col + 0.5f) * f.World.Screen.Width / 3f, (row + 0.5f) * f.World.Screen.Height / 3f);
    }

    /// <summary>
    /// The frame after the release matters: without it the next tap would look like the same press
    /// still held.
    /// </summary>
    static void Tap(ServiceFixture f, Vector2 at)
    {
        f.World.Input.SetPointer(at, true);
        f.Frames(1);
        f.World.Input.SetPointer(at, false);
        f.Frames(1);
    }
}
