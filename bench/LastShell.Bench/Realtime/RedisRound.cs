using System.Diagnostics;
using StackExchange.Redis;

namespace LastShell.Bench.Realtime;

/// <summary>
/// The same closed-loop round through Redis, one publisher and one subscriber connection: plain pub/sub, or the
/// durable form of a command, stored in the room's list and published in one MULTI (RPUSH + PUBLISH) on a server
/// that syncs its append-only file before it replies. The server stays up between rounds.
/// </summary>
internal sealed class RedisRound : IAsyncDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private static readonly RedisChannel Channel = RedisChannel.Literal("Rooms/bench/Commands");

    private readonly RedisServer _server;
    private readonly ConnectionMultiplexer _publisher;
    private readonly ConnectionMultiplexer _subscriber;
    private readonly bool _durable;
    private readonly SemaphoreSlim _arrived = new(0);
    private long _arrivedAt;

    private RedisRound(RedisServer server, ConnectionMultiplexer publisher, ConnectionMultiplexer subscriber, bool durable)
    {
        _server = server;
        _publisher = publisher;
        _subscriber = subscriber;
        _durable = durable;
    }

    /// <summary>Null when no redis-server is installed.</summary>
    public static async Task<RedisRound?> OpenAsync(bool durable)
    {
        var server = RedisServer.Start(durable);
        if (server is null)
            return null;
        var publisher = await server.ConnectAsync();
        var subscriber = await server.ConnectAsync();
        var round = new RedisRound(server, publisher, subscriber, durable);
        await subscriber.GetSubscriber().SubscribeAsync(Channel, (_, _) =>
        {
            Volatile.Write(ref round._arrivedAt, Stopwatch.GetTimestamp());
            round._arrived.Release();
        });
        return round;
    }

    /// <summary>Sends <paramref name="count"/> messages one at a time, adding each one's trip in milliseconds to <paramref name="samples"/>.</summary>
    public async Task RunAsync(int count, List<double>? samples)
    {
        var publish = _publisher.GetSubscriber();
        var database = _publisher.GetDatabase();
        for (int i = 0; i < count; i++)
        {
            long sent = Stopwatch.GetTimestamp();
            Task acknowledged = _durable ? StoreAndPublishAsync(database, Channel, "p1-shoot-True") : publish.PublishAsync(Channel, "p1-shoot-True");
            if (!await _arrived.WaitAsync(Timeout))
                throw new TimeoutException($"message {i} never arrived");
            await acknowledged;
            samples?.Add(Stopwatch.GetElapsedTime(sent, Volatile.Read(ref _arrivedAt)).TotalMilliseconds);
        }
    }

    /// <summary>RPUSH and PUBLISH in one MULTI: stored in the list and published together, acknowledged once synced.</summary>
    public static Task StoreAndPublishAsync(IDatabase database, RedisChannel channel, string command)
    {
        var transaction = database.CreateTransaction();
        _ = transaction.ListRightPushAsync("Rooms/bench/Commands", command);
        _ = transaction.PublishAsync(channel, command);
        return transaction.ExecuteAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await _publisher.DisposeAsync();
        await _subscriber.DisposeAsync();
        await _server.DisposeAsync();
        _arrived.Dispose();
    }
}
