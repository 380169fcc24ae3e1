using System.Buffers.Binary;
using System.Text;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>
/// The whole tree at one sequence number, so the journal before it can go: magic, sequence, leaf count, the leaves
/// in path order, then a checksum over everything before it. Written to a temporary file, synced, renamed and the
/// directory synced: a snapshot under its final name is complete, and one that is damaged since is told by its checksum.
/// </summary>
internal static class SnapshotFile
{
    private const string Prefix = "snapshot-";
    private const string Suffix = ".bin";
    private const long Magic = 0x32_54_52_53_4C; // "LSRT2"

    // Written before snapshots had a checksum; still read, so older data loads.
    private const long UncheckedMagic = 0x31_54_52_53_4C; // "LSRT1"

    /// <summary>The snapshots in a directory by sequence number, newest first.</summary>
    public static List<(long Sequence, string Path)> All(string directory)
    {
        var snapshots = NumberedFiles.List(directory, Prefix, Suffix);
        snapshots.Reverse();
        return snapshots;
    }

    public static void Write(string directory, long sequence, IReadOnlyList<Leaf> leaves)
    {
        string final = Path.Combine(directory, NumberedFiles.Name(Prefix, sequence, Suffix));
        string temporary = final + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            var checksum = new ChecksumStream(file);
            using (var writer = new BinaryWriter(checksum, Encoding.UTF8, leaveOpen: true))
            {
                writer.Write(Magic);
                writer.Write(sequence);
                writer.Write(leaves.Count);
                foreach (var leaf in leaves)
                {
                    JournalRecord.WriteBytes(writer, leaf.Path);
                    writer.Write(leaf.Value);
                }
            }
            Span<byte> trailer = stackalloc byte[8];
            BinaryPrimitives.WriteUInt64LittleEndian(trailer, checksum.Hash);
            file.Write(trailer);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, final, overwrite: true);
        DirectorySync.Sync(directory);
    }

    /// <summary>The leaves of a snapshot in path order, or why the file is not a whole snapshot of that sequence.</summary>
    public static List<Leaf>? Read(string path, long sequence, out string? damage)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException error)
        {
            damage = error.Message;
            return null;
        }
        try
        {
            damage = null;
            return Parse(bytes, sequence);
        }
        catch (InvalidDataException error)
        {
            damage = error.Message;
            return null;
        }
    }

    private static List<Leaf> Parse(ReadOnlySpan<byte> bytes, long sequence)
    {
        if (bytes.Length < 8)
            throw StrictReader.Bad("cut short");
        long magic = BinaryPrimitives.ReadInt64LittleEndian(bytes);
        if (magic == Magic)
        {
            if (bytes.Length < 28 || BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]) != Checksum.Of(bytes[..^8]))
                throw StrictReader.Bad("checksum does not match");
            bytes = bytes[..^8];
        }
        else if (magic != UncheckedMagic)
        {
            throw StrictReader.Bad("not a snapshot");
        }
        var reader = new StrictReader(bytes[8..]);
        if (reader.Int64() != sequence)
            throw StrictReader.Bad("sequence differs from the file name");
        int count = reader.Int32();
        // Each leaf takes at least two bytes: a bad count is refused before anything is sized by it.
        if (count < 0 || count > reader.Remaining / 2)
            throw StrictReader.Bad($"leaf count {count} does not fit the file");
        var leaves = new List<Leaf>(count);
        for (int i = 0; i < count; i++)
        {
            var leaf = new Leaf(reader.Bytes(), reader.Text());
            if (i > 0 && Leaf.ByPath.Compare(leaves[^1], leaf) >= 0)
                throw StrictReader.Bad("leaves out of order");
            leaves.Add(leaf);
        }
        if (reader.Remaining != 0)
            throw StrictReader.Bad("bytes after the last leaf");
        return leaves;
    }
}
