using LastShell.Realtime;
using LastShell.Realtime.Http;
using LastShell.Realtime.Identity;
using LastShell.Realtime.Memory;

namespace LastShell.Game.online;

/// <summary>
/// Which realtime database the game talks to: a server by its address (with an optional token), or a tree held
/// in this process. The token is kept out of every text this type gives away.
/// </summary>
public sealed class BackendSettings
{
    /// <summary>Where the game looks first, and where it starts its own server when nothing answers.</summary>
    public static readonly Uri EmbeddedAddress = new("http://127.0.0.1:8787/");

    private readonly string? _token;

    private BackendSettings(Uri? address, string? token, TokenKind kind, MemoryDatabase? memory, IdentitySession? identity)
    {
        Address = address;
        _token = string.IsNullOrEmpty(token) ? null : token;
        TokenKind = kind;
        Memory = memory;
        Identity = identity;
    }

    /// <summary>Whether the token is an ID token (<c>auth=</c>) or an access token (<c>access_token=</c>).</summary>
    public TokenKind TokenKind { get; }

    /// <summary>The server's address; null for a tree in this process.</summary>
    public Uri? Address { get; }

    public MemoryDatabase? Memory { get; }

    public bool HasToken => _token is not null;

    /// <summary>
    /// The device's identity at the server, whose uid is the user id; its ID token goes with every request unless an
    /// operator's token is set, which then goes instead.
    /// </summary>
    public IdentitySession? Identity { get; }

    public static BackendSettings Server(Uri address, string? token = null, IdentitySession? identity = null, TokenKind kind = TokenKind.IdToken) =>
        new(address, token, kind, null, identity);

    public static BackendSettings InMemory(MemoryDatabase database) => new(null, null, TokenKind.IdToken, database, null);

    /// <summary>
    /// A client whose results and notifications are handed to <paramref name="post"/>; a request of a server is
    /// retried for <paramref name="retryWindow"/> (15 s when not given) before it fails.
    /// </summary>
    public RealtimeClient Connect(Action<Action> post, TimeSpan? retryWindow = null)
    {
        if (Memory is { } memory) return RealtimeClient.Create(memory, post);
        var options = retryWindow is { } window
            ? new HttpBackendOptions { TokenKind = TokenKind, RetryWindow = window, RequestTimeout = window }
            : new HttpBackendOptions { TokenKind = TokenKind };
        return Identity is { } identity && _token is null
            ? RealtimeClient.CreateWithIdentity(Address!, identity, post, options)
            : RealtimeClient.Create(Address!, _token, post, options);
    }

    /// <summary>The address without query or credentials, fit for the log.</summary>
    public override string ToString() => Address is { } address
        ? address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
            + (HasToken ? TokenKind == TokenKind.AccessToken ? " (with an access token)" : " (with a token)" : "")
        : "the in-process database";
}
