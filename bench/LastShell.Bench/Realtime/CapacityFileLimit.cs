using System.Runtime.InteropServices;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Raises this process's limit of open files, which the server and load processes it starts inherit: a room holds
/// four connections, so 10,000 rooms need 40,000 sockets in the server. Only root may raise the hard limit; others
/// get what the hard limit allows.
/// </summary>
internal static class CapacityFileLimit
{
    private const int OpenFiles = 7;

    public static void Raise(int wanted)
    {
        if (!OperatingSystem.IsLinux() || getrlimit(OpenFiles, out var limit) != 0 || limit.Current >= (ulong)wanted)
            return;
        var raised = new Limit { Current = (ulong)wanted, Maximum = Math.Max(limit.Maximum, (ulong)wanted) };
        if (setrlimit(OpenFiles, ref raised) != 0)
        {
            raised = limit with { Current = limit.Maximum };
            setrlimit(OpenFiles, ref raised);
            Console.WriteLine($"  open files limited to {limit.Maximum:N0}: steps that need more connections will fail to connect");
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private record struct Limit(ulong Current, ulong Maximum);

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out Limit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref Limit limit);
}
