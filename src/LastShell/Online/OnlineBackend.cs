using LastShell.Engine.Logging;
using LastShell.Game.online;
using LastShell.RealtimeServer;
using Microsoft.Extensions.Logging;

namespace LastShell.Desktop.Online;

/// <summary>
/// The backend of this run of the game. A database on this machine that does not answer is started inside this
/// process, so two windows on one machine meet with no set-up; it stops when the run ends.
/// </summary>
public sealed class OnlineBackend : IAsyncDisposable, IDisposable
{
    /// <summary>The environment variable that holds the backend's token; its value is never logged or shown.</summary>
    public const string TokenVariable = "LASTSHELL_BACKEND_TOKEN";

    // Inside the game the server's few lines belong in the game's log, beside the game's own.
    private static readonly ILoggerFactory ServerLog = LoggerFactory.Create(log => log.AddProvider(new EngineLogProvider()).AddFilter("Microsoft", LogLevel.Warning));

    private OnlineBackend(BackendSettings settings, RealtimeServer.RealtimeServer? server)
    {
        Settings = settings;
        EmbeddedServer = server;
    }

    public BackendSettings Settings { get; }

    /// <summary>The server this process started, or null when another process or machine serves.</summary>
    public RealtimeServer.RealtimeServer? EmbeddedServer { get; }

    /// <summary>
    /// Chooses the backend at <paramref name="address"/> (the embedded server's default when null), starts the
    /// embedded server there when it is on this machine and nothing answers, and makes it the game's setting.
    /// </summary>
    public static async Task<OnlineBackend> StartAsync(Uri? address, string? dataDirectory = null, CancellationToken cancel = default)
    {
        address ??= BackendSettings.EmbeddedAddress;
        string? token = Environment.GetEnvironmentVariable(TokenVariable);
        var settings = BackendSettings.Server(address, token);
        RealtimeServer.RealtimeServer? server = null;
        if (CanServe(address) && !await BackendProbe.AnswersAsync(address, BackendProbe.DefaultTimeout, cancel).ConfigureAwait(false))
            server = await StartEmbeddedAsync(address, token, dataDirectory, cancel).ConfigureAwait(false);
        Log.Info(server is null ? $"online play through {settings}" : $"online play through the embedded server at {settings}");
        OnlineSettings.Backend = settings;
        return new OnlineBackend(settings, server);
    }

    /// <summary>Blocking form for a program's start, before its first frame.</summary>
    public static OnlineBackend Start(Uri? address, string? dataDirectory = null) =>
        StartAsync(address, dataDirectory).GetAwaiter().GetResult();

    /// <summary>Blocking form for a program's end.</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (EmbeddedServer is { } server) await server.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Our server listens on a loopback address at the root path only.</summary>
    private static bool CanServe(Uri address) =>
        address.Scheme == Uri.UriSchemeHttp && address.IsLoopback && address.AbsolutePath == "/";

    private static async Task<RealtimeServer.RealtimeServer?> StartEmbeddedAsync(Uri address, string? token, string? dataDirectory, CancellationToken cancel)
    {
        var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = address.Port,
            DataDirectory = dataDirectory ?? RealtimeServerOptions.DefaultDataDirectory(),
            Token = token,
            LoggerFactory = ServerLog,
        });
        try
        {
            await server.StartAsync(cancel).ConfigureAwait(false);
            return server;
        }
        catch (Exception error) when (error is IOException or InvalidOperationException)
        {
            await server.DisposeAsync().ConfigureAwait(false);
            // Another window may have started one a moment before us: then it answers now.
            if (await BackendProbe.AnswersAsync(address, BackendProbe.DefaultTimeout, cancel).ConfigureAwait(false)) return null;
            Log.Error($"the embedded server could not start at {address.Authority}: {error.Message}");
            return null;
        }
    }
}
