namespace LastShell.RealtimeServer.Streams;

/// <summary>
/// Bytes queued for every stream together, counted once per stream that holds them: the bound that keeps the
/// server's memory in hand however many streams stop reading.
/// </summary>
internal sealed class StreamBudget(long limitBytes)
{
    private long _queued;

    public long Limit { get; } = limitBytes;

    public long Queued => Volatile.Read(ref _queued);

    /// <summary>Adds (or with a negative count returns) bytes; the new total.</summary>
    public long Add(long bytes) => Interlocked.Add(ref _queued, bytes);
}
