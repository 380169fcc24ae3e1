using LastShell.RealtimeServer;

namespace LastShell.Bench.Realtime;

/// <summary>The server in a process of its own, so that its memory and CPU can be read apart from the load.</summary>
internal static class ServerChild
{
    public const string Mode = "serve-process";

    /// <param name="collector">
    /// Which collector the server runs: the server one by default (the workstation one pauses for tens of
    /// milliseconds under heavy load), the plain workstation one the game uses, or the one <c>lastshell serve</c> sets.
    /// </param>
    public static async Task<(BenchProcess Process, Uri Address)> StartAsync(string dataDirectory, int maxConnections,
        long snapshotAfterBytes = 64L * 1024 * 1024, ServerCollector collector = ServerCollector.Server)
    {
        var gc = new Dictionary<string, string> { ["DOTNET_gcServer"] = collector == ServerCollector.Server ? "1" : "0" };
        var process = BenchProcess.Start(gc, Mode, dataDirectory, maxConnections.ToString(System.Globalization.CultureInfo.InvariantCulture),
            snapshotAfterBytes.ToString(System.Globalization.CultureInfo.InvariantCulture), collector.ToString());
        string address = await process.ExpectAsync("listening ", TimeSpan.FromSeconds(30));
        return (process, new Uri(address));
    }

    /// <summary>Total collector pause of the server process so far, in milliseconds.</summary>
    public static async Task<double> CollectorPauseAsync(BenchProcess server)
    {
        await server.SayAsync("gc");
        return double.Parse(await server.ExpectAsync("gc ", TimeSpan.FromSeconds(10)), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The server's managed heap after its last collection, in megabytes: the collector's part of its working set.</summary>
    public static async Task<double> HeapMegabytesAsync(BenchProcess server)
    {
        await server.SayAsync("heap");
        return double.Parse(await server.ExpectAsync("heap ", TimeSpan.FromSeconds(10)), System.Globalization.CultureInfo.InvariantCulture) / (1024.0 * 1024.0);
    }

    /// <summary>Bytes the server process has allocated so far.</summary>
    public static async Task<long> AllocatedAsync(BenchProcess server)
    {
        await server.SayAsync("allocated");
        return long.Parse(await server.ExpectAsync("allocated ", TimeSpan.FromSeconds(10)), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The child's side: serve until the parent closes our input, answering "gc" with the pause so far.</summary>
    public static async Task<int> ServeAsync(string dataDirectory, int maxConnections, long snapshotAfterBytes, ServerCollector collector)
    {
        if (collector == ServerCollector.Serving)
            ServingCollector.Apply();
        await using var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = 0,
            DataDirectory = dataDirectory,
            MaxConnectionsPerAddress = maxConnections,
            SnapshotAfterJournalBytes = snapshotAfterBytes,
            LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance,
        });
        await server.StartAsync();
        Console.WriteLine($"listening {server.Address}");
        while (await Console.In.ReadLineAsync() is { } line)
        {
            if (line == "gc")
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"gc {GC.GetTotalPauseDuration().TotalMilliseconds:0}"));
            else if (line == "heap")
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"heap {GC.GetGCMemoryInfo().HeapSizeBytes}"));
            else if (line == "allocated")
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"allocated {GC.GetTotalAllocatedBytes(precise: true)}"));
        }
        await server.StopAsync();
        return 0;
    }
}

/// <summary>The collector a benchmark's server process runs.</summary>
internal enum ServerCollector
{
    Server,
    Workstation,
    /// <summary>The workstation collector as <c>lastshell serve</c> sets it.</summary>
    Serving,
}
