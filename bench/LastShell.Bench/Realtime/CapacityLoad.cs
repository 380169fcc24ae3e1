using System.Diagnostics;
using System.Globalization;
using LastShell.Realtime.Http;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One share of the capacity load, in a process of its own so that no single collector carries every client:
/// the two players of each of its rooms. The parent says when the measured window starts and ends (monotonic
/// clock, the same in every process), and gets the counts and this process's collector pauses back, and the
/// latencies in a file.
/// </summary>
internal static class CapacityLoad
{
    public const string Mode = "load-process";
    public const string RedisPrefix = "redis:";

    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(60);

    /// <param name="server">Our server's address, or <c>redis:</c> and the endpoint of the durable Redis anchor.</param>
    public static async Task<int> RunAsync(string server, string roomsFile, string latenciesFile)
    {
        string[] rooms = await File.ReadAllLinesAsync(roomsFile);
        var random = new Random(roomsFile.GetHashCode(StringComparison.Ordinal));
        using var handler = new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) };
        var options = new HttpBackendOptions { Handler = handler };
        bool redis = server.StartsWith(RedisPrefix, StringComparison.Ordinal);
        await using var writes = redis ? await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(server[RedisPrefix.Length..]) : null;
        await using var subscriptions = redis ? await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(server[RedisPrefix.Length..]) : null;
        ICapacityPlayer Player(string key) => redis
            ? new RedisCapacityPlayer(writes!, subscriptions!, key, BenchClients.PlayerId(random))
            : new CapacityPlayer(new Uri(server), options, key, BenchClients.PlayerId(random));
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
            await PlayAsync(players, window[0], window[1], random);
            double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            int lost = await SettleAsync(players);
            await using (var file = new BinaryWriter(File.Create(latenciesFile)))
            {
                foreach (double latency in players.SelectMany(player => player.Latencies(window[0], window[1])))
                    file.Write(latency);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"done {players.Sum(p => p.Acknowledged().Count)} {lost} {players.Sum(p => p.Doubled)} {players.Sum(p => p.FailedWrites)} {paused:0} {players.Sum(p => p.SentInWindow)}"));
            await Console.In.ReadToEndAsync();
            return 0;
        }
        finally
        {
            foreach (var player in players)
                player.Dispose();
        }
    }

    private static async Task PlayAsync(List<ICapacityPlayer> players, long windowStart, long windowEnd, Random random)
    {
        bool InWindow()
        {
            long now = Stopwatch.GetTimestamp();
            return now >= windowStart && now < windowEnd;
        }
        using var stop = new CancellationTokenSource();
        var playing = players.Select(player => player.PlayAsync(TimeSpan.FromMilliseconds(random.Next(500)), InWindow, stop.Token)).ToList();
        await Task.Delay(Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), windowEnd));
        await stop.CancelAsync();
        await Task.WhenAll(playing);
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
                var room = players[i].Acknowledged().Concat(players[i + 1].Acknowledged()).ToList();
                missing += room.Count(key => !players[i].HasReceived(key)) + room.Count(key => !players[i + 1].HasReceived(key));
            }
            if (missing == 0 || clock.Elapsed > Settle)
                return missing;
            await Task.Delay(200);
        }
    }
}
