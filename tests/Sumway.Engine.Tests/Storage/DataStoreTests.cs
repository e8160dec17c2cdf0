/*
 * Exercises DataStore on real folders: whole writes, line appends, bounded reads, keeping unusable
 * entries aside under numbered names, and claiming a folder for one store. A Fixture supplies a
 * data folder next to an outside folder that holds a victim file, so a link that was followed out
 * of the data folder shows up as a changed victim. Many tests share one path: something bad is
 * planted under a name, a read, write or append moves it aside, and the name is then free for a
 * new file. The cases need a system with symbolic links and named pipes.
 */
using System.Text;

namespace Sumway.Engine.Tests.Storage;

public class DataStoreTests
{
    /// <summary>
    /// Owns the temporary folder and the store of one test. The recorder is attached to the log
    /// before the store is built, so errors from the store's construction onwards are counted.
    /// </summary>
    public sealed class Fixture : IDisposable
    {
        readonly TempFolder _tmp = new();

        public Fixture()
        {
            Data = Path.Combine(_tmp.Path, "data");
            Outside = Path.Combine(_tmp.Path, "outside");
            Directory.CreateDirectory(Data);
            Directory.CreateDirectory(Outside);
            File.WriteAllText(Path.Combine(Outside, "victim"), "outside the data folder");
            Log = new Log();
            Recorder = new LogRecorder(Log);
            Store = new DataStore(Data, Log);
        }

        public string Data { get; }
        public string Outside { get; }
        public Log Log { get; }
        public LogRecorder Recorder { get; }
        public DataStore Store { get; }
        public string InData(string name) => Path.Combine(Data, name);
        /// <summary>
        /// Lists folders, links and dot files too, so any leftover shows. The ordinal sort gives a
        /// fixed order that doesn't depend on the disk or the culture; a leading dot sorts before
        /// letters.
        /// </summary>
        public string[] Names() => Directory.EnumerateFileSystemEntries(Data).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

        /// <summary>
        /// Checks the listing as well as the content: a write through the dangling link would
        /// create a new entry here and leave the victim as it was.
        /// </summary>
        public void AssertOutsideUntouched()
        {
            Assert.Equal(["victim"], Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
            Assert.Equal("outside the data folder", File.ReadAllText(Path.Combine(Outside, "victim")));
        }

        public void Dispose()
        {
            // The store goes first so that it lets go of the folder before the folder is deleted.
            Store.Dispose();
            _tmp.Dispose();
        }
    }

    [Fact]
    public void Writes_whole_into_a_missing_folder_replacing_the_old_file_without_leaving_temporary_files()
    {
        using var f = new Fixture();
        var store = new DataStore(Path.Combine(f.Data, "not", "yet"), f.Log);
        Assert.True(store.WriteWhole("save.json", "first, a longer text than the second"u8));
        Assert.True(store.WriteWhole("save.json", Encoding.UTF8.GetBytes("データ")));

        var read = store.Read("save.json");
        Assert.Equal(StoredStatus.Ok, read.Status);
        Assert.Equal(Encoding.UTF8.GetBytes("データ"), read.Bytes); // no byte-order mark
        Assert.Equal(["save.json"], Directory.GetFileSystemEntries(store.Folder).Select(Path.GetFileName));
        Assert.Equal(StoredStatus.Missing, store.Read("other").Status);
        Assert.Empty(f.Recorder.Errors);
    }

    public static TheoryData<string, Action<Fixture, string>> Damage => new()
    {
        // Each plants something unusable under the name; the first three hold bytes the player may still want.
        { "larger than its bound (sparse)", (f, p) => { using var s = File.Create(p); s.SetLength(1_200_000_000); } },
        { "a link out of the folder", (f, p) => File.CreateSymbolicLink(p, Path.Combine(f.Outside, "victim")) },
        { "a dangling link", (f, p) => File.CreateSymbolicLink(p, Path.Combine(f.Outside, "nothing")) },
        { "a folder", (f, p) => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "inner"), "x"); } },
        // Opening a pipe with no writer waits for ever: the start would never end.
        { "a named pipe", (f, p) => Assert.Equal(0, mkfifo(p, 0x1B6)) },
    };

    /// <summary>
    /// Returns 0 on success, which the callers assert so that a pipe that wasn't made can't pass as
    /// a tested case. The mode 0x1B6 is octal 666, as C# has no octal literals.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task An_unusable_file_is_kept_aside_never_followed_and_the_name_is_written_beside_it(string what, Action<Fixture, string> plant)
    {
        using var f = new Fixture();
        plant(f, f.InData("prefs.json"));
        // LinkTarget is null for anything but a link. Comparing it before and after tells a
        // renamed link from a copy of what the link pointed to.
        var before = new FileInfo(f.InData("prefs.json")).LinkTarget;

        // The read runs on another thread and races a ten-second delay, so a read that blocks on
        // the pipe fails the test by name and doesn't hang the run.
        var reading = Task.Run(() => f.Store.Read("prefs.json", maxBytes: 1 << 20));
        Assert.True(await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(10))) == reading, $"{what}: the read never returned");
        var read = await reading;
        Assert.Equal(StoredStatus.Damaged, read.Status);
        Assert.Empty(read.Bytes);
        Assert.Equal(1, f.Recorder.Count(LogType.Error, "kept as prefs.json.kept-1"));
        Assert.Equal(["prefs.json.kept-1"], f.Store.KeptCopies("prefs.json"));
        Assert.Equal(before, new FileInfo(f.InData("prefs.json.kept-1")).LinkTarget); // the entry itself was moved

        // Damage must not cost the player later saves: once the bad entry has been moved, the same
        // name takes a new file, and the kept copy stays beside it.
        Assert.True(f.Store.WriteWhole("prefs.json", "{}"u8), what);
        Assert.Equal("{}", File.ReadAllText(f.InData("prefs.json")));
        Assert.Equal(["prefs.json", "prefs.json.kept-1"], f.Names());
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void A_large_file_is_refused_from_its_length_without_being_loaded()
    {
        using var f = new Fixture();
        using (var s = File.Create(f.InData("prefs.json"))) s.SetLength(1L << 40); // a terabyte, sparse
        // The counter covers the current thread, which is enough because Read is called
        // synchronously here. The limit equals maxBytes, 1 << 20, so even a buffer of the full
        // permitted size would fail the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(StoredStatus.Damaged, f.Store.Read("prefs.json", 1 << 20).Status);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        // The kept copy still has its full length, so it was moved and not cut down to the bound.
        Assert.Equal(1L << 40, new FileInfo(f.InData("prefs.json.kept-1")).Length);
    }

    [Fact]
    public void Every_damaged_copy_is_kept_under_its_own_name_and_a_planted_link_there_is_neither_followed_nor_replaced()
    {
        using var f = new Fixture();
        // The link takes the first kept name before any damage happens, so numbering has to skip
        // to kept-2 and then kept-3. A check that followed links could take a dangling one for a
        // free name; this one points at an existing file, so overwriting it would alter the
        // victim.
        File.CreateSymbolicLink(f.InData("prefs.json.kept-1"), Path.Combine(f.Outside, "victim"));
        File.WriteAllText(f.InData("prefs.json"), "first broken");
        Assert.True(f.Store.KeepAside("prefs.json", "bad JSON"));
        File.WriteAllText(f.InData("prefs.json"), "second broken");
        Assert.True(f.Store.KeepAside("prefs.json", "bad JSON"));

        // The planted link is listed as well: kept copies are found by their names, whatever kind
        // of entry they are.
        Assert.Equal(["prefs.json.kept-1", "prefs.json.kept-2", "prefs.json.kept-3"], f.Store.KeptCopies("prefs.json"));
        Assert.Equal("first broken", File.ReadAllText(f.InData("prefs.json.kept-2")));
        Assert.Equal("second broken", File.ReadAllText(f.InData("prefs.json.kept-3")));
        Assert.NotNull(new FileInfo(f.InData("prefs.json.kept-1")).LinkTarget);
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void A_link_in_place_of_a_file_is_moved_aside_before_a_write_or_an_append_so_neither_leaves_the_folder()
    {
        using var f = new Fixture();
        File.CreateSymbolicLink(f.InData("save"), Path.Combine(f.Outside, "victim"));
        File.CreateSymbolicLink(f.InData("events.jsonl"), Path.Combine(f.Outside, "victim"));
        // Both calls must succeed without a Read first, so writing and appending have to look at
        // the entry themselves.
        Assert.True(f.Store.WriteWhole("save", [1, 2, 3]));
        Assert.True(f.Store.AppendLines("events.jsonl", ["{\"a\":1}"]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(f.InData("save")));
        Assert.Equal(["{\"a\":1}"], f.Store.ReadLines("events.jsonl").Lines);
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void A_pipe_in_place_of_a_log_is_moved_aside_and_the_lines_go_to_a_new_file()
    {
        using var f = new Fixture();
        Assert.Equal(0, mkfifo(f.InData("events.jsonl"), 0x1B6));
        // Opening a pipe for writing can wait for a reader just as opening one for reading waits
        // for a writer, so the append must notice the pipe before it opens the name.
        Assert.True(f.Store.AppendLines("events.jsonl", ["{\"a\":1}"]));
        Assert.Equal(["{\"a\":1}"], f.Store.ReadLines("events.jsonl").Lines);
        Assert.Equal(["events.jsonl.kept-1"], f.Store.KeptCopies("events.jsonl"));
    }

    [Fact]
    public void Appended_lines_survive_a_torn_last_line_which_reading_skips()
    {
        using var f = new Fixture();
        Assert.True(f.Store.AppendLines("events.jsonl", ["{\"n\":1}", "{\"n\":2}"]));
        // The text has no line end, which is how ReadLines tells a torn last line from a finished
        // one.
        File.AppendAllText(f.InData("events.jsonl"), "{\"n\":3,\"to"); // a crash mid-line

        var torn = f.Store.ReadLines("events.jsonl");
        Assert.True(torn.TornLastLine);
        Assert.Equal(["{\"n\":1}", "{\"n\":2}"], torn.Lines);

        // The append has to end the torn line before adding its own. Otherwise the two would run
        // together as one unreadable line and the good record n=4 would be lost with the torn one.
        Assert.True(f.Store.AppendLines("events.jsonl", ["{\"n\":4}"]));
        var after = f.Store.ReadLines("events.jsonl");
        Assert.False(after.TornLastLine);
        Assert.Equal(["{\"n\":1}", "{\"n\":2}", "{\"n\":3,\"to", "{\"n\":4}"], after.Lines); // the owner skips what it can't parse
        // A line break inside an entry would turn one record into two on reading, so it is
        // refused.
        Assert.Throws<ArgumentException>(() => f.Store.AppendLines("events.jsonl", ["two\nlines"]));
        Assert.Equal(StoredStatus.Missing, f.Store.ReadLines("none.jsonl").Status);
    }

    [Fact]
    public void Writes_from_several_threads_at_once_each_land_whole()
    {
        using var f = new Fixture();
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 40; i++)
            {
                // The pair of t and i makes each line unique, so 4 threads times 40 rounds must
                // give 160 distinct lines; a lost or interleaved append lowers the count or alters
                // a line.
                Assert.True(f.Store.AppendLines("events.jsonl", [$"{{\"t\":{t},\"i\":{i}}}"]));
                // Each thread fills the file with its own letter and varies the length from 1000
                // to 1039, so a mixture of two writes would show a second letter. Which thread
                // wins last is left open.
                Assert.True(f.Store.WriteWhole("cache.json", Encoding.UTF8.GetBytes(new string((char)('a' + t), 1000 + i)), flush: false));
            }
        });
        var lines = f.Store.ReadLines("events.jsonl");
        Assert.False(lines.TornLastLine);
        Assert.Equal(160, lines.Lines.Distinct().Count());
        var cache = f.Store.Read("cache.json").Bytes;
        Assert.True(cache.Length >= 1000 && cache.All(b => b == cache[0]), "a whole write was mixed with another");
        Assert.Equal(["cache.json", "events.jsonl"], f.Names());
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData(".hidden")]
    [InlineData("two\nlines")]
    public void Only_plain_names_inside_the_folder_are_taken(string name)
    {
        using var f = new Fixture();
        Assert.ThrowsAny<ArgumentException>(() => f.Store.WriteWhole(name, [1]));
        Assert.ThrowsAny<ArgumentException>(() => f.Store.Read(name));
        // A refused name must leave nothing behind, neither a file nor a kept copy.
        Assert.Empty(f.Names());
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void A_claimed_folder_refuses_a_second_claim_naming_the_holder_and_is_free_again_once_released()
    {
        using var f = new Fixture();
        Assert.Equal(ClaimStatus.Claimed, f.Store.Claim().Status);
        // Both stores live in this process, so the claim has to hold between stores and not just
        // between processes. That is also why the reported holder is this process's own id.
        using var second = new DataStore(f.Data, f.Log);
        var refused = second.Claim();
        Assert.Equal(ClaimStatus.HeldByOther, refused.Status);
        Assert.Equal(Environment.ProcessId, refused.Holder);

        // Disposing releases the claim. The fixture disposes the same store again at the end, so a
        // repeated Dispose must be harmless.
        f.Store.Dispose();
        Assert.Equal(ClaimStatus.Claimed, second.Claim().Status);
    }

    [Fact]
    public void Claiming_removes_the_temporary_files_of_an_interrupted_write_and_nothing_else()
    {
        using var f = new Fixture();
        // Follows the pattern of a dot, the target name, 32 hex digits and .tmp. The file
        // .other.tmp below lacks the hex part, so it has to survive the clean-up.
        string stale = $".prefs.json.{Guid.NewGuid():N}.tmp";
        File.WriteAllText(f.InData(stale), "half a file");
        File.WriteAllText(f.InData("prefs.json"), "{}");
        File.WriteAllText(f.InData(".other.tmp"), "not ours");
        // A link with a matching name must be deleted as a link, leaving the file it points to
        // alone.
        File.CreateSymbolicLink(f.InData($".qbplaydata.{Guid.NewGuid():N}.tmp"), Path.Combine(f.Outside, "victim"));

        Assert.Equal(ClaimStatus.Claimed, f.Store.Claim().Status);
        // The lock file stays in the folder while the claim is held.
        Assert.Equal([".other.tmp", "prefs.json", DataStore.LockFileName], f.Names());
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void A_claim_on_a_folder_that_cannot_be_made_is_unavailable_not_an_exception()
    {
        using var f = new Fixture();
        File.WriteAllText(f.InData("file"), "x");
        // A folder can't be made beneath an ordinary file, so this fails even for a user who may
        // write anywhere.
        var store = new DataStore(Path.Combine(f.InData("file"), "sub"), f.Log);
        Assert.Equal(ClaimStatus.Unavailable, store.Claim().Status);
        Assert.False(store.WriteWhole("prefs.json", [1]));
    }
}
