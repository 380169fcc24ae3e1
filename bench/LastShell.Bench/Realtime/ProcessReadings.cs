using System.Diagnostics;

namespace LastShell.Bench.Realtime;

/// <summary>A child process's figures read afresh: the runtime caches them until asked to refresh.</summary>
internal static class ProcessReadings
{
    public static double FreshWorkingSetMegabytes(this Process process)
    {
        process.Refresh();
        return process.WorkingSet64 / (1024.0 * 1024.0);
    }

    public static TimeSpan FreshProcessorTime(this Process process)
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }
}
