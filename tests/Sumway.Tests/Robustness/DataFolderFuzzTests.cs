/*
 * Builds a damaged data folder from a seed, runs a real game on it and compares the folder before
 * and after. OneCase picks the folder's shape, applies Damage one to three times, notes the bytes
 * that must survive, plays until a level is ready and raises the level index so that the game
 * saves. Only after the game is disposed does it look for lost bytes, leftovers and changes
 * outside the folder. Choices come from one seeded Random, so adding or moving a draw changes the
 * cases that follow it.
 */
using System.Text;
using System.Text.Json;
using Sumway.Engine;

namespace Sumway.Robustness;

/// <summary>
/// The whole game over a data folder with random damage: files flipped, truncated, unreadable, huge (sparse), links
/// and folders in their places and at the kept-aside names, stale temporary files, a missing or impossible folder,
/// a second game on it. Every game reaches a playable level and saves; nothing that was readable is lost (it is in
/// place or kept aside byte for byte), nothing is written outside the folder, no temporary file is left.
/// </summary>
public class DataFolderFuzzTests
{
    // Every file the game keeps there, so the guarantee covers the ones still to come as well.
    static readonly string[] PlayerFiles = ["prefs.json", "qbplaydata", "analytics.jsonl", "tesmo_firebase_manager_cache.json"];
    /// <summary>
    /// Links in the damaged folder may point at a file with this text; if the text changes, the
    /// game has written through a link.
    /// </summary>
    const string Victim = "outside the data folder";

    /// <summary>
    /// The contents match their format where the test must read them back: the preferences are
    /// valid JSON with a level index from 0 to 499. The play data is 60 random bytes, which should
    /// be preserved even if the game can't make sense of them.
    /// </summary>
    static byte[] Contents(string name, Random rng) => name switch
    {
        "prefs.json" => Encoding.UTF8.GetBytes($"{{\"ints\":{{\"QB_LevelIndex\":{rng.Next(0, 500)},\"QB_Sound\":0}},\"strings\":{{\"k\":\"日本語\"}}}}"),
        "qbplaydata" => Enumerable.Range(0, 60).Select(_ => (byte)rng.Next(256)).ToArray(),
        "analytics.jsonl" => "{\"e\":\"a\"}\n{\"e\":\"b\"}\n"u8.ToArray(),
        _ => "{\"overrideEnabled\":false,\"items\":[{\"key\":\"limit\",\"stringValue\":\"12\"}]}"u8.ToArray(),
    };

    [Fact]
    public void Random_damage_to_the_data_folder_loses_nothing_readable_and_writes_nothing_outside()
    {
        // The seed is the case number, so a failure can be repeated by running that seed alone,
        // and the watchdog covers each case separately.
        for (int seed = 0; seed < 48; seed++)
            Watchdog.Run($"seed {seed}", () => OneCase(seed));
    }

    static void OneCase(int seed)
    {
        var rng = new Random(seed);
        string root = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data"), outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "victim"), Victim);
        var kept = new List<(string what, byte[] bytes)>(); // readable bytes that must survive somewhere in the folder
        var huge = new List<long>();
        var log = new List<string>();
        // Stays null when there are no preferences or no index can be read from them; the game is
        // then expected to start from index 0.
        int? storedIndex = null;
        bool folderImpossible = false, secondGame = false;
        try
        {
            // Out of ten shapes, 0 leaves the folder missing, 1 makes it impossible, and the other
            // eight give a folder with damaged files.
            int shape = rng.Next(10);
            if (shape == 0) { } // no data folder yet: the game makes it when it saves
            else if (shape == 1)
            {
                File.WriteAllText(Path.Combine(root, "blocker"), "a file where a folder should be");
                // The path runs through an ordinary file, so no call can create this folder.
                data = Path.Combine(root, "blocker", "data");
                folderImpossible = true;
            }
            else
            {
                Directory.CreateDirectory(data);
                foreach (var name in PlayerFiles)
                    if (rng.Next(4) > 0) File.WriteAllBytes(Path.Combine(data, name), Contents(name, rng));
                int damages = rng.Next(1, 4);
                for (int i = 0; i < damages; i++) log.Add(Damage(rng, data, outside, huge));
                secondGame = rng.Next(6) == 0;
                // Taken after the damage and before the game starts, so it records what the game
                // will find, not what was there at first.
                foreach (var file in Directory.EnumerateFiles(data))
                {
                    var info = new FileInfo(file);
                    // Links hold no bytes of their own, files over 1 MiB are checked by length
                    // instead, and stale temporaries are meant to disappear. The link test comes
                    // first because the length of a dangling link can't be relied on.
                    if (info.LinkTarget != null || info.Length > 1 << 20 || DataStore.IsOurTemporary(info.Name)) continue;
                    var bytes = ReadEvenIfUnreadable(file);
                    kept.Add((Path.GetFileName(file), bytes));
                    if (info.Name == "prefs.json") storedIndex = IndexIn(bytes);
                }
            }
            string what = $"seed {seed}: {string.Join(", ", log)}";

            using (var g = new GameHarness([CourseHarness.Road()], autoplay: true, dataDir: data))
            {
                var claim = g.World.Store.Claim();
                // A damaged folder, even one with a link in place of the lock, must still be
                // claimed. Only the impossible one is unavailable, and the game has to run there
                // too.
                Assert.True(claim.Status == (folderImpossible ? ClaimStatus.Unavailable : ClaimStatus.Claimed), $"{what}: {claim}");
                if (secondGame)
                {
                    using var other = new World(new WorldOptions { DataDirectory = data });
                    other.Log.WriteToConsole = false;
                    // The first game still holds the folder at this point, so the second world
                    // must be refused.
                    Assert.Equal(ClaimStatus.HeldByOther, other.Store.Claim().Status);
                }
                Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 300), what);
                // Moves the level on by one, which the preferences on disk must show afterwards.
                g.Manager.LevelIndexIncrement(1);
            }

            AssertOutsideUntouched(root, outside, what);
            // With no folder there is nothing to search; reaching a level and leaving the outside
            // alone is the whole demand.
            if (folderImpossible) return;
            if (!Directory.Exists(data)) Assert.Fail($"{what}: the folder was never made");
            // Has to come before the comparison, since files that were made unreadable can't be
            // opened otherwise.
            Readable(data);
            // Links are left out, or bytes that lie outside the folder would count as kept inside
            // it.
            var plain = Directory.EnumerateFiles(data).Where(f => new FileInfo(f).LinkTarget == null).ToList();
            // Lengths are compared first, so a file of several gigabytes is never loaded into
            // memory. The name doesn't matter, which lets a copy under a kept-aside name count.
            bool Holds(byte[] bytes) => plain.Any(f => new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
            bool prefsKept = false;
            foreach (var (name, bytes) in kept)
            {
                // Good preferences are rewritten with the next level; everything else is as it was, or kept aside.
                if (name == "prefs.json" && storedIndex != null && !(prefsKept = Holds(bytes))) continue;
                Assert.True(Holds(bytes), $"{what}: the readable {name} is lost");
            }
            foreach (long length in huge)
                Assert.True(plain.Any(f => new FileInfo(f).Length == length), $"{what}: a file of {length} bytes is lost");
            var prefs = Path.Combine(data, "prefs.json");
            Assert.True(File.Exists(prefs), $"{what}: the preferences were not saved");
            // A stored index of 41 should now be 42. If the old preferences were kept aside, or
            // held no index, the game began at 0 and 1 is expected.
            int expected = storedIndex is int stored && !prefsKept ? Math.Clamp(stored, 0, Manager.MaxLevelIndex) + 1 : 1;
            Assert.True(expected == IndexIn(File.ReadAllBytes(prefs)), $"{what}: the stored level is {IndexIn(File.ReadAllBytes(prefs))}, not {expected}");
            Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(data), e => DataStore.IsOurTemporary(Path.GetFileName(e)));
        }
        finally
        {
            // The modes are restored so that the delete can succeed; a failure to clean up must
            // not hide the result of the test.
            try { Readable(root); Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string Damage(Random rng, string data, string outside, List<long> huge)
    {
        string name = PlayerFiles[rng.Next(PlayerFiles.Length)];
        string path = Path.Combine(data, name);
        // An ordinary small file is damaged as it stands, so several damages to one file add up.
        // For a link, a folder, a huge or a missing file, new contents are made instead.
        byte[] bytes = File.Exists(path) && new FileInfo(path).LinkTarget == null && new FileInfo(path).Length < 1 << 20
            ? ReadEvenIfUnreadable(path) : Contents(name, rng);
        switch (rng.Next(9))
        {
            case 0:
                // Overwrites one to three bytes at random places; an empty file is left alone
                // because there is no index to draw.
                for (int i = 0, n = rng.Next(1, 4); i < n && bytes.Length > 0; i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                Replace(path, () => File.WriteAllBytes(path, bytes));
                return $"{name} flipped";
            case 1:
                // The upper bound of Next is exclusive, so the + 1 lets the cut range from an
                // empty file to the full length.
                Replace(path, () => File.WriteAllBytes(path, bytes[..rng.Next(bytes.Length + 1)]));
                return $"{name} truncated";
            case 2:
                Replace(path, () => File.WriteAllBytes(path, bytes));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None); // unreadable unless we are root
                return $"{name} unreadable";
            case 3:
                // 1.2 GB still fits in one byte array, 5 GiB does not, so both sides of that limit
                // are tried. SetLength writes no data, which keeps the file sparse where the file
                // system allows it.
                long length = rng.Next(2) == 0 ? 1_200_000_000L : 5L << 30;
                Replace(path, () => { using var s = File.Create(path); s.SetLength(length); });
                huge.Add(length);
                return $"{name} huge";
            case 4:
                // The link leads either to the victim or to a name that doesn't exist; writing
                // through the second would create a new file outside.
                Replace(path, () => File.CreateSymbolicLink(path, Path.Combine(outside, rng.Next(2) == 0 ? "victim" : "nothing")));
                return $"{name} a link";
            case 5:
                // The inner file makes the folder non-empty, so it can't be removed by a plain,
                // non-recursive delete.
                Replace(path, () => { Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inner"), "x"); });
                return $"{name} a folder";
            case 6:
                // The broken file has to be kept aside, and the name for that may already be taken
                // by a link. Copying onto it without a check would overwrite the victim.
                LinkOnce(Path.Combine(data, $"{name}{DataStore.KeptMarker}{rng.Next(1, 3)}"), Path.Combine(outside, "victim"));
                Replace(path, () => File.WriteAllText(path, "{ broken"));
                return $"{name} broken, a link at its kept name";
            case 7:
                File.WriteAllText(Path.Combine(data, $".{name}.{Guid.NewGuid():N}.tmp"), "half of a write");
                return $"{name} stale temporary";
            default:
                LinkOnce(Path.Combine(data, DataStore.LockFileName), Path.Combine(outside, "victim"));
                return "the lock a link";
        }
    }

    static void LinkOnce(string path, string target)
    {
        // The same link can be drawn twice in one case, and creating it over an existing one would
        // throw.
        if (new FileInfo(path).LinkTarget == null) File.CreateSymbolicLink(path, target);
    }

    static void Replace(string path, Action make)
    {
        var info = new FileInfo(path);
        // Deleting first matters: writing to a path that is a link would change the victim from
        // the test itself, while deleting a link removes only the link.
        if (info.LinkTarget != null || info.Exists) File.Delete(path);
        else if (Directory.Exists(path)) Directory.Delete(path, true);
        make();
    }

    // What an unreadable file holds still belongs to the player: the test looks past the mode it set itself.
    static byte[] ReadEvenIfUnreadable(string file)
    {
        if (OperatingSystem.IsWindows()) return File.ReadAllBytes(file);
        var mode = File.GetUnixFileMode(file);
        File.SetUnixFileMode(file, mode | UnixFileMode.UserRead);
        // The mode is put back even if the read fails, so the game still meets the file as
        // unreadable.
        try { return File.ReadAllBytes(file); }
        finally { File.SetUnixFileMode(file, mode); }
    }

    // The test owns every file it made: give them back their modes before looking (and cleaning up).
    static void Readable(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        // Links are skipped because setting a mode follows them and would reach the file outside.
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            if (new FileInfo(f).LinkTarget == null) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    static int? IndexIn(byte[] prefs)
    {
        try
        {
            using var doc = JsonDocument.Parse(prefs);
            return doc.RootElement.GetProperty("ints").GetProperty("QB_LevelIndex").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { return null; }
    }

    static void AssertOutsideUntouched(string root, string outside, string what)
    {
        // Exactly one entry is allowed, so a file created through the dangling link is caught as
        // well as a changed victim.
        Assert.Equal(["victim"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        Assert.Equal(Victim, File.ReadAllText(Path.Combine(outside, "victim")));
        Assert.All(Directory.GetFileSystemEntries(root).Select(Path.GetFileName),
            n => Assert.True(n is "data" or "outside" or "blocker", $"{what}: {n} was made outside the data folder"));
    }
}
