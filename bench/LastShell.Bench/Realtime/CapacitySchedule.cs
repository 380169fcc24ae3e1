using System.Diagnostics;

namespace LastShell.Bench.Realtime;

/// <summary>
/// A command every 500 ms by the monotonic clock: a late tick is sent at once and the next one keeps its own time,
/// so a busy machine sends late instead of sending less (a periodic timer skips the ticks it missed).
/// </summary>
internal static class CapacitySchedule
{
    public static readonly TimeSpan Period = TimeSpan.FromMilliseconds(500);

    public static async Task RunAsync(TimeSpan phase, CancellationToken stop, Action send)
    {
        try
        {
            long start = Stopwatch.GetTimestamp() + (long)(phase.TotalSeconds * Stopwatch.Frequency);
            for (long tick = 0; !stop.IsCancellationRequested; tick++)
            {
                long due = start + (long)(tick * Period.TotalSeconds * Stopwatch.Frequency);
                TimeSpan wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait, stop);
                send();
            }
        }
        catch (OperationCanceledException)
        {
            // The step is over.
        }
    }
}
