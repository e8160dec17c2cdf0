using System.Globalization;

/// <summary>The command line's switches for the services: A/B parameters and a simulated loss of connection.</summary>
public sealed partial record LaunchOptions
{
    /// <summary>The longest simulated time without connection, in seconds (a day).</summary>
    public const double MaxOfflineSeconds = 86400;

    public IReadOnlyList<ABTestParameters.Override> AbOverrides { get; init; } = [];
    public bool OfflineForever { get; init; }
    public double? OfflineSeconds { get; init; }
    /// <summary>The longest time away the command line can simulate, in seconds (a year).</summary>
    public const double MaxAwaySeconds = 31_536_000;
    /// <summary>--away: the play data's last access is moved this many seconds back once it is loaded.</summary>
    public double? AwaySeconds { get; init; }
    /// <summary>The local ad network's behaviour given on the command line, over the settings'.</summary>
    public Tesmo.AdNetworkBehaviour.Overrides? Ads { get; init; }

    /// <summary>True when <paramref name="a"/> is a service switch and was read; false with an error when it was bad, or with none when it is no such switch.</summary>
    static bool TryParseServiceOption(string a, Func<string?> next, ref LaunchOptions o, out string? error)
    {
        error = null;
        if (a == "--ab")
        {
            string? text = next();
            if (text == null) { error = "--ab needs NAME=VALUE"; return false; }
            string assets = o.AssetFolder;
            if (!ABTestParameters.TryParseOverride(text, (folder, name) => TableExists(assets, folder, name), out var parsed, out error)) return false;
            o = o with { AbOverrides = [.. o.AbOverrides, parsed] };
            return true;
        }
        if (a == "--away")
        {
            string? v = next();
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0 || s > MaxAwaySeconds)
            {
                error = $"--away needs seconds from 0 to {MaxAwaySeconds:0}, got '{v}'";
                return false;
            }
            o = o with { AwaySeconds = s };
            return true;
        }
        if (a == "--ads")
        {
            string? text = next();
            if (text == null) { error = "--ads needs fill=F,latency=S,fail=F,stuck=F"; return false; }
            if (!Tesmo.AdNetworkBehaviour.TryParse(text, out var ads, out error)) return false;
            o = o with { Ads = ads };
            return true;
        }
        if (a == "--offline")
        {
            o = o with { OfflineForever = true, OfflineSeconds = null };
            return true;
        }
        if (a.StartsWith("--offline=", StringComparison.Ordinal))
        {
            string v = a["--offline=".Length..];
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s)
                || s <= 0 || s > MaxOfflineSeconds)
            {
                error = $"--offline=SECONDS needs seconds above 0 and at most {MaxOfflineSeconds:0}, got '{v}'";
                return false;
            }
            o = o with { OfflineForever = false, OfflineSeconds = s };
            return true;
        }
        return false;
    }

    static bool CheckServiceOptions(LaunchOptions o, out string? error)
    {
        error = null;
        if (o.OfflineForever && o.Levels != null)
        {
            // The result screen waits for the connection, so no run would ever end.
            error = "--levels can't be used with an endless --offline (the result screen waits for the connection); give --offline=SECONDS";
            return false;
        }
        return true;
    }

    /// <summary>Whether a table of that name is in the game's asset folder.</summary>
    static bool TableExists(string assets, string folder, string name)
    {
        string dir = Path.Combine(assets, folder);
        return new[] { ".json", ".txt", ".csv" }.Any(ext => File.Exists(Path.Combine(dir, name + ext)));
    }
}
