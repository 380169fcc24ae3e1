using System.Diagnostics;
using System.Globalization;
using LastShell.Realtime;
using LastShell.Realtime.Http;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One device of a room in the capacity test: it streams the room's commands and appends one command every
/// 500 ms, each carrying the moment it was sent, so every receiver can tell its latency.
/// </summary>
internal sealed class CapacityPlayer : ICapacityPlayer
{
    private readonly RealtimeClient _client;
    private readonly DatabaseReference _commands;
    private readonly string _id;
    private readonly Lock _gate = new();
    private readonly HashSet<string> _received = [];
    private readonly List<(long Sent, double Milliseconds)> _latencies = [];
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _sequence;

    public CapacityPlayer(Uri server, HttpBackendOptions options, string roomKey, string id)
    {
        _client = BenchClients.Create(server, options);
        _id = id;
        _commands = _client.Child($"Rooms/{roomKey}/Commands");
        _commands.ChildAdded += OnCommand;
    }

    /// <summary>Completes when the stream has delivered the room's start marker.</summary>
    public Task Ready => _ready.Task;

    public int Doubled { get; private set; }

    public int FailedWrites { get; private set; }

    public int SentInWindow { get; private set; }

    private readonly List<string> _acknowledged = [];

    public Task PlayAsync(TimeSpan phase, Func<bool> inWindow, CancellationToken stop) => CapacitySchedule.RunAsync(phase, stop, () =>
    {
        var place = _commands.Push();
        bool counted = inWindow();
        if (counted)
            SentInWindow++;
        string command = string.Create(CultureInfo.InvariantCulture, $"{_id}-emote-{++_sequence}-{Stopwatch.GetTimestamp()}");
        _ = place.SetValueAsync(command).ContinueWith(write =>
        {
            lock (_gate)
            {
                if (!write.IsCompletedSuccessfully)
                    FailedWrites++;
                else if (counted)
                    _acknowledged.Add(place.Key!);
            }
        }, TaskScheduler.Default);
    });

    /// <summary>Keys of the commands this player appended and the server acknowledged inside the window.</summary>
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

    /// <summary>Latencies of the commands received that were sent between the two timestamps.</summary>
    public List<double> Latencies(long sentFrom, long sentUntil)
    {
        lock (_gate)
            return [.. _latencies.Where(l => l.Sent >= sentFrom && l.Sent < sentUntil).Select(l => l.Milliseconds)];
    }

    private void OnCommand(object? sender, ChildChangedEventArgs e)
    {
        if (e.Snapshot.Key == "initialized")
        {
            _ready.TrySetResult();
            return;
        }
        long now = Stopwatch.GetTimestamp();
        string[] fields = e.Snapshot.Text!.Split('-');
        long sent = long.Parse(fields[3], CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (!_received.Add(e.Snapshot.Key!))
                Doubled++;
            _latencies.Add((sent, Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds));
        }
    }

    public void Dispose() => _client.Dispose();
}
