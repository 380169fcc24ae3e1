namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>FNV-1a over a record, to tell a record cut short by a crash from a whole one.</summary>
internal static class Checksum
{
    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }
}
