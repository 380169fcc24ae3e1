/*
 * Runs two game processes through a CuttableProxy, cuts it once the match is under way and
 * compares the two reports with the room stored on the server. The devices know only the proxy's
 * address, while the test reads the room from the server directly, so its own checks do not depend
 * on the cut connection.
 */
namespace LastShell.EndToEnd.Tests.Online;

/// <summary>The network between the devices and the database goes away for 10 s in the middle of a match; the server stays up.</summary>
public sealed class ConnectionCutTests
{
    private const double Speed = 5;
    private static readonly TimeSpan Outage = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_match_goes_on_after_a_10_s_cut_and_loses_or_doubles_no_command()
    {
        using var data = new Support.TempDirectory();
        await using var server = await TestServer.StartAsync(data.Sub("db"));
        await using var proxy = new CuttableProxy(server.Address);
        string code = "cut-" + Guid.NewGuid().ToString("N");
        using var creator = DevicePair.Start(proxy.Address, data.Sub("a"), 1, 51, code, speed: Speed);
        using var joiner = DevicePair.Start(proxy.Address, data.Sub("b"), 1, 52, code, join: true, speed: Speed);
        while (await RoomLog.CountAsync(server.Address, code) < 12) await Task.Delay(100);

        // Twelve stored commands show that play has begun, so the cut falls into a running match
        // and not into the joining.
        await proxy.CutAsync(Outage);

        var (one, other) = (await DevicePair.FinishAsync(creator), await DevicePair.FinishAsync(joiner));
        await DevicePair.CheckAsync(server.Address, one.Matches.Single(), other.Matches.Single());
    }
}
