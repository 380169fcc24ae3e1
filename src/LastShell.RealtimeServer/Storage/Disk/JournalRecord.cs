using System.Buffers.Binary;
using System.Text;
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

    public static void Write(MemoryStream into, long sequence, StoredWrite write)
    {
        long start = into.Position;
        into.Write(new byte[HeaderLength]);
        using (var writer = new BinaryWriter(into, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(sequence);
            writer.Write7BitEncodedInt(write.Assignments.Count);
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
        }
        long end = into.Position;
        var buffer = into.GetBuffer().AsSpan((int)start, (int)(end - start));
        BinaryPrimitives.WriteInt32LittleEndian(buffer, buffer.Length - HeaderLength);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer[4..], Checksum.Of(buffer[HeaderLength..]));
    }

    /// <summary>Reads the record at the start of <paramref name="bytes"/>; false when it is cut short or damaged.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out int length, out long sequence, out List<(byte[] Path, List<Leaf> Leaves)> assignments)
    {
        length = 0;
        sequence = 0;
        assignments = [];
        if (bytes.Length < HeaderLength)
            return false;
        int payload = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (payload <= 0 || payload > bytes.Length - HeaderLength
            || BinaryPrimitives.ReadUInt64LittleEndian(bytes[4..]) != Checksum.Of(bytes.Slice(HeaderLength, payload)))
            return false;
        length = HeaderLength + payload;
        using var reader = new BinaryReader(new MemoryStream(bytes.Slice(HeaderLength, payload).ToArray()), Encoding.UTF8);
        sequence = reader.ReadInt64();
        int count = reader.Read7BitEncodedInt();
        for (int i = 0; i < count; i++)
        {
            byte[] path = ReadBytes(reader);
            int leafCount = reader.Read7BitEncodedInt();
            var leaves = new List<Leaf>(leafCount);
            for (int j = 0; j < leafCount; j++)
                leaves.Add(new Leaf(ReadBytes(reader), reader.ReadString()));
            assignments.Add((path, leaves));
        }
        return true;
    }

    internal static void WriteBytes(BinaryWriter writer, byte[] bytes)
    {
        writer.Write7BitEncodedInt(bytes.Length);
        writer.Write(bytes);
    }

    internal static byte[] ReadBytes(BinaryReader reader) => reader.ReadBytes(reader.Read7BitEncodedInt());
}
