namespace LastShell.Realtime.Http;

/// <summary>How the HTTP client retries, reconnects and reports.</summary>
public sealed class HttpBackendOptions
{
    /// <summary>How long a request is retried while the server is out of reach or failing (5xx) before its task faults.</summary>
    public TimeSpan RetryWindow { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Longest wait for one attempt of a request, or for a stream's headers.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>First pause between attempts or reconnects; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(100);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A stream silent for this long is taken as dead and reopened; servers send keep-alives every 30 s.</summary>
    public TimeSpan StreamIdleTimeout { get; init; } = TimeSpan.FromSeconds(75);

    /// <summary>Which credential the token is: an ID token goes as <c>auth=</c>, an access token as <c>access_token=</c>.</summary>
    public TokenKind TokenKind { get; init; } = TokenKind.IdToken;

    /// <summary>Receives short diagnostic lines (reconnects); the token is never in them.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>A handler to share between clients, e.g. in a load test; the client does not dispose it.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
