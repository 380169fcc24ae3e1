using System.Runtime;

namespace LastShell.RealtimeServer;

/// <summary>
/// The collector's mode for a process that only serves: the workstation collector with no background collections.
/// Measured with 2,000-4,000 rooms of streaming players, alternating: with background collections 2,000 rooms did
/// as well or a little better (p99 41-52 ms against 41-57 ms), but at 4,000 rooms their concurrent marking fell
/// behind and the server stalled (p50 0.4-2.5 s against 9 ms); the server collector with 4 heaps passed only by not
/// collecting at all in the window, at 190-220 KB of working set per room instead of 80-105 (with a 512 MB hard
/// limit it collected, with pauses of 120-150 ms).
/// </summary>
public static class ServingCollector
{
    /// <summary>Applies the mode to this process; the game's own process keeps its default.</summary>
    public static void Apply() => GCSettings.LatencyMode = GCLatencyMode.Batch;
}
