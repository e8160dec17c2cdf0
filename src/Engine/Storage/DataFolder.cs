namespace Sumway.Engine;

/// <summary>The data folder can't be found: no folder on the command line, no XDG data folder and no usable home.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>Where the player's persistent files live: the folder named on the command line, else the XDG data folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "sumway";

    /// <summary>The data folder for these options; nothing is created until a file is written.</summary>
    /// <exception cref="DataFolderException">There is no folder to use (never the shared temporary folder instead).</exception>
    public static string Resolve(WorldOptions options)
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Resolve(options.DataDirectory, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home, Directory.Exists);
    }

    /// <summary>The rule itself, with the environment passed in so it can be checked without touching the process.</summary>
    public static string Resolve(string? dataDirectory, string? xdgDataHome, string? home, Func<string, bool>? folderExists = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirectory)) return Path.GetFullPath(dataDirectory);
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        // A missing home is no reason to scatter the player's progress into a folder every user shares.
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            throw new DataFolderException("no data folder: XDG_DATA_HOME and HOME are not set; pass --data-dir DIR");
        if (!(folderExists ?? (_ => true))(home))
            throw new DataFolderException($"no data folder: XDG_DATA_HOME is not set and the home folder '{home}' does not exist; pass --data-dir DIR");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
