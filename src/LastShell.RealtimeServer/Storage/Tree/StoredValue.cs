using System.Text.Json;

namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>A copy of the leaves of one subtree taken under the store's lock, rendered as JSON outside it.</summary>
internal sealed class StoredValue(long sequence, Leaf[] leaves, int rootLength)
{
    /// <summary>Sequence number of the last write this copy holds.</summary>
    public long Sequence { get; } = sequence;

    public bool IsEmpty => leaves.Length == 0;

    public void WriteTo(Utf8JsonWriter writer)
    {
        var tree = new TreeJsonWriter(writer, rootLength);
        foreach (var leaf in leaves)
            tree.Add(leaf.Path, leaf.Value);
        tree.Finish();
    }
}

/// <summary>Children found by a query, each with its subtree, as a JSON map (null when none).</summary>
internal sealed class StoredChildren(int parentLength, IReadOnlyList<(byte[] Path, Leaf[] Leaves)> children)
{
    public void WriteTo(Utf8JsonWriter writer)
    {
        if (children.Count == 0)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        foreach (var (path, leaves) in children)
        {
            writer.WritePropertyName(PathEncoding.DecodeSegment(path.AsSpan(parentLength)));
            new StoredValue(0, leaves, path.Length).WriteTo(writer);
        }
        writer.WriteEndObject();
    }
}
