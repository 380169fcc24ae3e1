using System.Text;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Reads an event stream as it comes off the socket, without HTTP library: the reply's head, then the chunked body,
/// then its lines; hands each <c>data:</c> line's content to the caller.
/// </summary>
internal sealed class CapacityEventStream(Action<ReadOnlySpan<byte>> onData)
{
    private readonly CapacityReplyHead _head = new();
    private byte[] _line = new byte[1024];
    private int _lineLength;
    private long _chunkLeft = -1;
    private int _chunkSize;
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
                    if (_chunkSize == 0)
                        return false;
                    _chunkLeft = _chunkSize;
                    _chunkSize = 0;
                }
                else if (next != '\r')
                {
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

/// <summary>The head of an HTTP/1.1 reply, fed in pieces: its status, its body's length, whether it is chunked.</summary>
internal sealed class CapacityReplyHead
{
    private readonly List<byte> _bytes = new(256);

    public bool Complete { get; private set; }

    public int Status { get; private set; }

    public long ContentLength { get; private set; }

    public bool Chunked { get; private set; }

    /// <summary>Takes bytes until the head is whole; returns how many it took.</summary>
    public int Feed(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            _bytes.Add(bytes[i]);
            int n = _bytes.Count;
            if (n >= 4 && _bytes[n - 1] == '\n' && _bytes[n - 2] == '\r' && _bytes[n - 3] == '\n' && _bytes[n - 4] == '\r')
            {
                Parse(Encoding.ASCII.GetString([.. _bytes]));
                return i + 1;
            }
        }
        return bytes.Length;
    }

    public void Reset()
    {
        _bytes.Clear();
        Complete = false;
        Status = 0;
        ContentLength = 0;
        Chunked = false;
    }

    private void Parse(string head)
    {
        string[] lines = head.Split("\r\n");
        Status = int.Parse(lines[0].AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon < 0)
                continue;
            string name = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                ContentLength = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
                Chunked = value.Contains("chunked", StringComparison.OrdinalIgnoreCase);
        }
        Complete = true;
    }
}
