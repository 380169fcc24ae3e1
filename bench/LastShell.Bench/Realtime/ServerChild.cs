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
    /// <param name="environment">More variables for the server process, e.g. collector settings.</param>
    public static async Task<(BenchProcess Process, Uri Address)> StartAsync(string dataDirectory, int maxConnections,
        long snapshotAfterBytes = 64L * 1024 * 1024, ServerCollector collector = ServerCollector.Server, IReadOnlyDictionary<string, string>? environment = null)
    {
        var gc = new Dictionary<string, string> { ["DOTNET_gcServer"] = collector == ServerCollector.Server ? "1" : "0" };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            gc[name] = value;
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

    /// <summary>The server's collector so far: its pauses, collections and allocations.</summary>
    public static async Task<CollectorFigures> CollectorAsync(BenchProcess server)
    {
        await server.SayAsync("collector");
        double[] n = (await server.ExpectAsync("collector ", TimeSpan.FromSeconds(10))).Split(' ')
            .Select(field => double.Parse(field, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new CollectorFigures(n[0], n[1], n[2], (int)n[3], (int)n[4], (int)n[5], (long)n[6]);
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
        else if (collector == ServerCollector.LowLatency)
            System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        await using var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = 0,
            DataDirectory = dataDirectory,
            MaxConnectionsPerAddress = maxConnections,
            SnapshotAfterJournalBytes = snapshotAfterBytes,
            LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance,
        });
        await server.StartAsync();
        using var trace = CollectorTrace.StartIfAsked();
        using var pauses = new LongestPause();
        Console.WriteLine($"listening {server.Address}");
        while (await Console.In.ReadLineAsync() is { } line)
        {
            if (line == "gc")
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"gc {GC.GetTotalPauseDuration().TotalMilliseconds:0}"));
            else if (line == "heap")
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"heap {GC.GetGCMemoryInfo().HeapSizeBytes}"));
            else if (line == "collector")
            {
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"collector {System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency:0.000} {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} {pauses.TakeLongest():0.0} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalAllocatedBytes(precise: true)}"));
            }
            else if (line == "allocated")
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"allocated {GC.GetTotalAllocatedBytes(precise: true)}"));
        }
        await server.StopAsync();
        return 0;
    }
}

/// <summary>
/// A server's collector at one moment (<paramref name="Seconds"/> on the monotonic clock), or over a span between two:
/// its total pause, the longest single pause since the figures before, its collections by generation, and the bytes allocated.
/// </summary>
internal sealed record CollectorFigures(double Seconds, double PauseMilliseconds, double LongestPauseMilliseconds, int Gen0, int Gen1, int Gen2, long AllocatedBytes)
{
    public CollectorFigures Since(CollectorFigures before) => new(Seconds - before.Seconds, PauseMilliseconds - before.PauseMilliseconds,
        LongestPauseMilliseconds, Gen0 - before.Gen0, Gen1 - before.Gen1, Gen2 - before.Gen2, AllocatedBytes - before.AllocatedBytes);
}

/// <summary>Looks at the last collection of this process every 10 ms, for the longest pause among them.</summary>
internal sealed class LongestPause : IDisposable
{
    private readonly Timer _timer;
    private long _seen;
    private double _longest;

    public LongestPause() => _timer = new Timer(_ => Look(), null, 0, 10);

    public double TakeLongest()
    {
        lock (_timer)
        {
            Look();
            double longest = _longest;
            _longest = 0;
            return longest;
        }
    }

    public void Dispose() => _timer.Dispose();

    private void Look()
    {
        lock (_timer)
        {
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            if (info.Index == _seen)
                return;
            _seen = info.Index;
            double pause = 0;
            foreach (var span in info.PauseDurations)
                pause += span.TotalMilliseconds;
            _longest = Math.Max(_longest, pause);
        }
    }
}

/// <summary>The collector a benchmark's server process runs.</summary>
internal enum ServerCollector
{
    Server,
    Workstation,
    /// <summary>The workstation collector as <c>lastshell serve</c> sets it.</summary>
    Serving,
    /// <summary>The workstation collector with background collections, never blocking for a full one unless memory runs out.</summary>
    LowLatency,
}
