using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>
/// Encodes paths as bytes whose plain byte order is the hosted key order, segment by segment: an integer key is
/// 0x01 and four big-endian bytes, any other key 0x02, its UTF-8 bytes and 0x00 (keys hold no control characters).
/// A subtree is then one contiguous range: from the path's own bytes up to those bytes followed by 0x03.
/// </summary>
internal static class PathEncoding
{
    private const byte IntTag = 0x01;
    private const byte TextTag = 0x02;
    private const byte TextEnd = 0x00;
    private const byte AfterTags = 0x03;

    public static byte[] Encode(DbPath path)
    {
        var buffer = new ArrayBufferWriter<byte>(Math.Max(16, path.Depth * 24));
        foreach (string key in path.Segments)
            AppendSegment(buffer, key);
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] EncodeSegment(string key)
    {
        var buffer = new ArrayBufferWriter<byte>(key.Length + 8);
        AppendSegment(buffer, key);
        return buffer.WrittenSpan.ToArray();
    }

    public static void AppendSegment(ArrayBufferWriter<byte> buffer, string key)
    {
        if (KeyRules.TryParseIntKey(key, out int number))
        {
            Span<byte> span = buffer.GetSpan(5);
            span[0] = IntTag;
            BinaryPrimitives.WriteUInt32BigEndian(span[1..], (uint)(number ^ int.MinValue));
            buffer.Advance(5);
            return;
        }
        int length = Encoding.UTF8.GetByteCount(key);
        Span<byte> target = buffer.GetSpan(length + 2);
        target[0] = TextTag;
        Encoding.UTF8.GetBytes(key, target[1..]);
        target[length + 1] = TextEnd;
        buffer.Advance(length + 2);
    }

    /// <summary>The exclusive upper end of the subtree range that starts at <paramref name="encoded"/>.</summary>
    public static byte[] SubtreeEnd(ReadOnlySpan<byte> encoded) => [.. encoded, AfterTags];

    /// <summary>Length in bytes of the segment that starts at the beginning of <paramref name="encoded"/>.</summary>
    public static int SegmentLength(ReadOnlySpan<byte> encoded) => encoded[0] switch
    {
        IntTag => 5,
        TextTag => encoded.IndexOf(TextEnd) + 1,
        _ => throw new InvalidDataException("corrupt path encoding"),
    };

    public static string DecodeSegment(ReadOnlySpan<byte> segment) => segment[0] == IntTag
        ? ((int)(BinaryPrimitives.ReadUInt32BigEndian(segment[1..]) ^ 0x80000000u)).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : Encoding.UTF8.GetString(segment[1..^1]);

    /// <summary>The byte lengths of every strict ancestor's encoding (the root's is 0), shortest first.</summary>
    public static List<int> AncestorLengths(ReadOnlySpan<byte> encoded)
    {
        var lengths = new List<int>();
        int offset = 0;
        while (offset < encoded.Length)
        {
            lengths.Add(offset);
            offset += SegmentLength(encoded[offset..]);
        }
        return lengths;
    }
}
