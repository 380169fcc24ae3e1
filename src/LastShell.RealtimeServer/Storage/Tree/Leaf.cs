namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>One stored scalar: its order-preserving encoded path and its value as compact JSON.</summary>
internal readonly record struct Leaf(byte[] Path, string Value)
{
    /// <summary>Orders leaves by path bytes, which is the hosted key order segment by segment.</summary>
    public static readonly IComparer<Leaf> ByPath = Comparer<Leaf>.Create((a, b) => a.Path.AsSpan().SequenceCompareTo(b.Path));
}
