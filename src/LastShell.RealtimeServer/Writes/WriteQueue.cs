using System.Threading.Channels;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Streams;
using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer.Writes;

/// <summary>
/// The one writer: takes every write waiting at that moment and stores them with one append and one sync to disk
/// for the lot, then at once, on the same thread, queues each write's events to the streams and acknowledges it;
/// writes that arrive meanwhile wait for the next batch. Nothing is streamed or acknowledged before it is durable.
/// A conditional write goes in a batch of its own, its tag checked against everything stored before it.
/// </summary>
internal sealed class WriteQueue
{
    private const int MaxBatch = 512;

    private readonly Channel<Pending> _pending = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(16 * 1024) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly NodeStore _store;
    private readonly StreamHub _hub;
    private readonly ILogger _log;
    private readonly Thread _writer;
    private readonly List<Pending> _batch = new(MaxBatch);
    private readonly List<StoredWrite> _writes = new(MaxBatch);
    private long _sequence;

    public WriteQueue(NodeStore store, StreamHub hub, ILogger log, long lastSequence)
    {
        _store = store;
        _hub = hub;
        _log = log;
        _sequence = lastSequence;
        _writer = new Thread(Store) { IsBackground = true, Name = "realtime writer" };
        _writer.Start();
    }

    /// <summary>
    /// Completes once the write is on disk and queued to the streams, with its events (whose data is also the
    /// reply); faults when storing failed.
    /// </summary>
    public async Task<WriteEvents> WriteAsync(StoredWrite write, CancellationToken cancel)
    {
        var pending = new Pending(write, null);
        await _pending.Writer.WriteAsync(pending, cancel).ConfigureAwait(false);
        return (await pending.Done.Task.ConfigureAwait(false))!;
    }

    /// <summary>
    /// Stores the write only if the value at its path has the tag <paramref name="ifMatch"/>, checked on the writer
    /// thread so no other write comes between the check and the write. Completes with the write's events once
    /// stored; or, when the tag differs and nothing was written, with the current value's JSON.
    /// </summary>
    public async Task<(WriteEvents? Events, byte[]? Current)> WriteIfMatchAsync(StoredWrite write, string ifMatch, CancellationToken cancel)
    {
        var pending = new Pending(write, ifMatch);
        await _pending.Writer.WriteAsync(pending, cancel).ConfigureAwait(false);
        var events = await pending.Done.Task.ConfigureAwait(false);
        return (events, pending.Current);
    }

    /// <summary>Stores and streams what is queued, then stops the writer.</summary>
    public void Complete()
    {
        _pending.Writer.TryComplete();
        _writer.Join();
    }

    private void Store()
    {
        var reader = _pending.Reader;
        while (WaitToRead(reader))
        {
            TakeBatch(reader);
            if (_batch.Count == 0)
                continue;
            try
            {
                _store.Commit(_writes, _sequence + _batch.Count);
            }
            catch (Exception error)
            {
                _log.LogError("storing {Count} writes failed: {Message}", _batch.Count, error.Message);
                var reported = StorageFullException.Classify(error);
                foreach (var pending in _batch)
                    pending.Done.SetException(reported);
                continue;
            }
            foreach (var pending in _batch)
                pending.Done.SetResult(Publish(pending.Write, ++_sequence));
        }
    }

    /// <summary>The writes waiting now, up to a conditional one, which is checked and then taken alone.</summary>
    private void TakeBatch(ChannelReader<Pending> reader)
    {
        _batch.Clear();
        _writes.Clear();
        while (_batch.Count < MaxBatch && reader.TryPeek(out Pending? next))
        {
            if (next.IfMatch is not null && _batch.Count > 0)
                return;
            reader.TryRead(out _);
            if (next.IfMatch is not null)
            {
                byte[] current = StreamEvents.Render(_store.Read(next.Write.Path).WriteTo);
                if (ETags.Of(current) != next.IfMatch)
                {
                    next.Current = current;
                    next.Done.SetResult(null);
                    continue;
                }
                Take(next);
                return;
            }
            Take(next);
        }
    }

    private void Take(Pending pending)
    {
        _batch.Add(pending);
        _writes.Add(pending.Write);
    }

    // Waiting only when the queue is empty: a batch that follows at once costs no wait, and no allocation.
    private static bool WaitToRead(ChannelReader<Pending> reader)
    {
        var waiting = reader.WaitToReadAsync();
        return waiting.IsCompleted ? waiting.Result : waiting.AsTask().GetAwaiter().GetResult();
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

    private sealed class Pending(StoredWrite write, string? ifMatch)
    {
        public StoredWrite Write { get; } = write;

        public string? IfMatch { get; } = ifMatch;

        /// <summary>The current value, when a conditional write found another tag and was not stored.</summary>
        public byte[]? Current { get; set; }

        /// <summary>The write's events once stored; null when a conditional write was not stored.</summary>
        public TaskCompletionSource<WriteEvents?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
