/*
 * Starts devices without a room code, so they have to find each other through the server. The
 * first test gives each pair its own server, which fixes who meets whom, and checks several
 * matches in a row. The second puts four devices on one server at once, where any two may meet,
 * and derives the pairs from the rooms they report. Both leave the comparison of the two sides to
 * DevicePair.CheckAsync.
 */
using LastShell.EndToEnd.Tests.Support;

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
                // With one server for each pair, no device can be matched with one from another
                // pair.
                var server = await TestServer.StartAsync(data.Sub($"db{pair}"));
                servers.Add(server);
                devices.Add(DevicePair.Start(server.Address, data.Sub($"a{pair}"), MatchesEach, 300 + pair));
                devices.Add(DevicePair.Start(server.Address, data.Sub($"b{pair}"), MatchesEach, 400 + pair));
            }
            var reports = await Task.WhenAll(devices.Select(DevicePair.FinishAsync));

            for (int pair = 0; pair < Pairs; pair++)
            {
                var (one, other) = (reports[2 * pair], reports[2 * pair + 1]);
                Assert.Equal((MatchesEach, MatchesEach), (one.Played, other.Played));
                // Rooms are matched by name and not by position; Single fails if the other device
                // did not play in that room or reported it twice.
                foreach (var match in one.Matches)
                    await DevicePair.CheckAsync(servers[pair].Address, match, other.Matches.Single(m => m.Room == match.Room));
            }
        }
        finally
        {
            // The processes go before the servers they are connected to.
            foreach (var device in devices) device.Dispose();
            foreach (var server in servers) await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Four_devices_racing_for_rooms_pair_off_two_by_two_and_no_room_keeps_a_third_entry()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Sub("db"));
        // ToList starts all four processes here and once only; a lazy query would start new ones
        // each time it is enumerated.
        var devices = Enumerable.Range(0, 4).Select(i => DevicePair.Start(server.Address, data.Sub($"d{i}"), 1, 500 + i)).ToList();
        try
        {
            var reports = await Task.WhenAll(devices.Select(DevicePair.FinishAsync));

            var rooms = reports.Select(r => r.Matches.Single()).GroupBy(m => m.Room).ToList();
            // Four reports in two rooms can be split two and two or three and one; the check in
            // the loop rules out the second.
            Assert.Equal(2, rooms.Count);
            foreach (var room in rooms)
            {
                // In a room with a single report, First and Last are the same match, and
                // CheckAsync fails because both sides would have the same Creator value.
                var (one, other) = (room.First(), room.Last());
                await DevicePair.CheckAsync(server.Address, one, other);
                // Counts the players stored on the server, which would also show a device that
                // entered the room but did not report it.
                Assert.Equal(2, await RoomLog.PlayersAsync(server.Address, room.Key));
            }
        }
        finally
        {
            foreach (var device in devices) device.Dispose();
        }
    }
}
