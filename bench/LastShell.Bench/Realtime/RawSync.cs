using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LastShell.Bench.Realtime;

/// <summary>
/// The floor under any durable write on this disk: one small write into a file filled with zeros ahead (so the
/// size never changes), then one fdatasync, as the journal does; closed loop. The file stays open between rounds.
/// On a virtual machine whose host is busy, a processor left idle during the sync may take up to a host tick (4 ms)
/// to be woken when it ends; with <c>keepAwake</c> another thread spins through each round, as a busy process's
/// threads do, so the figure is the disk's rather than the idle processor's.
/// </summary>
internal sealed class RawSync : IDisposable
{
    private const int RecordBytes = 96;

    private readonly string _directory;
    private readonly FileStream _file;
    private readonly byte[] _record = new byte[RecordBytes];
    private readonly long _capacity;
    private readonly bool _keepAwake;
    private long _written;

    /// <param name="writes">How many writes the file has room for.</param>
    public RawSync(string directory, int writes, bool keepAwake)
    {
        _keepAwake = keepAwake;
        _directory = directory;
        Directory.CreateDirectory(directory);
        _file = new FileStream(Path.Combine(directory, "raw-sync.bin"), FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        _capacity = writes;
        RandomAccess.Write(_file.SafeFileHandle, new byte[(long)writes * RecordBytes + 4096], 0);
        _file.Flush(flushToDisk: true);
        Random.Shared.NextBytes(_record);
    }

    /// <summary>Writes and syncs <paramref name="count"/> records one at a time, adding each one's time in milliseconds to <paramref name="samples"/>.</summary>
    public void Run(int count, List<double>? samples)
    {
        bool running = true;
        var spinner = _keepAwake ? new Thread(() =>
        {
            while (Volatile.Read(ref running))
                Thread.SpinWait(64);
        }) { IsBackground = true } : null;
        spinner?.Start();
        try
        {
            Sync(count, samples);
        }
        finally
        {
            Volatile.Write(ref running, false);
            spinner?.Join();
        }
    }

    private void Sync(int count, List<double>? samples)
    {
        for (int i = 0; i < count; i++)
        {
            if (_written == _capacity)
                throw new InvalidOperationException("the file has no room for more writes");
            long start = Stopwatch.GetTimestamp();
            RandomAccess.Write(_file.SafeFileHandle, _record, _written++ * RecordBytes);
            if (fdatasync((int)_file.SafeFileHandle.DangerousGetHandle()) != 0)
                throw new IOException($"fdatasync failed: error {Marshal.GetLastPInvokeError()}");
            samples?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    public void Dispose()
    {
        _file.Dispose();
        BenchClients.DeleteDirectory(_directory);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fdatasync(int fd);
}
