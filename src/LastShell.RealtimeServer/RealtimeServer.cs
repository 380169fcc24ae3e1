using System.Net;
using System.Net.Sockets;
using LastShell.RealtimeServer.Auth;
using LastShell.RealtimeServer.Http;
using LastShell.RealtimeServer.Rules;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Streams;
using LastShell.RealtimeServer.Writes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer;

/// <summary>
/// The embedded realtime database server: the hosted REST and event-stream protocol on Kestrel, durable in a
/// journal with snapshots.
/// Start it inside the game's process or from <c>lastshell serve</c>.
/// </summary>
public sealed class RealtimeServer : IAsyncDisposable
{
    private readonly RealtimeServerOptions _options;
    private WebApplication? _app;
    private NodeStore? _store;
    private StreamHub? _hub;
    private WriteQueue? _writes;
    private ILogger? _log;

    public RealtimeServer(RealtimeServerOptions options) => _options = options;

    /// <summary>The address clients use, e.g. http://127.0.0.1:8787; set once started.</summary>
    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    /// <summary>
    /// Opens the data and starts listening. Throws <see cref="InvalidOperationException"/> for a non-loopback
    /// address without a token, before anything is bound.
    /// </summary>
    public async Task StartAsync(CancellationToken cancel = default)
    {
        if (_app is not null)
            throw new InvalidOperationException("the server is already started");
        IPAddress address = ParseBindAddress(_options.BindAddress);
        if (!IPAddress.IsLoopback(address) && string.IsNullOrEmpty(_options.Token) && _options.Rules is null)
            throw new InvalidOperationException($"refusing to listen on {address} without rules or a token: give one, or bind 127.0.0.1");

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        ConfigureLogging(builder);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        var limiter = new ConnectionLimiter(_options.MaxConnectionsPerAddress);
        // Handlers and socket sends run on the thread that completes them instead of being queued once more: a
        // request runs on the pool worker the runtime's socket event thread handed the received bytes to, and a
        // stream's event leaves the committing thread at once. Without sync this took the command round trip from
        // 0.18 ms to 0.11 ms at p50. Only in a process that completes socket operations inline
        // (DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS=1) does a request run on the event thread itself; the write
        // queue then leaves its sync to the writer thread.
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.RequestHeadersTimeout = _options.RequestHeadersTimeout;
            kestrel.Listen(address, _options.Port, listen =>
            {
                // HTTP/1.1 only: one stream per connection keeps the per-address cap meaningful.
                listen.Protocols = HttpProtocols.Http1;
                listen.Use(limiter.Wrap);
            });
        });
        var app = builder.Build();
        _log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("LastShell.RealtimeServer");
        try
        {
            _store = NodeStore.Open(_options.DataDirectory, _options.SnapshotAfterJournalBytes, _log);
            _hub = new StreamHub(_options.KeepAliveInterval);
            _writes = new WriteQueue(_store, _hub, _log, _store.LastSequence);
            var stopping = app.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
            var limits = new StreamLimits(_options.StreamQueueCapacity, _options.StreamQueueBytes, new StreamBudget(_options.StreamBudgetBytes));
            var streams = new StreamEndpoint(_store, _hub, limits, stopping);
            var handler = new RequestHandler(_writes, _store, streams, Access(_store), Identity(), _log);
            app.Use(limiter.AdmitAsync);
            app.Run(handler.HandleAsync);
            await ListenAsync(app, address, cancel).ConfigureAwait(false);
        }
        catch
        {
            await ReleaseAsync(app).ConfigureAwait(false);
            throw;
        }
        _app = app;
        string bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        Address = new Uri(bound.Replace("[::]", "localhost", StringComparison.Ordinal));
        _log.LogInformation("realtime server listening on {Address}, data in {Directory}", Address, _options.DataDirectory);
    }

    /// <summary>Stops listening, ends the streams, stores the writes under way, and closes the data.</summary>
    public async Task StopAsync(CancellationToken cancel = default)
    {
        if (_app is not { } app)
            return;
        _app = null;
        await app.StopAsync(cancel).ConfigureAwait(false);
        await ReleaseAsync(app).ConfigureAwait(false);
        _log?.LogInformation("realtime server stopped");
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private async Task ReleaseAsync(WebApplication app)
    {
        _writes?.Complete();
        _hub?.Dispose();
        _store?.Dispose();
        _writes = null;
        _hub = null;
        _store = null;
        await app.DisposeAsync().ConfigureAwait(false);
    }

    private void ConfigureLogging(WebApplicationBuilder builder)
    {
        if (_options.LoggerFactory is { } factory)
        {
            builder.Services.AddSingleton(factory);
            return;
        }
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        // Kestrel and the host would otherwise log each request and their own start-up.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failed start is reported once, by the caller, in one line.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
    }

    /// <summary>Starts the host; a bind that fails (address in use, not on this machine) is one line, not a stack.</summary>
    private async Task ListenAsync(WebApplication app, IPAddress address, CancellationToken cancel)
    {
        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception error) when (error is SocketException or IOException)
        {
            throw new IOException($"cannot listen on {address} port {_options.Port}: {(error.InnerException ?? error).Message}", error);
        }
    }

    /// <summary>
    /// An IP address or "localhost"; an IPv4 address written as IPv6 (::ffff:127.0.0.1) is the IPv4 one, and ::1 with
    /// a scope is loopback, so the loopback rule and the bind see the address meant.
    /// </summary>
    private static IPAddress ParseBindAddress(string text)
    {
        if (string.Equals(text, "localhost", StringComparison.OrdinalIgnoreCase))
            return IPAddress.Loopback;
        if (!IPAddress.TryParse(text, out IPAddress? address))
            throw new ArgumentException($"not an IP address: {text}");
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4();
        return address.AddressFamily == AddressFamily.InterNetworkV6 && new IPAddress(address.GetAddressBytes()).Equals(IPAddress.IPv6Loopback)
            ? IPAddress.IPv6Loopback
            : address;
    }

    private IdentityTokens? _tokens;

    private IdentityTokens Tokens() =>
        _tokens ??= new IdentityTokens(SigningKey.LoadOrCreate(_options.DataDirectory), _options.IdTokenLifetime, _options.Clock);

    private AccessControl Access(NodeStore store)
    {
        string? token = NullIfEmpty(_options.Token);
        var rules = _options.Rules is { } set ? new RuleEvaluator(set.Set) : null;
        return new AccessControl(store, new TokenCheck(token), token is not null, rules, Tokens(), _options.Clock);
    }

    private IdentityEndpoints? _identity;

    /// <summary>ID tokens renewed through the token endpoint since the start.</summary>
    public long TokenRefreshes => _identity?.Refreshes ?? 0;

    private IdentityEndpoints Identity() =>
        _identity = new(Tokens(), new SignUpLimiter(_options.SignUpsPerMinute, _options.Clock), _options.Clock);

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
