using System.Net;

namespace LastShell.RealtimeServer.Auth;

/// <summary>At most <paramref name="perMinute"/> sign-ups per remote address in any minute, so an identity flood is refused.</summary>
internal sealed class SignUpLimiter(int perMinute, TimeProvider clock)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly Dictionary<IPAddress, Queue<DateTimeOffset>> _recent = [];

    public bool TryTake(IPAddress address)
    {
        var now = clock.GetUtcNow();
        lock (_recent)
        {
            // Forget addresses whose window is over, so the table stays as small as the traffic of the last minute.
            foreach (var (known, times) in _recent.ToArray())
            {
                while (times.Count > 0 && now - times.Peek() >= Window)
                    times.Dequeue();
                if (times.Count == 0)
                    _recent.Remove(known);
            }
            if (!_recent.TryGetValue(address, out var queue))
                _recent[address] = queue = new Queue<DateTimeOffset>();
            if (queue.Count >= perMinute)
                return false;
            queue.Enqueue(now);
            return true;
        }
    }
}
