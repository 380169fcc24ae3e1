using System.Runtime.InteropServices;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>
/// An append-only journal segment: each batch of writes is one write followed by a data sync, so storing a
/// command costs a short sequential write instead of updating pages all over a tree. A background task fills the
/// file with zeros ahead of the writes, so a sync never has to change the file's size, which keeps it fast and steady.
/// </summary>
internal sealed class Journal : IDisposable
{
    private const string Prefix = "journal-";
    private const string Suffix = ".log";
    private const int ZeroChunk = 1024 * 1024;
    private static readonly byte[] Zeros = new byte[ZeroChunk];

    private readonly FileStream _file;
    private long _end;
    private long _filled;
    private Task _filling = Task.CompletedTask;

    private Journal(FileStream file, long end)
    {
        _file = file;
        _end = end;
        _filled = file.Length;
    }

    /// <summary>Bytes of records in the segment.</summary>
    public long Length => _end;

    public static string NameOf(long firstSequence) => NumberedFiles.Name(Prefix, firstSequence, Suffix);

    /// <summary>The segments in a directory by the sequence number of their first write, oldest first.</summary>
    public static List<(long FirstSequence, string Path)> Segments(string directory) =>
        NumberedFiles.List(directory, Prefix, Suffix);

    /// <summary>Opens a segment to append after <paramref name="end"/>, its last whole record, creating it if needed.</summary>
    public static Journal Open(string path, long end)
    {
        bool created = !File.Exists(path);
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        // Whatever follows the last whole record was judged safe to drop (and kept aside) by the caller.
        file.SetLength(end);
        file.Flush(flushToDisk: true);
        if (created)
            DirectorySync.Sync(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new Journal(file, end);
    }

    /// <summary>Appends whole records and syncs them to disk. A failed append leaves no part of them to replay.</summary>
    public void Append(ReadOnlySpan<byte> records)
    {
        while (_end + records.Length > Volatile.Read(ref _filled))
            FillAhead().Wait();
        try
        {
            RandomAccess.Write(_file.SafeFileHandle, records, _end);
            SyncData();
        }
        catch
        {
            RandomAccess.Write(_file.SafeFileHandle, new byte[records.Length], _end);
            throw;
        }
        _end += records.Length;
        if (Volatile.Read(ref _filled) - _end < ZeroChunk)
            FillAhead();
    }

    public void Dispose()
    {
        _filling.Wait();
        _file.Dispose();
    }

    /// <summary>Adds a chunk of synced zeros after the filled part, unless that is already under way.</summary>
    private Task FillAhead()
    {
        if (_filling.IsCompleted)
        {
            _filling = Task.Run(() =>
            {
                long filled = Volatile.Read(ref _filled);
                RandomAccess.Write(_file.SafeFileHandle, Zeros, filled);
                _file.Flush(flushToDisk: true);
                Volatile.Write(ref _filled, filled + ZeroChunk);
            });
        }
        return _filling;
    }

    private void SyncData()
    {
        // The size never changes here, so syncing the data alone is enough and skips the inode's timestamps.
        if (OperatingSystem.IsLinux())
        {
            if (fdatasync((int)_file.SafeFileHandle.DangerousGetHandle()) != 0)
                throw new IOException($"fdatasync failed: error {Marshal.GetLastPInvokeError()}");
        }
        else
        {
            _file.Flush(flushToDisk: true);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fdatasync(int fd);
}
