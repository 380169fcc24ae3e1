using System.Diagnostics;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One player's bookkeeping in the capacity test, on either server: the commands it sent in the window, those the
/// server acknowledged, those it received (once each, with their latency), and the writes that failed.
/// </summary>
internal sealed class CapacityTally
{
    private readonly Lock _gate = new();
    private readonly HashSet<string> _received = [];
    private readonly List<(long Sent, double Milliseconds)> _latencies = [];
    private readonly List<string> _acknowledged = [];

    public int Doubled { get; private set; }

    public int FailedWrites { get; private set; }

    /// <summary>Commands sent while the window was open: the offered load.</summary>
    public int SentInWindow { get; private set; }

    public void Sent(bool inWindow)
    {
        if (inWindow)
        {
            lock (_gate)
                SentInWindow++;
        }
    }

    /// <summary>The server answered a write: acknowledged, or failed.</summary>
    public void Answered(string key, bool inWindow, bool succeeded)
    {
        lock (_gate)
        {
            if (!succeeded)
                FailedWrites++;
            else if (inWindow)
                _acknowledged.Add(key);
        }
    }

    /// <summary>A command arrived; <paramref name="sent"/> is its sender's monotonic timestamp.</summary>
    public void Received(string key, long sent)
    {
        long now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (!_received.Add(key))
                Doubled++;
            _latencies.Add((sent, Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds));
        }
    }

    /// <summary>Keys of the commands this player sent and the server acknowledged inside the window.</summary>
    public List<string> Acknowledged()
    {
        lock (_gate)
            return [.. _acknowledged];
    }

    public bool HasReceived(string key)
    {
        lock (_gate)
            return _received.Contains(key);
    }

    /// <summary>Latencies of the commands received that were sent between the two timestamps.</summary>
    public List<double> Latencies(long sentFrom, long sentUntil)
    {
        lock (_gate)
            return [.. _latencies.Where(l => l.Sent >= sentFrom && l.Sent < sentUntil).Select(l => l.Milliseconds)];
    }
}
