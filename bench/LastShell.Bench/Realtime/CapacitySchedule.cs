using System.Diagnostics;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One command per player every 500 ms by the monotonic clock, each player at its own phase, all of a load process
/// sent from one thread: a late command is sent at once and the next keeps its own time, so a busy machine sends
/// late instead of sending less (a periodic timer skips the ticks it missed), and the load costs one timer, not
/// one per player.
/// </summary>
internal static class CapacitySchedule
{
    public static readonly TimeSpan Period = TimeSpan.FromMilliseconds(500);

    /// <summary>Sends until <paramref name="windowEnd"/>; a send counts as offered when it falls inside the window.</summary>
    public static void Run(IReadOnlyList<ICapacityPlayer> players, long windowStart, long windowEnd, Random random)
    {
        long period = (long)(Period.TotalSeconds * Stopwatch.Frequency);
        long millisecond = Stopwatch.Frequency / 1000;
        var order = players.Select(player => (Phase: (long)(random.NextDouble() * period), Player: player)).OrderBy(p => p.Phase).ToArray();
        long start = Stopwatch.GetTimestamp();
        for (long round = 0; ; round++)
        {
            foreach (var (phase, player) in order)
            {
                long due = start + round * period + phase;
                if (due >= windowEnd)
                    return;
                long early = due - Stopwatch.GetTimestamp();
                // Less than a millisecond early is sent now: the command carries the moment it was made.
                if (early >= millisecond)
                    Thread.Sleep((int)(early / millisecond));
                long now = Stopwatch.GetTimestamp();
                player.Send(now >= windowStart && now < windowEnd);
            }
        }
    }
}
