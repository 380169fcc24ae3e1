using System.Runtime.InteropServices;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>
/// Runs a journal sync on the processor where syncs end: the one that takes the disk's completions. A thread that
/// waits for the disk on another processor is woken from afar, which on a virtual machine means waking a halted
/// processor, tens of microseconds; one that waits there is woken where the completion is handled. The processor is
/// learnt from syncs that start on it (or before it is known): the kernel wakes their thread where the completion
/// ran, or beside it when that processor is busy, and the next syncs go there. The thread gets its own processors
/// back as soon as the sync returns. Linux only; elsewhere, or when the calls fail, syncs run where they are.
/// </summary>
internal static class SyncAffinity
{
    // Room for 1,024 processors, as the C library's own set.
    private const int MaskWords = 16;

    private static readonly bool Supported = OperatingSystem.IsLinux() && CanAsk();
    private static int _completing = -1;
    [ThreadStatic]
    private static ulong[]? _saved;
    [ThreadStatic]
    private static ulong[]? _single;

    /// <summary>Moves this thread to the completing processor, if known; dispose the result once the sync has returned.</summary>
    public static Scope Begin()
    {
        if (!Supported)
            return default;
        int started = sched_getcpu();
        int target = Volatile.Read(ref _completing);
        if (started < 0)
            return default;
        if (target < 0 || target == started || target >= MaskWords * 64)
            return new Scope(learn: true, pinned: false);
        ulong[] saved = _saved ??= new ulong[MaskWords];
        ulong[] single = _single ??= new ulong[MaskWords];
        if (sched_getaffinity(0, MaskWords * sizeof(ulong), saved) != 0)
            return default;
        // A thread kept off that processor learns where its own syncs end instead.
        if ((saved[target / 64] & (1UL << (target % 64))) == 0)
            return new Scope(learn: true, pinned: false);
        Array.Clear(single);
        single[target / 64] = 1UL << (target % 64);
        return sched_setaffinity(0, MaskWords * sizeof(ulong), single) == 0 ? new Scope(learn: false, pinned: true) : default;
    }

    internal static bool IsSupported => Supported;

    /// <summary>For tests: takes <paramref name="processor"/> as the one where syncs end (-1: none known).</summary>
    internal static void Learn(int processor) => Volatile.Write(ref _completing, processor);

    /// <summary>For tests: the processor this thread runs on, and the processors it may run on.</summary>
    internal static (int Processor, ulong[] Allowed) Where()
    {
        var mask = new ulong[MaskWords];
        sched_getaffinity(0, MaskWords * sizeof(ulong), mask);
        return (sched_getcpu(), mask);
    }

    /// <summary>A sync under way: pinned to the completing processor, or left where it is to learn where syncs end.</summary>
    public readonly struct Scope(bool learn, bool pinned) : IDisposable
    {
        public void Dispose()
        {
            if (pinned)
                sched_setaffinity(0, MaskWords * sizeof(ulong), _saved!);
            else if (learn && sched_getcpu() is var ended and >= 0)
                Volatile.Write(ref _completing, ended);
        }
    }

    private static bool CanAsk()
    {
        try
        {
            return sched_getcpu() >= 0;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc")]
    private static extern int sched_getcpu();

    [DllImport("libc")]
    private static extern int sched_getaffinity(int thread, nint size, ulong[] mask);

    [DllImport("libc")]
    private static extern int sched_setaffinity(int thread, nint size, ulong[] mask);
}
