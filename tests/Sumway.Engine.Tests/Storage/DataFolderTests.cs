/*
 * Pins down the order in which DataFolder.Resolve picks the data folder, and the
 * DataFolderException it throws when nothing is usable. The candidates are passed in as arguments,
 * so the cases don't depend on the environment of the machine. One test goes through a World
 * instead, to show that knowing the folder doesn't create it.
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
        using var tmp = new TempFolder();
        string folder = Path.Combine(tmp.Path, "not", "yet");
        using (var world = new World(new WorldOptions { DataDirectory = folder }))
        {
            Assert.Equal(folder, world.App.PersistentDataPath);
            // Running a frame as well catches a folder that would be made by the first update and
            // not by the constructor.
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
        // The predicate accepts /home/p alone, so /no/such/home is turned down whatever the test
        // machine's disk holds.
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, xdg, home, p => p == "/home/p"));
        Assert.Contains("--data-dir", e.Message);
        // The option, or a valid XDG folder, still work without a home.
        Assert.Equal("/given", DataFolder.Resolve("/given", xdg, home, _ => false));
        // The predicate refuses every path here, so success shows that an absolute XDG folder
        // isn't subject to it.
        Assert.Equal("/xdg/sumway", DataFolder.Resolve(null, "/xdg", home, _ => false));
    }
}
