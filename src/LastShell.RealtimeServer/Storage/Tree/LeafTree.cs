using System.Text;

namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>
/// The whole tree in memory as leaves sorted by encoded path (packed, see <see cref="PackedLeaves"/>), so a subtree is one range, plus the child-value
/// indexes that queries asked for, kept up to date by every write. Only the most recently used indexes are kept,
/// so clients asking ever new queries cannot grow them without end; an evicted one is rebuilt when asked again.
/// Not thread-safe: <see cref="NodeStore"/> locks.
/// </summary>
internal sealed class LeafTree
{
    public const int MaxIndexes = 64;

    private readonly PackedLeaves _leaves = new();
    private readonly Dictionary<(string Parent, string Child), (ChildValueIndex Index, long LastUse)> _indexes = [];
    private long _uses;
    // Bit d set: some index holds leaves of depth d (its parent's depth + 2).
    private ulong _indexedLeafDepths;

    /// <summary>Replaces the subtree at <paramref name="path"/> with <paramref name="leaves"/>.</summary>
    public void Apply(byte[] path, List<Leaf> leaves)
    {
        // Most writes go to a fresh location: the first leaf at or after the path lies outside its subtree.
        var at = _leaves.LowerBound(path);
        while (!_leaves.IsEnd(at) && _leaves.PathAt(at).StartsWith(path))
        {
            Remove(at);
            at = _leaves.LowerBound(path);
        }
        // A scalar stored above the written path gives way to the map that now holds the value. Nothing lies below a
        // scalar, so one above the path, once the path's own subtree is gone, is the leaf just before it.
        while (_leaves.TryPrevious(at, out var before) && PathEncoding.IsStrictAncestor(_leaves.PathAt(before), path))
        {
            Remove(before);
            at = _leaves.LowerBound(path);
        }
        foreach (var leaf in leaves)
            Add(leaf);
    }

    public void Add(Leaf leaf)
    {
        _leaves.Add(leaf);
        if (_indexedLeafDepths != 0 && IndexOf(leaf.Path, out byte[] childPath) is { } index)
            index.Add(leaf.Value, childPath);
    }

    /// <summary>The leaves at and below an encoded path, in order.</summary>
    public IEnumerable<Leaf> Range(byte[] path) => _leaves.Between(path, PathEncoding.SubtreeEnd(path));

    public IEnumerable<Leaf> All => _leaves.Between([], null);

    /// <summary>Every leaf as it is now, read later: taken in one copy of the packed bytes.</summary>
    public IReadOnlyList<Leaf> Copy() => _leaves.Copy();

    public int IndexCount => _indexes.Count;

    /// <summary>The index of the children of <paramref name="parent"/> by their child <paramref name="child"/>, built on first use.</summary>
    public ChildValueIndex Index(byte[] parent, string child)
    {
        var key = (Latin1(parent), child);
        if (_indexes.TryGetValue(key, out var kept))
        {
            _indexes[key] = (kept.Index, ++_uses);
            return kept.Index;
        }
        if (_indexes.Count == MaxIndexes)
        {
            _indexes.Remove(_indexes.MinBy(pair => pair.Value.LastUse).Key);
            _indexedLeafDepths = 0;
            foreach (var other in _indexes.Keys)
                _indexedLeafDepths |= LeafDepthBit(PathEncoding.Depth(Encoding.Latin1.GetBytes(other.Parent)));
        }
        var index = new ChildValueIndex();
        byte[] name = PathEncoding.EncodeSegment(child);
        foreach (byte[] childPath in Children(parent))
        {
            if (_leaves.TryGet([.. childPath, .. name], out Leaf value))
                index.Add(value.Value, childPath);
        }
        _indexes[key] = (index, ++_uses);
        _indexedLeafDepths |= LeafDepthBit(PathEncoding.Depth(parent));
        return index;
    }

    private static ulong LeafDepthBit(int parentDepth) => parentDepth + 2 < 64 ? 1UL << (parentDepth + 2) : 0;

    private void Remove(PackedLeaves.Position at)
    {
        if (_indexedLeafDepths != 0)
        {
            var leaf = _leaves.LeafAt(at);
            if (IndexOf(leaf.Path, out byte[] childPath) is { } index)
                index.Remove(leaf.Value, childPath);
        }
        _leaves.RemoveAt(at);
    }

    /// <summary>The encoded paths of the children of a location, each found by jumping past the previous child's subtree.</summary>
    private IEnumerable<byte[]> Children(byte[] parent)
    {
        byte[] end = PathEncoding.SubtreeEnd(parent);
        byte[] from = [.. parent, 0x01];
        while (from.AsSpan().SequenceCompareTo(end) < 0)
        {
            var at = _leaves.LowerBound(from);
            if (_leaves.IsEnd(at) || _leaves.PathAt(at).SequenceCompareTo(end) >= 0)
                yield break;
            var first = _leaves.PathAt(at);
            byte[] child = first[..(parent.Length + PathEncoding.SegmentLength(first[parent.Length..]))].ToArray();
            yield return child;
            from = PathEncoding.SubtreeEnd(child);
        }
    }

    /// <summary>The index, if any, that a leaf at parent/child/name belongs to, and that child's path.</summary>
    private ChildValueIndex? IndexOf(byte[] path, out byte[] childPath)
    {
        childPath = [];
        // Most leaves lie at a depth no index looks at: told apart without allocating anything.
        int depth = PathEncoding.Depth(path);
        if (depth >= 64 || (_indexedLeafDepths & (1UL << depth)) == 0)
            return null;
        var starts = PathEncoding.AncestorLengths(path);
        if (starts.Count < 2)
            return null;
        int parentEnd = starts[^2], childEnd = starts[^1];
        string name = PathEncoding.DecodeSegment(path.AsSpan(childEnd));
        if (!_indexes.TryGetValue((Latin1(path.AsSpan(0, parentEnd)), name), out var kept))
            return null;
        childPath = path[..childEnd];
        return kept.Index;
    }

    // Byte strings as dictionary keys: Latin-1 maps each byte to one char, so equal bytes give equal strings.
    private static string Latin1(ReadOnlySpan<byte> bytes) => Encoding.Latin1.GetString(bytes);
}
