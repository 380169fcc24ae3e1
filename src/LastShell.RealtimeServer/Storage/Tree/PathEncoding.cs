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

    /// <summary>The path's encoding, in an array of exactly its length.</summary>
    public static byte[] Encode(DbPath path)
    {
        // Indexed, not enumerated: an enumerator of the segments would be one more object.
        var segments = path.Segments;
        int length = 0;
        for (int i = 0; i < segments.Count; i++)
            length += EncodedLength(segments[i]);
        byte[] encoded = new byte[length];
        int at = 0;
        for (int i = 0; i < segments.Count; i++)
            at += WriteSegment(encoded.AsSpan(at), segments[i]);
        return encoded;
    }

    public static byte[] EncodeSegment(string key)
    {
        byte[] encoded = new byte[EncodedLength(key)];
        WriteSegment(encoded, key);
        return encoded;
    }

    public static void AppendSegment(ArrayBufferWriter<byte> buffer, string key) =>
        buffer.Advance(WriteSegment(buffer.GetSpan(EncodedLength(key)), key));

    private static int EncodedLength(string key) =>
        KeyRules.TryParseIntKey(key, out _) ? 5 : Encoding.UTF8.GetByteCount(key) + 2;

    /// <summary>Writes one segment's encoding at the start of <paramref name="target"/>; its length in bytes.</summary>
    private static int WriteSegment(Span<byte> target, string key)
    {
        if (KeyRules.TryParseIntKey(key, out int number))
        {
            target[0] = IntTag;
            BinaryPrimitives.WriteUInt32BigEndian(target[1..], (uint)(number ^ int.MinValue));
            return 5;
        }
        target[0] = TextTag;
        int length = Encoding.UTF8.GetBytes(key, target[1..]);
        target[length + 1] = TextEnd;
        return length + 2;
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

    /// <summary>
    /// True when <paramref name="ancestor"/> is the encoding of a location strictly above <paramref name="encoded"/>:
    /// segments delimit themselves, so a shorter path whose bytes begin the longer one ends on one of its segment bounds.
    /// </summary>
    public static bool IsStrictAncestor(ReadOnlySpan<byte> ancestor, ReadOnlySpan<byte> encoded) =>
        ancestor.Length < encoded.Length && encoded.StartsWith(ancestor);

    /// <summary>Number of segments of an encoded path.</summary>
    public static int Depth(ReadOnlySpan<byte> encoded)
    {
        int depth = 0;
        for (int offset = 0; offset < encoded.Length; depth++)
            offset += SegmentLength(encoded[offset..]);
        return depth;
    }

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
