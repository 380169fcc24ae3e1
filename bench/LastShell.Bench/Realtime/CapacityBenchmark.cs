using System.Diagnostics;
using System.Globalization;
using System.Text;
using LastShell.Realtime.Keys;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Rooms of two streaming players, each appending a command every 500 ms, against the server in its own
/// process, with the players spread over a few load processes; the same load on durable Redis beside it, step by
/// step. The room count steps up until p99 reaches 50 ms, a command is lost, doubled or refused, or less than 99 %
/// of the intended commands were sent (the load itself fell behind).
/// </summary>
internal sealed class CapacityBenchmark(TimeSpan window)
{
    private const double P99Limit = 50;
    private const double OfferedLimit = 0.99;
    private const int RoomsPerLoadProcess = 250;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(3);

    // Each load process runs the workstation collector without background collections: several server collectors
    // on one machine would stop the world on every core at once, and the background one paused a load process
    // 80-130 ms a second at 2,000 rooms against 35 ms without it.
    private static readonly Dictionary<string, string> LoadEnvironment = new() { ["DOTNET_gcConcurrent"] = "0" };

    public async Task RunAsync(IReadOnlyList<int> steps)
    {
        Console.WriteLine($"capacity: rooms of 2 streaming players, one command per player every 500 ms, {window.TotalSeconds:0} s measured per step");
        bool redis = RedisServer.Installed;
        if (!redis)
            Console.WriteLine("  durable redis: skipped, no redis-server on PATH (scripts/bench.sh installs it)");
        int best = 0, redisBest = 0;
        bool oursPassing = true;
        foreach (int rooms in steps)
        {
            if (oursPassing)
            {
                var step = await RunStepAsync(rooms, redis: false);
                Console.WriteLine(step);
                oursPassing = step.Passed;
                if (oursPassing)
                    best = rooms;
            }
            if (redis)
            {
                var anchor = await RunStepAsync(rooms, redis: true);
                Console.WriteLine(anchor);
                redis = anchor.Passed;
                if (redis)
                    redisBest = rooms;
            }
            if (!oursPassing && !redis)
                break;
        }
        Console.WriteLine($"  largest room count with p99 under {P99Limit} ms, nothing lost or doubled and {OfferedLimit:P0} of the load sent: realtime server {best:N0}"
            + (RedisServer.Installed ? $", durable redis (anchor) {redisBest:N0}{(redisBest > 0 ? string.Create(CultureInfo.InvariantCulture, $", ratio {best / (double)redisBest:0.00}x") : "")}" : ""));
    }

    private async Task<CapacityStep> RunStepAsync(int rooms, bool redis)
    {
        string data = BenchClients.NewDataDirectory("capacity");
        Directory.CreateDirectory(data);
        var loads = new List<(BenchProcess Process, string Latencies)>();
        try
        {
            BenchProcess? server = null;
            await using var redisServer = redis ? RedisServer.Start(durable: true) : null;
            string address;
            string[] roomKeys;
            if (redisServer is not null)
            {
                address = CapacityLoad.RedisPrefix + redisServer.Endpoint;
                roomKeys = Enumerable.Range(0, rooms).Select(_ => PushKeyGenerator.Shared.Next()).ToArray();
                (await redisServer.ConnectAsync()).Dispose();
            }
            else
            {
                var (child, uri) = await ServerChild.StartAsync(Path.Combine(data, "server"), rooms * 4 + 1024, collector: ServerCollector.Serving);
                server = child;
                address = uri.ToString();
                roomKeys = await SeedRoomsAsync(uri, rooms);
            }
            await using var serverProcess = server;
            var connecting = Stopwatch.StartNew();
            foreach (var (share, index) in roomKeys.Chunk(RoomsPerLoadProcess).Select((share, index) => (share, index)))
            {
                string roomsFile = Path.Combine(data, $"rooms-{index}.txt");
                await File.WriteAllLinesAsync(roomsFile, share);
                string latenciesFile = Path.Combine(data, $"latencies-{index}.bin");
                loads.Add((BenchProcess.Start(LoadEnvironment, CapacityLoad.Mode, address, roomsFile, latenciesFile), latenciesFile));
            }
            foreach (var (load, _) in loads)
                await load.ExpectAsync("ready", TimeSpan.FromMinutes(2));
            string name = redis ? "durable redis" : "realtime server";
            Console.WriteLine($"  {name}, {rooms:N0} rooms: {rooms * 2:N0} {(redis ? "subscriptions" : "streams")} open in {connecting.Elapsed.TotalSeconds:0.0} s, from {loads.Count} load processes");

            long windowStart = Stopwatch.GetTimestamp() + (long)(Warmup.TotalSeconds * Stopwatch.Frequency);
            long windowEnd = windowStart + (long)(window.TotalSeconds * Stopwatch.Frequency);
            foreach (var (load, _) in loads)
                await load.SayAsync(string.Create(CultureInfo.InvariantCulture, $"{windowStart} {windowEnd}"));
            await Task.Delay(Warmup);
            TimeSpan cpuBefore = server?.ProcessorTime ?? TimeSpan.Zero;
            double pausedBefore = server is null ? 0 : await ServerChild.CollectorPauseAsync(server);
            await Task.Delay(window);
            TimeSpan cpu = (server?.ProcessorTime ?? TimeSpan.Zero) - cpuBefore;
            double serverPause = server is null ? 0 : await ServerChild.CollectorPauseAsync(server) - pausedBefore;
            double memory = server?.WorkingSetMegabytes ?? redisServer!.WorkingSetMegabytes;
            double heap = server is null ? 0 : await ServerChild.HeapMegabytesAsync(server);

            var counts = new long[5];
            long loadPause = 0;
            var latencies = new List<double>();
            foreach (var (load, file) in loads)
            {
                long[] done = (await load.ExpectAsync("done ", TimeSpan.FromMinutes(1))).Split(' ').Select(n => long.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                for (int i = 0; i < 4; i++)
                    counts[i] += done[i];
                counts[4] += done[5];
                loadPause = Math.Max(loadPause, done[4]);
                latencies.AddRange(ReadLatencies(file));
            }
            var pauses = new Pauses(serverPause / window.TotalSeconds, loadPause / window.TotalSeconds);
            double intended = rooms * 2 * (window / CapacitySchedule.Period);
            return new CapacityStep(name, rooms, LatencySummary.From(latencies), counts[4] / intended, counts[0], counts[1], counts[2], counts[3], memory, heap, cpu / window, pauses);
        }
        finally
        {
            foreach (var (load, _) in loads)
                await load.DisposeAsync();
            BenchClients.DeleteDirectory(data);
        }
    }

    private static IEnumerable<double> ReadLatencies(string file)
    {
        using var reader = new BinaryReader(File.OpenRead(file));
        var values = new List<double>((int)(reader.BaseStream.Length / sizeof(double)));
        while (reader.BaseStream.Position < reader.BaseStream.Length)
            values.Add(reader.ReadDouble());
        return values;
    }

    private static async Task<string[]> SeedRoomsAsync(Uri server, int rooms)
    {
        string[] keys = Enumerable.Range(0, rooms).Select(_ => PushKeyGenerator.Shared.Next()).ToArray();
        using var http = new HttpClient();
        foreach (var batch in keys.Chunk(500))
        {
            string body = "{" + string.Join(',', batch.Select(key => $"\"{key}/Commands/initialized\":1,\"{key}/status\":\"closed\"")) + "}";
            using var reply = await http.PatchAsync(new Uri(server, "Rooms.json"), new StringContent(body, Encoding.UTF8, "application/json"));
            reply.EnsureSuccessStatusCode();
        }
        return keys;
    }

    /// <summary>Collector pauses per second of the window: the server's, and the worst load process's.</summary>
    private sealed record Pauses(double Server, double WorstLoad);

    private sealed record CapacityStep(string Name, int Rooms, LatencySummary Latency, double Offered, long Commands, long Lost, long Doubled, long FailedWrites,
        double ServerMegabytes, double HeapMegabytes, double ServerCores, Pauses Pauses)
    {
        public bool Passed => Latency.P99 < P99Limit && Lost == 0 && Doubled == 0 && FailedWrites == 0 && Offered >= OfferedLimit;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "  {0}, {1,6:N0} rooms: {2}\n                offered {3:0.0} % of the intended commands; acknowledged {4:N0}, lost {5}, doubled {6}, failed writes {7};\n                working set {8:0} MB ({9:0.0} KB per room){10} -> {11}",
            Name, Rooms, Latency, Offered * 100, Commands, Lost, Doubled, FailedWrites, ServerMegabytes, ServerMegabytes * 1024 / Rooms,
            Name == "durable redis" ? "" : string.Format(CultureInfo.InvariantCulture, ", managed heap {3:0} MB, CPU {0:0.00} cores; collector pauses per second: server {1:0} ms, worst load process {2:0} ms", ServerCores, Pauses.Server, Pauses.WorstLoad, HeapMegabytes),
            Passed ? "pass" : "FAIL");
    }
}
