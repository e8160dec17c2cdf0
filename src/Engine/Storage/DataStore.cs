using System.Globalization;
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
/// <item>Names are plain file names inside the folder: no separators, no "..". Every file is opened without following
/// a link and taken only when it is a plain file with one name (the system checks what it opened, in the same step).</item>
/// <item>A file that exists but can't be read (permissions, a link or folder in its place, past its size bound) or
/// that its owner can't parse (<see cref="KeepAside"/>) is renamed aside to "name.kept-N", never overwritten. While that
/// fails, writes to the name are refused, so the game plays on from defaults in memory without destroying it.</item>
/// <item><see cref="WriteWhole"/> replaces a file atomically (temporary file in the folder, flush, rename);
/// <see cref="AppendLines"/> appends whole lines, so a crash tears at most the last one, which
/// <see cref="ReadLines"/> skips.</item>
/// <item><see cref="Claim"/> locks the folder for one game and removes temporary files an earlier crash left behind.
/// A claimed store checks before every change that the lock is still the folder's; a folder removed or replaced
/// meanwhile is locked again first, or, when another game holds it now, this store changes nothing there any more.</item>
/// <item>A write that fails (a full disk) is logged once per file until it succeeds again; logs are not written
/// while the free space is under what the files written whole need.</item>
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
    /// <summary>Free space logs always leave, on top of twice the files written whole (their next temporary copies).</summary>
    public const long LogReserveBaseBytes = 16 << 10;
    const int MaxNameLength = 160;
    // Space is taken in blocks: a file of one byte still fills one.
    const long BlockBytes = 4096;

    readonly Log _log;
    readonly IStoreFiles _files;
    readonly object _gate = new();
    readonly HashSet<string> _heldBack = new(StringComparer.Ordinal);
    readonly HashSet<string> _refusalLogged = new(StringComparer.Ordinal);
    readonly HashSet<string> _failureLogged = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _wholeSizes = new(StringComparer.Ordinal);
    FileStream? _lock;
    (ulong Device, ulong Inode) _lockIdentity;
    bool _lost, _logsPaused, _pidNoted;

    /// <param name="files">The system's file calls; tests pass their own to step in between.</param>
    public DataStore(string folder, Log log, IStoreFiles? files = null)
    {
        Folder = Path.GetFullPath(folder);
        _log = log;
        _files = files ?? StoreFiles.ForThisSystem();
    }

    /// <summary>The data folder; created when the first file is written or the folder is claimed.</summary>
    public string Folder { get; }

    /// <summary>This store holds the folder's lock.</summary>
    public bool IsClaimed => _lock != null;

    /// <summary>The folder was taken by another game while this one ran: nothing is written there any more.</summary>
    public bool IsLost { get { lock (_gate) return _lost; } }

    /// <summary>The full path of a file of the folder (for messages and tests; read and write through the store).</summary>
    public string PathOf(string fileName) => Path.Combine(Folder, Checked(fileName));

    /// <summary>
    /// The bytes of a file, read only when it is at most <paramref name="maxBytes"/> long. A file that is there but
    /// can't be read, or is too large, is Damaged: it has been kept aside and logged, and the name is free again.
    /// </summary>
    public StoredFile Read(string fileName, long maxBytes = DefaultMaxBytes) => Read(fileName, maxBytes, wholeFile: true);

    StoredFile Read(string fileName, long maxBytes, bool wholeFile)
    {
        string path = PathOf(fileName);
        lock (_gate)
        {
            var opened = _files.Open(path, StoreOpenMode.Read);
            if (opened.Refusal == OpenRefusal.Missing) return new StoredFile(StoredStatus.Missing, [], null);
            string? problem = opened.Refusal switch
            {
                OpenRefusal.None => null,
                OpenRefusal.Denied or OpenRefusal.Failed => $"it can't be read: {opened.Problem}",
                _ => opened.Problem,
            };
            byte[] bytes = [];
            if (opened.Stream is { } stream)
            {
                using var _ = stream;
                try
                {
                    long length = stream.Length;
                    if (length > maxBytes) problem = $"{length} bytes, more than the {maxBytes} it may hold";
                    else
                    {
                        // Read to the end rather than trusting the length, and stop at the bound should it grow meanwhile.
                        bytes = ReadBounded(stream, maxBytes, out bool tooLong);
                        if (tooLong) problem = $"more than the {maxBytes} bytes it may hold";
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"it can't be read: {e.Message}";
                }
            }
            if (problem == null)
            {
                // What was read whole will be written whole again: the space logs must leave it.
                if (wholeFile) _wholeSizes[fileName] = bytes.Length;
                return new StoredFile(StoredStatus.Ok, bytes, null);
            }
            if (HoldsFolder()) KeepAsideLocked(fileName, path, problem);
            return new StoredFile(StoredStatus.Damaged, [], problem);
        }
    }

    /// <summary>
    /// The whole lines of a JSON-lines file (UTF-8, one record a line), without a torn last line that a crash
    /// left without its line end; empty lines are skipped. Bounds and damage as in <see cref="Read"/>.
    /// </summary>
    public StoredLines ReadLines(string fileName, long maxBytes = DefaultMaxBytes)
    {
        var read = Read(fileName, maxBytes, wholeFile: false);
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
            if (_files.Inspect(path).Kind == EntryKind.Missing) return true;
            if (!HoldsFolder()) return false;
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
            _wholeSizes[fileName] = bytes.Length;
            string temp = Path.Combine(Folder, $".{fileName}.{Guid.NewGuid():N}{TempSuffix}");
            var opened = _files.Open(temp, StoreOpenMode.CreateNew);
            if (opened.Stream is not { } stream) return WriteFailed(fileName, $"can't write {path}: {opened.Problem}");
            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: flush);
                }
                // rename(2) replaces the entry itself; it never follows a link.
                File.Move(temp, path, overwrite: true);
                return WriteDone(fileName, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                return WriteFailed(fileName, $"can't write {path}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Appends each text as one line (UTF-8, line end added). A file left with a torn last line by a crash gets a
    /// line end first, so the new lines stay whole. False (logged) when it can't be written or is held back, when the
    /// file would grow past <paramref name="maxFileBytes"/>, or when the free space is needed by the files written whole.
    /// </summary>
    public bool AppendLines(string fileName, IEnumerable<string> lines, bool flush = false, long maxFileBytes = long.MaxValue)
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
            var bytes = Encoding.UTF8.GetBytes(text.ToString());
            if (!RoomForLog(bytes.Length + 1)) return false;
            var opened = _files.Open(path, StoreOpenMode.Append);
            // Planted between the check above and the open: moved aside like any file that isn't the log.
            if (opened.Refusal is OpenRefusal.Link or OpenRefusal.NotPlainFile or OpenRefusal.HardLink)
            {
                if (!KeepAsideLocked(fileName, path, opened.Problem ?? "not a plain file")) return false;
                opened = _files.Open(path, StoreOpenMode.CreateNew);
            }
            if (opened.Stream is not { } stream) return WriteFailed(fileName, $"can't append to {path}: {opened.Problem}");
            using var _ = stream;
            long length = -1;
            try
            {
                length = stream.Length;
                bool tornEnd = false;
                if (length > 0)
                {
                    stream.Seek(-1, SeekOrigin.End);
                    tornEnd = stream.ReadByte() != '\n';
                }
                if (length + bytes.Length + (tornEnd ? 1 : 0) > maxFileBytes)
                {
                    if (_refusalLogged.Add(fileName))
                        _log.Warning($"Data: {path} has reached its bound of {maxFileBytes} bytes; its lines are not written any more.");
                    return false;
                }
                stream.Seek(0, SeekOrigin.End);
                if (tornEnd) stream.WriteByte((byte)'\n');
                stream.Write(bytes);
                stream.Flush(flushToDisk: flush);
                return WriteDone(fileName, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A part of a line written before the disk filled would tear the next line: cut it off again.
                try { if (length >= 0) stream.SetLength(length); }
                catch (IOException) { }
                return WriteFailed(fileName, $"can't append to {path}: {e.Message}");
            }
        }
    }

    /// <summary>Removes the file (a link in its place is removed, not followed). True when it is gone.</summary>
    public bool Delete(string fileName)
    {
        string path = PathOf(fileName);
        lock (_gate)
        {
            var entry = _files.Inspect(path);
            if (entry.Kind == EntryKind.Missing) return true;
            if (entry.Kind == EntryKind.Folder)
            {
                _log.Error($"Data: can't delete {path}: it is a folder");
                return false;
            }
            if (!HoldsFolder()) return false;
            try
            {
                File.Delete(path);
                _heldBack.Remove(fileName);
                _wholeSizes.Remove(fileName);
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

    /// <summary>The length of a plain file of the folder (a link's own length is not its target's); 0 when there is none.</summary>
    public long LengthOf(string fileName)
    {
        string path = PathOf(fileName);
        lock (_gate)
        {
            var entry = _files.Inspect(path);
            return entry.Kind == EntryKind.File ? entry.Length : 0;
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
    /// files an earlier crash left mid-write are removed once the folder is ours. Unavailable when the folder can't
    /// be made or its lock can't be taken: the game must not run on it then.
    /// </summary>
    public StoreClaim Claim()
    {
        lock (_gate)
        {
            if (_lock != null) return new StoreClaim(ClaimStatus.Claimed, Environment.ProcessId, null);
            return ClaimLocked();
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

    StoreClaim ClaimLocked()
    {
        string path = Path.Combine(Folder, LockFileName);
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StoreClaim(ClaimStatus.Unavailable, null, $"the folder can't be made: {e.Message}");
        }
        // A few rounds: what is moved aside may be planted again at once.
        for (int round = 0; round < 3; round++)
        {
            var opened = _files.Open(path, StoreOpenMode.Lock);
            if (opened.Stream is { } stream)
            {
                var locked = _files.TryLock(stream, out string? problem);
                if (locked != LockResult.Locked)
                {
                    stream.Dispose();
                    return locked == LockResult.HeldByOther
                        ? new StoreClaim(ClaimStatus.HeldByOther, ReadHolder(path), problem)
                        : new StoreClaim(ClaimStatus.Unavailable, null, $"{path} can't be locked: {problem}");
                }
                _lock = stream;
                _lockIdentity = _files.Inspect(stream).Identity;
                NoteProcess(stream, path);
                RemoveStaleTemporaries();
                return new StoreClaim(ClaimStatus.Claimed, Environment.ProcessId, null);
            }
            switch (opened.Refusal)
            {
                case OpenRefusal.Link or OpenRefusal.NotPlainFile or OpenRefusal.HardLink:
                    // The lock is ours to name: a link, pipe, folder or second name of another file goes aside, never used.
                    if (!KeepAsideLocked(LockFileName, path, $"not a lock file: {opened.Problem}"))
                        return new StoreClaim(ClaimStatus.Unavailable, null, $"{path} can't be used as the lock ({opened.Problem}) and can't be moved aside");
                    break;
                case OpenRefusal.Missing: break;
                default:
                    return new StoreClaim(ClaimStatus.Unavailable, null, $"{path} can't be opened: {opened.Problem}");
            }
        }
        return new StoreClaim(ClaimStatus.Unavailable, null, $"{path} keeps being replaced");
    }

    void NoteProcess(FileStream stream, string path)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            _pidNoted = true;
        }
        catch (IOException e)
        {
            // Only a note for the next game's message; the lock holds without it.
            if (!_pidNoted) _log.Warning($"Data: can't note the process in {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Whether this store may change the folder: an unclaimed store (tools, tests) always; a claimed one while the
    /// folder's lock is still the one it holds, or once it has locked the folder again after it was removed or
    /// replaced. When another game holds it by then, the folder is lost for this one, for good.
    /// </summary>
    bool HoldsFolder()
    {
        if (_lost) return false;
        if (_lock == null) return true;
        var now = _files.Inspect(Path.Combine(Folder, LockFileName));
        if (now.Kind == EntryKind.File && now.Identity == _lockIdentity) return true;
        _lock.Dispose();
        _lock = null;
        var claim = ClaimLocked();
        if (claim.Status == ClaimStatus.Claimed)
        {
            _log.Warning($"Data: the data folder {Folder} or its lock was removed while the game ran; it is locked again before anything is written.");
            return true;
        }
        _lost = true;
        string who = claim.Status == ClaimStatus.HeldByOther ? "another game holds it now" : claim.Problem ?? "its lock can't be taken again";
        _log.Error($"Data: the data folder {Folder} was lost while the game ran ({who}); this game writes nothing more there.");
        return false;
    }

    bool MayWrite(string fileName, string path)
    {
        if (_heldBack.Contains(fileName))
        {
            if (_refusalLogged.Add(fileName))
                _log.Error($"Data: {path} is not written: the damaged file there could not be kept aside, and writing would destroy it.");
            return false;
        }
        if (!HoldsFolder()) return false;
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailed(fileName, $"can't write {path}: the data folder can't be made: {e.Message}");
        }
        // Anything but a plain file with one name in the file's place is moved aside first: writing must neither
        // follow nor destroy it.
        var entry = _files.Inspect(path);
        string? reason = entry.Kind switch
        {
            EntryKind.Link => "it is a link",
            EntryKind.Folder => "it is a folder",
            EntryKind.Other => "it is not a plain file",
            EntryKind.File when entry.Links != 1 => $"it has {entry.Links} names (a hard link)",
            _ => null,
        };
        return reason == null || KeepAsideLocked(fileName, path, reason);
    }

    bool WriteDone(string fileName, string path)
    {
        if (_failureLogged.Remove(fileName)) _log.Info($"Data: {path} is written again.");
        return true;
    }

    /// <summary>Logs a failed write once until the file is written again (a full disk fails every save alike); false.</summary>
    bool WriteFailed(string fileName, string message)
    {
        if (_failureLogged.Add(fileName))
            _log.Error($"Data: {message}; the game goes on with what it holds in memory and tries again at the next save.");
        return false;
    }

    /// <summary>
    /// Whether a log may take this many bytes: the files written whole need room for their next temporary copies,
    /// so logs stop while the free space is under twice their size and a margin. Said once.
    /// </summary>
    bool RoomForLog(long bytes)
    {
        long? free = _files.FreeBytes(Folder);
        if (free == null) return true;
        long reserve = LogReserveBytes();
        if (free.Value - bytes >= reserve)
        {
            _logsPaused = false;
            return true;
        }
        if (!_logsPaused)
        {
            _logsPaused = true;
            _log.Warning($"Data: {free.Value} bytes free in {Folder}, under the {reserve} kept for saving progress; " +
                         "the logs are not written until there is room again.");
        }
        return false;
    }

    long LogReserveBytes()
    {
        long whole = 0;
        foreach (var size in _wholeSizes.Values) whole += Math.Max(1, (size + BlockBytes - 1) / BlockBytes) * BlockBytes;
        return LogReserveBaseBytes + 2 * whole;
    }

    bool KeepAsideLocked(string fileName, string path, string reason)
    {
        string? failure = null;
        for (int n = 1; n <= 100_000; n++)
        {
            string asideName = fileName + KeptMarker + n.ToString(CultureInfo.InvariantCulture);
            var result = _files.RenameNoReplace(path, Path.Combine(Folder, asideName), out string? problem);
            if (result == RenameResult.Done)
            {
                _heldBack.Remove(fileName);
                _refusalLogged.Remove(fileName);
                _log.Error($"Data: {path} can't be used ({reason}); it is kept as {asideName}, and the game goes on from defaults.");
                return true;
            }
            if (result == RenameResult.Gone) return true;
            if (result != RenameResult.Exists) { failure = problem ?? result.ToString(); break; }
        }
        failure ??= "no free name";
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
                if (!IsOurTemporary(Path.GetFileName(entry)) || _files.Inspect(entry).Kind == EntryKind.Folder) continue;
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

    /// <summary>The holder's process id from the lock file, read without asking for a lock of our own.</summary>
    int? ReadHolder(string path)
    {
        var opened = _files.Open(path, StoreOpenMode.Read);
        if (opened.Stream is not { } stream) return null;
        using var _ = stream;
        try
        {
            var buffer = new byte[32];
            int n = stream.Read(buffer, 0, buffer.Length);
            return n > 0 && int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), out int pid) ? pid : null;
        }
        catch (IOException) { return null; }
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
}
