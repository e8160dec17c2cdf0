/*
 * Checks that AtomicFile leaves just the finished target after a successful write and no temporary
 * file after a failed one, with both tests working on a real disk folder.
 */
using System.Text;

namespace Sumway.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void Writes_into_a_missing_folder_and_replaces_an_old_file_without_leaving_temporary_files()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("deep/er/save.json");
        AtomicFile.WriteAllText(path, "first, a longer text than the second");
        // This text is shorter than the first, so bytes left over from overwriting in place would
        // show up in the comparisons below.
        AtomicFile.WriteAllText(path, "データ");

        Assert.Equal("データ", File.ReadAllText(path));
        Assert.Equal(Encoding.UTF8.GetBytes("データ"), File.ReadAllBytes(path)); // no byte-order mark
        Assert.Equal(["save.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_throws_and_cleans_up_its_temporary_file()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("occupied");
        Directory.CreateDirectory(path); // the rename over a folder fails

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1, 2, 3]));
        Assert.Empty(Directory.GetFiles(tmp.Path));
        Assert.True(Directory.Exists(path));
    }
}
