using LastShell.Engine.Logging;
using LastShell.Game.online;
using LastShell.Realtime.Identity;
using LastShell.RealtimeServer;
using LastShell.RealtimeServer.Rules;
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

    /// <summary>The environment variable of an OAuth2 access token, sent as <c>access_token=</c>; used when set instead of the ID token.</summary>
    public const string AccessTokenVariable = "LASTSHELL_BACKEND_ACCESS_TOKEN";

    /// <summary>The identity service's sign-up address, for a backend that does not serve identities itself.</summary>
    public const string SignUpVariable = "LASTSHELL_IDENTITY_SIGNUP_URL";

    /// <summary>The identity service's token (refresh) address.</summary>
    public const string TokenUrlVariable = "LASTSHELL_IDENTITY_TOKEN_URL";

    /// <summary>The identity service's API key, sent as its <c>key</c> parameter.</summary>
    public const string ApiKeyVariable = "LASTSHELL_IDENTITY_API_KEY";

    /// <summary>The file of the profile that keeps the refresh token, readable by its owner only.</summary>
    public const string RefreshTokenFileName = "identity-refresh-token";

    /// <summary>
    /// The server's few lines in the game's log, beside the game's own. A failed start is said in one line by whoever
    /// started the server, so the host's own report of it (with its stack trace) is left out.
    /// </summary>
    public static readonly ILoggerFactory ServerLog = LoggerFactory.Create(log => log.AddProvider(new EngineLogProvider())
        .AddFilter("Microsoft", LogLevel.Warning).AddFilter("Microsoft.Extensions.Hosting", LogLevel.None));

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
    /// <param name="profileDirectory">Where the refresh token is kept; null keeps it for this run only.</param>
    public static async Task<OnlineBackend> StartAsync(Uri? address, string? dataDirectory = null, string? profileDirectory = null,
        CancellationToken cancel = default)
    {
        address ??= BackendSettings.EmbeddedAddress;
        var settings = SettingsFor(address, profileDirectory);
        string? token = Environment.GetEnvironmentVariable(TokenVariable);
        RealtimeServer.RealtimeServer? server = null;
        if (CanServe(address) && !await BackendProbe.AnswersAsync(address, BackendProbe.DefaultTimeout, cancel).ConfigureAwait(false))
            server = await StartEmbeddedAsync(address, token, dataDirectory, cancel).ConfigureAwait(false);
        Log.Info(server is null ? $"online play through {settings}" : $"online play through the embedded server at {settings}");
        OnlineSettings.Backend = settings;
        return new OnlineBackend(settings, server);
    }

    /// <summary>
    /// The backend at <paramref name="address"/> with the credential of the environment: an access token when set
    /// (admin access, no identity), else the device's identity, or an operator's token in its place.
    /// </summary>
    /// <param name="profileDirectory">Where the refresh token is kept; null keeps it for this run only.</param>
    public static BackendSettings SettingsFor(Uri address, string? profileDirectory = null)
    {
        string? accessToken = Environment.GetEnvironmentVariable(AccessTokenVariable);
        if (!string.IsNullOrEmpty(accessToken))
            return BackendSettings.Server(address, accessToken, kind: Realtime.Http.TokenKind.AccessToken);
        IRefreshTokenStore kept = profileDirectory is null
            ? new MemoryRefreshTokenStore()
            : new RefreshTokenFile(Path.Combine(profileDirectory, RefreshTokenFileName));
        return BackendSettings.Server(address, Environment.GetEnvironmentVariable(TokenVariable), new IdentitySession(IdentityOf(address), kept));
    }

    /// <summary>Blocking form for a program's start, before its first frame.</summary>
    public static OnlineBackend Start(Uri? address, string? dataDirectory = null, string? profileDirectory = null) =>
        StartAsync(address, dataDirectory, profileDirectory).GetAwaiter().GetResult();

    /// <summary>The identity service named by the environment, else the one our server serves beside the data.</summary>
    private static IdentityService IdentityOf(Uri address)
    {
        string? signUp = Environment.GetEnvironmentVariable(SignUpVariable), refresh = Environment.GetEnvironmentVariable(TokenUrlVariable);
        string? key = Environment.GetEnvironmentVariable(ApiKeyVariable);
        if (string.IsNullOrEmpty(signUp) || string.IsNullOrEmpty(refresh))
            return IdentityService.ForServer(address) with { ApiKey = key };
        return new IdentityService(new Uri(signUp), new Uri(refresh), key);
    }

    /// <summary>Blocking form for a program's end.</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (EmbeddedServer is { } server) await server.DisposeAsync().ConfigureAwait(false);
        Settings.Identity?.Dispose();
    }

    /// <summary>Our server listens on a loopback address at the root path only.</summary>
    private static bool CanServe(Uri address) =>
        address.Scheme == Uri.UriSchemeHttp && address.IsLoopback && address.AbsolutePath == "/";

    private static async Task<RealtimeServer.RealtimeServer?> StartEmbeddedAsync(Uri address, string? token, string? dataDirectory, CancellationToken cancel)
    {
        var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = address.Port,
            DataDirectory = dataDirectory ?? RealtimeDataHome.Prepare(),
            Token = token,
            Rules = DatabaseRules.Shipped(),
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
