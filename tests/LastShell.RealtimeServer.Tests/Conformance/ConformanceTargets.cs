using LastShell.HostedFront;

namespace LastShell.RealtimeServer.Tests.Conformance;

/// <summary>
/// The two servers every conformance case runs against: the embedded server and the hosted-like front. Each case
/// works below a root of its own; both define the room-search index for every such root, the embedded server in
/// rules that otherwise let everyone read and write.
/// </summary>
public sealed class ConformanceTargets : IAsyncLifetime
{
    public const string Embedded = "embedded";
    public const string Front = "front";
    public const int Roots = 200;
    public static readonly TimeSpan KeepAlive = TimeSpan.FromMilliseconds(300);

    private const string OpenRules = """{"rules": {".read": true, ".write": true, "$root": {"Rooms": {".indexOn": "status"}}}}""";

    private TestServer? _server;
    private int _nextRoot;

    public HostedFront.HostedFront HostedFront { get; private set; } = null!;

    public HttpClient Http { get; } = new(new HttpClientHandler { AllowAutoRedirect = false });

    /// <summary>A client that follows redirects, as the game's does.</summary>
    public HttpClient Following { get; } = new();

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(keepAlive: KeepAlive, rules: Rules.DatabaseRules.Parse(OpenRules));
        HostedFront = await LastShell.HostedFront.HostedFront.StartAsync(new FrontOptions
        {
            Indexes = Enumerable.Range(0, Roots).Select(i => ($"t{i}/Rooms", "status")).ToList(),
            KeepAliveInterval = KeepAlive,
        });
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        Following.Dispose();
        await HostedFront.DisposeAsync();
        await _server!.DisposeAsync();
    }

    public Uri Address(string target) => target == Embedded ? _server!.Address : HostedFront.Address;

    /// <summary>A root no other case uses, such as "t7".</summary>
    public string NewRoot() => "t" + Interlocked.Increment(ref _nextRoot);
}
