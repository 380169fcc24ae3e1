using LastShell.RealtimeServer;
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>Pairs of game processes find each other by matchmaking, each pair on a server of its own, and play whole matches.</summary>
public sealed class MatchmakingTests
{
    private const int Pairs = 2;
    private const int MatchesEach = 4;

    [Fact]
    public async Task Devices_that_look_for_a_room_meet_and_every_match_ends_alike_on_both()
    {
        using var data = new TempDirectory();
        var servers = new List<RealtimeServer.RealtimeServer>();
        var devices = new List<LastShellProcess>();
        try
        {
            for (int pair = 0; pair < Pairs; pair++)
            {
                var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
                {
                    Port = 0,
                    DataDirectory = data.Sub($"db{pair}"),
                    LoggerFactory = NullLoggerFactory.Instance,
                });
                await server.StartAsync();
                servers.Add(server);
                devices.Add(DevicePair.Start(server.Address, data.Sub($"a{pair}"), MatchesEach, 300 + pair));
                devices.Add(DevicePair.Start(server.Address, data.Sub($"b{pair}"), MatchesEach, 400 + pair));
            }
            var reports = await Task.WhenAll(devices.Select(DevicePair.FinishAsync));

            for (int pair = 0; pair < Pairs; pair++)
            {
                var (one, other) = (reports[2 * pair], reports[2 * pair + 1]);
                Assert.Equal((MatchesEach, MatchesEach), (one.Played, other.Played));
                foreach (var match in one.Matches)
                    await DevicePair.CheckAsync(servers[pair].Address, match, other.Matches.Single(m => m.Room == match.Room));
            }
        }
        finally
        {
            foreach (var device in devices) device.Dispose();
            foreach (var server in servers) await server.DisposeAsync();
        }
    }
}
