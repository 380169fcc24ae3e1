using System.Runtime.InteropServices;

namespace LastShell.Desktop.Platform;

/// <summary>
/// The C library's heap, as the window uses it. Each time glibc frees a big block it had mapped on its own, it
/// raises the size from which it maps blocks apart; the window's start frees several (font atlases and their
/// mipmaps, the driver's set-up), so later big blocks come from the heap and their pages stay with the process
/// after they are freed, about 3 MB at the peak. Fixed thresholds keep handing such blocks back, while the heap
/// keeps enough free space at its top for software GL's per-frame blocks (4-8 MB of 64 KB blocks, made and freed
/// each frame): with less, every frame would shrink and regrow the heap, hundreds of system calls a second.
/// </summary>
public static partial class NativeHeap
{
    // glibc's mallopt parameters M_TRIM_THRESHOLD and M_MMAP_THRESHOLD.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int MapApartBytes = 128 * 1024;
    private const int KeptAtTopBytes = 8 * 1024 * 1024;

    /// <summary>Call before the window opens; a C library without these knobs is left as it is.</summary>
    public static void HandBackBigBlocks() => WithGlibc(static () =>
    {
        Mallopt(TrimThreshold, KeptAtTopBytes);
        Mallopt(MmapThreshold, MapApartBytes);
    });

    /// <summary>
    /// Hands back the free pages of every heap, the threads' own included, once the start is over: the threads that
    /// rasterized the fonts and built the first scene keep what they freed, as glibc trims a thread's heap only past
    /// the top's threshold.
    /// </summary>
    public static void HandBackStartUpPages() => WithGlibc(static () => MallocTrim(0));

    private static void WithGlibc(Action calls)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            calls();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own allocator's rules apply.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
