/*
 * Opens, inspects, locks and renames files through direct libc calls, and turns errno values into
 * the store's own result kinds. IsUsable has to hold before an instance is used, since it checks
 * that the flag numbers fit the processor and that the imports resolve. Open and both Inspect
 * overloads end in Decode, which reads the raw bytes statx filled in. The only state an instance
 * keeps is _noRenameat2, which sends later renames to PortableStoreFiles.
 */
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sumway.Engine;

/// <summary>
/// The store's file calls on Linux, straight to the C library: open(2) with O_NOFOLLOW and O_NONBLOCK, then fstat on
/// the open descriptor, so what is checked is what was opened; flock(2) for the folder's lock; renameat2(2) without
/// replacing; statvfs through the runtime for the free space.
/// </summary>
internal sealed unsafe class LinuxStoreFiles : IStoreFiles
{
    /// <summary>
    /// These numbers are the Linux ABI values for the architectures IsUsable accepts; other
    /// architectures number some of them differently.
    /// </summary>
    const int ORdOnly = 0, ORdWr = 2, OCreat = 0x40, OExcl = 0x80, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000;
    const int ENoEnt = 2, ENotDir = 20, EPerm = 1, EAcces = 13, EExist = 17, EIsDir = 21, ENxIo = 6, ELoop = 40, EWouldBlock = 11;
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    const uint StatxBasic = 0x7FF;
    const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000;
    const int LockEx = 2, LockNb = 4;
    const uint RenameNoReplaceFlag = 1;

    /// <summary>
    /// The ARM and x86 families number O_NOFOLLOW differently. With the other family's value open
    /// would still succeed, but it would follow a link instead of failing with ELOOP.
    /// </summary>
    static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>
    /// Set once renameat2 proves unsupported and never reset, so a single refusal moves every later
    /// rename of this instance to the fallback, whichever file system it concerns.
    /// </summary>
    bool _noRenameat2;

    /// <summary>Linux on an architecture whose open flags are known, with the C library's calls present.</summary>
    public static bool IsUsable()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.X86 or Architecture.Arm64 or Architecture.Arm))
            return false;
        try
        {
            var buffer = stackalloc byte[256];
            // The result is ignored: the call is made only because a missing library or entry
            // point throws when an import is first used.
            statx(AtFdCwd, "/", AtSymlinkNoFollow, StatxBasic, buffer);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public OpenedFile Open(string path, StoreOpenMode mode)
    {
        // The flags after the switch apply to each mode. On x64, Read gives 0xA0900 and CreateNew
        // 0xA09C2. ONonBlock keeps the open from waiting on a pipe that has no writer, so the kind
        // check below is reached.
        int flags = mode switch
        {
            StoreOpenMode.Read => ORdOnly,
            StoreOpenMode.CreateNew => ORdWr | OCreat | OExcl,
            _ => ORdWr | OCreat,
        } | ONoFollow | ONonBlock | OCloExec | ONoCtty;
        int fd = open(path, flags, 0x1B6); // rw-rw-rw- less the umask, as the runtime creates files
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            return errno switch
            {
                ENoEnt or ENotDir => OpenedFile.Refused(OpenRefusal.Missing, message), // no such file, or no such folder
                ELoop => OpenedFile.Refused(OpenRefusal.Link, "it is a link"),
                EIsDir => OpenedFile.Refused(OpenRefusal.NotPlainFile, "it is a folder"),
                ENxIo => OpenedFile.Refused(OpenRefusal.NotPlainFile, "it is not a plain file"),
                EAcces or EPerm => OpenedFile.Refused(OpenRefusal.Denied, message),
                EExist => OpenedFile.Refused(OpenRefusal.Failed, "the name is taken"),
                _ => OpenedFile.Refused(OpenRefusal.Failed, message),
            };
        }
        // From here the handle owns the descriptor, so each refusal below must dispose it or the
        // descriptor stays open. On success the stream takes the handle over.
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var info = InspectDescriptor(fd);
        if (info.Kind != EntryKind.File)
        {
            handle.Dispose();
            return OpenedFile.Refused(OpenRefusal.NotPlainFile, info.Kind == EntryKind.Folder ? "it is a folder" : "it is not a plain file");
        }
        if (info.Links != 1)
        {
            handle.Dispose();
            return OpenedFile.Refused(OpenRefusal.HardLink, $"it has {info.Links} names (a hard link)");
        }
        // Unbuffered: a write that fails (a full disk) fails there, and closing has nothing left to write.
        return new OpenedFile(new FileStream(handle, mode == StoreOpenMode.Read ? FileAccess.Read : FileAccess.ReadWrite, 0), OpenRefusal.None, null);
    }

    public EntryInfo Inspect(string path)
    {
        var buffer = stackalloc byte[256];
        // AtSymlinkNoFollow describes a link itself, not its target. Any statx failure, not just
        // an absent path, is reported as Missing.
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxBasic, buffer) != 0) return EntryInfo.Missing;
        return Decode(buffer);
    }

    public EntryInfo Inspect(FileStream file)
    {
        bool added = false;
        var handle = file.SafeFileHandle;
        try
        {
            // The added reference keeps the descriptor open during the call; otherwise a close on
            // another thread could let its number be reused for a different file. The flag tells
            // the finally block whether a release is owed.
            handle.DangerousAddRef(ref added);
            return InspectDescriptor((int)handle.DangerousGetHandle());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    static EntryInfo InspectDescriptor(int fd)
    {
        var buffer = stackalloc byte[256];
        // AtEmptyPath makes statx describe the open descriptor, so a rename or swap of the path in
        // the meantime can't change the answer.
        if (statx(fd, "", AtEmptyPath, StatxBasic, buffer) != 0) return EntryInfo.Missing;
        return Decode(buffer);
    }

    // struct statx: stx_nlink at 16, stx_mode at 28, stx_ino at 32, stx_size at 40, stx_dev_major/minor at 136/140.
    static EntryInfo Decode(byte* b)
    {
        // The mask keeps the type bits and drops the permissions: a plain file with mode 0x81A4
        // gives 0x8000, which is SIfReg.
        int mode = *(ushort*)(b + 28) & SIfMt;
        var kind = mode switch { SIfReg => EntryKind.File, SIfDir => EntryKind.Folder, SIfLnk => EntryKind.Link, _ => EntryKind.Other };
        // The cast must come before the shift, because shifting a uint by 32 leaves it unchanged.
        // Major 8, minor 1 gives 0x800000001; paired with the inode number it identifies the file.
        ulong device = ((ulong)*(uint*)(b + 136) << 32) | *(uint*)(b + 140);
        return new EntryInfo(kind, *(uint*)(b + 16), (long)*(ulong*)(b + 40), (device, *(ulong*)(b + 32)));
    }

    public LockResult TryLock(FileStream file, out string? problem)
    {
        problem = null;
        bool added = false;
        var handle = file.SafeFileHandle;
        try
        {
            handle.DangerousAddRef(ref added);
            // LockNb makes flock return at once instead of waiting. The lock belongs to this open
            // of the file, so it lasts until the stream is closed, and a second open in the same
            // process is also turned away.
            if (flock((int)handle.DangerousGetHandle(), LockEx | LockNb) == 0) return LockResult.Locked;
            int errno = Marshal.GetLastPInvokeError();
            problem = Marshal.GetPInvokeErrorMessage(errno);
            return errno == EWouldBlock ? LockResult.HeldByOther : LockResult.Failed;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    public RenameResult RenameNoReplace(string from, string to, out string? problem)
    {
        problem = null;
        if (!_noRenameat2)
        {
            // The kernel checks the target name and renames in one step, so no other process can
            // create the target in between.
            if (renameat2(AtFdCwd, from, AtFdCwd, to, RenameNoReplaceFlag) == 0) return RenameResult.Done;
            int errno = Marshal.GetLastPInvokeError();
            switch (errno)
            {
                case EExist: return RenameResult.Exists;
                case ENoEnt: return RenameResult.Gone;
                // The break leaves only the switch, so this same call goes on to the fallback
                // below.
                case 22 or 38 or 95: _noRenameat2 = true; break; // the file system or kernel can't: fall back
                default:
                    problem = Marshal.GetPInvokeErrorMessage(errno);
                    return RenameResult.Failed;
            }
        }
        return PortableStoreFiles.RenameByRuntime(this, from, to, out problem);
    }

    public long? FreeBytes(string folder) => PortableStoreFiles.FreeBytesOf(folder);

    /// <summary>
    /// SetLastError saves errno right after the call, before other runtime work can change it;
    /// Marshal.GetLastPInvokeError reads that saved value.
    /// </summary>
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    static extern int renameat2(int oldDirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, int newDirFd,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath, uint flags);
}
