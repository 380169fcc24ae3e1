namespace LastShell.RealtimeServer.Storage;

/// <summary>
/// One stored scalar: its encoded path, the encoded path two levels up (null above depth 2) and its own key, which
/// together let a query find the children of a location by the value of their child; the value is compact JSON.
/// </summary>
internal readonly record struct Leaf(byte[] Path, byte[]? Grandparent, string Name, string Value);
