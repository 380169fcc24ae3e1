namespace LastShell.RealtimeServer.Storage;

/// <summary>The disk has no room for a write: it is refused, reads go on, and writes resume once space returns.</summary>
public sealed class StorageFullException(IOException cause)
    : IOException("the server's disk is full: the write was not stored; reads still work, and writes resume once space is freed", cause)
{
    /// <summary>The error as a full disk when it is one, else itself.</summary>
    public static Exception Classify(Exception error) =>
        error switch
        {
            StorageFullException => error,
            IOException io when IsFull(io) => new StorageFullException(io),
            AggregateException { InnerException: { } inner } => Classify(inner),
            _ => error,
        };

    // ENOSPC, EDQUOT and EFBIG (a file-size limit): on Linux .NET gives the error's number as the result code.
    private static bool IsFull(IOException error) => error.HResult is 28 or 122 or 27;
}
