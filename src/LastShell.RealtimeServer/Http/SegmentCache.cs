namespace LastShell.RealtimeServer.Http;

/// <summary>
/// The strings of path segments seen before, so the segments every request of a room repeats ("Rooms", the room's
/// key, "Commands") are not made anew each time. A slot holds the last segment with its hash; a miss makes the
/// string and takes the slot. Slots are written without a lock: a reference is written whole, and a hit compares
/// the text.
/// </summary>
internal sealed class SegmentCache
{
    private const int Slots = 16 * 1024;

    private readonly string?[] _slots = new string?[Slots];

    public static SegmentCache Shared { get; } = new();

    public string Get(ReadOnlySpan<char> segment)
    {
        int slot = (string.GetHashCode(segment) & int.MaxValue) % Slots;
        string? seen = Volatile.Read(ref _slots[slot]);
        if (seen is not null && segment.SequenceEqual(seen))
            return seen;
        string made = segment.ToString();
        Volatile.Write(ref _slots[slot], made);
        return made;
    }
}
