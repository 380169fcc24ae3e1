/*
 * Turns raw socket bytes into event data and HTTP reply heads, keeping its parse state between
 * calls so that a read may end at any byte. The event stream passes bytes to a reply head until
 * that is complete, then strips the chunk framing and gathers the payload into lines, whose data
 * goes to the callback before the call returns. The reply head also serves alone for plain
 * answers, where the caller skips the body and resets it before the next reply. Neither type
 * locks, so an instance must be fed by one caller at a time, in stream order.
 */
using System.Text;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Reads an event stream as it comes off the socket, without HTTP library: the reply's head, then the chunked body,
/// then its lines; hands each <c>data:</c> line's content to the caller.
/// </summary>
internal sealed class CapacityEventStream(Action<ReadOnlySpan<byte>> onData)
{
    private readonly CapacityReplyHead _head = new();
    /// <summary>
    /// The line being gathered, which may span chunks and reads; the buffer grows for a longer line
    /// and keeps that size.
    /// </summary>
    private byte[] _line = new byte[1024];
    private int _lineLength;
    /// <summary>
    /// Payload bytes still due in the current chunk; -1 between payloads.
    /// </summary>
    private long _chunkLeft = -1;
    private int _chunkSize;
    /// <summary>
    /// What is left to skip of the CR LF after a payload, which may itself be split between reads.
    /// </summary>
    private int _chunkEndLeft;

    /// <summary>False when the server refused the stream or ended its body.</summary>
    public bool Feed(ReadOnlySpan<byte> bytes)
    {
        if (!_head.Complete)
        {
            int used = _head.Feed(bytes);
            if (!_head.Complete)
                return true;
            if (_head.Status != 200 || !_head.Chunked)
                return false;
            // The read that completes the head may already hold the first chunk, so its remainder
            // is parsed in this same call.
            bytes = bytes[used..];
        }
        while (!bytes.IsEmpty)
        {
            if (_chunkEndLeft > 0)
            {
                int skipped = Math.Min(_chunkEndLeft, bytes.Length);
                _chunkEndLeft -= skipped;
                bytes = bytes[skipped..];
            }
            else if (_chunkLeft > 0)
            {
                int take = (int)Math.Min(_chunkLeft, bytes.Length);
                Lines(bytes[..take]);
                _chunkLeft -= take;
                bytes = bytes[take..];
                if (_chunkLeft == 0)
                {
                    _chunkEndLeft = 2;
                    _chunkLeft = -1;
                }
            }
            else
            {
                // The chunk's size line: hex digits, then CR LF.
                byte next = bytes[0];
                bytes = bytes[1..];
                if (next == '\n')
                {
                    // A chunk of size zero marks the end of the body.
                    if (_chunkSize == 0)
                        return false;
                    _chunkLeft = _chunkSize;
                    _chunkSize = 0;
                }
                else if (next != '\r')
                {
                    // For the size 1f4 the value goes 1, then 1 * 16 + 15 = 31, then 31 * 16 + 4 =
                    // 500.
                    _chunkSize = _chunkSize * 16 + HexValue(next);
                }
            }
        }
        return true;
    }

    private void Lines(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            int end = bytes.IndexOf((byte)'\n');
            ReadOnlySpan<byte> part = end < 0 ? bytes : bytes[..end];
            if (_lineLength + part.Length > _line.Length)
                Array.Resize(ref _line, Math.Max(_line.Length * 2, _lineLength + part.Length));
            part.CopyTo(_line.AsSpan(_lineLength));
            _lineLength += part.Length;
            if (end < 0)
                return;
            ReadOnlySpan<byte> line = _line.AsSpan(0, _lineLength);
            // The span points into the reused buffer, so the callback must take what it needs
            // before it returns. Other fields and blank lines are dropped.
            if (line.StartsWith("data: "u8))
                onData(line["data: ".Length..]);
            _lineLength = 0;
            bytes = bytes[(end + 1)..];
        }
    }

    private static int HexValue(byte digit) => digit switch
    {
        >= (byte)'0' and <= (byte)'9' => digit - '0',
        >= (byte)'a' and <= (byte)'f' => digit - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => digit - 'A' + 10,
        _ => throw new InvalidDataException($"not a chunk size: {Encoding.ASCII.GetString([digit])}"),
    };
}

/// <summary>
/// The head of an HTTP/1.1 reply, fed in pieces: its status, its body's length, whether it is chunked; read off the
/// bytes without making strings, since every command's answer has one.
/// </summary>
internal sealed class CapacityReplyHead
{
    private byte[] _bytes = new byte[512];
    private int _length;

    public bool Complete { get; private set; }

    public int Status { get; private set; }

    /// <summary>
    /// Stays 0 when the head names no length.
    /// </summary>
    public long ContentLength { get; private set; }

    public bool Chunked { get; private set; }

    /// <summary>Takes bytes until the head is whole; returns how many it took.</summary>
    public int Feed(ReadOnlySpan<byte> bytes)
    {
        int end = -1;
        for (int i = 0; i < bytes.Length && end < 0; i++)
        {
            if (_length == _bytes.Length)
                Array.Resize(ref _bytes, _bytes.Length * 2);
            _bytes[_length++] = bytes[i];
            // Compares the gathered bytes, not the piece, so an end marker split between two reads
            // is still found.
            if (_length >= 4 && _bytes.AsSpan(_length - 4, 4).SequenceEqual("\r\n\r\n"u8))
                end = i + 1;
        }
        if (end < 0)
            return bytes.Length;
        Parse(_bytes.AsSpan(0, _length));
        return end;
    }

    /// <summary>
    /// Needed before the next reply on the same connection, since Feed would otherwise append to
    /// the finished head.
    /// </summary>
    public void Reset()
    {
        _length = 0;
        Complete = false;
        Status = 0;
        ContentLength = 0;
        Chunked = false;
    }

    private void Parse(ReadOnlySpan<byte> head)
    {
        // "HTTP/1.1 200 OK"
        Status = (head[9] - '0') * 100 + (head[10] - '0') * 10 + (head[11] - '0');
        // Each round drops one line from the front, the status line first, until only the closing
        // CR LF is left.
        while (head.IndexOf("\r\n"u8) is var lineEnd and >= 0 && lineEnd + 2 < head.Length)
        {
            head = head[(lineEnd + 2)..];
            ReadOnlySpan<byte> line = head[..head.IndexOf("\r\n"u8)];
            int colon = line.IndexOf((byte)':');
            if (colon < 0)
                continue;
            ReadOnlySpan<byte> name = line[..colon].Trim((byte)' ');
            ReadOnlySpan<byte> value = line[(colon + 1)..].Trim((byte)' ');
            if (Ascii.EqualsIgnoreCase(name, "Content-Length"u8))
                ContentLength = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            else if (Ascii.EqualsIgnoreCase(name, "Transfer-Encoding"u8))
                Chunked = Ascii.EqualsIgnoreCase(value, "chunked"u8);
        }
        Complete = true;
    }
}
