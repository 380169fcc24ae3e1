/*
 * Lets several pairs of processes play at the same time on one server, each pair in rooms of its
 * own code. The processes are added creator first, then joiner, and the reports come back in that
 * order, which is how the two sides of a pair are found again. DevicePair.CheckAsync then compares
 * each match with its stored room.
 */
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>Pairs of game processes play whole matches in private rooms through one embedded server.</summary>
public sealed class MatchesByCodeTests
{
    private const int Pairs = 3;
    private const int MatchesEach = 4;

    [Fact]
    public async Task Every_match_by_code_ends_alike_on_both_devices_with_each_command_stored_once()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Sub("db"));

        var devices = new List<LastShellProcess>();
        try
        {
            for (int pair = 0; pair < Pairs; pair++)
            {
                string code = $"pair{pair}-{Guid.NewGuid():N}";
                // The seeds differ for every device: pair 1 plays with 101 and 201.
                devices.Add(DevicePair.Start(server.Address, data.Sub($"a{pair}"), MatchesEach, 100 + pair, code));
                devices.Add(DevicePair.Start(server.Address, data.Sub($"b{pair}"), MatchesEach, 200 + pair, code, join: true));
            }
            var reports = await Task.WhenAll(devices.Select(DevicePair.FinishAsync));

            for (int pair = 0; pair < Pairs; pair++)
            {
                // Pair 1, for example, has its reports at 2 and 3.
                var (creator, joiner) = (reports[2 * pair], reports[2 * pair + 1]);
                Assert.Equal((MatchesEach, MatchesEach), (creator.Played, joiner.Played));
                for (int match = 0; match < MatchesEach; match++)
                    await DevicePair.CheckAsync(server.Address, creator.Matches[match], joiner.Matches[match]);
            }
        }
        finally
        {
            // Also disposes the processes already started when a later start or a check throws.
            foreach (var device in devices) device.Dispose();
        }
    }
}
