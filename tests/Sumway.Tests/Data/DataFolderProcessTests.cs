/*
 * Starts the built game as a separate process on a throwaway data folder and checks what it leaves
 * on disk, its exit status and its error lines. Each test makes a ProcessCase, plants files,
 * links, modes or locks in it, runs the game through GameProcess and then inspects the folder. The
 * named cases share one theory, while permission and lock tests have classes of their own because
 * they need a second user or two runs of the game. State passes between runs only through the
 * folder, so planting must come before the run that is meant to meet it.
 */
using Sumway.Engine;

/// <summary>A data folder with a sibling the game must never touch, for a game started as a process.</summary>
sealed class ProcessCase : IDisposable
{
    /// <summary>
    /// Written to the victim file and compared again after the run, so a write that reaches it
    /// through a planted link shows up as changed text.
    /// </summary>
    public const string Victim = "outside the data folder";

    public ProcessCase(bool openToAll = false)
    {
        // The fresh GUID gives each case its own root, so tests running at the same time do not
        // share a folder or its lock.
        Root = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Root, "data");
        Outside = Path.Combine(Root, "outside");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "victim"), Victim);
        if (openToAll)
        {
            // The unprivileged player must reach the folder: every parent searchable, the folder itself writable.
            GameProcess.SetMode(Root, (UnixFileMode)0x1FF);
            // 0x1FF is octal 777. It is set after creation because the process umask would
            // otherwise strip the write bits for other users. Outside keeps its default mode.
            GameProcess.SetMode(Data, (UnixFileMode)0x1FF);
        }
    }

    public string Root { get; }
    public string Data { get; }
    public string Outside { get; }
    public string InData(string name) => Path.Combine(Data, name);

    /// <summary>
    /// Puts the case's own --data-dir ahead of the given arguments. Cases that test that option,
    /// its absence or another user call GameProcess.Run directly instead.
    /// </summary>
    public GameProcess.Result Play(params string[] args) => GameProcess.Run(["--headless", "--data-dir", Data, .. args]);

    /// <summary>True when some plain file of the data folder holds exactly these bytes.</summary>
    public bool Holds(byte[] bytes) => Directory.EnumerateFiles(Data)
        .Where(f => new FileInfo(f).LinkTarget == null && new FileInfo(f).Length == bytes.Length)
        .Any(f => ReadOwn(f).AsSpan().SequenceEqual(bytes));

    // A file the test made unreadable to its own user is still the test's: give it its mode back to look inside.
    static byte[] ReadOwn(string file)
    {
        // Root can read the file whatever its mode, so the fallback only matters for a normal
        // user. It leaves the file with the new mode, so check any permissions before calling
        // Holds.
        try { return File.ReadAllBytes(file); }
        catch (UnauthorizedAccessException)
        {
            GameProcess.SetMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return File.ReadAllBytes(file);
        }
    }

    public void AssertOutsideUntouched()
    {
        // The listing catches files added, removed or renamed next to the victim; the text
        // comparison below catches a write into it.
        Assert.Equal(["victim"], Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
        Assert.Equal(Victim, File.ReadAllText(Path.Combine(Outside, "victim")));
    }

    /// <summary>
    /// Reads the index from the preferences file as the game left it. A missing file or key throws,
    /// which fails the calling test.
    /// </summary>
    public int StoredLevelIndex()
    {
        var text = File.ReadAllText(InData("prefs.json"));
        var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("ints").GetProperty("QB_LevelIndex").GetInt32();
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a folder that can't be deleted must not fail a test that
        // passed, and its unique name keeps it out of later runs.
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The data folder's guarantees, checked on the built game as a black box, so each row also fails on a build
/// without them (SUMWAY_DLL=path/to/old/Sumway.dll).
/// </summary>
public class DataFolderProcessTests
{
    /// <summary>
    /// Only the names go to the test runner, as plain strings it can show and serialize; the theory
    /// looks the action up again by name. A new entry in the table therefore becomes a new test row
    /// by itself.
    /// </summary>
    public static TheoryData<string> Cases => new(CaseTable.Keys);

    static readonly Dictionary<string, Action<ProcessCase>> CaseTable = new()
    {
        ["a stale temporary file of a crashed write is removed at start"] = c =>
        {
            // Uses the naming pattern of the game's temporary files, with JSON cut off in the
            // middle of a key as a crash during a write would leave it.
            string stale = c.InData($".prefs.json.{Guid.NewGuid():N}.tmp");
            File.WriteAllText(stale, "{\"ints\":{\"QB_Lev");
            var r = c.Play("--frames", "5");
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.False(File.Exists(stale), "the temporary file is still there");
        },
        ["a 1.2 GB preferences file is kept aside unread and the runs still end"] = c =>
        {
            // SetLength gives the file its size without writing 1.2 GB of data from here. The
            // using block closes it before the game starts.
            using (var s = File.Create(c.InData("prefs.json"))) s.SetLength(1_200_000_000);
            var r = c.Play("--autoplay", "--levels", "1");
            Assert.True(r.ExitCode == 0 && r.RunLines.Length == 1, r.ToString());
            // Searches by length alone, so the case does not depend on the name the kept copy gets
            // and need not read it.
            Assert.Contains(Directory.GetFiles(c.Data), f => new FileInfo(f).Length == 1_200_000_000);
        },
        ["a second damaged file does not overwrite the first kept copy"] = c =>
        {
            // The two contents differ in number and length (27 and 28 bytes), so Holds can tell
            // which copy survived. Both lack their closing braces and can't be parsed.
            var first = "{\"ints\":{\"QB_LevelIndex\":39"u8.ToArray();
            var second = "{\"ints\":{\"QB_LevelIndex\":40,"u8.ToArray();
            File.WriteAllBytes(c.InData("prefs.json"), first);
            Assert.Equal(0, c.Play("--frames", "5").ExitCode);
            File.WriteAllBytes(c.InData("prefs.json"), second);
            Assert.Equal(0, c.Play("--frames", "5").ExitCode);
            Assert.True(c.Holds(first), "the first damaged file is lost");
            Assert.True(c.Holds(second), "the second damaged file is lost");
        },
        ["planted links at the kept-aside names are neither followed nor replaced"] = c =>
        {
            // Writing through any of these links would change the victim. Holds skips links, so
            // the damaged bytes must turn up in a plain file under some other name.
            foreach (var name in new[] { "prefs.json.corrupt", "prefs.json.kept-1", "prefs.json.kept-2" })
                File.CreateSymbolicLink(c.InData(name), Path.Combine(c.Outside, "victim"));
            var damaged = "{\"ints\": [ broken"u8.ToArray();
            File.WriteAllBytes(c.InData("prefs.json"), damaged);
            var r = c.Play("--autoplay", "--levels", "1");
            Assert.True(r.ExitCode == 0, r.ToString());
            c.AssertOutsideUntouched();
            Assert.True(c.Holds(damaged), "the damaged file is lost");
        },
        ["a stored level index of 2147483647 saturates instead of wrapping"] = c =>
        {
            // The printed level is the stored index plus one: index 39 is level 40. For 2147483647
            // that sum would wrap to a negative number, so the level is held at 2147483647 and the
            // index saved afterwards is 2147483646, the largest that still has a level.
            File.WriteAllText(c.InData("prefs.json"), "{\"ints\":{\"QB_LevelIndex\":2147483647}}");
            var r = c.Play("--autoplay", "--levels", "1");
            Assert.True(r.ExitCode == 0 && r.RunLines.Length == 1, r.ToString());
            Assert.StartsWith("{\"level\":2147483647,", r.RunLines[0]);
            Assert.Equal(int.MaxValue - 1, c.StoredLevelIndex());
        },
        ["no home and no XDG_DATA_HOME is a clear error, not the shared temporary folder"] = c =>
        {
            // A null value removes the variable from the child's environment. HOME points to a
            // folder that was never created, and no --data-dir is given, so the game has no place
            // of its own to fall back on.
            var r = GameProcess.Run(["--headless", "--frames", "5"],
                env: new Dictionary<string, string?> { ["HOME"] = Path.Combine(c.Root, "no-such-home"), ["XDG_DATA_HOME"] = null });
            Assert.True(r.ExitCode != 0, r.ToString());
            Assert.Contains("--data-dir", Assert.Single(r.OwnLines));
        },
        ["--size past what a display can take is refused like a bad option"] = c =>
        {
            // The first size is 10,000,000,000 pixels, which overflows an int; the second is
            // 1,073,676,289, which does not. A check for overflow alone would let the second
            // through.
            foreach (var size in new[] { "100000x100000", "32767x32767" })
            {
                var r = c.Play("--size", size, "--frames", "1");
                Assert.True(r.ExitCode == 2, r.ToString());
                Assert.Contains("--size", r.OwnLines.First());
            }
        },
        ["a NaN or infinite number is refused like a bad option"] = c =>
        {
            // 1e999 is too large for a double and .NET parses it to infinity without an error, so
            // a successful parse is not enough to accept a value.
            foreach (var value in new[] { "NaN", "Infinity", "-Infinity", "1e999" })
            {
                var r = c.Play("--screenshot-at", value, "--frames", "1");
                Assert.True(r.ExitCode == 2, r.ToString());
            }
        },
        ["a refused option is one line that points to --help"] = c =>
        {
            // Three kinds of bad command line: an option where a value is due, an option given
            // twice and an unknown one.
            foreach (var args in new[] { new[] { "--data-dir", "--headless" }, ["--levels", "2", "--levels", "3"], ["--bogus"] })
            {
                var r = GameProcess.Run(args);
                Assert.True(r.ExitCode == 2, r.ToString());
                // Counts all of standard error, not just the lines with the game's prefix, so a
                // stack trace beside the message fails the case.
                var line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.EndsWith("see --help", line);
            }
        },
        ["--record to a folder that can't be made is one line and status 2"] = c =>
        {
            // A plain file can't be the parent of a folder, and that holds for root too. Removing
            // permissions would not stop a test run as root.
            string blocker = Path.Combine(c.Root, "a-file");
            File.WriteAllText(blocker, "");
            var r = c.Play("--record", Path.Combine(blocker, "clip"), "--frames", "1");
            Assert.True(r.ExitCode == 2, r.ToString());
            Assert.Contains("--record", Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        },
        ["a data folder that can't be made refuses the start with one line"] = c =>
        {
            string blocker = Path.Combine(c.Root, "a-file");
            File.WriteAllText(blocker, "");
            string data = Path.Combine(blocker, "data");
            var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", data]);
            // A folder that can't be used ends with status 1, whereas a refused option ends with
            // 2.
            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Empty(r.RunLines);
            var line = Assert.Single(r.OwnLines);
            Assert.Contains(data, line);
            Assert.Contains("--data-dir", line);
        },
        ["a pipe named sumway.lock is kept aside and the game plays"] = c =>
        {
            // Opening a pipe for reading can block until a writer appears. A game stuck on it
            // would be killed at the timeout and reported with exit code -1, failing the check
            // below.
            Assert.Equal(0, mkfifo(c.InData(DataStore.LockFileName), 0x1B6));
            var r = c.Play("--autoplay", "--levels", "1");
            Assert.True(r.ExitCode == 0 && r.RunLines.Length == 1, r.ToString());
            Assert.True(File.Exists(c.InData(DataStore.LockFileName + ".kept-1")), r.ToString());
        },
        ["a hard link named sumway.lock or named as a log leaves the file it names as it was"] = c =>
        {
            // A hard link is the same file under a second name, with no link target to give it
            // away, so truncating or appending here would change the victim itself. The theory's
            // closing check on the outside folder is what detects that.
            Assert.Equal(0, link(Path.Combine(c.Outside, "victim"), c.InData(DataStore.LockFileName)));
            Assert.Equal(0, link(Path.Combine(c.Outside, "victim"), c.InData(Tesmo.LocalAnalytics.FileNameFor(DateTime.UtcNow))));
            var r = c.Play("--autoplay", "--levels", "1");
            Assert.True(r.ExitCode == 0 && r.RunLines.Length == 1, r.ToString());
        },
    };

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int link([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string existing,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_keeps_the_data_folder_guarantee(string name)
    {
        // Every row gets a fresh folder, and the outside check runs after each action, so an entry
        // need not repeat it.
        using var c = new ProcessCase();
        CaseTable[name](c);
        c.AssertOutsideUntouched();
    }
}

/// <summary>A game started as an unprivileged user (root's files are then out of its reach), as after one run with sudo.</summary>
public class DataFolderPermissionTests
{
    /// <summary>
    /// Index 39 is level 40. The exact bytes matter, since the tests compare the whole file rather
    /// than parsed values.
    /// </summary>
    static readonly byte[] Progress = "{\"ints\":{\"QB_LevelIndex\":39,\"QB_Sound\":0}}"u8.ToArray();

    static string Plant(ProcessCase c)
    {
        string prefs = c.InData("prefs.json");
        File.WriteAllBytes(prefs, Progress);
        // Root's file, readable by root alone; a normal user makes its own file unreadable to itself.
        GameProcess.SetMode(prefs, GameProcess.IsRoot ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);
        return prefs;
    }

    /// <summary>
    /// Renaming a file needs write permission on its folder, not on the file, so the game can move
    /// aside what it can't read. That is why the case is opened to all.
    /// </summary>
    [UnprivilegedFact]
    public void An_unreadable_preferences_file_is_kept_aside_and_never_replaced()
    {
        using var c = new ProcessCase(openToAll: true);
        Plant(c);
        var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", c.Data], unprivileged: true);
        Assert.True(r.ExitCode == 0 && r.RunLines.Length == 1, r.ToString());
        Assert.True(c.Holds(Progress), "the player's level 40 and sound setting are gone\n" + r);
        c.AssertOutsideUntouched();
    }

    [UnprivilegedFact]
    public void A_file_that_can_be_neither_read_nor_moved_is_left_as_it_is_and_the_game_plays_on()
    {
        if (!GameProcess.IsRoot) return; // only root's file in a shared, sticky folder is out of reach this way
        using var c = new ProcessCase(openToAll: true);
        GameProcess.SetMode(c.Data, (UnixFileMode)0x3FF); // rwxrwxrwt: anyone may add files, only owners move them
        string prefs = Plant(c);
        var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", c.Data], unprivileged: true);
        Assert.True(r.ExitCode == 0 && r.RunLines.Length == 1, r.ToString());
        // Compares at the original path, not with Holds, because here the file must not have
        // moved.
        Assert.Equal(Progress, File.ReadAllBytes(prefs));
        Assert.Contains("not written over", r.Errors);
    }
}

/// <summary>A data folder whose lock can't be taken: no lock, no game.</summary>
public class DataFolderLockPermissionTests
{
    [UnprivilegedFact]
    public void A_lock_file_the_game_cannot_open_refuses_the_start_with_one_line()
    {
        if (!GameProcess.IsRoot) return; // root's lock, left by a run with sudo
        using var c = new ProcessCase(openToAll: true);
        File.WriteAllText(c.InData(DataStore.LockFileName), "1\n");
        // Others may read this lock but not write to it, so the unprivileged game can't open it
        // for writing even though the folder itself is open to all.
        GameProcess.SetMode(c.InData(DataStore.LockFileName), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", c.Data], unprivileged: true);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Empty(r.RunLines);
        Assert.Contains(c.Data, Assert.Single(r.OwnLines));
    }
}

/// <summary>One game per data folder.</summary>
public class DataFolderLockTests
{
    [Fact]
    public async Task A_second_game_on_the_same_folder_says_so_and_exits_leaving_the_first_undisturbed()
    {
        using var c = new ProcessCase();
        using var first = GameProcess.Start(["--headless", "--autoplay", "--levels", "6", "--data-dir", c.Data]);
        // Standard error is drained in the background; otherwise a full pipe could block the first
        // game while the test waits on its output.
        var firstErrors = first.StandardError.ReadToEndAsync();
        // The first game holds the folder before it prints its first run line.
        string? line = first.StandardOutput.ReadLine();
        Assert.NotNull(line);

        var second = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", c.Data], timeoutSeconds: 30);
        var rest = first.StandardOutput.ReadToEnd();
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.True(second.ExitCode != 0, second.ToString());
        Assert.Empty(second.RunLines);
        Assert.Contains("already using the data folder", Assert.Single(second.OwnLines));
        Assert.Equal(0, first.ExitCode);
        // One line was already read above, so the rest must hold five to make the six levels asked
        // for.
        Assert.Equal(6, 1 + rest.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(6, c.StoredLevelIndex());
        await firstErrors;
    }

    [Fact]
    public void The_lock_of_a_killed_game_is_taken_over()
    {
        using var c = new ProcessCase();
        using (var killed = GameProcess.Start(["--headless", "--autoplay", "--levels", "50", "--data-dir", c.Data]))
        {
            // Waiting for a run line makes sure the game is past taking the lock before it is
            // killed. Waiting for its exit then makes sure the system has released what it held.
            Assert.NotNull(killed.StandardOutput.ReadLine());
            killed.Kill();
            killed.WaitForExit();
        }
        // The lock file outlives the killed game, so the file's mere presence must not count as a
        // folder in use.
        Assert.True(File.Exists(c.InData("sumway.lock")));
        var r = c.Play("--autoplay", "--levels", "1");
        Assert.True(r.ExitCode == 0 && r.RunLines.Length == 1, r.ToString());
    }
}

/// <summary>Skipped, with the reason, where no unprivileged user can be had (root without setpriv).</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        // A null reason leaves Skip unset and the test runs. The check is made when the attribute
        // is constructed, before any test body.
        if (GameProcess.WhyNoUnprivilegedUser() is { } why) Skip = why;
    }
}
