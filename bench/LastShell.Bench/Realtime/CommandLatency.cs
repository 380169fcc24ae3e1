using System.Collections.Concurrent;
using System.Diagnostics;
using LastShell.Realtime.Identity;
using LastShell.Realtime.Keys;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One room, two clients: one appends commands as PUTs to fresh push-key paths, the other receives them through
/// child-added. Closed loop, so each figure is one command's trip with nothing queued before it.
/// </summary>
internal static class CommandLatency
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <param name="signedIn">
    /// Both clients sign in, and the appender writes the room as the game does, seated, so a server with the game's
    /// rules takes its commands.
    /// </param>
    public static async Task<LatencySummary> MeasureAsync(Uri server, int count, int warmup, bool signedIn = false)
    {
        using var appenderIdentity = new IdentitySession(IdentityService.ForServer(server), new MemoryRefreshTokenStore());
        using var receiverIdentity = new IdentitySession(IdentityService.ForServer(server), new MemoryRefreshTokenStore());
        using var appender = signedIn ? BenchClients.Create(server, appenderIdentity) : BenchClients.Create(server);
        using var receiver = signedIn ? BenchClients.Create(server, receiverIdentity) : BenchClients.Create(server);
        string room = "Rooms/" + PushKeyGenerator.Shared.Next();
        var commands = appender.Child(room + "/Commands");
        string id = BenchClients.PlayerId(new Random(1));
        if (signedIn)
        {
            string uid = await appenderIdentity.SignInAsync();
            await appender.Child(room).SetValueAsync(new Dictionary<string, object?>
            {
                ["status"] = "open",
                ["Players"] = new Dictionary<string, object?> { [id] = "bench-0" },
                ["Commands"] = new Dictionary<string, object?> { ["initialized"] = 1L },
                ["Seats"] = new Dictionary<string, object?> { [uid] = id },
            });
        }
        else
        {
            await commands.Child("initialized").SetValueAsync(1);
        }
        var arrivals = new ConcurrentDictionary<string, long>();
        using var arrived = new SemaphoreSlim(0);
        receiver.Child(room + "/Commands").ChildAdded += (_, e) =>
        {
            arrivals[e.Snapshot.Key!] = Stopwatch.GetTimestamp();
            arrived.Release();
        };
        if (!await arrived.WaitAsync(Timeout))
            throw new TimeoutException("the receiver never saw the start marker");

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
