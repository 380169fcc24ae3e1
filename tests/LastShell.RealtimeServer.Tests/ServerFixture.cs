namespace LastShell.RealtimeServer.Tests;

/// <summary>One server for a test class; each test writes below a root of its own.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private TestServer? _server;

    public Uri Address => _server!.Address;

    public HttpClient Http { get; } = new();

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await _server!.DisposeAsync();
    }

    /// <summary>An absolute URL for a path below the server, e.g. "t1/Rooms.json".</summary>
    public Uri Url(string relative) => new(Address, relative);
}
