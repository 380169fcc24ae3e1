using System.Text;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>
/// The whole tree at one sequence number, so the journal before it can go. Written to a temporary file, synced,
/// then renamed: a snapshot under its final name is always complete.
/// </summary>
internal static class SnapshotFile
{
    private const string Prefix = "snapshot-";
    private const string Suffix = ".bin";
    private const long Magic = 0x31_54_52_53_4C; // "LSRT1"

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
            using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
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
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, final, overwrite: true);
    }

    /// <summary>The leaves of a snapshot in path order; null when the file is not a whole snapshot.</summary>
    public static List<Leaf>? Read(string path)
    {
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            if (reader.ReadInt64() != Magic)
                return null;
            reader.ReadInt64();
            int count = reader.ReadInt32();
            var leaves = new List<Leaf>(count);
            for (int i = 0; i < count; i++)
                leaves.Add(new Leaf(JournalRecord.ReadBytes(reader), reader.ReadString()));
            return leaves;
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }
}
