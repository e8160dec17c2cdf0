/*
 * Swaps file descriptor 2 for /dev/null through libc and puts it back on Dispose, which reaches
 * native code that bypasses Console. Begin keeps a duplicate of the old descriptor and the
 * returned value owns it, so hold it in a using block and dispose it once.
 */
using System.Runtime.InteropServices;

namespace Sumway.Window.Audio;

/// <summary>Points the process's standard error at /dev/null for a moment, to mute native libraries that print there.</summary>
internal readonly struct QuietStandardError : IDisposable
{
    const int StandardError = 2;
    /// <summary>
    /// Duplicate of the real standard error, or -1 when nothing was redirected, which makes Dispose
    /// do nothing.
    /// </summary>
    readonly int _saved;

    QuietStandardError(int saved) => _saved = saved;

    public static QuietStandardError Begin()
    {
        if (!OperatingSystem.IsLinux()) return new QuietStandardError(-1);
        try
        {
            Console.Error.Flush();
            int saved = dup(StandardError);
            if (saved < 0) return new QuietStandardError(-1);
            int sink = open("/dev/null", 1);
            if (sink < 0)
            {
                close(saved);
                return new QuietStandardError(-1);
            }
            dup2(sink, StandardError);
            // Descriptor 2 now refers to the sink by itself, so this extra one can go.
            close(sink);
            return new QuietStandardError(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietStandardError(-1);
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StandardError);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
}
