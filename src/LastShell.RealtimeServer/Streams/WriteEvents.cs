using System.Text.Json;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Writes;

namespace LastShell.RealtimeServer.Streams;

/// <summary>
/// The events one write makes: a stream at or above the written path gets the write as it was made (put or
/// patch); a stream below it gets a put of whatever now lies at or under its own path.
/// </summary>
internal sealed class WriteEvents(StoredWrite write)
{
    private byte[]? _data;

    public StoredWrite Write => write;

    /// <summary>The written value (put) or map of written children (patch), also the reply to the request.</summary>
    public byte[] Data => _data ??= RenderData(write);

    private static byte[] RenderData(StoredWrite write) => StreamEvents.Render(write, static (writer, write) =>
    {
        if (!write.IsPatch)
        {
            WriteLeaves(writer, write.Assignments[0].Leaves, write.Assignments[0].EncodedPath);
            return;
        }
        writer.WriteStartObject();
        for (int i = 0; i < write.Assignments.Length; i++)
        {
            writer.WritePropertyName(write.PatchKeys![i]);
            WriteLeaves(writer, write.Assignments[i].Leaves, write.Assignments[i].EncodedPath);
        }
        writer.WriteEndObject();
    });

    /// <summary>The event for a stream whose path is the first <paramref name="depth"/> segments of the written path.</summary>
    public byte[] ForStreamAbove(int depth) =>
        StreamEvents.Change(write.IsPatch, write.Path, depth, Data);

    /// <summary>The events for a stream strictly below the written path.</summary>
    public IEnumerable<byte[]> ForStreamBelow(DbPath streamPath)
    {
        byte[]? streamPrefix = null;
        foreach (var assignment in write.Assignments)
        {
            if (assignment.Path.Contains(streamPath))
            {
                streamPrefix ??= PathEncoding.Encode(streamPath);
                byte[] prefix = streamPrefix;
                var inside = assignment.Leaves.Where(leaf => leaf.Path.AsSpan().StartsWith(prefix));
                yield return StreamEvents.Change(false, DbPath.Root, StreamEvents.Render(writer => WriteLeaves(writer, inside, prefix)));
            }
            else if (streamPath.Contains(assignment.Path))
            {
                byte[] value = StreamEvents.Render(writer => WriteLeaves(writer, assignment.Leaves, assignment.EncodedPath));
                yield return StreamEvents.Change(false, assignment.Path.RelativeTo(streamPath), value);
            }
        }
    }

    private static void WriteLeaves(Utf8JsonWriter writer, List<Leaf> leaves, byte[] root)
    {
        // A scalar at the written path itself, as a command is: its text is the value.
        if (leaves.Count == 1 && leaves[0].Path.Length == root.Length)
        {
            writer.WriteRawValue(leaves[0].Value, skipInputValidation: true);
            return;
        }
        WriteLeaves(writer, (IEnumerable<Leaf>)leaves, root);
    }

    private static void WriteLeaves(Utf8JsonWriter writer, IEnumerable<Leaf> leaves, byte[] root)
    {
        var tree = new TreeJsonWriter(writer, root.Length);
        foreach (var leaf in leaves)
            tree.Add(leaf.Path, leaf.Value);
        tree.Finish();
    }
}
