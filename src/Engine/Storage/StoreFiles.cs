namespace Sumway.Engine;

/// <summary>How the store opens a file: each mode opens the name itself, never a link's target, and never waits.</summary>
public enum StoreOpenMode
{
    /// <summary>An existing file, to read.</summary>
    Read,
    /// <summary>An existing file or a new one, to read its end and write after it.</summary>
    Append,
    /// <summary>A new file only; an entry already under the name is an error.</summary>
    CreateNew,
    /// <summary>The folder's lock file, existing or new.</summary>
    Lock,
}

/// <summary>What an open found instead of a plain file the store may use.</summary>
public enum OpenRefusal { None, Missing, Link, NotPlainFile, HardLink, Denied, Failed }

/// <summary>An open file (unbuffered, so a failed write leaves nothing to be written again at close), or why there is none.</summary>
public readonly record struct OpenedFile(FileStream? Stream, OpenRefusal Refusal, string? Problem)
{
    public static OpenedFile Refused(OpenRefusal refusal, string problem) => new(null, refusal, problem);
}

public enum EntryKind { Missing, File, Link, Folder, Other }

/// <summary>What is under a name (or behind an open file), the link itself when it is a link.</summary>
public readonly record struct EntryInfo(EntryKind Kind, long Links, long Length, (ulong Device, ulong Inode) Identity)
{
    public static readonly EntryInfo Missing = new(EntryKind.Missing, 0, 0, default);
}

public enum LockResult { Locked, HeldByOther, Failed }

public enum RenameResult { Done, Exists, Gone, Failed }

/// <summary>
/// The operating system's file calls the data store is built on, so that the check and the open of a name are one
/// step the system does (no link followed, nothing but a plain file with one name taken), and tests can step between.
/// </summary>
public interface IStoreFiles
{
    /// <summary>
    /// Opens the name without following a link and without waiting (a pipe or device comes back refused, not blocked);
    /// refuses anything that is not a plain file with exactly one name.
    /// </summary>
    OpenedFile Open(string path, StoreOpenMode mode);

    /// <summary>What is under the name, without following a link.</summary>
    EntryInfo Inspect(string path);

    /// <summary>What the open file is.</summary>
    EntryInfo Inspect(FileStream file);

    /// <summary>An exclusive advisory lock that the kernel drops with the process; never waits.</summary>
    LockResult TryLock(FileStream file, out string? problem);

    /// <summary>Renames the entry itself (a link stays a link), never onto an existing name.</summary>
    RenameResult RenameNoReplace(string from, string to, out string? problem);

    /// <summary>The bytes this process may still write on the folder's file system, or null when that can't be told.</summary>
    long? FreeBytes(string folder);
}

public static class StoreFiles
{
    /// <summary>The calls of the system the game runs on.</summary>
    public static IStoreFiles ForThisSystem() => LinuxStoreFiles.IsUsable() ? new LinuxStoreFiles() : new PortableStoreFiles();
}
