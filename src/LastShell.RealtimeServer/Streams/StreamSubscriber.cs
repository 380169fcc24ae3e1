using System.Threading.Channels;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Streams;

/// <summary>
/// One open stream's queue of events, bounded so that a client that stops reading is dropped instead of
/// holding memory. Events carry the sequence number of their write; keep-alives carry 0.
/// </summary>
internal sealed class StreamSubscriber
{
    private readonly Channel<(long Sequence, byte[] Bytes)> _queue;
    private readonly CancellationTokenSource _dropped = new();
    private int _sentSinceTick;

    public StreamSubscriber(DbPath path, int capacity)
    {
        Path = path;
        _queue = Channel.CreateBounded<(long, byte[])>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public DbPath Path { get; }

    public ChannelReader<(long Sequence, byte[] Bytes)> Events => _queue.Reader;

    /// <summary>Cancelled when the queue overflowed.</summary>
    public CancellationToken Dropped => _dropped.Token;

    /// <summary>Queues an event; false when the queue is full and the subscriber must be dropped.</summary>
    public bool Offer(long sequence, byte[] bytes) => _queue.Writer.TryWrite((sequence, bytes));

    public void Drop()
    {
        _queue.Writer.TryComplete();
        _dropped.Cancel();
    }

    public void MarkSent() => Volatile.Write(ref _sentSinceTick, 1);

    /// <summary>True when nothing was sent since the last call: time for a keep-alive.</summary>
    public bool IdleSinceLastTick() => Interlocked.Exchange(ref _sentSinceTick, 0) == 0;
}
