using System.Threading.Channels;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Streams;

/// <summary>
/// One open stream's queue of events, bounded in events and in bytes (its own, and all streams' together) so that
/// a client that stops reading is dropped instead of holding memory; it reconnects and gets the current value.
/// Bytes count from the moment they are queued until their flush to the connection completes. Events carry the
/// sequence number of their write; keep-alives carry 0.
/// </summary>
internal sealed class StreamSubscriber
{
    private readonly Channel<(long Sequence, byte[] Bytes)> _queue;
    private readonly CancellationTokenSource _dropped = new();
    private readonly long _maxBytes;
    private readonly StreamBudget _budget;
    private long _bytes;
    private int _sentSinceTick;

    public StreamSubscriber(DbPath path, int capacity, long maxBytes, StreamBudget budget)
    {
        Path = path;
        _maxBytes = maxBytes;
        _budget = budget;
        _queue = Channel.CreateBounded<(long, byte[])>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
            // A waiting stream sends as soon as an event is queued, on the queuing thread: no hop, no wake-up.
            AllowSynchronousContinuations = true,
        });
    }

    public DbPath Path { get; }

    public ChannelReader<(long Sequence, byte[] Bytes)> Events => _queue.Reader;

    /// <summary>Cancelled when the stream fell behind.</summary>
    public CancellationToken Dropped => _dropped.Token;

    /// <summary>
    /// Queues an event; false when the stream is behind and over a bound, and must be dropped. A stream with nothing
    /// outstanding always takes the event, however large, so a big write still reaches a client that keeps up.
    /// </summary>
    public bool Offer(long sequence, byte[] bytes)
    {
        long before = Volatile.Read(ref _bytes);
        if (before > 0 && (before + bytes.Length > _maxBytes || _budget.Queued + bytes.Length > _budget.Limit))
            return false;
        if (!_queue.Writer.TryWrite((sequence, bytes)))
            return false;
        Interlocked.Add(ref _bytes, bytes.Length);
        _budget.Add(bytes.Length);
        return true;
    }

    /// <summary>Bytes taken off the queue have been flushed to the connection.</summary>
    public void Sent(long bytes)
    {
        Interlocked.Add(ref _bytes, -bytes);
        _budget.Add(-bytes);
        Volatile.Write(ref _sentSinceTick, 1);
    }

    /// <summary>Gives back what is still counted; once the stream is out of the hub and its sending has ended.</summary>
    public void Release() => _budget.Add(-Interlocked.Exchange(ref _bytes, 0));

    public void Drop()
    {
        _queue.Writer.TryComplete();
        _dropped.Cancel();
    }

    /// <summary>True when nothing was sent since the last call: time for a keep-alive.</summary>
    public bool IdleSinceLastTick() => Interlocked.Exchange(ref _sentSinceTick, 0) == 0;
}
