namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>
/// FNV-1a over stored bytes, to tell a record cut short or a byte changed from a whole one. Any single changed byte
/// always changes it: each step is a bijection of the running hash.
/// </summary>
internal static class Checksum
{
    public const ulong Start = 14695981039346656037UL;

    public static ulong Of(ReadOnlySpan<byte> bytes) => Continue(Start, bytes);

    public static ulong Continue(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }
}
