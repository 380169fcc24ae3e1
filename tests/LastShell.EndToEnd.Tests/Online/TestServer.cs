using LastShell.RealtimeServer;
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>An embedded server in this process on a free loopback port, with its data in the given directory.</summary>
internal static class TestServer
{
    public static async Task<RealtimeServer.RealtimeServer> StartAsync(string dataDirectory, string? token = null)
    {
        var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = 0,
            DataDirectory = dataDirectory,
            Token = token,
            LoggerFactory = NullLoggerFactory.Instance,
        });
        await server.StartAsync();
        return server;
    }
}
