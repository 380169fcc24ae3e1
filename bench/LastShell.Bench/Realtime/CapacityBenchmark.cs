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
/// <param name="serverEnvironment">Variables for the server process beside those of its collector, e.g. collector settings to try.</param>
/// <param name="anchor">False skips the Redis column, when trying server settings against each other.</param>
/// <param name="serverCollector">The server's collector: as <c>lastshell serve</c> sets it unless another is being tried.</param>
/// <param name="warmup">
/// From the load's start to the window's; longer, it leaves out the full collections a fresh server makes while its
/// heap fills with the connections, which otherwise often fall in the window.
/// </param>
internal sealed class CapacityBenchmark(TimeSpan window, IReadOnlyDictionary<string, string> serverEnvironment, bool anchor = true,
    ServerCollector serverCollector = ServerCollector.Serving, TimeSpan? warmup = null)
{
    private const double P99Limit = 50;
    private const double OfferedLimit = 0.99;
    private const int RoomsPerLoadProcess = 500;
    private readonly TimeSpan _warmup = warmup ?? TimeSpan.FromSeconds(3);

    // Each load process runs the workstation collector without background collections: several server collectors
    // on one machine would stop the world on every core at once, and the background one paused a load process
    // 80-130 ms a second at 2,000 rooms against 35 ms without it; a young generation of 64 MB makes its collections
    // rare. Socket completions run on the thread that polls the sockets, so the load wakes no other thread per event.
    private static readonly Dictionary<string, string> LoadEnvironment = new()
    {
        ["DOTNET_gcConcurrent"] = "0",
        ["DOTNET_GCgen0size"] = "0x4000000",
        ["DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"] = "1",
    };

    // The server's own files (journal, runtime, listening socket: about 40) beside a room's four connections.
    private const int FilesBesideConnections = 256;

    private readonly Dictionary<string, (int Rooms, double Megabytes)> _previous = [];

    public async Task RunAsync(IReadOnlyList<int> steps)
    {
        Console.WriteLine($"capacity: rooms of 2 streaming players, one command per player every 500 ms, {window.TotalSeconds:0} s measured per step");
        if (warmup is { } given)
            Console.WriteLine($"  {given.TotalSeconds:0} s of load before each window");
        if (serverEnvironment.Count > 0)
            Console.WriteLine($"  server environment: {string.Join(' ', serverEnvironment.Select(pair => $"{pair.Key}={pair.Value}"))}");
        if (serverCollector != ServerCollector.Serving)
            Console.WriteLine($"  server collector: {serverCollector}");
        long openFiles = CapacityFileLimit.Raise(steps.Max() * 4L + FilesBesideConnections);
        // A step this machine cannot open runs as the largest one it can, in hundreds of rooms.
        int ceiling = (int)Math.Min(int.MaxValue / 4, (openFiles - FilesBesideConnections) / 4 / 100 * 100);
        if (steps.Max() > ceiling)
        {
            Console.WriteLine($"  {steps.Max():N0} rooms need {steps.Max() * 4L + FilesBesideConnections:N0} open files and this machine allows {openFiles:N0}: the steps above {ceiling:N0} rooms run as {ceiling:N0}");
            steps = steps.Select(step => Math.Min(step, ceiling)).Distinct().ToArray();
        }
        bool redis = anchor && RedisServer.Installed;
        if (anchor && !redis)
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
                var (child, uri) = await ServerChild.StartAsync(Path.Combine(data, "server"), rooms * 4 + 1024, collector: serverCollector, environment: serverEnvironment);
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
                // Each load process connects from an address of its own: one address has ports for 28,000 connections.
                string source = $"127.0.0.{10 + index}";
                loads.Add((BenchProcess.Start(LoadEnvironment, CapacityLoad.Mode, address, roomsFile, latenciesFile, source), latenciesFile));
            }
            foreach (var (load, _) in loads)
                await load.ExpectAsync("ready", TimeSpan.FromMinutes(2));
            string name = redis ? "durable redis" : "realtime server";
            Console.WriteLine($"  {name}, {rooms:N0} rooms: {rooms * 2:N0} {(redis ? "subscriptions" : "streams")} open in {connecting.Elapsed.TotalSeconds:0.0} s, from {loads.Count} load processes");

            long windowStart = Stopwatch.GetTimestamp() + (long)(_warmup.TotalSeconds * Stopwatch.Frequency);
            long windowEnd = windowStart + (long)(window.TotalSeconds * Stopwatch.Frequency);
            foreach (var (load, _) in loads)
                await load.SayAsync(string.Create(CultureInfo.InvariantCulture, $"{windowStart} {windowEnd}"));
            await Task.Delay(_warmup);
            TimeSpan cpuBefore = server?.ProcessorTime ?? redisServer!.ProcessorTime;
            var before = server is null ? null : await ServerChild.CollectorAsync(server);
            await Task.Delay(window);
            TimeSpan cpu = (server?.ProcessorTime ?? redisServer!.ProcessorTime) - cpuBefore;
            var collector = server is null ? null : (await ServerChild.CollectorAsync(server)).Since(before!);
            double memory = server?.WorkingSetMegabytes ?? redisServer!.WorkingSetMegabytes;
            double heap = server is null ? 0 : await ServerChild.HeapMegabytesAsync(server);

            var counts = new long[5];
            long loadPause = 0;
            double loadCpu = 0;
            var latencies = new List<double>();
            foreach (var (load, file) in loads)
            {
                long[] done = (await load.ExpectAsync("done ", TimeSpan.FromMinutes(1))).Split(' ').Select(n => long.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                for (int i = 0; i < 4; i++)
                    counts[i] += done[i];
                counts[4] += done[5];
                loadPause = Math.Max(loadPause, done[4]);
                loadCpu += done[6];
                latencies.AddRange(ReadLatencies(file));
            }
            double seconds = window.TotalSeconds;
            var loadFigures = new LoadFigures(loads.Count, loadCpu / 1000 / seconds, loadPause / seconds);
            double intended = rooms * 2 * (window / CapacitySchedule.Period);
            double? slope = _previous.TryGetValue(name, out var last) && rooms > last.Rooms ? (memory - last.Megabytes) * 1024 / (rooms - last.Rooms) : null;
            _previous[name] = (rooms, memory);
            var figures = new ServerFigures(memory, slope, heap, cpu / window, collector, counts[0]);
            return new CapacityStep(name, rooms, LatencySummary.From(latencies), counts[4] / intended, counts[0], counts[1], counts[2], counts[3], figures, loadFigures);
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

    /// <summary>The load processes: how many, their CPU in cores together, and the worst one's collector pauses per second.</summary>
    private sealed record LoadFigures(int Processes, double Cores, double WorstPause);

    /// <summary>The server's working set (and its growth per room since the step before), heap, CPU and collector over the window.</summary>
    private sealed record ServerFigures(double Megabytes, double? SlopeKilobytes, double HeapMegabytes, double Cores, CollectorFigures? Collector, long Commands);

    private sealed record CapacityStep(string Name, int Rooms, LatencySummary Latency, double Offered, long Commands, long Lost, long Doubled, long FailedWrites,
        ServerFigures Server, LoadFigures Load)
    {
        public bool Passed => Latency.P99 < P99Limit && Lost == 0 && Doubled == 0 && FailedWrites == 0 && Offered >= OfferedLimit;

        public override string ToString()
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"  {Name}, {Rooms,6:N0} rooms: {Latency}\n");
            text.Append(CultureInfo.InvariantCulture, $"                offered {Offered * 100:0.0} % of the intended commands; acknowledged {Commands:N0}, lost {Lost}, doubled {Doubled}, failed writes {FailedWrites};\n");
            text.Append(CultureInfo.InvariantCulture, $"                working set {Server.Megabytes:0} MB ({Server.Megabytes * 1024 / Rooms:0.0} KB per room");
            if (Server.SlopeKilobytes is { } slope)
                text.Append(CultureInfo.InvariantCulture, $", {slope:0.0} KB per room added since the step before");
            text.Append(CultureInfo.InvariantCulture, $"), CPU {Server.Cores:0.00} cores");
            if (Server.Collector is { } gc)
            {
                text.Append(CultureInfo.InvariantCulture, $", managed heap {Server.HeapMegabytes:0} MB;\n                server collector: {gc.PauseMilliseconds / gc.Seconds:0} ms paused a second, longest pause in the window ");
                text.Append(CultureInfo.InvariantCulture, $"{gc.LongestPauseMilliseconds:0} ms, collections gen0/1/2 {gc.Gen0}/{gc.Gen1}/{gc.Gen2}, {gc.AllocatedBytes / 1024.0 / Math.Max(1, Server.Commands):0.0} KB allocated per command");
            }
            text.Append(CultureInfo.InvariantCulture, $";\n                load: {Load.Processes} processes, {Load.Cores:0.00} cores together, worst collector pauses {Load.WorstPause:0} ms a second -> {(Passed ? "pass" : "FAIL")}");
            return text.ToString();
        }
    }
}
