using System.Diagnostics;
using System.Globalization;
using System.Text;
using LastShell.Realtime.Keys;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Rooms of two streaming players, each appending a command every 500 ms, against the server in its own
/// process, with the players spread over a few load processes. The room count steps up until p99 reaches 50 ms
/// or a command is lost, doubled or refused.
/// </summary>
internal sealed class CapacityBenchmark(TimeSpan window)
{
    private const double P99Limit = 50;
    private const int RoomsPerLoadProcess = 250;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(3);

    // Each load process keeps the default workstation collector: several server collectors on one machine would
    // stop the world on every core at once.
    private static readonly Dictionary<string, string> LoadEnvironment = [];

    public async Task RunAsync(IReadOnlyList<int> steps)
    {
        Console.WriteLine($"capacity: rooms of 2 streaming players, one command per player every 500 ms, {window.TotalSeconds:0} s measured per step");
        int best = 0;
        foreach (int rooms in steps)
        {
            var step = await RunStepAsync(rooms);
            Console.WriteLine(step);
            if (!step.Passed)
                break;
            best = rooms;
        }
        Console.WriteLine($"  largest room count with p99 under {P99Limit} ms and nothing lost or doubled: {best:N0}");
    }

    private async Task<CapacityStep> RunStepAsync(int rooms)
    {
        string data = BenchClients.NewDataDirectory("capacity");
        Directory.CreateDirectory(data);
        var loads = new List<(BenchProcess Process, string Latencies)>();
        try
        {
            var (server, address) = await ServerChild.StartAsync(Path.Combine(data, "server"), rooms * 4 + 1024);
            await using var serverProcess = server;
            string[] roomKeys = await SeedRoomsAsync(address, rooms);
            var connecting = Stopwatch.StartNew();
            foreach (var (share, index) in roomKeys.Chunk(RoomsPerLoadProcess).Select((share, index) => (share, index)))
            {
                string roomsFile = Path.Combine(data, $"rooms-{index}.txt");
                await File.WriteAllLinesAsync(roomsFile, share);
                string latenciesFile = Path.Combine(data, $"latencies-{index}.bin");
                loads.Add((BenchProcess.Start(LoadEnvironment, CapacityLoad.Mode, address.ToString(), roomsFile, latenciesFile), latenciesFile));
            }
            foreach (var (load, _) in loads)
                await load.ExpectAsync("ready", TimeSpan.FromMinutes(2));
            Console.WriteLine($"  {rooms:N0} rooms: {rooms * 2:N0} streams open in {connecting.Elapsed.TotalSeconds:0.0} s, from {loads.Count} load processes");

            long windowStart = Stopwatch.GetTimestamp() + (long)(Warmup.TotalSeconds * Stopwatch.Frequency);
            long windowEnd = windowStart + (long)(window.TotalSeconds * Stopwatch.Frequency);
            foreach (var (load, _) in loads)
                await load.SayAsync(string.Create(CultureInfo.InvariantCulture, $"{windowStart} {windowEnd}"));
            await Task.Delay(Warmup);
            TimeSpan cpuBefore = server.ProcessorTime;
            double pausedBefore = await ServerChild.CollectorPauseAsync(server);
            await Task.Delay(window);
            TimeSpan cpu = server.ProcessorTime - cpuBefore;
            double serverPause = await ServerChild.CollectorPauseAsync(server) - pausedBefore;
            double memory = server.WorkingSetMegabytes;

            var counts = new long[4];
            long loadPause = 0;
            var latencies = new List<double>();
            foreach (var (load, file) in loads)
            {
                long[] done = (await load.ExpectAsync("done ", TimeSpan.FromMinutes(1))).Split(' ').Select(n => long.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                for (int i = 0; i < counts.Length; i++)
                    counts[i] += done[i];
                loadPause = Math.Max(loadPause, done[4]);
                latencies.AddRange(ReadLatencies(file));
            }
            var pauses = new Pauses(serverPause / window.TotalSeconds, loadPause / window.TotalSeconds);
            return new CapacityStep(rooms, LatencySummary.From(latencies), counts[0], counts[1], counts[2], counts[3], memory, cpu / window, pauses);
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

    private sealed record CapacityStep(int Rooms, LatencySummary Latency, long Commands, long Lost, long Doubled, long FailedWrites, double ServerMegabytes, double ServerCores, Pauses Pauses)
    {
        public bool Passed => Latency.P99 < P99Limit && Lost == 0 && Doubled == 0 && FailedWrites == 0;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "  {0,6:N0} rooms: {1}\n                commands {2:N0}, lost {3}, doubled {4}, failed writes {5}; server working set {6:0} MB, server CPU {7:0.00} cores;\n                collector pauses per second: server {8:0} ms, worst load process {9:0} ms -> {10}",
            Rooms, Latency, Commands, Lost, Doubled, FailedWrites, ServerMegabytes, ServerCores, Pauses.Server, Pauses.WorstLoad, Passed ? "pass" : "FAIL");
    }
}
