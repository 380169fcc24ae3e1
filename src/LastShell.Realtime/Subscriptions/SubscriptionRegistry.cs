/*
 * Maps a path and handler to the running subscriptions made for that pair. Add pushes one and
 * starts it, Remove ends the latest one, and RemoveAll empties the map and ends the rest. _gate
 * guards the map and its stacks, while Start and Dispose run outside it, so no backend call is
 * made under the lock.
 */
using LastShell.Realtime.Backends;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Subscriptions;

/// <summary>
/// The client's child-added subscriptions by location and handler, so that <c>-=</c> on any reference to the
/// same location ends the subscription that <c>+=</c> made.
/// </summary>
internal sealed class SubscriptionRegistry(IRealtimeBackend backend, MainThreadPost post)
{
    private readonly Lock _gate = new();
    /// <summary>
    /// A stack, since one handler may be added twice to a path and then needs two removals. Emptied
    /// stacks are dropped, so Pop always finds an entry.
    /// </summary>
    private readonly Dictionary<(DbPath, EventHandler<ChildChangedEventArgs>), Stack<ChildAddedSubscription>> _active = new();

    public void Add(DatabaseReference sender, DbPath path, EventHandler<ChildChangedEventArgs> handler)
    {
        var subscription = new ChildAddedSubscription(sender, handler, post);
        lock (_gate)
        {
            if (!_active.TryGetValue((path, handler), out var stack))
                _active[(path, handler)] = stack = new Stack<ChildAddedSubscription>();
            stack.Push(subscription);
        }
        subscription.Start(backend, path);
    }

    public void Remove(DbPath path, EventHandler<ChildChangedEventArgs> handler)
    {
        ChildAddedSubscription? subscription = null;
        lock (_gate)
        {
            if (_active.TryGetValue((path, handler), out var stack))
            {
                subscription = stack.Pop();
                if (stack.Count == 0)
                    _active.Remove((path, handler));
            }
        }
        subscription?.Dispose();
    }

    public void RemoveAll()
    {
        ChildAddedSubscription[] all;
        lock (_gate)
        {
            // Copied inside the lock: a lazy query would run after Clear and find nothing to
            // dispose.
            all = _active.Values.SelectMany(stack => stack).ToArray();
            _active.Clear();
        }
        foreach (var subscription in all)
            subscription.Dispose();
    }
}
