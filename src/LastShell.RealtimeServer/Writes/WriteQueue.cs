using System.Threading.Channels;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Streams;
using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer.Writes;

/// <summary>
/// The one writer: takes every write waiting at that moment and stores them with one append and one sync to disk
/// for the lot. A second thread then streams and acknowledges each batch in order, while the next one is stored.
/// Nothing is streamed or acknowledged before it is durable.
/// </summary>
internal sealed class WriteQueue
{
    private const int MaxBatch = 512;

    private readonly Channel<Pending> _pending = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(16 * 1024) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Channel<List<Pending>> _stored = Channel.CreateUnbounded<List<Pending>>(
        new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly NodeStore _store;
    private readonly StreamHub _hub;
    private readonly ILogger _log;
    private readonly Thread _writer;
    private readonly Thread _publisher;
    private long _sequence;

    public WriteQueue(NodeStore store, StreamHub hub, ILogger log, long lastSequence)
    {
        _store = store;
        _hub = hub;
        _log = log;
        _sequence = lastSequence;
        _writer = new Thread(Store) { IsBackground = true, Name = "realtime writer" };
        _publisher = new Thread(Publish) { IsBackground = true, Name = "realtime publisher" };
        _writer.Start();
        _publisher.Start();
    }

    /// <summary>Completes once the write is on disk and queued to the streams; faults when storing failed.</summary>
    public async Task WriteAsync(StoredWrite write, CancellationToken cancel)
    {
        var pending = new Pending(write);
        await _pending.Writer.WriteAsync(pending, cancel).ConfigureAwait(false);
        await pending.Done.Task.ConfigureAwait(false);
    }

    /// <summary>Stores and streams what is queued, then stops both threads.</summary>
    public void Complete()
    {
        _pending.Writer.TryComplete();
        _writer.Join();
        _publisher.Join();
    }

    private void Store()
    {
        var reader = _pending.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            var batch = new List<Pending>(MaxBatch);
            while (batch.Count < MaxBatch && reader.TryRead(out Pending? pending))
                batch.Add(pending);
            try
            {
                _store.Commit(batch.ConvertAll(pending => pending.Write), _sequence + batch.Count);
                _sequence += batch.Count;
                _stored.Writer.TryWrite(batch);
            }
            catch (Exception error)
            {
                _log.LogError("storing {Count} writes failed: {Message}", batch.Count, error.Message);
                var reported = StorageFullException.Classify(error);
                foreach (var pending in batch)
                    pending.Done.SetException(reported);
            }
        }
        _stored.Writer.TryComplete();
    }

    private void Publish()
    {
        var reader = _stored.Reader;
        long sequence = _sequence;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var batch))
            {
                foreach (var pending in batch)
                {
                    Publish(pending.Write, ++sequence);
                    pending.Done.SetResult();
                }
            }
        }
    }

    private void Publish(StoredWrite write, long sequence)
    {
        try
        {
            _hub.Publish(write, sequence);
        }
        catch (Exception error)
        {
            // The write is stored; a stream that missed it gets it on its next connection.
            _log.LogError("streaming a write failed: {Message}", error.Message);
        }
    }

    private sealed class Pending(StoredWrite write)
    {
        public StoredWrite Write { get; } = write;

        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
