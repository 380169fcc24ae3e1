/*
 * Wraps a real server for the tests and can replace it while they run. StartAsync turns its
 * arguments into a function from port to options, and RestartAsync calls that function again, so
 * the new server differs in nothing but its port setting. Address follows the current server;
 * DisposeAsync stops it and deletes its data.
 */
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.RealtimeServer.Tests;

/// <summary>A server on a free loopback port with a data directory of its own, removed at the end.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private readonly Func<int, RealtimeServerOptions> _options;
    private RealtimeServer _server;

    private TestServer(Func<int, RealtimeServerOptions> options, RealtimeServer server)
    {
        _options = options;
        _server = server;
    }

    public Uri Address => _server.Address;

    /// <summary>
    /// The port does not matter here, as the function gives the same directory for any port.
    /// </summary>
    public string DataDirectory => _options(0).DataDirectory;

    public static async Task<TestServer> StartAsync(
        string? token = null,
        TimeSpan? keepAlive = null,
        int maxConnections = 64,
        int queueCapacity = 1024,
        long queueBytes = 4L * 1024 * 1024,
        string? dataDirectory = null,
        long snapshotAfterBytes = 64L * 1024 * 1024,
        TimeSpan? headersTimeout = null,
        Rules.DatabaseRules? rules = null,
        TimeProvider? clock = null,
        int signUpsPerMinute = 20)
    {
        // Chosen once, outside Options; otherwise each call would name a new directory and a
        // restart would lose the data.
        string data = dataDirectory ?? NewDataDirectory();
        RealtimeServerOptions Options(int port) => new()
        {
            Port = port,
            DataDirectory = data,
            Token = token,
            KeepAliveInterval = keepAlive ?? TimeSpan.FromSeconds(30),
            MaxConnectionsPerAddress = maxConnections,
            StreamQueueCapacity = queueCapacity,
            StreamQueueBytes = queueBytes,
            SnapshotAfterJournalBytes = snapshotAfterBytes,
            RequestHeadersTimeout = headersTimeout ?? TimeSpan.FromSeconds(5),
            Rules = rules,
            Clock = clock ?? TimeProvider.System,
            SignUpsPerMinute = signUpsPerMinute,
            LoggerFactory = NullLoggerFactory.Instance,
        };
        // Port 0 lets the system pick a free one, which Address then reports.
        var server = new RealtimeServer(Options(0));
        await server.StartAsync();
        return new TestServer(Options, server);
    }

    /// <summary>
    /// Makes up a unique path but does not create the directory.
    /// </summary>
    public static string NewDataDirectory() =>
        Path.Combine(Path.GetTempPath(), "lastshell-realtime-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Stops the server and starts a new one on the same port and data.</summary>
    public async Task RestartAsync()
    {
        // Read before the stop, so that clients can reconnect to the address they know.
        int port = _server.Address.Port;
        await _server.StopAsync();
        _server = new RealtimeServer(_options(port));
        await _server.StartAsync();
    }

    public Task StopAsync() => _server.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _server.StopAsync();
        // Applies also to a directory passed in by the caller, so data needed later must be read
        // before this.
        if (Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}
