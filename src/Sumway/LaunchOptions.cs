using System.Globalization;

/// <summary>The game's command line.</summary>
public sealed partial record LaunchOptions
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The built-in player plays like a casual person (late, short-sighted, wobbly), seeded by the run's seed.</summary>
    public bool Casual { get; init; }
    public int? Levels { get; init; }
    public long? Frames { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>--size was given: the window opens at that size, whatever an earlier game left.</summary>
    public bool SizeGiven { get; init; }
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; }
    /// <summary>The development shortcuts (level skips, time, money) work in the window.</summary>
    public bool Dev { get; init; }
    /// <summary>Print the game's version and exit.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>Print the wall clock at the end of the first frame, for timing the start from outside.</summary>
    public bool FirstFrameTime { get; init; }
    /// <summary>The play data file's settings (its scrambling key, whether saves wait for the disk).</summary>
    public PlayDataSettings PlayData { get; init; } = new();

    /// <summary>
    /// Inclusive, like MaxSide: --size accepts 64 and 16384 themselves.
    /// </summary>
    public const int MinSide = 64;
    /// <summary>
    /// The longest window side taken: past it the X server fails the window (a protocol error from 32768, an
    /// abort at 32767) and drivers cannot draw it; the window host checks the driver's own limit too.
    /// </summary>
    public const int MaxSide = 16384;

    public const string Usage = """
        Usage: Sumway [options]
          --headless              no window and no audio device; simulated clock
          --autoplay              a built-in player starts and steers the runs
          --casual                with --autoplay: the built-in player steers like a casual person
          --levels N              exit after N ended runs, printing one JSON line per run
          --frames N              run N frames, then exit
          --data-dir DIR          folder for preferences and save data
          --seed N                seed of the random source (default 1)
          --size WxH              window size, or the simulated screen headless (default 540x960; 64 to 16384 per side)
          --screenshot PATH       write a PNG of the window ...
          --screenshot-at SECONDS ... at this game time (default 0)
          --ab NAME=VALUE         set one A/B parameter for this run (repeatable; see the README)
          --offline[=SECONDS]     the game's services can't be reached: for the whole run, or its first SECONDS
          --away SECONDS          the last access is that long ago (0..31536000): the login bonus for the time away
          --ads fill=F,latency=S,fail=F,stuck=F
                                  the local ad network: share of loads that fill, seconds a load takes, share of
                                  shows that fail, share of ads that never end (0..1; latency 0..60; keys optional)
          --safe-area L,T,R,B     a simulated notch: insets in window pixels (left, top, right, bottom)
          --cursor                show the recording cursor (hand, pressed hand, ring at each tap)
          --record DIR            write every frame as numbered PNGs, the game running on 1/60 s per frame
          --first-frame-time      print the Unix time in milliseconds at the end of the first frame (standard error)
          --level N               start at level N with the upgrades expected there (never the default data folder)
          --assets DIR            read game data (levels, tables, panel sets) from DIR
          --watch                 with --assets: pick up changed level files and tables without a restart
          --dev                   the development keys work in the window (level skips, time, money)
          --version               print the game's version
          --help                  this text
        """;

    /// <summary>The options that may be given more than once; every other one is refused the second time.</summary>
    static readonly HashSet<string> Repeatable = new(StringComparer.Ordinal) { "--ab" };

    /// <summary>
    /// Parses the arguments; on a mistake returns null and a message. Rules for every option: it is given at most
    /// once unless it is <see cref="Repeatable"/>, and a value never starts with "--" (that is the next option, which
    /// an option missing its value would otherwise swallow).
    /// </summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? option = null, swallowed = null;
        var o = ParseEach(args, seen, ref option, ref swallowed, out error);
        if (o == null && swallowed != null) error = $"{option} needs a value, and '{swallowed}' is an option";
        return o;
    }

    static LaunchOptions? ParseEach(string[] args, HashSet<string> seen, ref string? option, ref string? swallowed, out string? error)
    {
        error = null;
        // The asset folder first: table names given before it are looked up there too.
        var o = new LaunchOptions { AssetsDir = AssetsArgument(args) };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string name = a.Split('=', 2)[0];
            option = name;
            if (name.StartsWith("--", StringComparison.Ordinal) && !Repeatable.Contains(name) && !seen.Add(name))
            {
                error = $"{name} is given more than once";
                return null;
            }
            string? refused = null;
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    refused = args[i + 1];
                    return null;
                }
                return args[++i];
            }
            bool ok = ParseOne(a, Next, ref o, out error);
            if (refused != null) swallowed = refused;
            if (!ok) return null;
        }
        if (!CheckServiceOptions(o, out error)) return null;
        if (!CheckScreenOptions(o, out error)) return null;
        if (!CheckStudioOptions(o, out error)) return null;
        return o;
    }

    /// <summary>Reads one option (and its value through <paramref name="Next"/>); false with a message when it is bad or unknown.</summary>
    static bool ParseOne(string a, Func<string?> Next, ref LaunchOptions o, out string? error)
    {
        error = null;
        switch (a)
        {
            case "--headless": o = o with { Headless = true }; break;
            case "--autoplay": o = o with { Autoplay = true }; break;
            case "--casual": o = o with { Casual = true }; break;
            case "--first-frame-time": o = o with { FirstFrameTime = true }; break;
            case "--dev": o = o with { Dev = true }; break;
            case "--version": o = o with { ShowVersion = true }; break;
            case "--levels":
                if (!TryInt(Next(), out int levels) || levels < 1) { error = "--levels needs a positive number"; return false; }
                o = o with { Levels = levels }; break;
            case "--frames":
                if (!long.TryParse(Next(), CultureInfo.InvariantCulture, out long frames) || frames < 0) { error = "--frames needs a number"; return false; }
                o = o with { Frames = frames }; break;
            case "--data-dir":
                var dir = Next();
                if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return false; }
                o = o with { DataDir = dir }; break;
            case "--seed":
                if (!TryInt(Next(), out int seed)) { error = "--seed needs a number"; return false; }
                o = o with { Seed = seed }; break;
            case "--size":
                var size = Next()?.Split('x', 'X');
                if (size is not { Length: 2 } || !TryInt(size[0], out int w) || !TryInt(size[1], out int h) ||
                    w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
                { error = $"--size needs WIDTHxHEIGHT, from {MinSide}x{MinSide} to {MaxSide}x{MaxSide}"; return false; }
                o = o with { Width = w, Height = h, SizeGiven = true }; break;
            case "--screenshot":
                var path = Next();
                if (string.IsNullOrWhiteSpace(path)) { error = "--screenshot needs a path"; return false; }
                o = o with { ScreenshotPath = path }; break;
            case "--screenshot-at":
                if (!TryFinite(Next(), out double at) || at < 0)
                { error = "--screenshot-at needs seconds"; return false; }
                o = o with { ScreenshotAt = at }; break;
            default:
                if (TryParseServiceOption(a, Next, ref o, out error)) break;
                if (error == null && TryParseScreenOption(a, Next, ref o, out error)) break;
                if (error == null && TryParseStudioOption(a, Next, ref o, out error)) break;
                error ??= $"unknown option '{a}'"; return false;
        }
        return true;
    }

    /// <summary>The game's version, as the build stamped it ("0.1.0").</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(LaunchOptions).Assembly;
            string? v = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
            // The source revision the SDK appends after '+' is no part of the version a player sees.
            return (v ?? assembly.GetName().Version?.ToString(3) ?? "0").Split('+')[0];
        }
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces in any culture; null, other text and values
    /// beyond the int range return false, so callers add just their own limits.
    /// </summary>
    static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>A finite number: every option that takes a fraction refuses NaN and the infinities.</summary>
    public static bool TryFinite(string? s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
}
