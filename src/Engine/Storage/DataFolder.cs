namespace Sumway.Engine;

/// <summary>The data folder can't be found: no folder on the command line, no XDG data folder and no usable home.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>The desktop systems whose own place for application data the game uses.</summary>
public enum DesktopSystem { Xdg, Windows, MacOS }

/// <summary>
/// Where the player's persistent files live: the folder named on the command line, else the system's own place for
/// application data: the XDG data folder (Linux and the other Unix desktops), %APPDATA%\Sumway on Windows,
/// ~/Library/Application Support/Sumway on macOS.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "sumway";
    /// <summary>The folder's name where the system's custom is a capitalised one (Windows, macOS).</summary>
    public const string ProductFolderName = "Sumway";

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Xdg;

    /// <summary>The data folder for these options; nothing is created until a file is written.</summary>
    /// <exception cref="DataFolderException">There is no folder to use (never the shared temporary folder instead).</exception>
    public static string Resolve(WorldOptions options)
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return CurrentSystem switch
        {
            DesktopSystem.Windows => ResolveWindows(options.DataDirectory,
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify)),
            DesktopSystem.MacOS => ResolveMacOS(options.DataDirectory, home, Directory.Exists),
            _ => Resolve(options.DataDirectory, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home, Directory.Exists),
        };
    }

    /// <summary>Windows: the roaming application data folder (%APPDATA%), where the system keeps each user's settings.</summary>
    public static string ResolveWindows(string? dataDirectory, string? appData)
    {
        if (!string.IsNullOrWhiteSpace(dataDirectory)) return Path.GetFullPath(dataDirectory);
        if (string.IsNullOrWhiteSpace(appData) || !Path.IsPathRooted(appData))
            throw new DataFolderException("no data folder: the user's application data folder (%APPDATA%) is unknown; pass --data-dir DIR");
        return Path.Combine(appData, ProductFolderName);
    }

    /// <summary>macOS: ~/Library/Application Support, the system's place for what an application keeps for its user.</summary>
    public static string ResolveMacOS(string? dataDirectory, string? home, Func<string, bool>? folderExists = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirectory)) return Path.GetFullPath(dataDirectory);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) || !(folderExists ?? (_ => true))(home))
            throw new DataFolderException($"no data folder: the home folder '{home}' does not exist; pass --data-dir DIR");
        return Path.Combine(home, "Library", "Application Support", ProductFolderName);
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
