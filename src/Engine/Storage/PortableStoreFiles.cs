/*
 * Opens, inspects, locks and renames store files using only .NET calls, turning expected failures
 * into result values instead of exceptions. Opening and renaming both start from the path
 * inspection, which classifies a name as missing, link, folder or file, and act on that answer in
 * a later step. No state is kept between calls, so an opened stream belongs to the caller, who
 * passes it back for locking or measuring.
 */
namespace Sumway.Engine;

/// <summary>
/// The store's file calls through the runtime alone, for systems without <see cref="LinuxStoreFiles"/>: the link
/// check and the open are two steps there, and a file's count of names is not known.
/// </summary>
internal sealed class PortableStoreFiles : IStoreFiles
{
    public OpenedFile Open(string path, StoreOpenMode mode)
    {
        var entry = Inspect(path);
        if (entry.Kind == EntryKind.Link) return OpenedFile.Refused(OpenRefusal.Link, "it is a link");
        if (entry.Kind == EntryKind.Folder) return OpenedFile.Refused(OpenRefusal.NotPlainFile, "it is a folder");
        // Only reading needs an existing entry; the other modes go on and create the file.
        if (entry.Kind == EntryKind.Missing && mode == StoreOpenMode.Read) return OpenedFile.Refused(OpenRefusal.Missing, "no such file");
        // The missing-file exceptions are IOExceptions too, so their handler has to come first, or
        // a file that vanished after the inspection would come back as Failed.
        try
        {
            var stream = mode switch
            {
                StoreOpenMode.Read => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 0),
                StoreOpenMode.CreateNew => new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read, 0),
                StoreOpenMode.Lock => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 0),
                _ => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 0),
            };
            // Pipes and the like can't seek. The stream is closed here because a refusal carries
            // none for the caller to dispose.
            if (!stream.CanSeek)
            {
                stream.Dispose();
                return OpenedFile.Refused(OpenRefusal.NotPlainFile, "it is not a plain file");
            }
            return new OpenedFile(stream, OpenRefusal.None, null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return OpenedFile.Refused(OpenRefusal.Missing, e.Message); }
        catch (UnauthorizedAccessException e) { return OpenedFile.Refused(OpenRefusal.Denied, e.Message); }
        catch (IOException e) { return OpenedFile.Refused(OpenRefusal.Failed, e.Message); }
    }

    public EntryInfo Inspect(string path)
    {
        var info = new FileInfo(path);
        try
        {
            // Links are tested first because Directory.Exists follows them: a link to a folder
            // would otherwise count as a folder. If reading the target fails, the entry counts as
            // a link, so Open refuses it.
            if (info.LinkTarget != null) return new EntryInfo(EntryKind.Link, 1, 0, default);
        }
        catch (IOException) { return new EntryInfo(EntryKind.Link, 1, 0, default); }
        if (Directory.Exists(path)) return new EntryInfo(EntryKind.Folder, 1, 0, default);
        return info.Exists ? new EntryInfo(EntryKind.File, 1, info.Length, default) : EntryInfo.Missing;
    }

    public EntryInfo Inspect(FileStream file) => new(EntryKind.File, 1, file.Length, default);

    /// <summary>A lock on the file's first byte, which the system drops with the process.</summary>
    public LockResult TryLock(FileStream file, out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsMacOS()) return LockResult.Locked; // no byte-range locks there through the runtime
        try
        {
            file.Lock(0, 1);
            return LockResult.Locked;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return LockResult.HeldByOther;
        }
    }

    public RenameResult RenameNoReplace(string from, string to, out string? problem) => RenameByRuntime(this, from, to, out problem);

    public long? FreeBytes(string folder) => FreeBytesOf(folder);

    /// <summary>Checks that the new name is free, then moves: good enough where no rename refuses to replace.</summary>
    internal static RenameResult RenameByRuntime(IStoreFiles files, string from, string to, out string? problem)
    {
        // Stays null for Exists and Gone; only Failed carries a message.
        problem = null;
        if (files.Inspect(to).Kind != EntryKind.Missing) return RenameResult.Exists;
        try
        {
            // A name taken after the check above makes the move throw, giving Failed rather than
            // Exists.
            if (files.Inspect(from).Kind == EntryKind.Folder) Directory.Move(from, to);
            else File.Move(from, to, overwrite: false);
            return RenameResult.Done;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return RenameResult.Gone; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return RenameResult.Failed;
        }
    }

    /// <summary>
    /// Null means the space can't be told, which differs from 0, a full disk.
    /// </summary>
    internal static long? FreeBytesOf(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }
}
