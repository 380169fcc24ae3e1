using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Streams;

/// <summary>
/// The open streams, in a tree by path, so a write reaches the streams above it and below it without looking at
/// the others. Which stream gets which bytes is decided under the lock; the bytes are queued after it, because
/// queuing runs a waiting stream's send at once, on the publishing thread (no hop to another thread), and that
/// send may end its stream and leave the tree.
/// </summary>
internal sealed class StreamHub : IDisposable
{
    private readonly Lock _gate = new();
    private readonly Node _root = new();
    private readonly HashSet<StreamSubscriber> _all = [];
    private readonly Timer _keepAlive;

    // A write published this soon after the one before belongs to a burst (a batch of many writes): its streams
    // send on the thread pool, side by side, instead of one after another on the committing thread. A write on its
    // own is sent on the committing thread at once, with no wake-up of another thread.
    private static readonly long BurstTicks = System.Diagnostics.Stopwatch.Frequency / 20_000;

    // The committing thread's list of deliveries for one write, kept from write to write.
    private readonly List<(StreamSubscriber Subscriber, byte[] Bytes)> _deliveries = [];
    private long _lastPublished;

    public StreamHub(TimeSpan keepAliveInterval) =>
        _keepAlive = new Timer(_ => SendKeepAlives(), null, keepAliveInterval, keepAliveInterval);

    public void Add(StreamSubscriber subscriber)
    {
        lock (_gate)
        {
            Node node = _root;
            foreach (string key in subscriber.Path.Segments)
            {
                if (!node.Children.TryGetValue(key, out Node? child))
                    node.Children[key] = child = new Node();
                node = child;
            }
            node.Subscribers.Add(subscriber);
            _all.Add(subscriber);
        }
    }

    public void Remove(StreamSubscriber subscriber)
    {
        lock (_gate)
        {
            _all.Remove(subscriber);
            RemoveFrom(_root, subscriber.Path.Segments, 0, subscriber);
        }
    }

    /// <summary>
    /// Queues the events of a stored write for every stream it concerns, each event rendered once for all of them.
    /// Called by one committing thread at a time.
    /// </summary>
    public void Publish(WriteEvents events, long sequence)
    {
        var write = events.Write;
        _deliveries.Clear();
        lock (_gate)
        {
            Node? node = _root;
            for (int depth = 0; node is not null; depth++)
            {
                if (node.Subscribers.Count > 0)
                    Deliver(node.Subscribers, events.ForStreamAbove(depth));
                if (depth == write.Path.Depth)
                {
                    foreach (var (below, path) in Descendants(node, write.Path))
                    {
                        foreach (byte[] bytes in events.ForStreamBelow(path))
                            Deliver(below.Subscribers, bytes);
                    }
                    break;
                }
                node = node.Children.GetValueOrDefault(write.Path.Segments[depth]);
            }
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        bool sendHere = now - _lastPublished > BurstTicks;
        _lastPublished = now;
        // A stream that subscribed after the lock reads the store, which already holds this write.
        foreach (var (subscriber, bytes) in _deliveries)
        {
            if (!subscriber.Offer(sequence, bytes, sendHere))
                subscriber.Drop();
        }
    }

    public void Dispose() => _keepAlive.Dispose();

    private void Deliver(List<StreamSubscriber> subscribers, byte[] bytes)
    {
        foreach (var subscriber in subscribers)
            _deliveries.Add((subscriber, bytes));
    }

    private static IEnumerable<(Node Node, DbPath Path)> Descendants(Node node, DbPath path)
    {
        foreach (var (key, child) in node.Children)
        {
            DbPath childPath = path.Child(key);
            if (child.Subscribers.Count > 0)
                yield return (child, childPath);
            foreach (var deeper in Descendants(child, childPath))
                yield return deeper;
        }
    }

    private static void RemoveFrom(Node node, IReadOnlyList<string> path, int depth, StreamSubscriber subscriber)
    {
        if (depth == path.Count)
        {
            node.Subscribers.Remove(subscriber);
            return;
        }
        if (!node.Children.TryGetValue(path[depth], out Node? child))
            return;
        RemoveFrom(child, path, depth + 1, subscriber);
        if (child.Subscribers.Count == 0 && child.Children.Count == 0)
            node.Children.Remove(path[depth]);
    }

    private void SendKeepAlives()
    {
        StreamSubscriber[] all;
        lock (_gate)
            all = [.. _all];
        foreach (var subscriber in all)
        {
            if (subscriber.IdleSinceLastTick() && !subscriber.Offer(0, StreamEvents.KeepAlive, sendHere: false))
                subscriber.Drop();
        }
    }

    private sealed class Node
    {
        public Dictionary<string, Node> Children { get; } = new(StringComparer.Ordinal);

        public List<StreamSubscriber> Subscribers { get; } = [];
    }
}
