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
    private readonly Lock _gate = new();
    private readonly HashSet<string> _received = [];
    private readonly List<(long Sent, double Milliseconds)> _latencies = [];
    private readonly List<string> _acknowledged = [];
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

    public int Doubled { get; private set; }

    public int FailedWrites { get; private set; }

    public int SentInWindow { get; private set; }

    public Task PlayAsync(TimeSpan phase, Func<bool> inWindow, CancellationToken stop) => CapacitySchedule.RunAsync(phase, stop, () =>
    {
        bool counted = inWindow();
        if (counted)
            SentInWindow++;
        string command = string.Create(CultureInfo.InvariantCulture, $"{_id}-emote-{++_sequence}-{Stopwatch.GetTimestamp()}");
        var transaction = _database.CreateTransaction();
        _ = transaction.ListRightPushAsync(_list, command);
        _ = transaction.PublishAsync(_channel, command);
        _ = transaction.ExecuteAsync().ContinueWith(write =>
        {
            lock (_gate)
            {
                if (!write.IsCompletedSuccessfully || !write.Result)
                    FailedWrites++;
                else if (counted)
                    _acknowledged.Add(command);
            }
        }, TaskScheduler.Default);
    });

    public List<string> Acknowledged()
    {
        lock (_gate)
            return [.. _acknowledged];
    }

    public bool HasReceived(string key)
    {
        lock (_gate)
            return _received.Contains(key);
    }

    public List<double> Latencies(long sentFrom, long sentUntil)
    {
        lock (_gate)
            return [.. _latencies.Where(l => l.Sent >= sentFrom && l.Sent < sentUntil).Select(l => l.Milliseconds)];
    }

    private void OnCommand(string command)
    {
        long now = Stopwatch.GetTimestamp();
        long sent = long.Parse(command.Split('-')[3], CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (!_received.Add(command))
                Doubled++;
            _latencies.Add((sent, Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds));
        }
    }

    public void Dispose()
    {
    }
}
