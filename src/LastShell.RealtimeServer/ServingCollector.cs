using System.Runtime;

namespace LastShell.RealtimeServer;

/// <summary>
/// The collector's mode for a process that only serves: the workstation collector with no background collections.
/// Measured with 1,000-2,000 rooms of streaming players: the background collector paused the server 290 ms a
/// second at 2,000 rooms (its collections run beside the writes and their allocations, then stop the world to
/// finish); the server collector paused it 46 ms a second at 1,000 rooms with a heap per core, in 200-265 KB of
/// working set per room; the blocking workstation one 17-29 ms a second at 1,000 rooms, in 140-160 KB per room.
/// </summary>
public static class ServingCollector
{
    /// <summary>Applies the mode to this process; the game's own process keeps its default.</summary>
    public static void Apply() => GCSettings.LatencyMode = GCLatencyMode.Batch;
}
