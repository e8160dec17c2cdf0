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
            world.RunFrame(1 / 60.0);
        }
        Assert.False(Directory.Exists(folder));
    }
}
