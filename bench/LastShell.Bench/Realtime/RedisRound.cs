using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace LastShell.Bench.Realtime;

/// <summary>
/// The same closed-loop round through Redis pub/sub on this machine, as a yardstick: a redis-server started on a
/// free loopback port (no persistence, as pub/sub has none), one publisher and one subscriber connection.
/// </summary>
internal static class RedisRound
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Null when no redis-server is installed.</summary>
    public static async Task<LatencySummary?> MeasureAsync(int count, int warmup)
    {
        string? executable = FindServer();
        if (executable is null)
            return null;
        int port = FreePort();
        using var server = Process.Start(new ProcessStartInfo(executable)
        {
            ArgumentList = { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        server.OutputDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        try
        {
            string endpoint = $"127.0.0.1:{port},connectRetry=20,connectTimeout=500";
            await using var publisher = await ConnectAsync(endpoint);
            await using var subscriber = await ConnectAsync(endpoint);
            return await RoundAsync(publisher, subscriber, count, warmup);
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    private static async Task<LatencySummary> RoundAsync(ConnectionMultiplexer publisher, ConnectionMultiplexer subscriber, int count, int warmup)
    {
        var channel = RedisChannel.Literal("Rooms/bench/Commands");
        long arrivedAt = 0;
        using var arrived = new SemaphoreSlim(0);
        await subscriber.GetSubscriber().SubscribeAsync(channel, (_, _) =>
        {
            Volatile.Write(ref arrivedAt, Stopwatch.GetTimestamp());
            arrived.Release();
        });
        var publish = publisher.GetSubscriber();
        var samples = new List<double>(count);
        for (int i = 0; i < warmup + count; i++)
        {
            long sent = Stopwatch.GetTimestamp();
            var acknowledged = publish.PublishAsync(channel, "p1-shoot-True");
            if (!await arrived.WaitAsync(Timeout))
                throw new TimeoutException($"message {i} never arrived");
            await acknowledged;
            if (i >= warmup)
                samples.Add(Stopwatch.GetElapsedTime(sent, Volatile.Read(ref arrivedAt)).TotalMilliseconds);
        }
        return LatencySummary.From(samples);
    }

    private static async Task<ConnectionMultiplexer> ConnectAsync(string endpoint)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return await ConnectionMultiplexer.ConnectAsync(endpoint);
            }
            catch (RedisConnectionException) when (clock.Elapsed < Timeout)
            {
                await Task.Delay(100);
            }
        }
    }

    private static string? FindServer() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "redis-server"))
            .FirstOrDefault(File.Exists);

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
