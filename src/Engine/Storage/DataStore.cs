using System.Runtime.InteropServices;
using System.Text;

namespace Sumway.Engine;

/// <summary>What became of a read: nothing there, the bytes, or a file the game can't use (already kept aside).</summary>
public enum StoredStatus { Missing, Ok, Damaged }

/// <summary>The result of <see cref="DataStore.Read"/>: <see cref="Bytes"/> is empty unless the status is Ok.</summary>
public readonly record struct StoredFile(StoredStatus Status, byte[] Bytes, string? Problem)
{
    public bool IsOk => Status == StoredStatus.Ok;
}

/// <summary>The result of <see cref="DataStore.ReadLines"/>: the whole lines, without a torn last one.</summary>
public readonly record struct StoredLines(StoredStatus Status, IReadOnlyList<string> Lines, bool TornLastLine, string? Problem)
{
    public bool IsOk => Status == StoredStatus.Ok;
}

public enum ClaimStatus { Claimed, HeldByOther, Unavailable }

/// <summary>The result of <see cref="DataStore.Claim"/>; <see cref="Holder"/> is the other game's process id when known.</summary>
public readonly record struct StoreClaim(ClaimStatus Status, int? Holder, string? Problem);

/// <summary>
/// The one door to the player's data folder. Every file the game keeps there (preferences, play data, logs, caches)
/// is read and written through it, so that the same guarantees hold for all of them:
/// <list type="bullet">
/// <item>Names are plain file names inside the folder: no separators, no "..", never through a link.</item>
/// <item>A file that exists but can't be read (permissions, a link or folder in its place, past its size bound) or
/// that its owner can't parse (<see cref="KeepAside"/>) is renamed aside to "name.kept-N", never overwritten. While that
/// fails, writes to the name are refused, so the game plays on from defaults in memory without destroying it.</item>
/// <item><see cref="WriteWhole"/> replaces a file atomically (temporary file in the folder, flush, rename);
/// <see cref="AppendLines"/> appends whole lines, so a crash tears at most the last one, which
/// <see cref="ReadLines"/> skips.</item>
/// <item><see cref="Claim"/> locks the folder for one game and removes temporary files an earlier crash left behind.</item>
/// </list>
/// Calls are serialised, so a worker thread may write while the main thread reads.
/// </summary>
public sealed class DataStore : IDisposable
{
    public const string LockFileName = "sumway.lock";
    public const string KeptMarker = ".kept-";
    public const string TempSuffix = ".tmp";
    /// <summary>The bound of a read when the owner names none: far above any file the game writes.</summary>
    public const long DefaultMaxBytes = 4 << 20;
    const int MaxNameLength = 160;

    readonly Log _log;
    readonly object _gate = new();
    readonly HashSet<string> _heldBack = new(StringComparer.Ordinal);
    readonly HashSet<string> _refusalLogged = new(StringComparer.Ordinal);
    FileStream? _lock;

    public DataStore(string folder, Log log)
    {
        Folder = Path.GetFullPath(folder);
        _log = log;
    }

    /// <summary>The data folder; created when the first file is written or the folder is claimed.</summary>
    public string Folder { get; }

    /// <summary>This store holds the folder's lock.</summary>
    public bool IsClaimed => _lock != null;

    /// <summary>The full path of a file of the folder (for messages and tests; read and write through the store).</summary>
    public string PathOf(string fileName) => Path.Combine(Folder, Checked(fileName));

    /// <summary>
    /// The bytes of a file, read only when it is at most <paramref name="maxBytes"/> long. A file that is there but
    /// can't be read, or is too large, is Damaged: it has been kept aside and logged, and the name is free again.
    /// </summary>
    public StoredFile Read(string fileName, long maxBytes = DefaultMaxBytes)
    {
        string path = PathOf(fileName);
        lock (_gate)
        {
            var entry = Inspect(path);
            if (entry == Entry.Missing) return new StoredFile(StoredStatus.Missing, [], null);
            string? problem = entry switch
            {
                Entry.Link => "it is a link",
                Entry.Folder => "it is a folder",
                _ => null,
            };
            byte[] bytes = [];
            if (problem == null)
            {
                try
                {
                    using var stream = OpenForReading(path);
                    long length = stream.CanSeek ? stream.Length : -1;
                    if (length < 0) problem = "it is not a plain file";
                    else if (length > maxBytes) problem = $"{length} bytes, more than the {maxBytes} it may hold";
                    else
                    {
                        // Read to the end rather than trusting the length, and stop at the bound should it grow meanwhile.
                        bytes = ReadBounded(stream, maxBytes, out bool tooLong);
                        if (tooLong) problem = $"more than the {maxBytes} bytes it may hold";
                    }
                }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
                {
                    return new StoredFile(StoredStatus.Missing, [], null);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"it can't be read: {e.Message}";
                }
            }
            if (problem == null) return new StoredFile(StoredStatus.Ok, bytes, null);
            KeepAsideLocked(fileName, path, problem);
            return new StoredFile(StoredStatus.Damaged, [], problem);
        }
    }

    /// <summary>
    /// The whole lines of a JSON-lines file (UTF-8, one record a line), without a torn last line that a crash
    /// left without its line end; empty lines are skipped. Bounds and damage as in <see cref="Read"/>.
    /// </summary>
    public StoredLines ReadLines(string fileName, long maxBytes = DefaultMaxBytes)
    {
        var read = Read(fileName, maxBytes);
        if (!read.IsOk) return new StoredLines(read.Status, [], false, read.Problem);
        var text = new UTF8Encoding(false, false).GetString(read.Bytes);
        var parts = text.Split('\n');
        // The text after the last line end is a torn line (or nothing, for a whole file).
        bool torn = parts[^1].Length > 0;
        var lines = new List<string>(parts.Length);
        for (int i = 0; i < parts.Length - 1; i++)
            if (parts[i].Length > 0) lines.Add(parts[i]);
        return new StoredLines(StoredStatus.Ok, lines, torn, null);
    }

    /// <summary>
    /// For a file whose bytes were read but that its owner can't use (bad JSON, another key): renames it aside, so
    /// it is never overwritten. False (logged) when that failed; writes to the name are then refused.
    /// </summary>
    public bool KeepAside(string fileName, string reason)
    {
        string path = PathOf(fileName);
        lock (_gate)
        {
            if (Inspect(path) == Entry.Missing) return true;
            return KeepAsideLocked(fileName, path, reason);
        }
    }

    /// <summary>
    /// Replaces the file with these bytes, whole or not at all: a temporary file in the folder, flushed to the disk
    /// when asked, renamed over the old one. False (logged) when it can't be written, or while a damaged file under
    /// this name could not be kept aside; the old file is then untouched.
    /// </summary>
    public bool WriteWhole(string fileName, ReadOnlySpan<byte> bytes, bool flush = true)
    {
        string path = PathOf(fileName);
        lock (_gate)
        {
            if (!MayWrite(fileName, path)) return false;
            string temp = Path.Combine(Folder, $".{fileName}.{Guid.NewGuid():N}{TempSuffix}");
            try
            {
                // CreateNew never opens an existing entry, so a planted link is not followed.
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: flush);
                }
                // rename(2) replaces the entry itself; it never follows a link.
                File.Move(temp, path, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                _log.Error($"Data: can't write {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>
    /// Appends each text as one line (UTF-8, line end added). A file left with a torn last line by a crash gets a
    /// line end first, so the new lines stay whole. False (logged) when it can't be written or is held back.
    /// </summary>
    public bool AppendLines(string fileName, IEnumerable<string> lines, bool flush = false)
    {
        string path = PathOf(fileName);
        var text = new StringBuilder();
        foreach (var line in lines)
        {
            if (line.AsSpan().IndexOfAny('\n', '\r') >= 0) throw new ArgumentException("A line may not hold a line end.", nameof(lines));
            text.Append(line).Append('\n');
        }
        if (text.Length == 0) return true;
        lock (_gate)
        {
            if (!MayWrite(fileName, path)) return false;
            try
            {
                var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                if (!stream.CanSeek)
                {
                    // A pipe or device in the log's place: moved aside like any file that isn't the log.
                    stream.Dispose();
                    if (!KeepAsideLocked(fileName, path, "it is not a plain file")) return false;
                    stream = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
                }
                using var _ = stream;
                if (stream.Length > 0)
                {
                    stream.Seek(-1, SeekOrigin.End);
                    if (stream.ReadByte() != '\n') text.Insert(0, '\n');
                }
                stream.Seek(0, SeekOrigin.End);
                stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
                stream.Flush(flushToDisk: flush);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Data: can't append to {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Removes the file (a link in its place is removed, not followed). True when it is gone.</summary>
    public bool Delete(string fileName)
    {
        string path = PathOf(fileName);
        lock (_gate)
        {
            var entry = Inspect(path);
            if (entry == Entry.Missing) return true;
            if (entry == Entry.Folder)
            {
                _log.Error($"Data: can't delete {path}: it is a folder");
                return false;
            }
            try
            {
                File.Delete(path);
                _heldBack.Remove(fileName);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Data: can't delete {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The plain files of the folder whose names start and end as given (kept copies excluded), sorted by name.</summary>
    public IReadOnlyList<string> Names(string prefix, string suffix)
    {
        lock (_gate)
        {
            if (!Directory.Exists(Folder)) return [];
            var names = Directory.EnumerateFiles(Folder, prefix + "*" + suffix)
                .Select(Path.GetFileName)
                .Where(n => n != null && n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(suffix, StringComparison.Ordinal)
                            && !n.Contains(KeptMarker, StringComparison.Ordinal))
                .Select(n => n!).ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>The names under which damaged copies of this file were kept, oldest first.</summary>
    public IReadOnlyList<string> KeptCopies(string fileName)
    {
        string prefix = Checked(fileName) + KeptMarker;
        lock (_gate)
        {
            if (!Directory.Exists(Folder)) return [];
            return Directory.EnumerateFileSystemEntries(Folder, prefix + "*")
                .Select(Path.GetFileName)
                .Select(n => (name: n!, number: int.TryParse(n!.AsSpan(prefix.Length), out int k) ? k : int.MaxValue))
                .OrderBy(x => x.number).ThenBy(x => x.name, StringComparer.Ordinal)
                .Select(x => x.name).ToList();
        }
    }

    /// <summary>Writes to this name are refused: a damaged file there could not be kept aside.</summary>
    public bool IsHeldBack(string fileName)
    {
        Checked(fileName);
        lock (_gate) return _heldBack.Contains(fileName);
    }

    /// <summary>
    /// Takes the folder for this game (creating it) until <see cref="Dispose"/>: a second game on the same folder is
    /// told who holds it. The lock dies with its process, so a crashed game's lock is simply taken over. Temporary
    /// files an earlier crash left mid-write are removed once the folder is ours.
    /// </summary>
    public StoreClaim Claim()
    {
        lock (_gate)
        {
            if (_lock != null) return new StoreClaim(ClaimStatus.Claimed, Environment.ProcessId, null);
            string path = Path.Combine(Folder, LockFileName);
            try
            {
                Directory.CreateDirectory(Folder);
                // The lock is ours to name: a link or folder planted in its place goes aside, never followed.
                if (Inspect(path) is Entry.Link or Entry.Folder && !KeepAsideLocked(LockFileName, path, "not a lock file"))
                    return new StoreClaim(ClaimStatus.Unavailable, null, $"{path} can't be used as the lock");
                // FileShare.None takes an exclusive advisory lock (flock) on Unix; the kernel drops it when the process ends.
                _lock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                return new StoreClaim(ClaimStatus.HeldByOther, ReadHolder(path), e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new StoreClaim(ClaimStatus.Unavailable, null, e.Message);
            }
            try
            {
                _lock.SetLength(0);
                _lock.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
                _lock.Flush();
            }
            catch (IOException e) { _log.Warning($"Data: can't note the process in {path}: {e.Message}"); }
            RemoveStaleTemporaries();
            return new StoreClaim(ClaimStatus.Claimed, Environment.ProcessId, null);
        }
    }

    /// <summary>Lets go of the folder's lock.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _lock?.Dispose();
            _lock = null;
        }
    }

    // ---- inside the lock ----

    bool MayWrite(string fileName, string path)
    {
        if (_heldBack.Contains(fileName))
        {
            if (_refusalLogged.Add(fileName))
                _log.Error($"Data: {path} is not written: the damaged file there could not be kept aside, and writing would destroy it.");
            return false;
        }
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Data: can't write {path}: the data folder can't be made: {e.Message}");
            return false;
        }
        // A link or folder in the file's place is moved aside first: writing must neither follow nor destroy it.
        return Inspect(path) is not (Entry.Link or Entry.Folder) || KeepAsideLocked(fileName, path, "not a plain file");
    }

    bool KeepAsideLocked(string fileName, string path, string reason)
    {
        string? failure = null;
        for (int n = 1; n <= 100_000; n++)
        {
            string asideName = fileName + KeptMarker + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var result = RenameNoReplace(path, Path.Combine(Folder, asideName));
            if (result == RenameResult.Done)
            {
                _heldBack.Remove(fileName);
                _refusalLogged.Remove(fileName);
                _log.Error($"Data: {path} can't be used ({reason}); it is kept as {asideName}, and the game goes on from defaults.");
                return true;
            }
            if (result == RenameResult.Gone) return true;
            if (result != RenameResult.Exists) { failure = result.ToString(); break; }
        }
        failure = _lastRenameError ?? failure ?? "no free name";
        _heldBack.Add(fileName);
        _log.Error($"Data: {path} can't be used ({reason}) and can't be kept aside ({failure}); it stays as it is, " +
                   "is not written over, and the game goes on from defaults.");
        return false;
    }

    void RemoveStaleTemporaries()
    {
        int removed = 0;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(Folder, "." + "*" + TempSuffix))
            {
                if (!IsOurTemporary(Path.GetFileName(entry)) || Inspect(entry) == Entry.Folder) continue;
                if (TryDelete(entry)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Data: can't look for stale temporary files in {Folder}: {e.Message}");
        }
        if (removed > 0) _log.Info($"Data: removed {removed} temporary file(s) an interrupted write left in {Folder}");
    }

    /// <summary>".name.{32 hex digits}.tmp", the shape <see cref="WriteWhole"/> gives its temporary files.</summary>
    public static bool IsOurTemporary(string name)
    {
        if (name.Length < 1 + 1 + 1 + 32 + TempSuffix.Length || name[0] != '.' || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var guid = name.AsSpan(name.Length - TempSuffix.Length - 32, 32);
        if (name[name.Length - TempSuffix.Length - 33] != '.') return false;
        foreach (char c in guid)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>A plain file name inside the folder, or an exception: these names come from code, not from players.</summary>
    static string Checked(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (fileName.Length > MaxNameLength || fileName is "." or ".." || fileName[0] == '.' ||
            fileName.AsSpan().IndexOfAny('/', '\\', '\0') >= 0 || fileName.AsSpan().IndexOfAny('\n', '\r', ':') >= 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name of the data folder.", nameof(fileName));
        return fileName;
    }

    enum Entry { Missing, File, Link, Folder }

    /// <summary>What is at the path, without following a link.</summary>
    static Entry Inspect(string path)
    {
        var info = new FileInfo(path);
        try
        {
            if (info.LinkTarget != null) return Entry.Link;
        }
        catch (IOException) { return Entry.Link; }
        if (Directory.Exists(path)) return Entry.Folder;
        return info.Exists ? Entry.File : Entry.Missing;
    }

    const int ONonBlock = 0x800, OCloExec = 0x80000;

    /// <summary>
    /// Opens without following a link and without waiting: a pipe or device planted under the name would otherwise
    /// block the start for ever, and comes back unseekable instead.
    /// </summary>
    static FileStream OpenForReading(string path)
    {
        int noFollow = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => -1,
        };
        if (!OperatingSystem.IsLinux() || noFollow < 0)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        int fd = open(path, noFollow | ONonBlock | OCloExec); // O_RDONLY is 0
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                2 => new FileNotFoundException(message, path),
                13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"{message} ({path})"),
            };
        }
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        return new FileStream(handle, FileAccess.Read, 1);
    }

    static byte[] ReadBounded(Stream stream, long maxBytes, out bool tooLong)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        tooLong = false;
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                tooLong = true;
                return [];
            }
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    // EWOULDBLOCK from flock on Unix; the sharing violations on Windows.
    static bool IsSharingViolation(IOException e) => e.HResult == 11 || (e.HResult & 0xFFFF) is 32 or 33;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    static extern unsafe nint read(int fd, byte* buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    static extern int close(int fd);

    /// <summary>The holder's process id from the lock file. A FileStream would ask for a shared lock and be refused, so this reads below it.</summary>
    static unsafe int? ReadHolder(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            int fd = open(path, 0); // O_RDONLY
            if (fd < 0) return null;
            var buffer = stackalloc byte[32];
            nint n = read(fd, buffer, 32);
            close(fd);
            if (n <= 0) return null;
            var text = Encoding.ASCII.GetString(buffer, (int)n).Trim();
            return int.TryParse(text, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    // ---- renaming without replacing ----

    enum RenameResult { Done, Exists, Gone, Failed }

    [ThreadStatic] static string? _lastRenameError;

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    static extern int renameat2(int oldDirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, int newDirFd,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath, uint flags);

    const int AtFdCwd = -100;
    const uint RenameNoReplaceFlag = 1;
    static bool _noRenameat2;

    /// <summary>Renames the entry itself (a link stays a link), never onto an existing name.</summary>
    static RenameResult RenameNoReplace(string from, string to)
    {
        _lastRenameError = null;
        if (OperatingSystem.IsLinux() && !_noRenameat2)
        {
            try
            {
                if (renameat2(AtFdCwd, from, AtFdCwd, to, RenameNoReplaceFlag) == 0) return RenameResult.Done;
                int errno = Marshal.GetLastPInvokeError();
                switch (errno)
                {
                    case 17: return RenameResult.Exists; // EEXIST
                    case 2: return RenameResult.Gone; // ENOENT
                    case 22 or 38 or 95: _noRenameat2 = true; break; // the file system or kernel can't: fall back
                    default:
                        _lastRenameError = Marshal.GetPInvokeErrorMessage(errno);
                        return RenameResult.Failed;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noRenameat2 = true;
            }
        }
        if (Inspect(to) != Entry.Missing) return RenameResult.Exists;
        try
        {
            if (Inspect(from) == Entry.Folder) Directory.Move(from, to);
            else File.Move(from, to, overwrite: false);
            return RenameResult.Done;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return RenameResult.Gone; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastRenameError = e.Message;
            return RenameResult.Failed;
        }
    }
}
