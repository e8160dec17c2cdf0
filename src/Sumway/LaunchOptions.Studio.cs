/// <summary>The command line's switches for designers: start at a level, game data from a folder, reloaded as it changes.</summary>
public sealed partial record LaunchOptions
{
    /// <summary>--level: the level to start at, 1-based as its label shows it; null plays the stored one.</summary>
    public int? StartLevel { get; init; }
    /// <summary>--assets: the folder game data is read from instead of the one beside the executable.</summary>
    public string? AssetsDir { get; init; }
    /// <summary>--watch: level files and tables under the asset folder are picked up as they change.</summary>
    public bool Watch { get; init; }

    /// <summary>The folder game data comes from: --assets, else the one beside the executable.</summary>
    public string AssetFolder => AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets");

    static bool TryParseStudioOption(string a, Func<string?> next, ref LaunchOptions o, out string? error)
    {
        error = null;
        switch (a)
        {
            case "--level":
                string? v = next();
                // The label shows index + 1, and the stored index stops at the manager's largest.
                if (!TryInt(v, out int level) || level < 1
                    || level > Manager.MaxLevelIndex + 1)
                {
                    error = $"--level needs a level number from 1 to {Manager.MaxLevelIndex + 1}, got '{v}'";
                    return false;
                }
                o = o with { StartLevel = level };
                return true;
            case "--assets":
                string? dir = next();
                if (string.IsNullOrWhiteSpace(dir) || !Directory.Exists(dir))
                {
                    error = $"--assets needs an existing folder of game data, got '{dir}'";
                    return false;
                }
                o = o with { AssetsDir = Path.GetFullPath(dir) };
                return true;
            case "--watch":
                o = o with { Watch = true };
                return true;
        }
        return false;
    }

    static bool CheckStudioOptions(LaunchOptions o, out string? error)
    {
        error = null;
        if (o.Watch && o.AssetsDir == null)
        {
            // What is beside the executable is the build's copy: edits belong in the folder a designer works in.
            error = "--watch needs --assets DIR (the folder whose files are watched)";
            return false;
        }
        return true;
    }

    /// <summary>The --assets folder given anywhere on the line, so that names checked while parsing are looked up there.</summary>
    static string? AssetsArgument(string[] args)
    {
        int i = Array.IndexOf(args, "--assets");
        return i >= 0 && i + 1 < args.Length && Directory.Exists(args[i + 1]) ? Path.GetFullPath(args[i + 1]) : null;
    }
}
