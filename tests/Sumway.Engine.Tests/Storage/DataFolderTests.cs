/*
 * Pins down which folder the saved data goes to and what happens when none can be found. The
 * Resolve methods take the option, the environment's values and a folder check as arguments, so
 * the tests pass made-up paths and never change the real environment. The first class covers the
 * order of choice and the promise that the folder isn't created early; the second covers missing
 * homes and the rules of the other systems.
 */
namespace Sumway.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/given", "/xdg", "/home/p", "/tmp/given")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/sumway")]
    [InlineData("", "/xdg", "/home/p", "/xdg/sumway")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/sumway")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/sumway")] // relative XDG values are invalid
    [InlineData(null, null, "/home/p", "/home/p/.local/share/sumway")]
    public void Resolve_follows_the_command_line_then_xdg_then_home(string? dataDir, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(dataDir, xdg, home));
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute_against_the_working_folder()
    {
        string resolved = DataFolder.Resolve("saves", "/xdg", "/home/p");
        Assert.True(Path.IsPathRooted(resolved));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }

    [Fact]
    public void Nothing_is_created_until_a_file_is_written()
    {
        // Two levels of the path are missing. The world is disposed before the check, so a folder
        // created during start, a frame or shutdown would fail the test.
        using var tmp = new TempFolder();
        string folder = Path.Combine(tmp.Path, "not", "yet");
        using (var world = new World(new WorldOptions { DataDirectory = folder }))
        {
            Assert.Equal(folder, world.App.PersistentDataPath);
            world.RunFrame(1 / 60.0);
        }
        Assert.False(Directory.Exists(folder));
    }
}

public class DataFolderWithoutHomeTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(null, "/no/such/home")]
    [InlineData("relative/xdg", "/no/such/home")]
    [InlineData(null, "relative-home")]
    public void Without_an_xdg_folder_or_a_usable_home_there_is_a_clear_error_naming_the_option_never_the_shared_temporary_folder(
        string? xdg, string? home)
    {
        // The check accepts only "/home/p", so an absolute home that doesn't exist is refused just
        // as a null or relative one is.
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, xdg, home, p => p == "/home/p"));
        Assert.Contains("--data-dir", e.Message);
        // The option, or a valid XDG folder, still work without a home.
        Assert.Equal("/given", DataFolder.Resolve("/given", xdg, home, _ => false));
        // The check now refuses each path, which shows that neither the option nor a valid XDG
        // folder depends on it.
        Assert.Equal("/xdg/sumway", DataFolder.Resolve(null, "/xdg", home, _ => false));
    }

    // Windows and macOS can't run here: their branches as units, with the system's values passed in.
    [Theory]
    [InlineData(null, "/users/p/AppData/Roaming", "/users/p/AppData/Roaming/Sumway")]
    [InlineData("/given", "/users/p/AppData/Roaming", "/given")]
    public void On_Windows_the_data_lives_in_the_roaming_application_data_folder(string? dataDir, string appData, string expected) =>
        Assert.Equal(expected, DataFolder.ResolveWindows(dataDir, appData));

    /// <summary>
    /// Null, empty and relative values all end in the same exception; none falls back to another
    /// folder.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative")]
    public void On_Windows_without_an_application_data_folder_the_game_asks_for_data_dir(string? appData) =>
        Assert.Contains("--data-dir", Assert.Throws<DataFolderException>(() => DataFolder.ResolveWindows(null, appData)).Message);

    [Fact]
    public void On_macOS_the_data_lives_in_application_support()
    {
        Assert.Equal("/Users/p/Library/Application Support/Sumway", DataFolder.ResolveMacOS(null, "/Users/p", _ => true));
        // The option wins even when the home is null.
        Assert.Equal("/given", DataFolder.ResolveMacOS("/given", null));
        Assert.Contains("--data-dir", Assert.Throws<DataFolderException>(() => DataFolder.ResolveMacOS(null, "/Users/gone", _ => false)).Message);
    }

    [Fact]
    public void Here_the_xdg_branch_is_the_one_taken()
    {
        // The assertion runs on Linux only, as the other systems take other branches.
        if (OperatingSystem.IsLinux()) Assert.Equal(DesktopSystem.Xdg, DataFolder.CurrentSystem);
    }
}
