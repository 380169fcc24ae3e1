namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>
/// For one location and one child name (e.g. "Rooms" and "status"): which children hold which value there,
/// each set in key order, so "the first open room" is a lookup instead of a scan.
/// </summary>
internal sealed class ChildValueIndex
{
    private static readonly IComparer<byte[]> ByBytes = Comparer<byte[]>.Create((a, b) => a.AsSpan().SequenceCompareTo(b));

    private readonly Dictionary<string, SortedSet<byte[]>> _childrenByValue = new(StringComparer.Ordinal);

    /// <param name="childPath">The encoded path of the child that holds the value.</param>
    public void Add(string valueJson, byte[] childPath)
    {
        if (!_childrenByValue.TryGetValue(valueJson, out var children))
            _childrenByValue[valueJson] = children = new SortedSet<byte[]>(ByBytes);
        children.Add(childPath);
    }

    public void Remove(string valueJson, byte[] childPath)
    {
        if (_childrenByValue.TryGetValue(valueJson, out var children) && children.Remove(childPath) && children.Count == 0)
            _childrenByValue.Remove(valueJson);
    }

    /// <summary>The encoded paths of the children holding the value, first ones first.</summary>
    public IEnumerable<byte[]> Find(string valueJson) =>
        _childrenByValue.TryGetValue(valueJson, out var children) ? children : [];
}
