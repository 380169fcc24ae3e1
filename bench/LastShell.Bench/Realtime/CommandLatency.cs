using System.Collections.Concurrent;
using System.Diagnostics;
using LastShell.Realtime;
using LastShell.Realtime.Identity;
using LastShell.Realtime.Keys;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One room, two clients: one appends commands as PUTs to fresh push-key paths, the other receives them through
/// child-added. Closed loop, so each figure is one command's trip with nothing queued before it. The room stays
/// open between rounds, so rounds of several contenders can take turns.
/// </summary>
internal sealed class CommandLatency : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly IdentitySession _appenderIdentity;
    private readonly IdentitySession _receiverIdentity;
    private readonly RealtimeClient _appender;
    private readonly RealtimeClient _receiver;
    private readonly ConcurrentDictionary<string, long> _arrivals = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private DatabaseReference _commands = null!;
    private string _player = "";

    private CommandLatency(Uri server, bool signedIn)
    {
        _appenderIdentity = new IdentitySession(IdentityService.ForServer(server), new MemoryRefreshTokenStore());
        _receiverIdentity = new IdentitySession(IdentityService.ForServer(server), new MemoryRefreshTokenStore());
        _appender = signedIn ? BenchClients.Create(server, _appenderIdentity) : BenchClients.Create(server);
        _receiver = signedIn ? BenchClients.Create(server, _receiverIdentity) : BenchClients.Create(server);
    }

    /// <summary>One run of <paramref name="count"/> commands after <paramref name="warmup"/> unmeasured ones.</summary>
    public static async Task<LatencySummary> MeasureAsync(Uri server, int count, int warmup, bool signedIn = false)
    {
        using var round = await OpenAsync(server, signedIn);
        var samples = new List<double>(count);
        await round.RunAsync(warmup, null);
        await round.RunAsync(count, samples);
        return LatencySummary.From(samples);
    }

    /// <param name="signedIn">
    /// Both clients sign in, and the appender writes the room as the game does, seated, so a server with the game's
    /// rules takes its commands.
    /// </param>
    public static async Task<CommandLatency> OpenAsync(Uri server, bool signedIn)
    {
        var round = new CommandLatency(server, signedIn);
        try
        {
            await round.OpenRoomAsync(signedIn);
            return round;
        }
        catch
        {
            round.Dispose();
            throw;
        }
    }

    /// <summary>Sends <paramref name="count"/> commands one at a time, adding each one's trip in milliseconds to <paramref name="samples"/>.</summary>
    public async Task RunAsync(int count, List<double>? samples)
    {
        for (int i = 0; i < count; i++)
        {
            var place = _commands.Push();
            long sent = Stopwatch.GetTimestamp();
            var acknowledged = place.SetValueAsync($"{_player}-shoot-True");
            if (!await _arrived.WaitAsync(Timeout))
                throw new TimeoutException($"command {i} never arrived");
            await acknowledged;
            if (_arrivals.TryRemove(place.Key!, out long arrived))
                samples?.Add(Stopwatch.GetElapsedTime(sent, arrived).TotalMilliseconds);
        }
    }

    public void Dispose()
    {
        _appender.Dispose();
        _receiver.Dispose();
        _appenderIdentity.Dispose();
        _receiverIdentity.Dispose();
        _arrived.Dispose();
    }

    private async Task OpenRoomAsync(bool signedIn)
    {
        string room = "Rooms/" + PushKeyGenerator.Shared.Next();
        _commands = _appender.Child(room + "/Commands");
        _player = BenchClients.PlayerId(new Random(1));
        if (signedIn)
        {
            string uid = await _appenderIdentity.SignInAsync();
            await _appender.Child(room).SetValueAsync(new Dictionary<string, object?>
            {
                ["status"] = "open",
                ["Players"] = new Dictionary<string, object?> { [_player] = "bench-0" },
                ["Commands"] = new Dictionary<string, object?> { ["initialized"] = 1L },
                ["Seats"] = new Dictionary<string, object?> { [uid] = _player },
            });
        }
        else
        {
            await _commands.Child("initialized").SetValueAsync(1);
        }
        _receiver.Child(room + "/Commands").ChildAdded += (_, e) =>
        {
            _arrivals[e.Snapshot.Key!] = Stopwatch.GetTimestamp();
            _arrived.Release();
        };
        if (!await _arrived.WaitAsync(Timeout))
            throw new TimeoutException("the receiver never saw the start marker");
        _arrivals.Clear();
    }
}
