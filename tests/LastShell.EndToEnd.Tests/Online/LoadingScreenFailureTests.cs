/*
 * Loads the whole game scene with a token the server refuses and follows the failure to what the
 * player sees. The first wait ends when the Server component records a failure, which must show
 * its text and the retry button. A click on that button must clear the failure and run the check
 * again, which fails once more for the same reason. The number of log lines that start with
 * "backend " tells a second attempt from a leftover of the first.
 */
using System.Diagnostics;
using LastShell.EndToEnd.Tests.Support;
using LastShell.Engine.Hosting;
using LastShell.Engine.Ui;
using LastShell.Game.online;
using LastShell.Simulation;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>The game scene against a server that refuses the device's token: the start-up check's failure reaches the loading screen.</summary>
[Collection(WorldCollection.Name)]
public sealed class LoadingScreenFailureTests
{
    private const string Refused = "The database refused access: check the token and the database rules.";

    [Fact]
    public async Task A_refused_start_up_check_shows_why_and_retry_asks_the_server_again()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Path, "the-token");
        // Clears what an earlier world left in the statics before this test sets its own backend.
        HeadlessStatics.Reset();
        OnlineSettings.Backend = BackendSettings.Server(server.Address, "not-the-token");
        try
        {
            using var host = HeadlessMatch.CreateHost();
            HeadlessMatch.Enter(host);
            var server0 = host.Find<Server>()!;

            Assert.True(RunUntil(host, () => server0.Failure is not null));
            Assert.Equal(Refused, server0.T_LoadingState.Value);
            Assert.True(server0.B_Retry.ActiveSelf);
            int warnings = host.Logs.Count(l => l.Text.StartsWith("backend ", StringComparison.Ordinal));

            host.Click(server0.B_Retry.GetComponent<Button>()!);
            // The click clears the failure at once, without a frame; otherwise the next wait would
            // end immediately on the old failure.
            Assert.Null(server0.Failure);
            Assert.Equal("Loading...", server0.T_LoadingState.Value);
            Assert.True(RunUntil(host, () => server0.Failure is not null));
            Assert.Equal(Refused, server0.T_LoadingState.Value);
            // Exactly one more line: the retry reached the check once, and neither skipped nor
            // repeated it.
            Assert.Equal(warnings + 1, host.Logs.Count(l => l.Text.StartsWith("backend ", StringComparison.Ordinal)));
        }
        finally
        {
            HeadlessStatics.Reset();
        }
    }

    /// <summary>Frames at the simulated rate while the network answers in real time.</summary>
    private static bool RunUntil(GameHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Ten seconds of real time, after which the caller's assertion fails instead of
            // hanging.
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }
}
