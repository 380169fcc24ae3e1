using System.Threading.Tasks.Sources;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Streams;

/// <summary>
/// One open stream's queue of events, bounded in events and in bytes (its own, and all streams' together) so that
/// a client that stops reading is dropped instead of holding memory; it reconnects and gets the current value.
/// Bytes count from the moment they are queued until their flush to the connection completes. Events carry the
/// sequence number of their write; keep-alives carry 0. One reader waits on it, without allocating per wait: a
/// waiting stream is woken on the queuing thread, so it sends at once, with no hop to another thread; or, when the
/// queuing thread has many streams to serve, on the thread pool, so that their sends run side by side.
/// </summary>
internal sealed class StreamSubscriber : IValueTaskSource<bool>, IThreadPoolWorkItem
{
    private readonly Lock _gate = new();
    private readonly Queue<(long Sequence, byte[] Bytes)> _queue = new();
    // Cancelled once the stream ends, whatever ends it: one source a stream, not a linked one over the others.
    private readonly CancellationTokenSource _ended = new();
    private readonly int _capacity;
    private readonly long _maxBytes;
    private readonly StreamBudget _budget;
    private ManualResetValueTaskSourceCore<bool> _wake;
    private bool _waiting;
    private bool _completed;
    private volatile bool _fellBehind;
    private long _bytes;
    private int _sentSinceTick;

    public StreamSubscriber(DbPath path, int capacity, long maxBytes, StreamBudget budget)
    {
        Path = path;
        _capacity = capacity;
        _maxBytes = maxBytes;
        _budget = budget;
    }

    public DbPath Path { get; }

    /// <summary>Cancelled when the stream fell behind or one of the tokens given to <see cref="EndWhen"/> was cancelled.</summary>
    public CancellationToken Ended => _ended.Token;

    /// <summary>The stream was dropped for falling behind: its connection is cut, not ended.</summary>
    public bool FellBehind => _fellBehind;

    /// <summary>Ends the stream when <paramref name="token"/> is cancelled (at once when it is already).</summary>
    public CancellationTokenRegistration EndWhen(CancellationToken token) =>
        token.UnsafeRegister(static state => ((StreamSubscriber)state!).End(), this);

    /// <summary>
    /// Queues an event; false when the stream is behind and over a bound, and must be dropped. A stream with nothing
    /// outstanding always takes the event, however large, so a big write still reaches a client that keeps up.
    /// A waiting stream sends on this thread when <paramref name="sendHere"/>, else on the thread pool.
    /// </summary>
    public bool Offer(long sequence, byte[] bytes, bool sendHere)
    {
        long before = Volatile.Read(ref _bytes);
        if (before > 0 && (before + bytes.Length > _maxBytes || _budget.Queued + bytes.Length > _budget.Limit))
            return false;
        lock (_gate)
        {
            if (_completed || _queue.Count >= _capacity)
                return false;
            _queue.Enqueue((sequence, bytes));
        }
        Interlocked.Add(ref _bytes, bytes.Length);
        _budget.Add(bytes.Length);
        Wake(sendHere);
        return true;
    }

    /// <summary>
    /// Completes with true once an event is queued (at once when one is), false once the queue is complete, and true
    /// once <paramref name="end"/> is cancelled, whose registration calls <see cref="Wake"/> (the caller checks why).
    /// </summary>
    public ValueTask<bool> WaitAsync(CancellationToken end)
    {
        lock (_gate)
        {
            if (_queue.Count > 0 || end.IsCancellationRequested)
                return new ValueTask<bool>(true);
            if (_completed)
                return new ValueTask<bool>(false);
            _wake.Reset();
            _waiting = true;
            return new ValueTask<bool>(this, _wake.Version);
        }
    }

    /// <summary>Takes the next queued event, if any.</summary>
    public bool TryTake(out (long Sequence, byte[] Bytes) item)
    {
        lock (_gate)
            return _queue.TryDequeue(out item);
    }

    /// <summary>Ends a wait: an event came, the queue completed, or the stream's end was signalled.</summary>
    public void Wake(bool here = true)
    {
        lock (_gate)
        {
            if (!_waiting)
                return;
            _waiting = false;
        }
        // At most one wake is under way: the next needs another wait, which needs this one to have run.
        if (here)
            _wake.SetResult(true);
        else
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute() => _wake.SetResult(true);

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
        lock (_gate)
            _completed = true;
        _fellBehind = true;
        End();
    }

    // A waiting stream is woken to see that it ended.
    private void End()
    {
        _ended.Cancel();
        Wake();
    }

    /// <summary>True when nothing was sent since the last call: time for a keep-alive.</summary>
    public bool IdleSinceLastTick() => Interlocked.Exchange(ref _sentSinceTick, 0) == 0;

    bool IValueTaskSource<bool>.GetResult(short token) => _wake.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource<bool>.GetStatus(short token) => _wake.GetStatus(token);

    void IValueTaskSource<bool>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _wake.OnCompleted(continuation, state, token, flags);
}
