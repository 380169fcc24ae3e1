using System.Diagnostics;
using System.Globalization;
using StackExchange.Redis;

namespace LastShell.Bench.Realtime;

/// <summary>
/// The same device on durable Redis: it subscribes to its room's channel and every 500 ms stores a command in the
/// room's list and publishes it in one MULTI (RPUSH + PUBLISH) on a server with <c>appendfsync always</c>. Redis
/// clients multiplex: a load process shares one connection for writes and one for subscriptions.
/// </summary>
internal sealed class RedisCapacityPlayer : ICapacityPlayer
{
    private readonly IDatabase _database;
    private readonly RedisChannel _channel;
    private readonly string _list;
    private readonly string _id;
    private int _sequence;

    public RedisCapacityPlayer(ConnectionMultiplexer writes, ConnectionMultiplexer subscriptions, string roomKey, string id)
    {
        _database = writes.GetDatabase();
        _id = id;
        _list = $"Rooms/{roomKey}/Commands";
        _channel = RedisChannel.Literal(_list);
        Ready = subscriptions.GetSubscriber().SubscribeAsync(_channel, (_, message) => OnCommand(message!));
    }

    public Task Ready { get; }

    public CapacityTally Tally { get; } = new();

    public void Send(bool inWindow)
    {
        Tally.Sent(inWindow);
        string command = string.Create(CultureInfo.InvariantCulture, $"{_id}-emote-{++_sequence}-{Stopwatch.GetTimestamp()}");
        var transaction = _database.CreateTransaction();
        _ = transaction.ListRightPushAsync(_list, command);
        _ = transaction.PublishAsync(_channel, command);
        _ = transaction.ExecuteAsync().ContinueWith(
            write => Tally.Answered(command, inWindow, write.IsCompletedSuccessfully && write.Result), TaskScheduler.Default);
    }

    // The command is its own key: it names its sender and sequence number.
    private void OnCommand(string command) =>
        Tally.Received(command, long.Parse(command.AsSpan(command.LastIndexOf('-') + 1), CultureInfo.InvariantCulture));

    public void Dispose()
    {
    }
}
