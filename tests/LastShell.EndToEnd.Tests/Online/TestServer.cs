using LastShell.RealtimeServer;
using LastShell.RealtimeServer.Rules;
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>
/// An embedded server in this process on a free loopback port, with its data in the given directory, judging
/// requests by the game's shipped rules as the game's own embedded server does.
/// </summary>
internal static class TestServer
{
    public static async Task<RealtimeServer.RealtimeServer> StartAsync(string dataDirectory, string? token = null, TimeSpan? idTokenLifetime = null)
    {
        var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = 0,
            DataDirectory = dataDirectory,
            Token = token,
            Rules = DatabaseRules.Shipped(),
            IdTokenLifetime = idTokenLifetime ?? TimeSpan.FromHours(1),
            LoggerFactory = NullLoggerFactory.Instance,
        });
        await server.StartAsync();
        return server;
    }
}
