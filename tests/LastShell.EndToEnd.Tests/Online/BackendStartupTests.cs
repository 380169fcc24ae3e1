/*
 * Checks how OnlineBackend.StartAsync chooses between starting a server in this process and using
 * one that already answers at the address. Each test reads the choice from EmbeddedServer, which
 * is null when this start brought up no server. The two loopback tests take a free port and
 * temporary data directories, and they rely on disposal of a backend to end the server it started.
 */
using LastShell.Desktop.Online;
using LastShell.EndToEnd.Tests.Support;
using LastShell.Game.online;
using LastShell.Simulation;

namespace LastShell.EndToEnd.Tests.Online;

// The start-up sets the game's backend setting, which the world tests read.
[Collection(WorldCollection.Name)]
public sealed class BackendStartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the static backend
    /// setting is reset whether the test passed or failed.
    /// </summary>
    public void Dispose() => HeadlessStatics.Reset();

    [Fact]
    public async Task The_first_start_serves_on_this_machine_and_the_next_one_uses_that_server()
    {
        using var data = new TempDirectory();
        var address = FreePort.Address(FreePort.Next());

        await using (var first = await OnlineBackend.StartAsync(address, data.Sub("a")))
        {
            Assert.NotNull(first.EmbeddedServer);
            await using var second = await OnlineBackend.StartAsync(address, data.Sub("b"));
            Assert.Null(second.EmbeddedServer);
            Assert.Equal(address, OnlineSettings.Backend!.Address);
        }

        // The inner block has disposed both backends, the second before the first, so silence at
        // the address shows that the server ended with its owner.
        Assert.False(await BackendProbe.AnswersAsync(address, BackendProbe.DefaultTimeout));
    }

    [Fact]
    public async Task Two_windows_starting_at_once_end_up_with_one_server_between_them()
    {
        using var data = new TempDirectory();
        var address = FreePort.Address(FreePort.Next());

        var both = await Task.WhenAll(OnlineBackend.StartAsync(address, data.Sub("db")), OnlineBackend.StartAsync(address, data.Sub("db")));
        try
        {
            // Either start may win the race for the port, so the check counts servers and does not
            // ask which one has it.
            Assert.Single(both, b => b.EmbeddedServer is not null);
            Assert.True(await BackendProbe.AnswersAsync(address, BackendProbe.DefaultTimeout));
        }
        finally
        {
            foreach (var backend in both) await backend.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_backend_on_another_machine_is_taken_as_named_and_nothing_is_started()
    {
        // The .invalid top-level domain is reserved and does not resolve, so the test needs no
        // real machine.
        var elsewhere = new Uri("https://db.example.invalid/");

        await using var backend = await OnlineBackend.StartAsync(elsewhere);

        Assert.Null(backend.EmbeddedServer);
        Assert.Equal("https://db.example.invalid/", backend.Settings.ToString());
    }
}
