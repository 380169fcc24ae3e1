using System.Collections.Concurrent;
using System.Diagnostics;
using LastShell.Realtime.Keys;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One room, two clients: one appends commands as PUTs to fresh push-key paths, the other receives them through
/// child-added. Closed loop, so each figure is one command's trip with nothing queued before it.
/// </summary>
internal static class CommandLatency
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public static async Task<LatencySummary> MeasureAsync(Uri server, int count, int warmup)
    {
        using var appender = BenchClients.Create(server);
        using var receiver = BenchClients.Create(server);
        string room = "Rooms/" + PushKeyGenerator.Shared.Next();
        var commands = appender.Child(room + "/Commands");
        await commands.Child("initialized").SetValueAsync(1);
        var arrivals = new ConcurrentDictionary<string, long>();
        using var arrived = new SemaphoreSlim(0);
        receiver.Child(room + "/Commands").ChildAdded += (_, e) =>
        {
            arrivals[e.Snapshot.Key!] = Stopwatch.GetTimestamp();
            arrived.Release();
        };
        if (!await arrived.WaitAsync(Timeout))
            throw new TimeoutException("the receiver never saw the start marker");

        string id = BenchClients.PlayerId(new Random(1));
        var samples = new List<double>(count);
        for (int i = 0; i < warmup + count; i++)
        {
            var place = commands.Push();
            long sent = Stopwatch.GetTimestamp();
            var acknowledged = place.SetValueAsync($"{id}-shoot-True");
            if (!await arrived.WaitAsync(Timeout))
                throw new TimeoutException($"command {i} never arrived");
            await acknowledged;
            if (i >= warmup)
                samples.Add(Stopwatch.GetElapsedTime(sent, arrivals[place.Key!]).TotalMilliseconds);
        }
        return LatencySummary.From(samples);
    }
}
