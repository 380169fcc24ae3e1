using System.Threading.Channels;
using System.Threading.Tasks.Sources;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Streams;
using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer.Writes;

/// <summary>
/// The writes in the order they are stored. One thread at a time commits: it takes every write waiting at that
/// moment and stores them with one append and one sync to disk for the lot, then at once, on the same thread,
/// queues each write's events to the streams and acknowledges it; writes that arrive meanwhile wait for the next
/// batch. Nothing is streamed or acknowledged before it is durable. A conditional write goes in a batch of its own,
/// its tag checked against everything stored before it.
/// <para>
/// The request that finds no commit under way commits itself, on its own thread: an idle server stores, streams and
/// replies without waking another thread (each wake-up costs tens of microseconds on a busy machine, more than the
/// rest of the path). Writes left waiting when a commit ends are handed to the writer thread, which commits batch
/// after batch while they keep coming. A request on a thread outside the pool (a socket's event thread, where the
/// process completes socket operations inline) hands its write to the writer at once instead of syncing there.
/// </para>
/// </summary>
internal sealed class WriteQueue
{
    private const int MaxBatch = 512;
    // A request commits at most this many batches to reach its own write before it leaves the rest to the writer.
    private const int MaxBatchesLed = 2;

    private readonly Channel<QueuedWrite> _pending = Channel.CreateBounded<QueuedWrite>(
        new BoundedChannelOptions(16 * 1024) { FullMode = BoundedChannelFullMode.Wait });
    private readonly NodeStore _store;
    private readonly StreamHub _hub;
    private readonly ILogger _log;
    private readonly Thread _writer;
    private readonly SemaphoreSlim _handedOver = new(0);
    private readonly List<QueuedWrite> _batch = new(MaxBatch);
    private readonly List<StoredWrite> _writes = new(MaxBatch);
    // 1 while a thread commits; the batch lists, the sequence and the store's writing side are that thread's.
    private int _committing;
    private bool _closed;
    private long _sequence;

    public WriteQueue(NodeStore store, StreamHub hub, ILogger log, long lastSequence)
    {
        _store = store;
        _hub = hub;
        _log = log;
        _sequence = lastSequence;
        _writer = new Thread(Write) { IsBackground = true, Name = "realtime writer" };
        _writer.Start();
    }

    /// <summary>
    /// Takes a write's place in the order (the order its writes are stored in); with <paramref name="ifMatch"/> it
    /// is stored only if the value at its path has that tag then. Storing starts once <see cref="QueuedWrite.StoredAsync"/>
    /// is awaited, so a caller may queue under a lock and wait for the disk after it.
    /// </summary>
    public async ValueTask<QueuedWrite> QueueAsync(StoredWrite write, string? ifMatch, CancellationToken cancel)
    {
        var queued = new QueuedWrite(this, write, ifMatch);
        if (!_pending.Writer.TryWrite(queued))
            await _pending.Writer.WriteAsync(queued, cancel).ConfigureAwait(false);
        return queued;
    }

    /// <summary>
    /// Queues a write and completes once it is on disk and queued to the streams, with its events (whose data is
    /// also the reply); faults when storing failed.
    /// </summary>
    public ValueTask<WriteEvents?> WriteAsync(StoredWrite write, CancellationToken cancel)
    {
        var queuing = QueueAsync(write, null, cancel);
        return queuing.IsCompletedSuccessfully ? queuing.Result.StoredAsync() : StoreOnceQueuedAsync(queuing);
    }

    private static async ValueTask<WriteEvents?> StoreOnceQueuedAsync(ValueTask<QueuedWrite> queuing) =>
        await (await queuing.ConfigureAwait(false)).StoredAsync().ConfigureAwait(false);

    /// <summary>Stores and streams what is queued, then stops: no write is committed after this returns.</summary>
    public void Complete()
    {
        _pending.Writer.TryComplete();
        Volatile.Write(ref _closed, true);
        _handedOver.Release();
        _writer.Join();
    }

    /// <summary>
    /// Commits on the caller's thread when no commit is under way, until <paramref name="queued"/> is stored; a
    /// caller outside the thread pool leaves it to the writer thread.
    /// </summary>
    private ValueTask<WriteEvents?> Store(QueuedWrite queued)
    {
        if (queued.IsDone)
            return queued.Outcome;
        // Where the process completes socket operations inline, a request runs on a socket's event thread, which
        // serves many connections: it must not wait through a sync.
        if (!Thread.CurrentThread.IsThreadPoolThread)
        {
            _handedOver.Release();
            return queued.Outcome;
        }
        if (TryStartCommitting())
        {
            try
            {
                for (int batches = 0; !queued.IsDone && batches < MaxBatchesLed; batches++)
                    CommitBatch();
            }
            finally
            {
                StopCommitting();
            }
            if (_pending.Reader.Count > 0)
                _handedOver.Release();
        }
        return queued.Outcome;
    }

    /// <summary>The writer thread: commits what a request left waiting, and the rest when the queue closes.</summary>
    private void Write()
    {
        var reader = _pending.Reader;
        while (true)
        {
            _handedOver.Wait();
            // Whoever commits looks at the queue again when it stops, so writes waiting now are never left behind.
            while (reader.Count > 0 && TryStartCommitting())
            {
                try
                {
                    while (CommitBatch())
                    {
                    }
                }
                finally
                {
                    StopCommitting();
                }
            }
            if (Volatile.Read(ref _closed))
            {
                // Closed: wait out a commit under way, store what is left, and keep the right to commit for good.
                var wait = new SpinWait();
                while (!TryStartCommitting())
                    wait.SpinOnce();
                while (CommitBatch())
                {
                }
                return;
            }
        }
    }

    private bool TryStartCommitting() => Interlocked.CompareExchange(ref _committing, 1, 0) == 0;

    private void StopCommitting() => Interlocked.Exchange(ref _committing, 0);

    /// <summary>Takes and commits one batch; false when the queue had nothing to take.</summary>
    private bool CommitBatch()
    {
        if (!TakeBatch(_pending.Reader))
            return false;
        if (_batch.Count == 0)
            return true;
        try
        {
            _store.Commit(_writes, _sequence + _batch.Count);
        }
        catch (Exception error)
        {
            _log.LogError("storing {Count} writes failed: {Message}", _batch.Count, error.Message);
            var reported = StorageFullException.Classify(error);
            foreach (var pending in _batch)
                pending.Fail(reported);
            return true;
        }
        foreach (var pending in _batch)
            pending.Complete(Publish(pending.Write, ++_sequence));
        return true;
    }

    /// <summary>
    /// The writes waiting now, up to a conditional one, which is checked and then taken alone; false when none
    /// was waiting.
    /// </summary>
    private bool TakeBatch(ChannelReader<QueuedWrite> reader)
    {
        _batch.Clear();
        _writes.Clear();
        bool took = false;
        while (_batch.Count < MaxBatch && reader.TryPeek(out QueuedWrite? next))
        {
            if (next.IfMatch is not null && _batch.Count > 0)
                return true;
            reader.TryRead(out _);
            took = true;
            if (next.IfMatch is not null)
            {
                byte[] current = StreamEvents.Render(_store.Read(next.Write.Path).WriteTo);
                if (ETags.Of(current) != next.IfMatch)
                {
                    next.Current = current;
                    next.Complete(null);
                    continue;
                }
                Take(next);
                return true;
            }
            Take(next);
        }
        return took;
    }

    private void Take(QueuedWrite pending)
    {
        _batch.Add(pending);
        _writes.Add(pending.Write);
    }

    private WriteEvents Publish(StoredWrite write, long sequence)
    {
        var events = new WriteEvents(write);
        try
        {
            _hub.Publish(events, sequence);
        }
        catch (Exception error)
        {
            // The write is stored; a stream that missed it gets it on its next connection.
            _log.LogError("streaming a write failed: {Message}", error.Message);
        }
        return events;
    }

    /// <summary>A write with its place in the order, and the one wait for its outcome (awaited once, as a value task is).</summary>
    internal sealed class QueuedWrite(WriteQueue queue, StoredWrite write, string? ifMatch) : IValueTaskSource<WriteEvents?>
    {
        // The waiting request goes on on the thread pool, not on the committing thread, which goes on with its batch.
        private ManualResetValueTaskSourceCore<WriteEvents?> _outcome = new() { RunContinuationsAsynchronously = true };
        private volatile bool _done;

        public StoredWrite Write { get; } = write;

        public string? IfMatch { get; } = ifMatch;

        /// <summary>The current value, when a conditional write found another tag and was not stored.</summary>
        public byte[]? Current { get; set; }

        /// <summary>
        /// Completes once the write is on disk and queued to the streams, with its events (whose data is also the
        /// reply), or null when a conditional write found another tag; faults when storing failed.
        /// </summary>
        public ValueTask<WriteEvents?> StoredAsync() => queue.Store(this);

        /// <summary>Stored, refused by its tag, or failed.</summary>
        public bool IsDone => _done;

        public ValueTask<WriteEvents?> Outcome => new(this, _outcome.Version);

        /// <summary>The write's events once stored; null when a conditional write was not stored.</summary>
        public void Complete(WriteEvents? events)
        {
            _done = true;
            _outcome.SetResult(events);
        }

        public void Fail(Exception error)
        {
            _done = true;
            _outcome.SetException(error);
        }

        WriteEvents? IValueTaskSource<WriteEvents?>.GetResult(short token) => _outcome.GetResult(token);

        ValueTaskSourceStatus IValueTaskSource<WriteEvents?>.GetStatus(short token) => _outcome.GetStatus(token);

        void IValueTaskSource<WriteEvents?>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _outcome.OnCompleted(continuation, state, token, flags);
    }
}
