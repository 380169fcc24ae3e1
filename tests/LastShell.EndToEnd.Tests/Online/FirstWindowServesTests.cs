using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>Two game processes on one machine with nothing set up: the first starts the embedded server, the second plays through it.</summary>
public sealed class FirstWindowServesTests
{
    [Fact]
    public async Task The_first_process_starts_the_server_in_itself_and_the_second_plays_it_through_that_server()
    {
        using var data = new TempDirectory();
        var address = FreePort.Address(FreePort.Next());
        string code = "first-" + Guid.NewGuid().ToString("N");

        using var first = DevicePair.Start(address, data.Sub("first"), 1, 11, code);
        await first.WaitForOutputAsync("simulate: online through the embedded server this process started at", TimeSpan.FromSeconds(30));
        using var second = DevicePair.Start(address, data.Sub("second"), 1, 12, code, join: true);

        var joined = await DevicePair.FinishAsync(second);
        Assert.Contains($"simulate: online through {address}", second.Stderr, StringComparison.Ordinal);
        // The first keeps its server a moment after its match, so the room can still be read.
        var stored = await RoomLog.CommandsAsync(address, code);
        var created = await DevicePair.FinishAsync(first);

        Assert.True(Directory.Exists(Path.Combine(data.Sub("first"), "lastshell", "realtime")));
        Assert.False(Directory.Exists(Path.Combine(data.Sub("second"), "lastshell", "realtime")));
        var (one, other) = (created.Matches.Single(), joined.Matches.Single());
        Assert.Equal(one.Shots, other.Shots);
        Assert.NotEqual(one.Won, other.Won);
        Assert.Equal(one.Sent.Count + other.Sent.Count, stored.Count);
    }
}
