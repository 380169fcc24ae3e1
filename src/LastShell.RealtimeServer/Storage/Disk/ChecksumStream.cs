/*
 * Computes a checksum of data while it is being written, so the caller can read Hash at the end
 * without a second pass; disposing it leaves the inner stream open.
 */
namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>Passes writes through to a stream while hashing them with <see cref="Checksum"/>.</summary>
internal sealed class ChecksumStream(Stream inner) : Stream
{
    /// <summary>
    /// Depends only on the bytes and their order, not on how they were split into writes.
    /// </summary>
    public ulong Hash { get; private set; } = Checksum.Start;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Goes through the span overload, so the bytes are hashed exactly once.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // Updated before the inner write, so after a failed write it no longer describes what was
        // stored.
        Hash = Checksum.Continue(Hash, buffer);
        inner.Write(buffer);
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
