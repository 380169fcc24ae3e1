using System.Net;
using System.Net.Sockets;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>Connections that trickle their headers, from the address every local game shares, lock no game out.</summary>
public sealed class SlowClientsTests
{
    private const int SlowConnections = 200;

    [Fact]
    public async Task Two_games_play_a_match_through_a_server_held_by_200_slow_connections()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Sub("db"));
        using var stop = new CancellationTokenSource();
        var slow = Enumerable.Range(0, SlowConnections).Select(_ => TrickleAsync(server.Address.Port, stop.Token)).ToArray();
        LastShellProcess? creator = null, joiner = null;
        try
        {
            string code = $"slow-{Guid.NewGuid():N}";
            creator = DevicePair.Start(server.Address, data.Sub("a"), 1, 301, code);
            joiner = DevicePair.Start(server.Address, data.Sub("b"), 1, 302, code, join: true);
            var reports = await Task.WhenAll(DevicePair.FinishAsync(creator), DevicePair.FinishAsync(joiner));

            Assert.Equal((1, 1), (reports[0].Played, reports[1].Played));
            await DevicePair.CheckAsync(server.Address, reports[0].Matches[0], reports[1].Matches[0]);
        }
        finally
        {
            await stop.CancelAsync();
            await Task.WhenAll(slow);
            creator?.Dispose();
            joiner?.Dispose();
        }
    }

    /// <summary>One byte of a request's headers a second, on and on; a new connection when the server closes one.</summary>
    private static async Task TrickleAsync(int port, CancellationToken stop)
    {
        byte[] request = "GET /Rooms.json HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: "u8.ToArray();
        while (!stop.IsCancellationRequested)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, port, stop);
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    await socket.SendAsync(request.AsMemory(i % request.Length, 1), SocketFlags.None, stop);
                    await Task.Delay(TimeSpan.FromSeconds(1), stop);
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (SocketException)
            {
                // Closed by the server's header timeout: come back, as a slow client would.
            }
        }
    }
}
