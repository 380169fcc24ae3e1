using System.Collections.Concurrent;
using System.Diagnostics;

namespace LastShell.Realtime;

/// <summary>
/// A main-thread queue for tests and tools: any thread posts, the owner drains. Pass <see cref="Post"/> to the client.
/// </summary>
public sealed class ManualDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _posted = new(0);

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        _posted.Release();
    }

    /// <summary>Runs the actions that were queued when the call began, as one frame does; returns how many ran.</summary>
    public int Drain()
    {
        int count = _queue.Count;
        int ran = 0;
        while (ran < count && _queue.TryDequeue(out Action? action))
        {
            action();
            ran++;
        }
        return ran;
    }

    /// <summary>Drains as posts arrive until <paramref name="condition"/> holds; false if the timeout passed first.</summary>
    public bool DrainUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Drain();
            if (condition())
                return true;
            TimeSpan left = timeout - clock.Elapsed;
            if (left <= TimeSpan.Zero)
                return false;
            // One signal per post; a signal whose action a drain already ran costs one extra look.
            _posted.Wait(left);
        }
    }
}
