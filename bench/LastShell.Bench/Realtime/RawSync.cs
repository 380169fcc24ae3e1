using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LastShell.Bench.Realtime;

/// <summary>
/// The floor under any durable write on this disk: one small write into a file filled with zeros ahead (so the
/// size never changes), then one fdatasync, as the journal does; closed loop.
/// </summary>
internal static class RawSync
{
    public static LatencySummary Measure(string directory, int count, int warmup)
    {
        Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, "raw-sync.bin");
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            long size = (long)(warmup + count) * 128 + 4096;
            RandomAccess.Write(file.SafeFileHandle, new byte[size], 0);
            file.Flush(flushToDisk: true);
            var record = new byte[96];
            Random.Shared.NextBytes(record);
            var samples = new List<double>(count);
            for (int i = 0; i < warmup + count; i++)
            {
                long start = Stopwatch.GetTimestamp();
                RandomAccess.Write(file.SafeFileHandle, record, (long)i * record.Length);
                if (fdatasync((int)file.SafeFileHandle.DangerousGetHandle()) != 0)
                    throw new IOException($"fdatasync failed: error {Marshal.GetLastPInvokeError()}");
                if (i >= warmup)
                    samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return LatencySummary.From(samples);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fdatasync(int fd);
}
