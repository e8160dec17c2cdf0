/*
 * Times frames with and without an ad card over the running game, and photographs single ad or
 * offer views. Run calls Measure once per setup. Measure composes a new world, steps it until a
 * card has played and closed, and hands two sample lists to Report. Screen works alone: it sets
 * the world up for one kind of picture, brings the view up and saves the drawn frame once the view
 * has stayed up long enough. In both, local functions pass state from one frame callback to the
 * next through captured variables, so the order of reads and writes inside the callbacks matters.
 */
using System.Diagnostics;
using Sumway.Engine;
using Sumway.Window;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>
/// `ads`: the frame with a house ad on screen beside a frame of the run under it. The bot plays the first level;
/// after two seconds of running an interstitial is shown over the game (which goes on beneath it) and the frames
/// while the card plays are measured beside the frames of the run before it. Headless (main-loop time) and, with a
/// display, in a window at 540 × 960 and 1080 × 1920 (the frame's CPU time, rendering included).
/// `ad-screen PATH [WxH] [interstitial|rewarded|banner]`: a picture of the house ad, or of the banner, in a window.
/// </summary>
static class AdsBench
{
    /// <summary>
    /// The headless pair comes first, so there are figures even where no display exists. The
    /// running frames of the same measurement serve as baseline for its ad frames.
    /// </summary>
    public static void Run()
    {
        var h = Measure(540, 960, window: false);
        Report("headless, running", h.Run, null);
        Report("headless, house ad on screen", h.Ad, h.Run);
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("ads   windowed: needs a display; run under xvfb-run -a -s \"-screen 0 1280x2000x24\"");
            return;
        }
        foreach (var (w, hh) in new[] { (540, 960), (1080, 1920) })
        {
            var m = Measure(w, hh, window: true);
            Report($"window {w}x{hh}, running", m.Run, null);
            Report($"window {w}x{hh}, house ad on screen", m.Ad, m.Run);
        }
    }

    /// <summary>
    /// Frame times in milliseconds, in the order they were taken.
    /// </summary>
    sealed record Samples(List<double> Run, List<double> Ad);

    /// <summary>
    /// Works on sorted copies. The median is the element at half the length, and p95 the one at 95
    /// % of it: index 190 of 200 frames. The ratio compares medians, so 6 ms against a baseline of
    /// 4 ms prints 1.50.
    /// </summary>
    static void Report(string name, List<double> ms, List<double>? baseline)
    {
        // Average and the indexing below would throw on an empty list.
        if (ms.Count == 0) { Console.WriteLine($"ads   {name,-36} no frames"); return; }
        var s = ms.OrderBy(v => v).ToArray();
        string ratio = "";
        if (baseline is { Count: > 0 })
        {
            var b = baseline.OrderBy(v => v).ToArray();
            ratio = $"  = {s[s.Length / 2] / b[b.Length / 2],4:F2} x running";
        }
        Console.WriteLine($"ads   {name,-36} frame ms: mean {s.Average(),6:F3}  median {s[s.Length / 2],6:F3}  " +
                          $"p95 {s[(int)(s.Length * 0.95)],6:F3}  ({s.Length} frames){ratio}");
    }

    static Samples Measure(int w, int h, bool window)
    {
        // A folder of its own for each call, so no save from an earlier measurement changes what
        // the bot plays.
        string data = Path.Combine(Path.GetTempPath(), "sumway-adsbench", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { DataDirectory = data, Seed = 3, Headless = !window });
        world.Log.WriteToConsole = false;
        world.Screen.Set(w, h, world.Screen.Dpi);
        var game = Composition.Compose(world, new LaunchOptions { Headless = !window, Autoplay = true, Width = w, Height = h },
            Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
        var system = game.Services.SystemService;
        var views = ((LocalAdNetwork)game.Services.AdNetwork).Views;
        var run = new List<double>();
        var ad = new List<double>();
        // Clock time at which the player was first seen moving, set once; -1 until then.
        double runningSince = -1;
        bool shown = false;
        int phase = -1; // the phase of the frame being run: 0 running, 1 a card on screen
        // Must run before each frame: it starts the ad when due, sets the phase for the coming
        // frame and returns true when the measurement is over.
        bool Step()
        {
            var player = game.Manager.CurrentLevel?.Player;
            bool moving = player?.CurrentState == Player.State.Moving;
            if (moving && runningSince < 0) runningSince = world.Clock.Time;
            // Asked for once only, and not before the ad is ready, so the two seconds are a
            // minimum.
            if (!shown && moving && world.Clock.Time - runningSince > 2 && system.InterstitialReady)
            {
                shown = true;
                system.StartCoroutine(system.CoShowInterstitial());
            }
            // A playing card wins over everything else. Running frames count from 0.5 s after the
            // start until the ad is asked for; the frames between the request and the card get -1
            // and land in neither list.
            phase = views.IsPlaying ? 1 : moving && !shown && world.Clock.Time - runningSince > 0.5 ? 0 : -1;
            // Right after the request the card isn't playing yet either. Needing at least one ad
            // sample keeps that gap from being taken for the end.
            return shown && !views.IsPlaying && world.Clock.FrameCount > 60 && ad.Count > 0;
        }
        if (window)
        {
            // Phase of the frame whose figures the next callback reads. It is stored under the old
            // value first, then Step picks the new phase, and only then is this updated; another
            // order would file a frame under its neighbour's phase.
            int last = -1;
            var host = new WindowHost(new WindowSettings("Sumway ads bench", w, h) { ReadPointer = false });
            host.Run(world, () =>
            {
                // Called before each frame: the figures of the previous frame are complete.
                double ms = world.RenderStats.FrameCpuMs;
                if (last == 0) run.Add(ms);
                if (last == 1) ad.Add(ms);
                bool stop = Step();
                last = phase;
                return stop;
            }, 60 * 40);
        }
        else
        {
            var sw = new Stopwatch();
            // At most 2400 steps of 1/60 s, 40 s of game time. Step runs outside the stopwatch, so
            // its cost isn't in the samples.
            for (int repeat = 0; repeat < 60 * 40 && !Step(); repeat++)
            {
                int p = phase;
                sw.Restart();
                world.RunFrame(1.0 / 60.0);
                double ms = sw.Elapsed.TotalMilliseconds;
                if (p == 0) run.Add(ms);
                if (p == 1) ad.Add(ms);
            }
        }
        // A folder that can't be removed is left behind rather than losing the measurement.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return new Samples(run, ad);
    }

    /// <summary>
    /// A picture for a person to look at, in a window: a house ad (interstitial, rewarded), the banner, the result
    /// screen's offers (fixed, bar, wheel spinning, wheel landed) or the offline bonus view.
    /// </summary>
    public static int Screen(string[] args)
    {
        string[] kinds = ["interstitial", "rewarded", "banner", "fixed", "bar", "wheel", "wheel-landed", "offline"];
        // args[0] is the command's own name, so the path is args[1]. The exit code is 2 for bad
        // arguments, 1 for no display or no picture, 0 when the picture was written.
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: ad-screen PATH [WxH] [" + string.Join("|", kinds) + "]");
            return 2;
        }
        int w = 540, h = 960;
        // Anything but two whole numbers around an x keeps 540 by 960 without a message. The kind
        // is read from the fourth argument, so a size has to stand before it.
        if (args.Length > 2 && args[2].Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph)) (w, h) = (pw, ph);
        string kind = args.Length > 3 ? args[3] : "interstitial";
        if (!kinds.Contains(kind)) { Console.Error.WriteLine("ad-screen: unknown picture " + kind); return 2; }
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("ad-screen needs a display (run it under xvfb-run)");
            return 1;
        }
        string data = Path.Combine(Path.GetTempPath(), "sumway-adscreen", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { DataDirectory = data, Seed = 1, Headless = false });
        world.Log.WriteToConsole = false;
        world.Screen.Set(w, h, world.Screen.Dpi);
        // Picks the variant of the game that shows the wanted view; ad and banner pictures need no
        // override.
        ABTestParameters.Override[] ab = kind switch
        {
            "fixed" => [new("Reward5x", "Fixed"), new("SimpleResultType", "Off")],
            "bar" => [new("Reward5x", "Bar"), new("SimpleResultType", "Off")],
            "wheel" or "wheel-landed" => [new("Reward5x", "Loulette"), new("SimpleResultType", "Off")],
            "offline" => [new("OfflineBonusType", "On")],
            _ => [],
        };
        // These four views belong to the result screen, so the bot has to play a level to reach
        // them.
        bool offer = kind is "fixed" or "bar" or "wheel" or "wheel-landed";
        var options = new LaunchOptions { Width = w, Height = h, Autoplay = offer, AbOverrides = ab, AwaySeconds = kind == "offline" ? 7500 : null };
        var game = Composition.Compose(world, options, Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
        // The offer must stay open through the delay below, so the bot is told to leave it
        // unanswered.
        if (game.Bot != null) game.Bot.AnswersOffers = false;
        var system = game.Services.SystemService;
        var network = (LocalAdNetwork)game.Services.AdNetwork;
        // Takes chance out of the picture: fill is set to 1 and both failure shares to 0, while
        // the other settings are kept.
        network.Behaviour = network.Behaviour with { Fill = 1, LatencySeconds = 0.1, DisplayFailShare = 0, StuckShare = 0 };
        bool started = false, written = false;
        // Unscaled time since which the view has been ready without a break, or -1 while it isn't.
        double since = -1;
        bool Ready()
        {
            var m = game.Manager;
            switch (kind)
            {
                case "fixed": case "bar": return m.RewardControl.IsWaiting;
                case "wheel": return m.Interface.Roulette.Spinning;
                // A wheel that hasn't been spun isn't spinning either; the result index tells the
                // two apart.
                case "wheel-landed": return m.Interface.Roulette.GameObject.ActiveInHierarchy && !m.Interface.Roulette.Spinning && m.Interface.Roulette.ResultIndex >= 0;
                case "offline": return m.Interface.OfflineLogin.IsWaiting;
                case "banner": return network.Views.BannerShown;
                default: return network.Views.IsPlaying;
            }
        }
        // Seconds the view must stay ready before the picture. A spin first seen at 10.0 s is
        // taken at the first frame from 11.2 s on; if it stops before that, the count starts
        // again.
        double delay = kind switch { "wheel" => 1.2, "wheel-landed" => 0.2, "bar" => 0.8, "interstitial" or "rewarded" => 1.5, "offline" => 3, _ => 0.5 };
        var host = new WindowHost(new WindowSettings("Sumway pictures", w, h) { ReadPointer = false })
        {
            AfterFrameDrawn = wd =>
            {
                if (written) return;
                if (!Ready()) { since = -1; return; }
                if (since < 0) since = wd.Clock.UnscaledTime;
                if (wd.Clock.UnscaledTime - since < delay) return;
                // If the write reports failure, the flag stays false and the next drawn frame
                // tries again.
                written = ScreenshotWriter.Write(args[1], wd.Log);
                if (kind == "wheel-landed")
                {
                    var r = game.Manager.Interface.Roulette;
                    Console.WriteLine($"wheel: landed on segment {r.SegmentUnderPointer} (x{r.Multipliers[r.SegmentUnderPointer]}), drawn {r.ResultIndex} (x{r.Multipliers[r.ResultIndex]})");
                }
            },
        };
        host.Run(world, () =>
        {
            // Only the banner and the two ads have to be started from here. The other kinds come
            // up through play or launch options and pass through these branches untouched.
            if (!started && world.Clock.Time > 1.0)
            {
                if (kind == "banner" && system.adService.BannerCreated && !network.Views.BannerShown)
                {
                    // The game hides the banner as it loads; shown again here so it can be looked at.
                    network.ShowBanner(system.adService.Keys!.MaxBannerAdUnitId!);
                    // Read back from the view, so the call is repeated on later frames until the
                    // banner is really up.
                    started = network.Views.BannerShown;
                }
                else if (kind == "rewarded")
                {
                    // Until a rewarded ad is ready, each frame asks for a load; the interstitial
                    // is only waited for.
                    if (system.RewardedReady) { system.StartCoroutine(system.CoShowRewarded()); started = true; }
                    else system.LoadRewarded();
                }
                else if (kind == "interstitial" && system.InterstitialReady)
                {
                    system.StartCoroutine(system.CoShowInterstitial());
                    started = true;
                }
            }
            // Gives up after 90 s of game time, which ends in "no picture" and exit code 1.
            return written || world.Clock.Time > 90;
        });
        Console.WriteLine($"{kind}: {(written ? args[1] : "no picture")}");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return written ? 0 : 1;
    }
}
