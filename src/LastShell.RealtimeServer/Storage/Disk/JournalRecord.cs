using System.Buffers.Binary;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Writes;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>
/// One write in the journal: length, checksum, then its sequence number and assignments (path and leaves).
/// Replaying the assignments in order rebuilds the tree exactly.
/// </summary>
internal static class JournalRecord
{
    public const int HeaderLength = 12;

    /// <summary>Appends one record to <paramref name="into"/> through <paramref name="writer"/>, which writes to it.</summary>
    public static void Write(MemoryStream into, BinaryWriter writer, long sequence, StoredWrite write)
    {
        long start = into.Position;
        writer.Write(0);
        writer.Write(0L);
        writer.Write(sequence);
        writer.Write7BitEncodedInt(write.Assignments.Length);
        foreach (var assignment in write.Assignments)
        {
            WriteBytes(writer, assignment.EncodedPath);
            writer.Write7BitEncodedInt(assignment.Leaves.Count);
            foreach (var leaf in assignment.Leaves)
            {
                WriteBytes(writer, leaf.Path);
                writer.Write(leaf.Value);
            }
        }
        writer.Flush();
        var buffer = into.GetBuffer().AsSpan((int)start, (int)(into.Position - start));
        BinaryPrimitives.WriteInt32LittleEndian(buffer, buffer.Length - HeaderLength);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer[4..], Checksum.Of(buffer[HeaderLength..]));
    }

    /// <summary>
    /// Length of the record at the start of <paramref name="bytes"/> when its header is plausible and its checksum
    /// matches; 0 otherwise. Says nothing yet about its content.
    /// </summary>
    public static int WholeLength(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderLength)
            return 0;
        int payload = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (payload <= 0 || payload > bytes.Length - HeaderLength
            || BinaryPrimitives.ReadUInt64LittleEndian(bytes[4..]) != Checksum.Of(bytes.Slice(HeaderLength, payload)))
            return 0;
        return HeaderLength + payload;
    }

    /// <summary>The sequence number and assignments of a payload; <see cref="InvalidDataException"/> when out of shape.</summary>
    public static (long Sequence, List<(byte[] Path, List<Leaf> Leaves)> Assignments) Parse(ReadOnlySpan<byte> payload)
    {
        var reader = new StrictReader(payload);
        var entry = Parse(ref reader);
        if (reader.Remaining != 0)
            throw StrictReader.Bad("bytes after the record's content");
        return entry;
    }

    /// <summary>
    /// True when the content after the header, read on its own terms, has the header's checksum: the record is whole
    /// and only its length field is wrong.
    /// </summary>
    public static bool WholeButForItsLength(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length <= HeaderLength)
            return false;
        var reader = new StrictReader(bytes[HeaderLength..]);
        try
        {
            Parse(ref reader);
        }
        catch (InvalidDataException)
        {
            return false;
        }
        return BinaryPrimitives.ReadUInt64LittleEndian(bytes[4..]) == Checksum.Of(bytes.Slice(HeaderLength, reader.Position));
    }

    /// <summary>The sequence number a record at the start of <paramref name="bytes"/> would carry, if there is room for one.</summary>
    public static long? SequenceOf(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= HeaderLength + 8 ? BinaryPrimitives.ReadInt64LittleEndian(bytes[HeaderLength..]) : null;

    private static (long, List<(byte[], List<Leaf>)>) Parse(ref StrictReader reader)
    {
        long sequence = reader.Int64();
        int count = reader.Count();
        var assignments = new List<(byte[], List<Leaf>)>(Math.Min(count, reader.Remaining));
        for (int i = 0; i < count; i++)
        {
            byte[] path = reader.Bytes();
            int leafCount = reader.Count();
            var leaves = new List<Leaf>(Math.Min(leafCount, reader.Remaining));
            for (int j = 0; j < leafCount; j++)
                leaves.Add(new Leaf(reader.Bytes(), reader.Text()));
            assignments.Add((path, leaves));
        }
        return (sequence, assignments);
    }

    internal static void WriteBytes(BinaryWriter writer, byte[] bytes)
    {
        writer.Write7BitEncodedInt(bytes.Length);
        writer.Write(bytes);
    }
}
