using System.Buffers.Binary;
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.RealtimeServer.Tests.Storage;

/// <summary>
/// A data directory filled through a real server: either one journal segment of a few commands, or two snapshot
/// generations with the journal after the older one. Keeps the tree that was acknowledged, to compare with.
/// </summary>
internal sealed class DataFixture : IDisposable
{
    private DataFixture(string directory, string tree)
    {
        Directory = directory;
        AcknowledgedTree = tree;
    }

    public string Directory { get; }

    public string AcknowledgedTree { get; }

    public static async Task<DataFixture> WriteAsync(int commands, long snapshotAfterBytes = 64L * 1024 * 1024)
    {
        string data = TestServer.NewDataDirectory();
        await using var server = new RealtimeServer(Options(data, NullLoggerFactory.Instance, snapshotAfterBytes));
        await server.StartAsync();
        using var http = new HttpClient();
        for (int i = 0; i < commands; i++)
            (await http.PutAsync(new Uri(server.Address, $"Rooms/r{i % 3}/Commands/c{i:D4}.json"), new StringContent($"\"p-shoot-{i}\""))).EnsureSuccessStatusCode();
        string tree = await http.GetStringAsync(new Uri(server.Address, ".json"));
        await server.StopAsync();
        return new DataFixture(data, tree);
    }

    public static RealtimeServerOptions Options(string data, Microsoft.Extensions.Logging.ILoggerFactory log, long snapshotAfterBytes = 64L * 1024 * 1024) => new()
    {
        Port = 0,
        DataDirectory = data,
        SnapshotAfterJournalBytes = snapshotAfterBytes,
        LoggerFactory = log,
    };

    public string[] Segments => Files("journal-*.log");

    public string[] Snapshots => Files("snapshot-*.bin");

    /// <summary>Every file's name and bytes, to show that a refused start changed nothing.</summary>
    public Dictionary<string, byte[]> Contents() =>
        System.IO.Directory.GetFiles(Directory).Where(path => !path.EndsWith("lock", StringComparison.Ordinal))
            .ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);

    /// <summary>Offsets of the whole records of a segment, and where they end.</summary>
    public static (List<int> Offsets, int End) Records(string segment)
    {
        byte[] bytes = File.ReadAllBytes(segment);
        var offsets = new List<int>();
        int offset = 0;
        while (offset + 12 <= bytes.Length && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset)) is > 0 and var length)
        {
            offsets.Add(offset);
            offset += 12 + length;
        }
        return (offsets, offset);
    }

    public static void Change(string path, Action<byte[]> change)
    {
        byte[] bytes = File.ReadAllBytes(path);
        change(bytes);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        if (System.IO.Directory.Exists(Directory))
            System.IO.Directory.Delete(Directory, recursive: true);
    }

    private string[] Files(string pattern) => System.IO.Directory.GetFiles(Directory, pattern).Order(StringComparer.Ordinal).ToArray();
}
