/*
 * Tests that the data store keeps its writes inside its own folder, and its lock valid, when the
 * folder changes underneath it. PlantingFiles wraps the real file calls and swaps an entry for a
 * link at the last moment before an open, which makes a race repeatable without threads. The later
 * tests delete the folder of a claimed store, or report a chosen amount of free space through the
 * same wrapper. A second DataStore on the same folder plays the other game and shows who holds the
 * lock.
 */
using System.Runtime.InteropServices;

namespace Sumway.Engine.Tests.Storage;

/// <summary>
/// What someone else does to the folder between the store's look at a name and its open, or while the game runs:
/// the test steps in through the store's file calls.
/// </summary>
public class DataStoreRaceTests
{
    /// <summary>This system's file calls, with something planted under a name just before each open of it.</summary>
    sealed class PlantingFiles(string name, Action<string> plant) : IStoreFiles
    {
        readonly IStoreFiles _inner = StoreFiles.ForThisSystem();
        /// <summary>
        /// Counts the swaps made, so a test can prove that its race really took place.
        /// </summary>
        public int Planted;
        /// <summary>
        /// Free space to report; while null, the real figure is used.
        /// </summary>
        public long? Free;

        public OpenedFile Open(string path, StoreOpenMode mode)
        {
            // A new name is opened exclusively, so only an open of an existing entry can be raced.
            if (mode != StoreOpenMode.CreateNew && Path.GetFileName(path) == name)
            {
                // File.Exists follows links and is false for one whose target is gone, so
                // LinkTarget is asked too. The name must be free, or making the link would fail.
                if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
                plant(path);
                Planted++;
            }
            return _inner.Open(path, mode);
        }
        public EntryInfo Inspect(string path) => _inner.Inspect(path);
        public EntryInfo Inspect(FileStream file) => _inner.Inspect(file);
        public LockResult TryLock(FileStream file, out string? problem) => _inner.TryLock(file, out problem);
        public RenameResult RenameNoReplace(string from, string to, out string? problem) => _inner.RenameNoReplace(from, to, out problem);
        public long? FreeBytes(string folder) => Free ?? _inner.FreeBytes(folder);
    }

    /// <summary>
    /// Makes a hard link through the C library; it returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    public static TheoryData<string, string> Plants => new()
    {
        { "a symbolic link", "symbolic" },
        { "a hard link", "hard" },
    };

    /// <summary>
    /// Both kinds lead to the same victim outside the data folder, so a write that followed the
    /// link would show there. A hard link can only be made to a victim that already exists.
    /// </summary>
    static Action<string> Planter(DataStoreTests.Fixture f, string kind) => path =>
    {
        string victim = Path.Combine(f.Outside, "victim");
        if (kind == "symbolic") File.CreateSymbolicLink(path, victim);
        else Assert.Equal(0, link(victim, path));
    };

    [Theory]
    [MemberData(nameof(Plants))]
    public void A_link_planted_between_the_check_and_the_open_of_a_log_is_kept_aside_and_the_lines_stay_in_the_folder(string what, string kind)
    {
        using var f = new DataStoreTests.Fixture();
        var files = new PlantingFiles("events.jsonl", Planter(f, kind));
        var store = new DataStore(f.Data, f.Log, files);
        File.WriteAllText(f.InData("events.jsonl"), "{\"n\":0}\n");

        for (int i = 1; i <= 3; i++) Assert.True(store.AppendLines("events.jsonl", [$"{{\"n\":{i}}}"]), what);

        // One swap for each append: the store opened the existing log anew every time instead of
        // keeping it open.
        Assert.Equal(3, files.Planted);
        f.AssertOutsideUntouched();
        Assert.Equal(["events.jsonl", "events.jsonl.kept-1", "events.jsonl.kept-2", "events.jsonl.kept-3"], f.Names());
        // Each open found the planted link instead of the log (the planting removed the log), so each line is in a new log.
        Assert.Equal("{\"n\":3}\n", File.ReadAllText(f.InData("events.jsonl")));
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public void A_link_planted_as_the_lock_between_the_check_and_the_open_is_kept_aside_and_the_folder_still_locked(string what, string kind)
    {
        using var f = new DataStoreTests.Fixture();
        bool once = false;
        // Only the first call plants a link, which is why exactly one kept copy is expected below.
        var files = new PlantingFiles(DataStore.LockFileName, p => { if (!once) Planter(f, kind)(p); once = true; });
        using var store = new DataStore(f.Data, f.Log, files);

        Assert.Equal(ClaimStatus.Claimed, store.Claim().Status);
        f.AssertOutsideUntouched();
        Assert.Equal([DataStore.LockFileName + ".kept-1"], store.KeptCopies(DataStore.LockFileName));
        // This store uses the plain file calls, so nothing is planted for it. Being refused shows
        // that the first store's lock is on the file now under the lock's name, not on the link
        // moved aside.
        using var second = new DataStore(f.Data, f.Log);
        Assert.True(second.Claim().Status == ClaimStatus.HeldByOther, what);
    }

    [Fact]
    public void A_folder_removed_while_the_game_runs_is_locked_again_before_anything_is_written()
    {
        using var f = new DataStoreTests.Fixture();
        Assert.Equal(ClaimStatus.Claimed, f.Store.Claim().Status);
        // The lock file goes with the folder. Unless the store locks a new one before writing, a
        // second game could claim the recreated folder.
        Directory.Delete(f.Data, recursive: true);

        Assert.True(f.Store.WriteWhole("prefs.json", "{}"u8));
        using var second = new DataStore(f.Data, f.Log);
        Assert.Equal(ClaimStatus.HeldByOther, second.Claim().Status);
        Assert.Equal(1, f.Recorder.Count(LogType.Warning, "locked again"));
    }

    [Fact]
    public void A_folder_another_game_took_after_it_was_removed_is_not_written_by_this_one_again()
    {
        using var f = new DataStoreTests.Fixture();
        Assert.Equal(ClaimStatus.Claimed, f.Store.Claim().Status);
        Directory.Delete(f.Data, recursive: true);
        // The second store must claim before the first one writes again; otherwise the first would
        // simply take the lock back, as in the test above.
        using var second = new DataStore(f.Data, f.Log);
        Assert.Equal(ClaimStatus.Claimed, second.Claim().Status);
        Assert.True(second.WriteWhole("prefs.json", "the second game's"u8));

        Assert.False(f.Store.WriteWhole("prefs.json", "the first game's"u8));
        Assert.False(f.Store.AppendLines("events.jsonl", ["{}"]));
        Assert.False(f.Store.Delete("prefs.json"));
        Assert.True(f.Store.IsLost);
        Assert.Equal("the second game's", File.ReadAllText(f.InData("prefs.json")));
        // Three refused calls give one error between them.
        Assert.Equal(1, f.Recorder.Count(LogType.Error, "was lost while the game ran"));
    }

    [Fact]
    public void Logs_stop_while_the_free_space_is_under_what_the_files_written_whole_need_and_say_so_once()
    {
        using var f = new DataStoreTests.Fixture();
        // The wrapper is wanted here for its Free value; its plant action does nothing.
        var files = new PlantingFiles("", _ => { });
        var store = new DataStore(f.Data, f.Log, files);
        Assert.True(store.WriteWhole("prefs.json", new byte[100_000]));
        files.Free = DataStore.LogReserveBaseBytes + 2 * 100_000; // under the reserve once the blocks are counted
        Assert.False(store.AppendLines("events.jsonl", ["{}"]));
        Assert.False(store.AppendLines("events.jsonl", ["{}"]));
        // Files written whole still succeed at the level where logs are refused: the reserve is
        // held back for them.
        Assert.True(store.WriteWhole("prefs.json", new byte[100_000]));
        Assert.Equal(1, f.Recorder.Count(LogType.Warning, "the logs are not written"));
        // With 1 GiB free the next append succeeds on the same store, so the stop isn't permanent.
        files.Free = 1L << 30;
        Assert.True(store.AppendLines("events.jsonl", ["{}"]));
    }
}
