/*
 * Runs a simulated device process against a front without indexes and checks that it exits with
 * code 1, with stderr giving both the rule to add and the server's 400 answer.
 */
using LastShell.EndToEnd.Tests.Support;
using LastShell.HostedFront;

namespace LastShell.EndToEnd.Tests.Online;

public class BackendFailureTests
{
    /// <summary>
    /// An upper bound on the wait: a device that kept retrying would overrun it.
    /// </summary>
    private static readonly TimeSpan AtOnce = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Simulate_against_a_database_without_the_search_index_says_what_to_add_and_fails_at_once()
    {
        await using var front = await HostedFront.HostedFront.StartAsync(new FrontOptions { Indexes = [] });
        using var state = new TempDirectory();
        using var device = DevicePair.Start(front.Address, state.Path, matches: 1, seed: 3);

        int exit = await device.WaitAsync(AtOnce);

        Assert.Equal(1, exit);
        Assert.Contains("The database needs an index: add \".indexOn\": \"status\" at /Rooms to its rules.", device.Stderr);
        Assert.Contains("400 Index not defined", device.Stderr);
    }
}
