using System.Diagnostics;
using StackExchange.Redis;

namespace LastShell.Bench.Realtime;

/// <summary>
/// The same closed-loop round through Redis, one publisher and one subscriber connection: plain pub/sub, or the
/// durable form of a command, stored in the room's list and published in one MULTI (RPUSH + PUBLISH) on a server
/// that syncs its append-only file before it replies.
/// </summary>
internal static class RedisRound
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Null when no redis-server is installed.</summary>
    public static async Task<LatencySummary?> MeasureAsync(int count, int warmup, bool durable)
    {
        await using var server = RedisServer.Start(durable);
        if (server is null)
            return null;
        await using var publisher = await server.ConnectAsync();
        await using var subscriber = await server.ConnectAsync();
        return await RoundAsync(publisher, subscriber, count, warmup, durable);
    }

    private static async Task<LatencySummary> RoundAsync(ConnectionMultiplexer publisher, ConnectionMultiplexer subscriber, int count, int warmup, bool durable)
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
        var database = publisher.GetDatabase();
        var samples = new List<double>(count);
        for (int i = 0; i < warmup + count; i++)
        {
            long sent = Stopwatch.GetTimestamp();
            Task acknowledged = durable ? StoreAndPublishAsync(database, channel, "p1-shoot-True") : publish.PublishAsync(channel, "p1-shoot-True");
            if (!await arrived.WaitAsync(Timeout))
                throw new TimeoutException($"message {i} never arrived");
            await acknowledged;
            if (i >= warmup)
                samples.Add(Stopwatch.GetElapsedTime(sent, Volatile.Read(ref arrivedAt)).TotalMilliseconds);
        }
        return LatencySummary.From(samples);
    }

    /// <summary>RPUSH and PUBLISH in one MULTI: stored in the list and published together, acknowledged once synced.</summary>
    public static Task StoreAndPublishAsync(IDatabase database, RedisChannel channel, string command)
    {
        var transaction = database.CreateTransaction();
        _ = transaction.ListRightPushAsync("Rooms/bench/Commands", command);
        _ = transaction.PublishAsync(channel, command);
        return transaction.ExecuteAsync();
    }
}
