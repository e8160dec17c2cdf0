namespace Sumway.Engine;

/// <summary>Where the player's persistent files live: the folder named on the command line, else the XDG data folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "sumway";

    /// <summary>The data folder for these options; nothing is created until a file is written.</summary>
    public static string Resolve(WorldOptions options) =>
        Resolve(options.DataDirectory, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The rule itself, with the environment passed in so it can be checked without touching the process.</summary>
    public static string Resolve(string? dataDirectory, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirectory)) return Path.GetFullPath(dataDirectory);
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the folder (and its parents) if it is missing and returns it.</summary>
    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
