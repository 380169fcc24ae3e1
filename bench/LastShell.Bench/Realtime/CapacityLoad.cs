using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One share of the capacity load, in a process of its own so that no single collector carries every client:
/// the two players of each of its rooms. The parent says when the measured window starts and ends (monotonic
/// clock, the same in every process), and gets the counts, this process's collector pauses and CPU back, and the
/// latencies in a file.
/// </summary>
internal static class CapacityLoad
{
    public const string Mode = "load-process";
    public const string RedisPrefix = "redis:";

    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(60);

    /// <param name="server">Our server's address, or <c>redis:</c> and the endpoint of the durable Redis anchor.</param>
    /// <param name="source">The loopback address this process connects from.</param>
    public static async Task<int> RunAsync(string server, string roomsFile, string latenciesFile, string source)
    {
        string[] rooms = await File.ReadAllLinesAsync(roomsFile);
        var random = new Random(roomsFile.GetHashCode(StringComparison.Ordinal));
        bool redis = server.StartsWith(RedisPrefix, StringComparison.Ordinal);
        await using var writes = redis ? await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(server[RedisPrefix.Length..]) : null;
        await using var subscriptions = redis ? await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(server[RedisPrefix.Length..]) : null;
        IPEndPoint? endpoint = redis ? null : IPEndPoint.Parse(new Uri(server).Authority);
        IPAddress from = IPAddress.Parse(source);
        ICapacityPlayer Player(string key) => redis
            ? new RedisCapacityPlayer(writes!, subscriptions!, key, BenchClients.PlayerId(random))
            : new CapacityPlayer(endpoint!, from, key, BenchClients.PlayerId(random));
        var players = new List<ICapacityPlayer>(rooms.Length * 2);
        try
        {
            // Connect in batches, so that the listen backlog never overflows.
            foreach (var batch in rooms.Chunk(200))
            {
                var joined = batch.SelectMany(key => new[] { Player(key), Player(key) }).ToList();
                players.AddRange(joined);
                await Task.WhenAll(joined.Select(player => player.Ready)).WaitAsync(ConnectTimeout);
            }
            Console.WriteLine("ready");
            long[] window = (await Console.In.ReadLineAsync())!.Split(' ').Select(tick => long.Parse(tick, CultureInfo.InvariantCulture)).ToArray();
            TimeSpan pausedBefore = GC.GetTotalPauseDuration();
            TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            await Task.Factory.StartNew(() => CapacitySchedule.Run(players, window[0], window[1], random), TaskCreationOptions.LongRunning);
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
            double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            int lost = await SettleAsync(players);
            await using (var file = new BinaryWriter(File.Create(latenciesFile)))
            {
                foreach (double latency in players.SelectMany(player => player.Tally.Latencies(window[0], window[1])))
                    file.Write(latency);
            }
            var tallies = players.Select(player => player.Tally).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"done {tallies.Sum(t => t.Acknowledged().Count)} {lost} {tallies.Sum(t => t.Doubled)} {tallies.Sum(t => t.FailedWrites)} {paused:0} {tallies.Sum(t => t.SentInWindow)} {cpu:0}"));
            await Console.In.ReadToEndAsync();
            return 0;
        }
        finally
        {
            foreach (var player in players)
                player.Dispose();
        }
    }

    /// <summary>Waits until every acknowledged command reached both players of its room; returns how many deliveries are missing.</summary>
    private static async Task<int> SettleAsync(List<ICapacityPlayer> players)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            int missing = 0;
            for (int i = 0; i < players.Count; i += 2)
            {
                var (one, other) = (players[i].Tally, players[i + 1].Tally);
                var room = one.Acknowledged().Concat(other.Acknowledged()).ToList();
                missing += room.Count(key => !one.HasReceived(key)) + room.Count(key => !other.HasReceived(key));
            }
            if (missing == 0 || clock.Elapsed > Settle)
                return missing;
            await Task.Delay(200);
        }
    }
}
