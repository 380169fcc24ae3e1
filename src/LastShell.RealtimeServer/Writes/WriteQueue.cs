using System.Threading.Channels;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Streams;
using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer.Writes;

/// <summary>
/// The one writer: takes every write waiting at that moment, commits them in one transaction (one sync to disk
/// for the lot), then streams and acknowledges them in order. Nothing is streamed or acknowledged before it is durable.
/// </summary>
internal sealed class WriteQueue
{
    private const int MaxBatch = 512;

    private readonly Channel<Pending> _pending = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(16 * 1024) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly StoreWriter _store;
    private readonly StreamHub _hub;
    private readonly ILogger _log;
    private readonly Thread _thread;
    private long _sequence;

    public WriteQueue(StoreWriter store, StreamHub hub, ILogger log, long lastSequence)
    {
        _store = store;
        _hub = hub;
        _log = log;
        _sequence = lastSequence;
        _thread = new Thread(Run) { IsBackground = true, Name = "realtime writer" };
        _thread.Start();
    }

    /// <summary>Completes once the write is on disk and queued to the streams; faults when storing failed.</summary>
    public async Task WriteAsync(StoredWrite write, CancellationToken cancel)
    {
        var pending = new Pending(write);
        await _pending.Writer.WriteAsync(pending, cancel).ConfigureAwait(false);
        await pending.Done.Task.ConfigureAwait(false);
    }

    /// <summary>Stores what is queued, then stops the writer.</summary>
    public void Complete()
    {
        _pending.Writer.TryComplete();
        _thread.Join();
    }

    private void Run()
    {
        var batch = new List<Pending>(MaxBatch);
        var reader = _pending.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out Pending? pending))
                batch.Add(pending);
            try
            {
                _store.Commit(batch.Select(pending => pending.Write), _sequence + batch.Count);
            }
            catch (Exception error)
            {
                _log.LogError("storing {Count} writes failed: {Message}", batch.Count, error.Message);
                foreach (var pending in batch)
                    pending.Done.SetException(error);
                continue;
            }
            foreach (var pending in batch)
            {
                Publish(pending.Write, ++_sequence);
                pending.Done.SetResult();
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
