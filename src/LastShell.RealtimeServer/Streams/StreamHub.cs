using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Streams;

/// <summary>
/// The open streams, in a tree by path, so a write reaches the streams above it and below it without looking at
/// the others. Publishing only queues bytes; each stream's own request sends them.
/// </summary>
internal sealed class StreamHub : IDisposable
{
    private readonly Lock _gate = new();
    private readonly Node _root = new();
    private readonly HashSet<StreamSubscriber> _all = [];
    private readonly Timer _keepAlive;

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

    /// <summary>Queues the events of a stored write for every stream it concerns, each event rendered once for all of them.</summary>
    public void Publish(WriteEvents events, long sequence)
    {
        var write = events.Write;
        List<StreamSubscriber>? overflowed = null;
        lock (_gate)
        {
            Node? node = _root;
            for (int depth = 0; node is not null; depth++)
            {
                if (node.Subscribers.Count > 0)
                    Offer(node.Subscribers, events.ForStreamAbove(depth), sequence, ref overflowed);
                if (depth == write.Path.Depth)
                {
                    foreach (var (below, path) in Descendants(node, write.Path))
                    {
                        foreach (byte[] bytes in events.ForStreamBelow(path))
                            Offer(below.Subscribers, bytes, sequence, ref overflowed);
                    }
                    break;
                }
                node = node.Children.GetValueOrDefault(write.Path.Segments[depth]);
            }
        }
        overflowed?.ForEach(subscriber => subscriber.Drop());
    }

    public void Dispose() => _keepAlive.Dispose();

    private static void Offer(List<StreamSubscriber> subscribers, byte[] bytes, long sequence, ref List<StreamSubscriber>? overflowed)
    {
        foreach (var subscriber in subscribers)
        {
            if (!subscriber.Offer(sequence, bytes))
                (overflowed ??= []).Add(subscriber);
        }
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
        var overflowed = new List<StreamSubscriber>();
        lock (_gate)
        {
            foreach (var subscriber in _all)
            {
                if (subscriber.IdleSinceLastTick() && !subscriber.Offer(0, StreamEvents.KeepAlive))
                    overflowed.Add(subscriber);
            }
        }
        foreach (var subscriber in overflowed)
            subscriber.Drop();
    }

    private sealed class Node
    {
        public Dictionary<string, Node> Children { get; } = new(StringComparer.Ordinal);

        public List<StreamSubscriber> Subscribers { get; } = [];
    }
}
