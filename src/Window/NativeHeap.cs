using System.Runtime.InteropServices;

namespace Sumway.Window;

/// <summary>
/// How the C heap that raylib and the software GL driver allocate from gives memory back (glibc on Linux; elsewhere
/// nothing is changed). The driver mallocs and frees megabytes every frame (tile bins, vertex buffers), and by
/// default glibc keeps whatever it once held: every large block freed raises the size up to which blocks come from
/// the heap rather than their own mappings, and pages freed inside the heap stay resident. The resident size then
/// creeps up with each new peak for minutes. Pinning the size keeps large blocks out of the heap; returning the
/// free pages when a level's meshes have gone keeps old peaks from staying resident.
/// </summary>
internal static partial class NativeHeap
{
    const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD
    const int MmapThreshold = 128 * 1024; // glibc's own starting value, now fixed

    static bool _available = OperatingSystem.IsLinux();

    /// <summary>Call once before the window opens.</summary>
    public static void Configure()
    {
        if (!_available) return;
        try { mallopt(MmapThresholdOption, MmapThreshold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _available = false; }
    }

    /// <summary>Gives the heap's free pages back to the system (a millisecond or two; call between levels, not every frame).</summary>
    public static void Trim()
    {
        if (!_available) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _available = false; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
