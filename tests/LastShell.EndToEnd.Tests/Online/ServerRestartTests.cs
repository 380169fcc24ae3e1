using System.Globalization;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>The database server is killed in the middle of a match and comes back 5 s later on the same data.</summary>
public sealed class ServerRestartTests
{
    private const double Speed = 5;
    private static readonly TimeSpan Cut = TimeSpan.FromSeconds(5);

    private static async Task<LastShellProcess> ServeAsync(TempDirectory data, int port)
    {
        var serve = LastShellProcess.Start(data.Sub("serve-state"), "serve", "--port", port.ToString(CultureInfo.InvariantCulture), "--data", data.Sub("db"));
        await serve.WaitForOutputAsync("realtime server listening on", TimeSpan.FromSeconds(30));
        return serve;
    }

    [Fact]
    public async Task A_match_goes_on_after_the_server_was_killed_and_restarted_and_loses_or_doubles_no_command()
    {
        using var data = new TempDirectory();
        int port = FreePort.Next();
        var address = FreePort.Address(port);
        string code = "restart-" + Guid.NewGuid().ToString("N");
        var serve = await ServeAsync(data, port);
        using var creator = DevicePair.Start(address, data.Sub("a"), 1, 21, code, speed: Speed);
        using var joiner = DevicePair.Start(address, data.Sub("b"), 1, 22, code, join: true, speed: Speed);
        try
        {
            while (await CountOrZeroAsync(address, code) < 12) await Task.Delay(100);
            serve.Kill();
            serve.Dispose();
            await Task.Delay(Cut);
            serve = await ServeAsync(data, port);

            var (one, other) = (await DevicePair.FinishAsync(creator), await DevicePair.FinishAsync(joiner));

            await DevicePair.CheckAsync(address, one.Matches.Single(), other.Matches.Single());
        }
        finally
        {
            serve.Dispose();
        }
    }

    private static async Task<int> CountOrZeroAsync(Uri address, string room)
    {
        try
        {
            return await RoomLog.CountAsync(address, room);
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }
}
