using System.Runtime.InteropServices;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Raises this process's limit of open files, which the server and load processes it starts inherit: a room holds
/// four connections, so 10,000 rooms need 40,000 sockets in the server. Raising the hard limit needs the right to
/// (CAP_SYS_RESOURCE); without it the soft limit goes up to the hard one.
/// </summary>
internal static class CapacityFileLimit
{
    private const int OpenFiles = 7;

    /// <summary>Raises the limit towards <paramref name="wanted"/>; the limit now in force.</summary>
    public static long Raise(long wanted)
    {
        if (!OperatingSystem.IsLinux() || getrlimit(OpenFiles, out var limit) != 0)
            return long.MaxValue;
        if (limit.Current >= (ulong)wanted)
            return (long)Math.Min(limit.Current, long.MaxValue);
        var raised = new Limit { Current = (ulong)wanted, Maximum = Math.Max(limit.Maximum, (ulong)wanted) };
        if (setrlimit(OpenFiles, ref raised) == 0)
            return wanted;
        raised = limit with { Current = limit.Maximum };
        return setrlimit(OpenFiles, ref raised) == 0 ? (long)Math.Min(limit.Maximum, long.MaxValue) : (long)limit.Current;
    }

    [StructLayout(LayoutKind.Sequential)]
    private record struct Limit(ulong Current, ulong Maximum);

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out Limit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref Limit limit);
}
