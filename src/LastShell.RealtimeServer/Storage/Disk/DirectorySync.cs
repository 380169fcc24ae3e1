using System.Runtime.InteropServices;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>
/// Syncs a directory, so that a file created, renamed or removed in it keeps that state after a power loss; a
/// synced file whose directory entry was not is lost as surely as an unsynced one.
/// </summary>
internal static class DirectorySync
{
    public static void Sync(string directory)
    {
        if (!OperatingSystem.IsLinux())
            return;
        int fd = open(directory, 0);
        if (fd < 0)
            throw new IOException($"opening {directory} to sync it failed: error {Marshal.GetLastPInvokeError()}");
        try
        {
            if (fsync(fd) != 0)
                throw new IOException($"syncing {directory} failed: error {Marshal.GetLastPInvokeError()}");
        }
        finally
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
